using System.Runtime.InteropServices;
using Raylib_cs;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;

namespace StripSort.Desktop.Input;

/// <summary>Reads the mouse and the game's keys from Raylib once a frame into the engine's <see cref="InputFrame"/>.</summary>
/// <remarks>
/// The pointer is the left mouse button, mapped from window pixels into the virtual screen (it may lie outside
/// it, over the background). Raylib reports pressed and released per frame from its button states, so a click
/// shorter than one frame is not seen.
/// </remarks>
internal sealed unsafe class RaylibInput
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
    ];

    public InputFrame Poll(int windowWidth, int windowHeight)
    {
        var pointer = VirtualScreen.WindowToVirtual(Raylib.GetMousePosition(), windowWidth, windowHeight);
        ulong keys = 0;
        // The queue keeps every press of the frame; a tap pressed and released between two frames never shows
        // in the key's state, so asking whether it is down would miss it.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (raylib, key) in Keys)
                if ((int)raylib == k) keys |= InputFrame.KeyBit(key);
        return new InputFrame(
            pointer,
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.GetMouseWheelMove(),
            keys,
            DroppedFiles());
    }

    /// <summary>The paths dropped onto the window since the last poll, or null (no list is made on ordinary frames).</summary>
    private static string[]? DroppedFiles()
    {
        if (!Raylib.IsFileDropped()) return null;
        var list = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new string[list.Count];
            for (int i = 0; i < paths.Length; i++) paths[i] = Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) ?? "";
            return paths;
        }
        finally { Raylib.UnloadDroppedFiles(list); }
    }
}
