using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;

namespace StripSort.Testing;

/// <summary>A headless host over a scene built by the test, in a fresh temporary data folder; the player's steps are
/// the <see cref="PlayerSteps"/> on <see cref="headless"/>.</summary>
public sealed class TestHost : IDisposable
{
    private readonly HeadlessHost host;

    public TestHost(Action<SceneGraph> build, string? dataFolder = null, string? installFolder = null)
    {
        this.dataFolder = dataFolder ?? Directory.CreateTempSubdirectory("stripsort-test-").FullName;
        host = new HeadlessHost(new RuntimeOptions { dataFolder = this.dataFolder, installFolder = installFolder ?? this.dataFolder },
            build, new FixedTextMetrics());
    }

    public string dataFolder { get; }

    public HeadlessHost headless => host;

    public Runtime runtime => host.runtime;

    public SceneGraph scene => host.runtime.scene;

    public Node Find(string path) => scene.Find(path) ?? throw new InvalidOperationException($"no node at {path}");

    public void Frame() => host.Frame();

    public void RunFrames(int n) => host.RunFrames(n);

    public void RunFor(float seconds) => host.RunFor(seconds);

    /// <summary>Presses and releases the pointer on the middle of a widget.</summary>
    public void Click(Node widget) => host.Click(widget);

    public void Click(string path) => Click(Find(path));

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }
}
