using System.Numerics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;

namespace StripSort.Desktop.Autoplay;

/// <summary>The built-in player's pointer for one frame, in screen points (virtual pixels, origin bottom-left, y up),
/// and the keys it presses in that frame (<see cref="InputFrame.KeyBit"/>).</summary>
public readonly record struct AutoPointer(Vector2 screen, bool held, bool pressed, bool released, ulong keys = 0)
{
    /// <summary>The pointer resting at a point while one key is pressed.</summary>
    public static AutoPointer Press(Vector2 at, Key key) => new(at, false, false, false, InputFrame.KeyBit(key));

    /// <summary>The pointer resting at a point, button up.</summary>
    public static AutoPointer Idle(Vector2 at) => new(at, false, false, false);

    /// <summary>The frame the desktop host gives the game instead of the mouse; the keyboard stays the player's.</summary>
    public InputFrame ToInputFrame(ulong keys = 0) => new(VirtualScreen.ToDraw(screen), held, pressed, released, 0, keys | this.keys);

    /// <summary>Sets the headless host's scripted pointer for its next frame.</summary>
    public void ApplyTo(HeadlessHost host)
    {
        if (pressed) host.PointerDown(screen);
        else host.PointerMove(screen);
        if (released) host.PointerUp();
        for (var k = Key.Escape; k <= Key.Shift; k++)
            if ((keys & InputFrame.KeyBit(k)) != 0) host.PressKey(k);
    }
}
