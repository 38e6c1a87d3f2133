using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Hosting;
using StripSort.Engine.Physics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Testing;

/// <summary>What a player does with the pointer, on any headless host: each step ends once its own wait is over.</summary>
/// <remarks>
/// The harnesses of the tests and the benchmarks all go through these, so a click or a drag means the same
/// frames everywhere: a press and a release one frame apart (as quick as a touchpad tap), and drags that move
/// over several frames, so the drag code runs as it does for a player.
/// </remarks>
public static class PlayerSteps
{
    /// <summary>Frames of pointer movement of a drag from one point to another.</summary>
    public const int DragSteps = 12;

    /// <summary>Frames of pointer movement per leg of a drag through several points.</summary>
    public const int LegSteps = 8;

    /// <summary>Frames the board needs after a drop for the completion check to dissolve and join the blocks again.</summary>
    public const int SettleFrames = 6;

    /// <summary>Presses and releases the pointer on the middle of a widget; waits for the release frame.</summary>
    public static void Click(this HeadlessHost host, Node widget)
    {
        var rt = widget.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{widget.path} is not a widget");
        host.Tap(rt.GetScreenRect().center);
    }

    /// <summary>Presses and releases the pointer at a screen point without moving it.</summary>
    public static void Tap(this HeadlessHost host, Vector2 screen)
    {
        host.PointerDown(screen);
        host.Frame();
        host.PointerUp();
        host.Frame();
    }

    /// <summary>Where the main camera shows a world point.</summary>
    public static Vector2 ScreenOf(this HeadlessHost host, Vector3 world)
    {
        var s = host.runtime.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses at a world point, moves through the given points over <see cref="LegSteps"/> frames each, and lets go.</summary>
    public static void DragThrough(this HeadlessHost host, Vector3 from, params Vector3[] via) => host.DragThrough(LegSteps, from, via);

    /// <summary>Presses at a world point, moves to another over <paramref name="steps"/> frames, and lets go.</summary>
    public static void DragWorld(this HeadlessHost host, Vector3 from, Vector3 to, int steps = DragSteps) => host.DragThrough(steps, from, to);

    private static void DragThrough(this HeadlessHost host, int steps, Vector3 from, params Vector3[] via)
    {
        var a = host.ScreenOf(from);
        host.PointerDown(a);
        host.Frame();
        foreach (var point in via)
        {
            var b = host.ScreenOf(point);
            for (int i = 1; i <= steps; i++)
            {
                host.PointerMove(Vector2.Lerp(a, b, i / (float)steps));
                host.Frame();
            }
            a = b;
        }
        host.PointerUp();
        host.Frame();
    }

    /// <summary>Presses at a screen point, moves to another over <paramref name="frames"/> frames, and lets go there:
    /// a quick one flings a list.</summary>
    public static void Swipe(this HeadlessHost host, Vector2 from, Vector2 to, int frames)
    {
        host.PointerDown(from);
        host.Frame();
        for (int i = 1; i <= frames; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            host.Frame();
        }
        host.PointerUp();
        host.Frame();
    }

    /// <summary>
    /// Grabs the piece's entry (the piece or its block) and drops it at entry index <paramref name="toSlot"/> of its set;
    /// waits for the release frame. The pointer goes past the target's middle, so the grabbed entry really passes it.
    /// </summary>
    /// <param name="farHalf">Aim well into the target's far half rather than just past its middle: entries shift a
    /// little while the drag lays the set out again, which matters on tall shipped pieces.</param>
    public static void Drag(this HeadlessHost host, Node piece, int toSlot, bool farHalf = false, int steps = DragSteps)
    {
        var gc = GameController.Instance ?? throw new InvalidOperationException("no GameController");
        var entry = EntryOf(piece);
        var entries = gc._SetStickiedPieces[gc.GetSetIndex(entry)]._List;
        var target = entries[Math.Clamp(toSlot, 0, entries.Count - 1)];
        var dir = target.position - entry.position;
        var aim = target.position;
        if (dir.LengthSquared() > 1e-6f)
        {
            float past = 0.05f;
            if (farHalf)
            {
                var box = target.GetComponent<BoxCollider2D>();
                past = box != null ? box.size.Y * target.lossyScale.Y / 2 * 0.6f : 0.06f;
            }
            aim += Vector3.Normalize(dir) * past;
        }
        host.DragWorld(piece.position, aim - entry.position + piece.position, steps);
    }

    /// <summary>Runs frames until the condition holds; fails naming <paramref name="what"/> after the timeout in game seconds.</summary>
    public static void WaitFor(this HeadlessHost host, Func<bool> condition, string what, float timeoutSeconds = 30)
    {
        if (!host.RunUntil(condition, timeoutSeconds))
            throw new TimeoutException($"not reached within {timeoutSeconds} s: {what}");
    }

    /// <summary>The entry (the piece itself or its block) a piece moves with.</summary>
    public static Node EntryOf(Node piece) => SetOrder.EntryOf(piece);
}
