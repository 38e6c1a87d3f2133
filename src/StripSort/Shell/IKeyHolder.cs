using StripSort.Engine.Input;

namespace StripSort.Shell;

/// <summary>A part that takes a key for itself while it is shown, as a picture's peek takes Space: the focus then
/// presses no control with that key.</summary>
public interface IKeyHolder
{
    /// <summary>Whether <paramref name="key"/> is this part's now, with <paramref name="top"/> the top open panel (null: none).</summary>
    bool Holds(Key key, ShellPanel? top);
}
