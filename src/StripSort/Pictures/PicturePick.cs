using StripSort.Engine.Device;

namespace StripSort.Pictures;

/// <summary>The system file dialog's answer still to come: kept by the runtime, so a scene reloaded while the
/// dialog is up still takes its file and does not open a second one.</summary>
public sealed class PicturePick
{
    public Task<FilePick>? pending;
}
