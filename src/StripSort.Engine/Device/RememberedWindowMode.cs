namespace StripSort.Engine.Device;

/// <summary>A window mode that only remembers what was asked: for hosts without a window (headless, tests).</summary>
public sealed class RememberedWindowMode : IWindowMode
{
    public bool fullscreen { get; private set; }

    public void SetFullscreen(bool wanted) => fullscreen = wanted;
}
