using System.Numerics;

namespace StripSort.Engine.Input;

/// <summary>What a host saw of the player's input since the previous frame.</summary>
/// <param name="pointer">Pointer position in virtual-screen pixels, origin top-left, y down (as a window reports it).</param>
/// <param name="held">Primary button (or touch) is down now.</param>
/// <param name="pressed">It went down since the previous frame (a click shorter than a frame shows pressed and released).</param>
/// <param name="released">It went up since the previous frame.</param>
/// <param name="wheel">Mouse wheel steps, positive away from the player.</param>
/// <param name="keys">Keys pressed since the previous frame, one bit per <see cref="Key"/>.</param>
/// <param name="droppedFiles">Paths of files dropped on the window since the previous frame; null for none.</param>
/// <param name="heldKeys">Keys down now, one bit per <see cref="Key"/> (for what lasts as long as a key is held).</param>
/// <param name="padButtons">Gamepad buttons down now, one bit per <see cref="PadButton"/>, over every pad attached; the
/// presses are read from one frame to the next, so a pad that goes away lets go of everything.</param>
/// <param name="padStick">The left stick, each axis -1..1, x right and y down (as the pad reports it).</param>
public readonly record struct InputFrame(Vector2 pointer, bool held, bool pressed, bool released, float wheel = 0, ulong keys = 0,
    IReadOnlyList<string>? droppedFiles = null, ulong heldKeys = 0, uint padButtons = 0, Vector2 padStick = default)
{
    public static ulong KeyBit(Key k) => 1UL << (int)k;

    public static uint PadBit(PadButton b) => 1u << (int)b;
}
