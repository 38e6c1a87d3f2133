using StripSort.Engine.Scene;

namespace StripSort.Shell;

/// <summary>Lets Esc close a panel that has its own close control: Esc does what that control does.</summary>
public sealed class EscapeClosable : Component, IEscapePanel
{
    /// <summary>What the panel's own close control does.</summary>
    public Action? _Close;

    public Node escapeNode => node;

    public bool isOpen => node.activeInHierarchy;

    public void Escape() => _Close?.Invoke();
}
