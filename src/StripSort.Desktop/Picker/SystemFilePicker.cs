using StripSort.Engine.Device;
using StripSort.Engine.Logging;

namespace StripSort.Desktop.Picker;

/// <summary>The file dialog of the system the game runs on.</summary>
internal static class SystemFilePicker
{
    /// <summary>The dialog's title.</summary>
    public const string Title = "Choose a picture";

    /// <summary>Where the dialog starts: the player's pictures folder, else their home; null when neither is there.</summary>
    public static string? StartFolder()
    {
        foreach (var folder in new[] { Environment.SpecialFolder.MyPictures, Environment.SpecialFolder.UserProfile })
        {
            var path = Environment.GetFolderPath(folder);
            if (path.Length > 0 && Path.IsPathFullyQualified(path) && Directory.Exists(path)) return path;
        }
        return null;
    }

    public static IFilePicker For(DebugLog? log)
    {
        if (OperatingSystem.IsWindows()) return new WindowsFilePicker(log);
        if (OperatingSystem.IsMacOS()) return new MacFilePicker(log);
        return new LinuxFilePicker(log);
    }
}
