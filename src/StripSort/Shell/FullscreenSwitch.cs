using StripSort.Engine.Device;
using StripSort.Engine.Scene;

namespace StripSort.Shell;

/// <summary>The settings' fullscreen switch: switches the window's mode and shows it, whichever way it was changed (F11 too).</summary>
public sealed class FullscreenSwitch : Component
{
    public IWindowMode? _Window;

    /// <summary>The grey face shown while the game is in a window.</summary>
    public Node? _OffMark;

    public void Toggle()
    {
        if (_Window == null) return;
        _Window.SetFullscreen(!_Window.fullscreen);
        Show();
    }

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        if (_Window == null || _OffMark == null) return;
        bool off = !_Window.fullscreen;
        if (_OffMark.activeSelf != off) _OffMark.SetActive(off);
    }
}
