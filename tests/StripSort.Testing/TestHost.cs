using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;

namespace StripSort.Testing;

/// <summary>A headless host over a scene built by the test (<see cref="GameHarness.WithScene"/>), on a fresh temporary
/// data folder and an empty installation folder; the player's steps are the <see cref="PlayerSteps"/> on <see cref="headless"/>.</summary>
public sealed class TestHost : IDisposable
{
    private readonly GameHarness game;

    public TestHost(Action<SceneGraph> build, DataSetup? data = null) =>
        game = GameHarness.WithScene(build, data ?? new DataSetup { ownInstallFolder = true });

    public string dataFolder => game.dataFolder;

    public HeadlessHost headless => game.headless;

    public Runtime runtime => game.runtime;

    public SceneGraph scene => game.scene;

    public Node Find(string path) => game.Find(path);

    public void Frame() => game.Frame();

    public void RunFrames(int n) => game.RunFrames(n);

    public void RunFor(float seconds) => game.RunFor(seconds);

    /// <summary>Presses and releases the pointer on the middle of a widget.</summary>
    public void Click(Node widget) => game.Click(widget);

    public void Click(string path) => Click(Find(path));

    public void Dispose() => game.Dispose();
}
