using System.Numerics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;
using StripSort.Engine.Text;

namespace StripSort.Tests.Support;

/// <summary>A headless host over a scene built by the test, in a fresh temporary data folder.</summary>
public sealed class TestHost : IDisposable
{
    private readonly HeadlessHost host;

    public TestHost(Action<SceneGraph> build, string? dataFolder = null)
    {
        this.dataFolder = dataFolder ?? Directory.CreateTempSubdirectory("stripsort-test-").FullName;
        host = new HeadlessHost(new RuntimeOptions { dataFolder = this.dataFolder, installFolder = this.dataFolder }, build, new FixedTextMetrics());
    }

    public string dataFolder { get; }

    public HeadlessHost headless => host;

    public Runtime runtime => host.runtime;

    public SceneGraph scene => host.runtime.scene;

    public void Frame() => host.Frame();

    public void RunFrames(int n) => host.RunFrames(n);

    public void RunFor(float seconds) => host.RunFor(seconds);

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Text metrics for tests: every glyph is half the font size wide.</summary>
public sealed class FixedTextMetrics : ITextMetrics
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
