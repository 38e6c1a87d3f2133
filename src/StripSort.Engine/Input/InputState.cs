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

    private uint nav;

    /// <summary>Whether the player asked for <paramref name="a"/> this frame, by key (or, once fed, by pad).</summary>
    public bool NavPressed(NavAction a) => (nav & NavBit(a)) != 0;

    /// <summary>Marks a focus action as handled, along with the keys that gave it, so nothing later acts on it again.</summary>
    public void ConsumeNav(NavAction a)
    {
        consumedNav |= NavBit(a);
        nav &= ~NavBit(a);
        foreach (var (key, action) in NavKeys)
            if (action == a) keys &= ~InputFrame.KeyBit(key);
        if (a is NavAction.NextGroup or NavAction.PreviousGroup) keys &= ~InputFrame.KeyBit(Key.Tab);
    }

    private uint consumedNav;

    /// <summary>True from the player's last key press until the pointer next moves or presses: the focus shows
    /// only while the player plays without the mouse.</summary>
    public bool keyboardActive { get; private set; }

    private static uint NavBit(NavAction a) => 1u << (int)a;

    private static readonly (Key key, NavAction action)[] NavKeys =
    [
        (Key.Up, NavAction.Up), (Key.Down, NavAction.Down), (Key.Left, NavAction.Left), (Key.Right, NavAction.Right),
        (Key.Enter, NavAction.Confirm), (Key.Space, NavAction.Confirm),
        (Key.Escape, NavAction.Back), (Key.Backspace, NavAction.Back),
    ];

    private uint NavFromKeys()
    {
        uint bits = 0;
        foreach (var (key, action) in NavKeys)
            if ((keys & InputFrame.KeyBit(key)) != 0) bits |= NavBit(action);
        if ((keys & InputFrame.KeyBit(Key.Tab)) != 0)
            bits |= NavBit((heldKeys & InputFrame.KeyBit(Key.Shift)) != 0 ? NavAction.PreviousGroup : NavAction.NextGroup);
        return bits;
    }

    /// <summary>Whether the key is down now (pressed this frame or earlier and not yet let go).</summary>
    public bool KeyHeld(Key k) => (heldKeys & InputFrame.KeyBit(k)) != 0;

    /// <summary>Marks a key press as handled so that nothing later in the frame acts on it again.</summary>
    public void ConsumeKey(Key k)
    {
        keys &= ~InputFrame.KeyBit(k);
        nav = NavFromKeys() & ~consumedNav;
    }

    /// <summary>Whether this frame's input differs from nothing happening: the pointer moved, pressed or held, the wheel
    /// turned, a key is down, a file was dropped.</summary>
    public bool touched { get; private set; }

    internal void Apply(in InputFrame f)
    {
        bool moved = f.pointer != pointerDrawPosition;
        touched = moved || f.held || f.pressed || f.released || f.wheel != 0 || f.keys != 0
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
        consumedNav = 0;
        nav = NavFromKeys();
        if (f.keys != 0) keyboardActive = true;
        else if (f.pressed || moved) keyboardActive = false;
    }
}
