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

    /// <summary>Whether the player asked for <paramref name="a"/> this frame, by key or pad, or by holding one down.</summary>
    public bool NavPressed(NavAction a) => (nav & NavBit(a)) != 0;

    /// <summary>Marks a focus action as handled, along with the keys that gave it, so nothing later acts on it again.</summary>
    public void ConsumeNav(NavAction a)
    {
        consumedNav |= NavBit(a);
        nav &= ~NavBit(a);
        padNav &= ~NavBit(a);
        foreach (var (key, action) in NavKeys)
            if (action == a) keys &= ~InputFrame.KeyBit(key);
        if (a is NavAction.NextGroup or NavAction.PreviousGroup) keys &= ~InputFrame.KeyBit(Key.Tab);
    }

    private uint consumedNav;

    /// <summary>True from the player's last key or pad press until the pointer next moves or presses: the focus shows
    /// only while the player plays without the mouse.</summary>
    public bool keyboardActive { get; private set; }

    /// <summary>A held arrow, d-pad direction or stick repeats its move after this long...</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>...and then once every this long, until let go.</summary>
    public const float RepeatInterval = 0.1f;

    /// <summary>How far the stick must lean (of 1) before it counts as a direction.</summary>
    public const float StickDeadZone = 0.5f;

    // Focus actions from the pad and from held directions this frame, beside the ones read from the keys.
    private uint padNav;
    private uint padHeld;
    private uint stickHeld;
    private readonly float[] directionHeldFor = new float[4];
    private readonly float[] nextRepeat = new float[4];

    private static uint NavBit(NavAction a) => 1u << (int)a;

    private static readonly (Key key, NavAction action)[] NavKeys =
    [
        (Key.Up, NavAction.Up), (Key.Down, NavAction.Down), (Key.Left, NavAction.Left), (Key.Right, NavAction.Right),
        (Key.Enter, NavAction.Confirm), (Key.Space, NavAction.Confirm),
        (Key.Escape, NavAction.Back), (Key.Backspace, NavAction.Back),
    ];

    private static readonly (PadButton button, NavAction action)[] PadNav =
    [
        (PadButton.DpadUp, NavAction.Up), (PadButton.DpadDown, NavAction.Down), (PadButton.DpadLeft, NavAction.Left),
        (PadButton.DpadRight, NavAction.Right), (PadButton.A, NavAction.Confirm), (PadButton.B, NavAction.Back),
        (PadButton.LeftShoulder, NavAction.PreviousGroup), (PadButton.RightShoulder, NavAction.NextGroup),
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

    /// <summary>The four directions (bits of <see cref="NavAction.Up"/> to <see cref="NavAction.Right"/>) the stick leans in: its larger axis only.</summary>
    private static uint StickDirections(Vector2 stick)
    {
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (MathF.Max(ax, ay) < StickDeadZone || float.IsNaN(ax + ay)) return 0;
        if (ax > ay) return NavBit(stick.X > 0 ? NavAction.Right : NavAction.Left);
        return NavBit(stick.Y > 0 ? NavAction.Down : NavAction.Up);
    }

    /// <summary>Reads the pad's presses from its held buttons and repeats the held directions; true when the pad was pressed or leaned.</summary>
    private bool ReadPadAndRepeats(in InputFrame f, float dt)
    {
        uint pressedButtons = f.padButtons & ~padHeld;
        padHeld = f.padButtons;
        uint stick = StickDirections(f.padStick);
        uint stickPressed = stick & ~stickHeld;
        stickHeld = stick;
        padNav = stickPressed;
        foreach (var (button, action) in PadNav)
            if ((pressedButtons & InputFrame.PadBit(button)) != 0) padNav |= NavBit(action);

        uint held = stick;
        uint fresh = padNav | NavFromKeys();
        for (int d = 0; d < 4; d++)
        {
            var action = (NavAction)d;
            bool down = (heldKeys & InputFrame.KeyBit(NavKeys[d].key)) != 0 || (padHeld & InputFrame.PadBit(PadNav[d].button)) != 0
                || (held & NavBit(action)) != 0;
            if (!down || (fresh & NavBit(action)) != 0)
            {
                directionHeldFor[d] = 0;
                nextRepeat[d] = RepeatDelay;
                continue;
            }
            directionHeldFor[d] += MathF.Max(dt, 0f);
            if (directionHeldFor[d] >= nextRepeat[d])
            {
                padNav |= NavBit(action);
                // One repeat a frame however long the frame: a stall does not fire a burst.
                nextRepeat[d] = MathF.Max(nextRepeat[d] + RepeatInterval, directionHeldFor[d]);
            }
        }
        return pressedButtons != 0 || stickPressed != 0;
    }

    /// <summary>Whether the key is down now (pressed this frame or earlier and not yet let go).</summary>
    public bool KeyHeld(Key k) => (heldKeys & InputFrame.KeyBit(k)) != 0;

    /// <summary>Marks a key press as handled so that nothing later in the frame acts on it again.</summary>
    public void ConsumeKey(Key k)
    {
        keys &= ~InputFrame.KeyBit(k);
        nav = (NavFromKeys() | padNav) & ~consumedNav;
    }

    /// <summary>Whether this frame's input differs from nothing happening: the pointer moved, pressed or held, the wheel
    /// turned, a key is down, a file was dropped.</summary>
    public bool touched { get; private set; }

    /// <param name="dt">Seconds since the previous frame, for the repeat of a held direction.</param>
    internal void Apply(in InputFrame f, float dt = 0)
    {
        bool moved = f.pointer != pointerDrawPosition;
        touched = moved || f.held || f.pressed || f.released || f.wheel != 0 || f.keys != 0
            || f.droppedFiles is { Count: > 0 } || f.padButtons != 0 || StickDirections(f.padStick) != 0;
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
        bool padPressed = ReadPadAndRepeats(f, dt);
        nav = NavFromKeys() | padNav;
        if (f.keys != 0 || padPressed) keyboardActive = true;
        else if (f.pressed || moved) keyboardActive = false;
    }
}
