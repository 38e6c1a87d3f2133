using System.Globalization;

namespace StripSort.Desktop.Diagnostics;

/// <summary>Names F12's screenshots: by the time they were taken, never over an earlier one.</summary>
internal static class ScreenshotFolder
{
    /// <summary>A file name in <paramref name="folder"/> (made if needed) that no screenshot has yet; null when the folder cannot be made.</summary>
    public static string? NextFile(string folder, DateTime now)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var stem = "screenshot-" + now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
