using System.Numerics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Input;

namespace StripSort.Desktop.Autoplay;

/// <summary>The built-in player's pointer for one frame, in screen points (virtual pixels, origin bottom-left, y up),
/// and the keys it presses in that frame (<see cref="InputFrame.KeyBit"/>).</summary>
/// <remarks>It reaches the game through a <see cref="ScriptedPointer"/>, in the window as on the headless host, so
/// its presses and releases are queued and dealt out as a mouse's are.</remarks>
public readonly record struct AutoPointer(Vector2 screen, bool held, bool pressed, bool released, ulong keys = 0)
{
    /// <summary>The pointer resting at a point while one key is pressed.</summary>
    public static AutoPointer Press(Vector2 at, Key key) => new(at, false, false, false, InputFrame.KeyBit(key));

    /// <summary>The pointer resting at a point, button up.</summary>
    public static AutoPointer Idle(Vector2 at) => new(at, false, false, false);

    /// <summary>Moves, presses or releases <paramref name="to"/> for its next frame; a frame whose button state differs
    /// from the pointer's without saying so presses or releases it all the same.</summary>
    public void ApplyTo(ScriptedPointer to)
    {
        if (pressed || (held && !to.held)) to.Press(screen);
        else to.Move(screen);
        if (released || (!held && to.held)) to.Release();
    }

    /// <summary>Sets the headless host's pointer and keys for its next frame.</summary>
    public void ApplyTo(HeadlessHost host)
    {
        ApplyTo(host.scriptedPointer);
        for (var k = Key.Escape; k <= Key.Shift; k++)
            if ((keys & InputFrame.KeyBit(k)) != 0) host.PressKey(k);
    }
}
