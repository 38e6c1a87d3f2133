using System.Numerics;
using Raylib_cs;
using StripSort.Engine.Input;

namespace StripSort.Desktop.Input;

/// <summary>The left button's state as Raylib keeps it per frame: the fallback where no event stream is read
/// (macOS, or where the platform's stream cannot be opened), which misses a click that starts and ends between two frames.</summary>
internal sealed class PolledButtons : IPointerButtonEvents
{
    public bool complete => false;

    public void Drain(PointerButtonQueue queue, Vector2 pointer)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) queue.Press(pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) queue.Release(pointer);
        // A release Raylib swallowed (the button went up while the window lost the focus) still ends the press.
        if (queue.held && queue.pending == 0 && !Raylib.IsMouseButtonDown(MouseButton.Left)) queue.Release(pointer);
    }

    public void Dispose() { }
}
