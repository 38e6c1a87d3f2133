using StripSort.Engine.Input;

namespace StripSort.Shell;

/// <summary>A part of a screen that moves its own choice with the focus keys, such as the board's strips. While it
/// holds the focus, <see cref="KeyFocus"/> hands it every focus action before anything else sees it.</summary>
public interface IFocusRegion
{
    /// <summary>Whether it can take the focus now (shown, and in play).</summary>
    bool canHoldFocus { get; }

    /// <summary>Acts on <paramref name="action"/>; true when it used it, so nothing later acts on it again.</summary>
    bool Handle(NavAction action);

    /// <summary>Told when it gains or loses the focus (a picked-up strip is put back when it loses it).</summary>
    void FocusChanged(bool held);
}
