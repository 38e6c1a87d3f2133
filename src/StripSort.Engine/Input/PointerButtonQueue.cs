using System.Numerics;

namespace StripSort.Engine.Input;

/// <summary>The primary button's presses and releases in the order they happened, dealt out to frames so that none is lost.</summary>
/// <remarks>
/// A frame takes at most one press and the release that follows it: a tap shorter than a frame reaches the game
/// as one frame that is pressed and released, and a release followed by a new press is split over two frames,
/// so a reader of <see cref="InputFrame"/> never has to guess their order. Events left over wait for the next
/// frame. A press while the button is already down, or a release while it is up, repeats what is known and is
/// dropped. The queue keeps its storage, so a frame allocates nothing.
/// </remarks>
public sealed class PointerButtonQueue
{
    private readonly Queue<(bool down, Vector2 at)> events = new();

    /// <summary>Whether the button is down after the events dealt out so far.</summary>
    public bool held { get; private set; }

    /// <summary>Events waiting for a frame.</summary>
    public int pending => events.Count;

    /// <param name="at">Where the pointer was, in virtual-screen draw pixels (origin top-left, y down).</param>
    public void Press(Vector2 at) => events.Enqueue((true, at));

    public void Release(Vector2 at) => events.Enqueue((false, at));

    /// <summary>The next frame's input: the pointer where its press or release happened, else at <paramref name="pointer"/>.</summary>
    public InputFrame TakeFrame(Vector2 pointer, float wheel = 0, ulong keys = 0, IReadOnlyList<string>? droppedFiles = null)
    {
        bool pressed = false, released = false;
        var at = pointer;
        DropRepeats();
        if (events.TryPeek(out var first))
        {
            events.Dequeue();
            at = first.at;
            if (first.down)
            {
                pressed = held = true;
                DropRepeats();
                if (events.TryPeek(out var next) && !next.down)
                {
                    events.Dequeue();
                    released = true;
                    held = false;
                }
            }
            else
            {
                released = true;
                held = false;
            }
        }
        return new InputFrame(at, held, pressed, released, wheel, keys, droppedFiles);
    }

    private void DropRepeats()
    {
        bool state = held;
        while (events.TryPeek(out var e) && e.down == state) events.Dequeue();
    }
}
