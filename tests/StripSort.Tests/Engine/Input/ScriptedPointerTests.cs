using System.Numerics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Input;

public class ScriptedPointerTests
{
    private static readonly Vector2 A = new(200, 300), B = new(700, 1500);

    /// <summary>Frames separated by '|', each a run of events: P presses at A, M moves to B, R releases where the
    /// pointer is. Returns what the game read in each frame, and two more frames for anything left over.</summary>
    private static List<string> OnHeadlessHost(string script)
    {
        using var host = new TestHost(_ => { });
        var seen = new List<string>();
        foreach (var frame in script.Split('|'))
        {
            foreach (var e in frame)
            {
                if (e == 'P') host.headless.PointerDown(A);
                else if (e == 'M') host.headless.PointerMove(B);
                else host.headless.PointerUp();
            }
            host.Frame();
            seen.Add(Seen(host.runtime.input));
        }
        for (int i = 0; i < 2; i++)
        {
            host.Frame();
            seen.Add(Seen(host.runtime.input));
        }
        return seen;
    }

    /// <summary>The same script as the window gives it: button events in draw pixels into the queue, the frame taken
    /// at the mouse's position.</summary>
    private static List<string> ThroughTheWindowsQueue(string script)
    {
        using var host = new TestHost(_ => { });
        var queue = new PointerButtonQueue();
        var mouse = VirtualScreen.ToDraw(new Vector2(VirtualScreen.Width / 2, VirtualScreen.Height / 2));
        var seen = new List<string>();
        void Frame()
        {
            host.runtime.Frame(queue.TakeFrame(mouse), HeadlessHost.Step);
            seen.Add(Seen(host.runtime.input));
        }
        foreach (var frame in script.Split('|'))
        {
            foreach (var e in frame)
            {
                if (e == 'P') queue.Press(mouse = VirtualScreen.ToDraw(A));
                else if (e == 'M') mouse = VirtualScreen.ToDraw(B);
                else queue.Release(mouse);
            }
            Frame();
        }
        Frame();
        Frame();
        return seen;
    }

    private static string Seen(InputState input) =>
        $"{(input.pointerPressed ? "p" : "")}{(input.pointerReleased ? "r" : "")}{(input.pointerHeld ? "h" : "")}@{input.pointerPosition.X},{input.pointerPosition.Y}";

    [Theory]
    // A tap inside one frame.
    [InlineData("PR")]
    // A press, a drag over frames, a release.
    [InlineData("P|M|M|R")]
    // A release and a new press in one frame.
    [InlineData("P|RP|R")]
    // Two taps inside one frame, and a tap that moves before it lets go.
    [InlineData("PRPR")]
    [InlineData("PMR")]
    // A press while down and a release while up repeat what is known.
    [InlineData("P|P|R|R")]
    public void The_headless_host_gives_the_game_the_frames_the_windows_queue_gives(string script)
    {
        Assert.Equal(ThroughTheWindowsQueue(script), OnHeadlessHost(script));
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_reach_the_game_as_two_frames()
    {
        var seen = OnHeadlessHost("P|RP||R");
        Assert.Equal(["ph@200,300", "r@200,300", "ph@200,300", "r@200,300"], seen.Take(4));
    }

    [Fact]
    public void The_scripted_pointer_takes_the_pointers_place_and_leaves_the_rest_of_the_frame_as_the_host_read_it()
    {
        // The built-in player in the window: the person's keys, wheel and dropped files stay theirs.
        var pointer = new ScriptedPointer(A);
        var window = new InputFrame(new Vector2(1, 2), true, true, false, wheel: -1, keys: InputFrame.KeyBit(Key.Escape),
            droppedFiles: ["/home/player/cat.png"], heldKeys: InputFrame.KeyBit(Key.Shift));
        pointer.Press(B);

        var frame = pointer.TakeFrame(window);

        Assert.Equal((VirtualScreen.ToDraw(B), true, true, false), (frame.pointer, frame.held, frame.pressed, frame.released));
        Assert.Equal((window.wheel, window.keys, window.heldKeys), (frame.wheel, frame.keys, frame.heldKeys));
        Assert.Same(window.droppedFiles, frame.droppedFiles);
    }
}
