/*
 * Drives InputState with frames of pad buttons, stick positions and held keys, a sixtieth of a
 * second apart, and reads the navigation actions back. A direction fires when it starts, again
 * after RepeatDelay, then at every RepeatInterval while held. Each Apply replaces what the frame
 * before it reported, so the tests count repeats by asking once per frame.
 */
using System.Numerics;
using StripSort.Engine.Input;

namespace StripSort.Tests.Engine.Input;

public class PadInputTests
{
    private const float Step = 1f / 60f;

    private static InputFrame Pad(uint buttons, Vector2 stick = default) => new(default, false, false, false, padButtons: buttons, padStick: stick);

    [Theory]
    [InlineData(PadButton.DpadUp, NavAction.Up)]
    [InlineData(PadButton.DpadRight, NavAction.Right)]
    [InlineData(PadButton.A, NavAction.Confirm)]
    [InlineData(PadButton.B, NavAction.Back)]
    [InlineData(PadButton.LeftShoulder, NavAction.PreviousGroup)]
    [InlineData(PadButton.RightShoulder, NavAction.NextGroup)]
    public void A_pad_button_asks_its_action_once_when_it_goes_down_and_shows_the_focus(PadButton button, NavAction action)
    {
        var input = new InputState();
        // A mouse press at (5, 5) turns the focus off first, so that the pad has something to
        // switch on.
        input.Apply(new InputFrame(new(5, 5), true, true, false));
        Assert.False(input.keyboardActive);
        // The pointer stays at (5, 5), since a move would count as use of the mouse and hide the
        // focus again.
        input.Apply(Pad(InputFrame.PadBit(button)) with { pointer = new(5, 5) }, Step);
        Assert.True(input.NavPressed(action));
        Assert.True(input.keyboardActive);
        input.ConsumeNav(action);
        Assert.False(input.NavPressed(action));
        // The same bit in a second frame means the button is still down, not pressed anew.
        input.Apply(Pad(InputFrame.PadBit(button)) with { pointer = new(5, 5) }, Step);
        Assert.False(input.NavPressed(action));
    }

    [Fact]
    public void The_stick_counts_past_its_dead_zone_along_its_larger_axis_and_a_held_direction_repeats_after_a_delay()
    {
        var input = new InputState();
        input.Apply(Pad(0, new Vector2(0.3f, -0.2f)), Step);
        Assert.False(input.NavPressed(NavAction.Right));
        input.Apply(Pad(0, new Vector2(0.9f, 0.6f)), Step);
        Assert.True(input.NavPressed(NavAction.Right));
        Assert.False(input.NavPressed(NavAction.Down));

        int moves = 0;
        // The bound lies half an interval past the fourth repeat, so rounding in the summed steps
        // cannot add or lose one.
        for (float t = 0; t < InputState.RepeatDelay + 3.5f * InputState.RepeatInterval; t += Step)
        {
            input.Apply(Pad(0, new Vector2(0.9f, 0.6f)), Step);
            if (input.NavPressed(NavAction.Right)) moves++;
        }
        // At the delay, then at each interval after it: 0.4, 0.5, 0.6 and 0.7 s.
        Assert.Equal(4, moves);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_held_arrow_or_d_pad_repeats_and_stops_the_frame_it_is_let_go_or_the_pad_goes(bool key)
    {
        var input = new InputState();
        InputFrame Held() => key
            ? new InputFrame(default, false, false, false, heldKeys: InputFrame.KeyBit(Key.Down))
            : Pad(InputFrame.PadBit(PadButton.DpadDown));
        // A key reports its press in keys and its holding in heldKeys; a pad has one set of bits
        // for both.
        input.Apply(key ? new InputFrame(default, false, false, false, keys: InputFrame.KeyBit(Key.Down)) : Held(), Step);
        Assert.True(input.NavPressed(NavAction.Down));
        int moves = 0;
        for (int i = 0; i < 60; i++)
        {
            input.Apply(Held(), Step);
            if (input.NavPressed(NavAction.Down)) moves++;
        }
        // Sixty frames make one second: repeats from 0.4 s to 1.0 s are seven at most.
        Assert.InRange(moves, 5, 7);
        // Let go or unplugged: every held bit reads zero and nothing fires again.
        for (int i = 0; i < 60; i++)
        {
            input.Apply(Pad(0), Step);
            Assert.False(input.NavPressed(NavAction.Down));
        }
        input.Apply(Pad(InputFrame.PadBit(PadButton.DpadDown)), Step);
        Assert.True(input.NavPressed(NavAction.Down));
    }
}
