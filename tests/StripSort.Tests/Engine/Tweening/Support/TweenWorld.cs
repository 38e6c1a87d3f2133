/*
 * Gives tween tests a running headless game with one sprite node, and forwards the host, runtime
 * and tween manager of the GameHarness it owns. Disposing it disposes the harness, so tests hold
 * it in a using.
 */
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Tweening.Support;

/// <summary>A headless runtime with one node carrying a sprite, on the harness.</summary>
internal sealed class TweenWorld : IDisposable
{
    private readonly GameHarness game;

    /// <summary>
    /// The harness runs this callback while building the scene, which is when box and sprite get
    /// their values. The optional build step comes last and can add nodes to the same scene.
    /// </summary>
    public TweenWorld(Action<SceneGraph>? build = null) =>
        game = GameHarness.WithScene(scene =>
        {
            box = scene.CreateNode("Box");
            sprite = box.AddComponent<SpriteRenderer>();
            build?.Invoke(scene);
        }, new DataSetup { ownInstallFolder = true });

    public HeadlessHost host => game.headless;

    public Runtime runtime => game.runtime;

    public TweenManager tweens => runtime.tweens;

    public Node box { get; private set; } = null!;

    public SpriteRenderer sprite { get; private set; } = null!;

    /// <summary>Runs frames of 1/60 s: 60 frames are one second.</summary>
    public void Frames(int count) => host.RunFrames(count);

    public void Dispose() => game.Dispose();
}
