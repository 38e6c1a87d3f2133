using System.Runtime.InteropServices;
using StripSort.Engine.Storage;

namespace StripSort.Desktop;

/// <summary>Where the persistent data folder is, and making sure it can be used before the game starts.</summary>
public static class DataFolder
{
    public const string AppFolderName = "StripSort";

    /// <summary>What the start-up check writes: a disk block's worth, about what a small save needs.</summary>
    internal static readonly byte[] ProbeBytes = Enumerable.Repeat((byte)'S', 4096).ToArray();

    /// <summary>The OS's per-user data folder for the game, or null when it depends on a home folder that is
    /// not set or does not exist (the path would otherwise turn relative, under whatever the working folder is).</summary>
    public static string? Default()
    {
        var os = CurrentOs();
        // On Unix the home is HOME; .NET's user-profile folder gives "" when it is unset.
        var home = os == OSPlatform.Windows
            ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)
            : Environment.GetEnvironmentVariable("HOME") ?? "";
        return Default(Environment.GetEnvironmentVariable, os, home, Directory.Exists);
    }

    /// <param name="getEnv">Reads an environment variable.</param>
    /// <param name="os">The platform to resolve for.</param>
    /// <param name="home">The user's home folder.</param>
    /// <param name="folderExists">Whether a folder exists (the home is checked when the result is under it).</param>
    /// <returns>The folder, or null when it would lie under a home folder that is empty, relative or missing.</returns>
    public static string? Default(Func<string, string?> getEnv, OSPlatform os, string home, Func<string, bool>? folderExists = null)
    {
        bool homeUsable = !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) && (folderExists?.Invoke(home) ?? true);
        if (os == OSPlatform.Windows)
        {
            var appData = getEnv("APPDATA");
            if (!string.IsNullOrEmpty(appData) && Path.IsPathRooted(appData)) return Path.Combine(appData, AppFolderName);
            return homeUsable ? Path.Combine(home, "AppData", "Roaming", AppFolderName) : null;
        }
        if (os == OSPlatform.OSX)
            return homeUsable ? Path.Combine(home, "Library", "Application Support", AppFolderName) : null;
        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        return homeUsable ? Path.Combine(home, ".local", "share", AppFolderName) : null;
    }

    /// <summary>Creates the folder if needed and checks that files can be written in it.</summary>
    /// <param name="folder">The folder as given (relative paths are taken from the working folder).</param>
    /// <param name="fullPath">The absolute path of the folder.</param>
    /// <returns>Null when it is usable, else a one-line reason.</returns>
    public static string? Prepare(string folder, out string fullPath)
    {
        fullPath = folder;
        try
        {
            fullPath = Path.GetFullPath(folder);
            folder = fullPath;
            Directory.CreateDirectory(folder);
            // A save that silently fails loses progress, so find out now rather than at the first save. Real bytes,
            // flushed to the disk: an empty file needs no free block, so a full disk would pass unnoticed.
            AtomicFile.CheckWritable(folder, ProbeBytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static OSPlatform CurrentOs() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}
