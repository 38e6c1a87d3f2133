namespace StripSort.Engine.Input;

/// <summary>What a player asks of the focus, whatever the device: the arrow keys, the d-pad and the left stick
/// move it; Enter, Space and the A button press; Esc, Backspace and the B button go back; Tab, Shift+Tab and the
/// shoulder buttons move between groups.</summary>
public enum NavAction
{
    Up,
    Down,
    Left,
    Right,
    Confirm,
    Back,
    NextGroup,
    PreviousGroup,
}
