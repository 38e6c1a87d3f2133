namespace StripSort.Engine.Device;

/// <summary>The game window's fullscreen mode, as the settings switch sees it.</summary>
public interface IWindowMode
{
    bool fullscreen { get; }

    /// <summary>Asks for fullscreen or a window; the host applies it before the next frame.</summary>
    void SetFullscreen(bool wanted);
}
