using System.Numerics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;

namespace StripSort.Desktop.Autoplay;

/// <summary>The built-in player's pointer for one frame, in screen points (virtual pixels, origin bottom-left, y up).</summary>
public readonly record struct AutoPointer(Vector2 screen, bool held, bool pressed, bool released)
{
    /// <summary>The pointer resting at a point, button up.</summary>
    public static AutoPointer Idle(Vector2 at) => new(at, false, false, false);

    /// <summary>The frame the desktop host gives the game instead of the mouse; the keyboard stays the player's.</summary>
    public InputFrame ToInputFrame(ulong keys = 0) => new(VirtualScreen.ToDraw(screen), held, pressed, released, 0, keys);

    /// <summary>Sets the headless host's scripted pointer for its next frame.</summary>
    public void ApplyTo(HeadlessHost host)
    {
        if (pressed) host.PointerDown(screen);
        else host.PointerMove(screen);
        if (released) host.PointerUp();
    }
}
