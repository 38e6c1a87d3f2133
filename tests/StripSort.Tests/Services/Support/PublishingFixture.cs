using StripSort.Engine.Scene;
using StripSort.Platform;
using StripSort.Services;
using StripSort.Testing;

namespace StripSort.Tests.Services.Support;

/// <summary>A test scene with the three analytics back-ends and the dispatcher, wired and activated for one
/// publisher as the game scene does, over recording SDKs.</summary>
internal sealed class PublishingFixture : IDisposable
{
    private readonly TestHost host;

    public PublishingFixture(Publisher publisher, bool socialReady = true)
    {
        sdks.socialReady = socialReady;
        host = new TestHost(scene =>
        {
            var runtime = scene.runtime;
            runtime.AddService<IGameAnalyticsSdk>(sdks);
            runtime.AddService<IAttributionSdk>(sdks);
            runtime.AddService<ISocialSdk>(sdks);
            dispatcher = PublishingWiring.Build(scene, publisher, a => a._PackageName = "com.example.game");
        });
        host.Frame();
    }

    public RecordingSdks sdks { get; } = new();

    public PublishingSDKManager dispatcher { get; private set; } = null!;

    public TestHost test => host;

    public Node Node(string name) => host.scene.Find("Publishing/" + name)!;

    public void Dispose() => host.Dispose();
}
