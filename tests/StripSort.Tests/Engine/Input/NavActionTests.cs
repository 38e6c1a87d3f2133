/*
 * Feeds hand-made frames to an InputState and asks which navigation actions they stand for.
 * Consuming either the key or the action must silence both.
 */
using StripSort.Engine.Input;

namespace StripSort.Tests.Engine.Input;

public class NavActionTests
{
    [Theory]
    [InlineData(Key.Up, NavAction.Up)]
    [InlineData(Key.Enter, NavAction.Confirm)]
    [InlineData(Key.Space, NavAction.Confirm)]
    [InlineData(Key.Backspace, NavAction.Back)]
    [InlineData(Key.Tab, NavAction.NextGroup)]
    public void A_key_asks_its_action_until_either_is_consumed(Key key, NavAction action)
    {
        var input = new InputState();
        input.Apply(new InputFrame(default, false, false, false, keys: InputFrame.KeyBit(key)));
        Assert.True(input.NavPressed(action));
        Assert.True(input.keyboardActive);
        input.ConsumeKey(key);
        Assert.False(input.NavPressed(action));

        // The key was consumed above, so a new frame presses it again, this time to consume the
        // action.
        input.Apply(new InputFrame(default, false, false, false, keys: InputFrame.KeyBit(key)));
        input.ConsumeNav(action);
        Assert.False(input.KeyPressed(key));
        Assert.False(input.NavPressed(action));
    }

    [Fact]
    public void Shift_Tab_goes_back_a_group_and_the_mouse_hides_the_focus()
    {
        var input = new InputState();
        // Tab went down in this frame while Shift is merely held, which is enough to turn
        // NextGroup into PreviousGroup.
        input.Apply(new InputFrame(default, false, false, false, keys: InputFrame.KeyBit(Key.Tab), heldKeys: InputFrame.KeyBit(Key.Shift)));
        Assert.True(input.NavPressed(NavAction.PreviousGroup));
        Assert.False(input.NavPressed(NavAction.NextGroup));
        // No button is pressed: the pointer's move from (0, 0) to (5, 5) alone ends keyboard mode.
        input.Apply(new InputFrame(new(5, 5), false, false, false));
        Assert.False(input.keyboardActive);
    }
}
