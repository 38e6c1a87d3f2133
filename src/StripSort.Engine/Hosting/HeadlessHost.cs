using System.Numerics;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Text;

namespace StripSort.Engine.Hosting;

/// <summary>Runs the game without a window or audio, on a fixed 1/60 s step, with the pointer driven from code.</summary>
/// <remarks>Pointer positions here are screen points: virtual-screen pixels, origin bottom-left, y up. The pointer's
/// presses and releases go through the same queue as the window's mouse buttons (<see cref="ScriptedPointer"/>).</remarks>
public sealed class HeadlessHost : IDisposable
{
    public const float Step = 1f / 60f;

    private float wheel;
    private ulong keys;
    private ulong heldKeys;
    private uint padButtons;
    private Vector2 padStick;
    private readonly List<string> dropped = new();

    public HeadlessHost(RuntimeOptions options, Action<SceneGraph> buildScene, ITextMetrics textMetrics)
    {
        runtime = new Runtime(options with { headless = true }, buildScene, textMetrics);
        runtime.Start();
    }

    public Runtime runtime { get; }

    /// <summary>The pointer the steps below drive; the built-in player drives it too.</summary>
    public ScriptedPointer scriptedPointer { get; } = new(new Vector2(VirtualScreen.Width / 2, VirtualScreen.Height / 2));

    public Vector2 pointerPosition => scriptedPointer.position;

    public bool pointerHeld => scriptedPointer.held;

    /// <summary>Game seconds run so far by this host (unscaled).</summary>
    public float elapsed => runtime.clock.unscaledTime;

    public void Frame()
    {
        var rest = new InputFrame(default, false, false, false, wheel, keys, dropped.Count > 0 ? dropped.ToArray() : null, heldKeys, padButtons, padStick);
        runtime.Frame(scriptedPointer.TakeFrame(rest), Step);
        wheel = 0;
        keys = 0;
        dropped.Clear();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && runtime.exitCode == null; i++) Frame();
    }

    /// <summary>Runs frames for this many seconds of unscaled time.</summary>
    public void RunFor(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Step - 1e-3f));

    /// <summary>Runs frames until the condition holds; false if it did not within the timeout (unscaled seconds).</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        int frames = (int)MathF.Ceiling(timeoutSeconds / Step);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            if (runtime.exitCode != null) return false;
            Frame();
        }
        return condition();
    }

    public void PointerMove(Vector2 screen) => scriptedPointer.Move(screen);

    public void PointerDown(Vector2 screen) => scriptedPointer.Press(screen);

    public void PointerUp() => scriptedPointer.Release();

    public void Wheel(float steps) => wheel += steps;

    public void PressKey(Key key) => keys |= InputFrame.KeyBit(key);

    /// <summary>The key goes down before the next frame and stays down until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key)
    {
        keys |= InputFrame.KeyBit(key);
        heldKeys |= InputFrame.KeyBit(key);
    }

    public void ReleaseKey(Key key) => heldKeys &= ~InputFrame.KeyBit(key);

    /// <summary>What the gamepads hold from the next frame on, as the window reads them: the buttons down and the left stick.</summary>
    public void SetPad(uint buttons, Vector2 stick = default)
    {
        padButtons = buttons;
        padStick = stick;
    }

    /// <summary>Files dropped on the window before the next frame, as a player drags them in.</summary>
    public void DropFiles(params string[] paths) => dropped.AddRange(paths);

    /// <summary>The window gains or loses the focus (the player switches away, or minimises it) before the next frame.</summary>
    public void SetFocus(bool hasFocus) => runtime.ReportFocus(hasFocus);

    public void Dispose() => runtime.Dispose();
}
