/*
 * Gives the tween tests a small running engine, stepped by hand. The constructor makes the data
 * folder first, because the host's options point to it, and the scene callback then fills in box
 * and sprite before it runs the test's own build step. Tests reach the tween manager, clock, log
 * and scene through the runtime, and must dispose the world to remove the folder.
 */
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;

namespace StripSort.Tests.Engine.Tweening.Support;

/// <summary>A headless runtime with one node carrying a sprite, on its own temporary data folder.</summary>
internal sealed class TweenWorld : IDisposable
{
    private readonly string folder;

    public TweenWorld(Action<SceneGraph>? build = null)
    {
        // A new GUID in the name keeps worlds that exist at the same time out of each other's
        // files.
        folder = Path.Combine(Path.GetTempPath(), "stripsort-tweens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(new RuntimeOptions { dataFolder = folder, installFolder = folder }, scene =>
        {
            box = scene.CreateNode("Box");
            sprite = box.AddComponent<SpriteRenderer>();
            build?.Invoke(scene);
        }, new FakeMetrics());
    }

    public HeadlessHost host { get; }

    public Runtime runtime => host.runtime;

    public TweenManager tweens => runtime.tweens;

    public Node box { get; private set; } = null!;

    public SpriteRenderer sprite { get; private set; } = null!;

    /// <summary>Runs frames of 1/60 s: 60 frames are one second.</summary>
    public void Frames(int count) => host.RunFrames(count);

    public void Dispose()
    {
        // The host is closed before its folder is deleted. A folder that fails to delete with an
        // IOException is left behind without failing the test.
        host.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
