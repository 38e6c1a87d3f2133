using StripSort.Engine.Device;
using StripSort.Engine.Logging;

namespace StripSort.Desktop.Picker;

/// <summary>The file dialog of the system the game runs on.</summary>
internal static class SystemFilePicker
{
    /// <summary>The dialog's title.</summary>
    public const string Title = "Choose a picture";

    public static IFilePicker For(DebugLog? log)
    {
        if (OperatingSystem.IsWindows()) return new WindowsFilePicker(log);
        if (OperatingSystem.IsMacOS()) return new MacFilePicker(log);
        return new LinuxFilePicker(log);
    }
}
