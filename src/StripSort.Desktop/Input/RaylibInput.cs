using System.Numerics;
using Raylib_cs;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;

namespace StripSort.Desktop.Input;

/// <summary>Reads the mouse, the game's keys, the gamepads and dropped files once a frame into the engine's <see cref="InputFrame"/>.</summary>
/// <remarks>
/// The pointer is the left mouse button, mapped from window pixels into the virtual screen (it may lie outside
/// it, over the background). Its presses and releases come from an event stream where the platform has one
/// (<see cref="X11ButtonEvents"/> on X11, <see cref="Win32ButtonEvents"/> on Windows), through a queue that gives each frame its press and release in order, so a
/// click shorter than a frame counts like any other; elsewhere from Raylib's per-frame button state.
/// </remarks>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (KeyboardKey raylib, Key key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
    ];

    private static readonly (GamepadButton raylib, PadButton button)[] PadButtons =
    [
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    // Raylib keeps this many pad slots; each is asked every frame, so a pad plugged in later is seen at once.
    private const int PadSlots = 4;

    private readonly IPointerButtonEvents buttons;
    private readonly PointerButtonQueue queue = new();
    private readonly List<string> dropped = new();

    public RaylibInput(IPointerButtonEvents buttons) => this.buttons = buttons;

    /// <summary>What to write when Windows ends the session under the game (the window procedure's last chance).</summary>
    public Action? sessionEnding
    {
        set
        {
            if (buttons is Win32ButtonEvents win32) win32.sessionEnding = value;
        }
    }

    /// <summary>The event stream where there is one, else the polled state; <paramref name="note"/> says which.</summary>
    /// <param name="forcePolling">Read the polled state even where a stream exists (to compare the two).</param>
    public static RaylibInput Open(bool forcePolling, out string note)
    {
        string? reason = null;
        if (!forcePolling && OperatingSystem.IsWindows())
        {
            if (Win32ButtonEvents.TryOpen(out reason) is { } win32)
            {
                note = "mouse buttons: the window's messages";
                return new RaylibInput(win32);
            }
        }
        else if (!forcePolling && X11ButtonEvents.TryOpen(out reason) is { } x11)
        {
            note = "mouse buttons: XInput2 raw events";
            return new RaylibInput(x11);
        }
        note = forcePolling ? "mouse buttons: polled once a frame (asked for)" : $"mouse buttons: polled once a frame ({reason})";
        return new RaylibInput(new PolledButtons());
    }

    public InputFrame Poll(int windowWidth, int windowHeight)
    {
        var pointer = VirtualScreen.WindowToVirtual(Raylib.GetMousePosition(), windowWidth, windowHeight);
        buttons.Drain(queue, pointer);
        ulong keys = 0;
        // The queue keeps every press of the frame; a tap pressed and released between two frames never shows
        // in the key's state, so asking whether it is down would miss it.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (raylib, key) in Keys)
                if ((int)raylib == k) keys |= InputFrame.KeyBit(key);
        ulong down = 0;
        foreach (var (raylib, key) in Keys)
            if (Raylib.IsKeyDown(raylib)) down |= InputFrame.KeyBit(key);
        var (pad, stick) = PollPads();
        return queue.TakeFrame(pointer, Raylib.GetMouseWheelMove(), keys, DroppedFiles()) with { heldKeys = down, padButtons = pad, padStick = stick };
    }

    /// <summary>The buttons held on every pad attached now, and the stick leaning furthest; a pad taken away reads as let go.</summary>
    private static (uint buttons, Vector2 stick) PollPads()
    {
        uint held = 0;
        var stick = Vector2.Zero;
        for (int i = 0; i < PadSlots; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            foreach (var (raylib, button) in PadButtons)
                if (Raylib.IsGamepadButtonDown(i, raylib)) held |= InputFrame.PadBit(button);
            var s = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
            if (s.LengthSquared() > stick.LengthSquared()) stick = s;
        }
        return (held, stick);
    }

    /// <summary>The files dropped since the last frame; null (no allocation) on the frames without any.</summary>
    private unsafe string[]? DroppedFiles()
    {
        if (!Raylib.IsFileDropped()) return null;
        var list = Raylib.LoadDroppedFiles();
        try
        {
            dropped.Clear();
            for (uint i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path) dropped.Add(path);
        }
        finally { Raylib.UnloadDroppedFiles(list); }
        return dropped.Count > 0 ? dropped.ToArray() : null;
    }

    public void Dispose() => buttons.Dispose();
}
