namespace StripSort.Shell;

/// <summary>What Esc does while a panel is the top one. Every panel says; one that does not is a fault the tests
/// find, and Esc leaves it alone rather than closing it into a state its owner does not know.</summary>
public enum EscapeAnswer
{
    /// <summary>Not said: Esc does nothing and the log names the panel.</summary>
    Unsaid,

    /// <summary>Closes the panel (through its own way of closing where it has one).</summary>
    Close,

    /// <summary>Presses the panel's main button, when it is showing and pressable.</summary>
    PressMainButton,

    /// <summary>Nothing: the panel is left by its own buttons (or by itself).</summary>
    Nothing,
}
