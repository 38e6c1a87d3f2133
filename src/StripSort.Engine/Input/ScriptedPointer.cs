using System.Numerics;
using StripSort.Engine.Rendering;

namespace StripSort.Engine.Input;

/// <summary>A pointer moved and pressed from code (the headless host's, the built-in player's), in screen points:
/// virtual-screen pixels, origin bottom-left, y up.</summary>
/// <remarks>
/// Its presses and releases reach the game through a <see cref="PointerButtonQueue"/>, as the window's mouse buttons
/// do, so a script meets the same ordering a player's hand does: a tap inside one frame is one pressed-and-released
/// frame, a release and a new press are two frames. This is the one place a scripted point becomes a draw point.
/// </remarks>
public sealed class ScriptedPointer
{
    private readonly PointerButtonQueue queue = new();

    public ScriptedPointer(Vector2 start) => position = start;

    /// <summary>Where the pointer is now, in screen points.</summary>
    public Vector2 position { get; private set; }

    /// <summary>Whether the button is down once the presses and releases asked for so far are dealt out.</summary>
    public bool held { get; private set; }

    public void Move(Vector2 screen) => position = screen;

    public void Press(Vector2 screen)
    {
        position = screen;
        held = true;
        queue.Press(VirtualScreen.ToDraw(screen));
    }

    public void Release()
    {
        held = false;
        queue.Release(VirtualScreen.ToDraw(position));
    }

    /// <summary>The next frame: <paramref name="rest"/> (keys, wheel, dropped files, whatever else the host read) with
    /// this pointer's position and button in place of its own.</summary>
    public InputFrame TakeFrame(in InputFrame rest)
    {
        var p = queue.TakeFrame(VirtualScreen.ToDraw(position));
        return rest with { pointer = p.pointer, held = p.held, pressed = p.pressed, released = p.released };
    }
}
