namespace StripSort.Engine.Input;

/// <summary>The keys the game and the widgets listen to.</summary>
public enum Key
{
    None = 0,
    Escape,
    F11,
    F12,
    Enter,
    Space,
    Backspace,
    Up,
    Down,
    Left,
    Right,
    PageUp,
    PageDown,
    Home,
    End,
    Tab,

    /// <summary>Either Shift key; seen held only, to turn Tab into Shift+Tab.</summary>
    Shift,
}
