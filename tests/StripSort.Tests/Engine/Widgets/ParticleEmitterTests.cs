/*
 * Checks ParticleEmitter by running a headless game frame by frame and reading both the emitter's
 * own state and the rectangles left in the frame's draw list. Most tests place a small emitter at
 * the canvas centre through Confetti and vary only the settings they care about. The last two
 * build their own scenes, because one needs a start point above the screen and the other needs a
 * camera with no canvas.
 */
using System.Numerics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Particles;
using StripSort.Engine.Rendering;
using StripSort.Tests.Engine.Widgets.Support;

namespace StripSort.Tests.Engine.Widgets;

public class ParticleEmitterTests
{
    /// <summary>
    /// Lifetime is pinned to one second before setUp runs, so a test can still override it. The
    /// emitter comes back through a Func because a lambda cannot capture an out parameter: the
    /// build callback fills the local, and the Func reads it.
    /// </summary>
    private static CanvasScene Confetti(Action<ParticleEmitter> setUp, out Func<ParticleEmitter> emitter)
    {
        ParticleEmitter made = null!;
        var scene = new CanvasScene(root =>
        {
            var rt = CanvasScene.Widget(root, "Confetti", new Vector2(10, 10));
            made = rt.node.AddComponent<ParticleEmitter>();
            made.lifetimeMin = made.lifetimeMax = 1f;
            setUp(made);
        });
        emitter = () => made;
        return scene;
    }

    [Fact]
    public void Activation_bursts_up_to_the_capacity_and_the_particles_die_after_their_lifetime()
    {
        // The burst asks for 80 but only 50 fit, so the surplus is dropped.
        using var scene = Confetti(e => { e.burstCount = 80; e.maxParticles = 50; }, out var emitter);
        scene.host.Frame();

        Assert.Equal(50, emitter().particleCount);
        Assert.Equal(50, scene.Commands(DrawKind.Rect).Count);

        // 1.1 seconds is just past the one-second lifetime, and with no stream running the effect
        // then counts as finished.
        scene.host.RunFor(1.1f);
        Assert.Equal(0, emitter().particleCount);
        Assert.False(emitter().isPlaying);
        Assert.Empty(scene.Commands(DrawKind.Rect));
    }

    [Fact]
    public void A_stream_emits_at_its_rate_for_its_duration()
    {
        using var scene = Confetti(e =>
        {
            e.burstCount = 0;
            e.emissionRate = 60f;
            e.duration = 1f;
            // Ten-second lifetimes outlast the 1.5 seconds simulated, so the live count equals the
            // number emitted: 60 × 0.5 = 30 at first, then 60 once the one-second duration is
            // over. The ranges leave two either way for frame rounding.
            e.lifetimeMin = e.lifetimeMax = 10f;
        }, out var emitter);

        scene.host.RunFor(0.5f);
        Assert.InRange(emitter().particleCount, 28, 32);
        scene.host.RunFor(1f);
        Assert.InRange(emitter().particleCount, 58, 62);
        Assert.False(emitter().isEmitting);
    }

    [Fact]
    public void Particles_fly_on_the_game_clock_and_freeze_while_paused()
    {
        using var scene = Confetti(e =>
        {
            e.burstCount = 1;
            e.speedMin = e.speedMax = 600f;
            e.angle = 90f;
            e.spread = 0f;
            e.gravity = Vector2.Zero;
        }, out var emitter);
        scene.host.RunFrames(30);
        var moving = Assert.Single(scene.Commands(DrawKind.Rect)).center;
        Assert.Equal(960f - 30 * 10f, moving.Y, 1); // 600 px/s upward for 30 frames: y down in draw space

        // Only the game clock stops; frames still run and draw, so the rectangle must remain at
        // exactly the same point.
        scene.runtime.clock.timeScale = 0f;
        scene.host.RunFrames(30);
        Assert.Equal(moving, Assert.Single(scene.Commands(DrawKind.Rect)).center);
    }

    [Fact]
    public void Showing_the_node_again_restarts_the_effect_and_panel_opacity_fades_it()
    {
        using var scene = Confetti(e => { e.burstCount = 12; e.fadeOut = 0f; }, out var emitter);
        // All particles of the first burst must be dead here, so the 12 found later can only come
        // from a restart.
        scene.host.RunFor(1.5f);
        Assert.Equal(0, emitter().particleCount);

        emitter().node.SetActive(false);
        emitter().node.SetActive(true);
        // The group goes on the parent, so the opacity has to reach the emitter from an ancestor.
        // With fadeOut at zero, nothing else lowers the alpha from 1 to 0.5.
        emitter().node.parent!.AddComponent<StripSort.Engine.Widgets.CanvasGroup>().alpha = 0.5f;
        scene.host.Frame();

        var rects = scene.Commands(DrawKind.Rect);
        Assert.Equal(12, rects.Count);
        Assert.All(rects, r => Assert.Equal(0.5f, r.color.a, 3));
    }

    [Fact]
    public void Confetti_from_above_the_screen_shows_once_it_falls_into_view()
    {
        using var scene = new CanvasScene(root =>
        {
            // The offset is from the canvas centre, whose top edge is 960 away, so the particles
            // start 140 pixels above the screen.
            var rt = CanvasScene.Widget(root, "Confetti", new Vector2(100, 20), new Vector2(0, 1100));
            var e = rt.node.AddComponent<ParticleEmitter>();
            e.burstCount = 10;
            e.speedMin = e.speedMax = 0f;
            // From rest, the fall in 0.6 seconds is 0.5 × 2000 × 0.36 = 360, which brings them to
            // 740 above the centre. The three-second lifetime keeps them alive until then.
            e.gravity = new Vector2(0, -2000f);
            e.lifetimeMin = e.lifetimeMax = 3f;
        });
        scene.host.Frame();
        Assert.Empty(scene.Commands(DrawKind.Rect));

        scene.host.RunFor(0.6f); // about 360 pixels down: inside the top of the screen
        Assert.Equal(10, scene.Commands(DrawKind.Rect).Count);
    }

    [Fact]
    public void Outside_a_canvas_the_emitter_draws_through_the_main_camera()
    {
        ParticleEmitter emitter = null!;
        using var host = new StripSort.Testing.TestHost(scene =>
        {
            scene.CreateNode("Main Camera").AddComponent<Camera>().orthographicSize = 5f;
            var node = scene.CreateNode("Sparkles");
            // One unit to the right becomes 192 pixels from the screen centre at x 540, and the
            // half-unit size becomes 96 pixels.
            node.localPosition = new Vector3(1, 0, 0);
            emitter = node.AddComponent<ParticleEmitter>();
            emitter.burstCount = 1;
            emitter.speedMin = emitter.speedMax = 0f;
            emitter.gravity = Vector2.Zero;
            emitter.startSize = emitter.endSize = 0.5f;
            emitter.randomStartRotation = false;
        });
        host.Frame();

        var rect = Assert.Single(host.runtime.drawList.commands.ToArray(), c => c.kind == DrawKind.Rect);
        // 1920 / (2 * 5) = 192 pixels per unit.
        Assert.Equal(new Vector2(540 + 192, 960), rect.center);
        Assert.Equal(96f, rect.size.X, 3);
    }
}
