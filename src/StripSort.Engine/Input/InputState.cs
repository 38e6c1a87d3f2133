using System.Numerics;
using StripSort.Engine.Rendering;

namespace StripSort.Engine.Input;

/// <summary>The primary pointer, wheel and keys for the current frame, as the game reads them.</summary>
/// <remarks>Positions are virtual-screen pixels with the origin at the bottom left and y up, like the canvas.</remarks>
public sealed class InputState
{
    private ulong keys;
    private ulong heldKeys;

    public Vector2 pointerPosition { get; private set; }

    /// <summary>The pointer position in draw space (origin top-left, y down).</summary>
    public Vector2 pointerDrawPosition { get; private set; }

    public bool pointerHeld { get; private set; }

    public bool pointerPressed { get; private set; }

    public bool pointerReleased { get; private set; }

    public float wheelDelta { get; private set; }

    /// <summary>Paths of the files dropped on the window this frame, in the order given; empty on most frames.</summary>
    public IReadOnlyList<string> droppedFiles { get; private set; } = [];

    public bool KeyPressed(Key k) => (keys & InputFrame.KeyBit(k)) != 0;

    /// <summary>Whether the key is down now (pressed this frame or earlier and not yet let go).</summary>
    public bool KeyHeld(Key k) => (heldKeys & InputFrame.KeyBit(k)) != 0;

    /// <summary>Marks a key press as handled so that nothing later in the frame acts on it again.</summary>
    public void ConsumeKey(Key k) => keys &= ~InputFrame.KeyBit(k);

    /// <summary>Whether this frame's input differs from nothing happening: the pointer moved, pressed or held, the wheel
    /// turned, a key is down, a file was dropped.</summary>
    public bool touched { get; private set; }

    internal void Apply(in InputFrame f)
    {
        touched = f.pointer != pointerDrawPosition || f.held || f.pressed || f.released || f.wheel != 0 || f.keys != 0
            || f.droppedFiles is { Count: > 0 };
        pointerDrawPosition = f.pointer;
        pointerPosition = new Vector2(f.pointer.X, VirtualScreen.Height - f.pointer.Y);
        pointerHeld = f.held;
        pointerPressed = f.pressed;
        pointerReleased = f.released;
        wheelDelta = f.wheel;
        keys = f.keys;
        heldKeys = f.heldKeys | f.keys;
        droppedFiles = f.droppedFiles ?? [];
    }
}
