namespace StripSort.Engine.Hosting;

/// <summary>Where the authored content ships: the installation data folder beside the executable, or in a macOS app
/// bundle, the bundle's resources (the executable is in <c>StripSort.app/Contents/MacOS</c>, the content in
/// <c>Contents/Resources</c>).</summary>
public static class ShippedContent
{
    public const string FolderName = "content";

    /// <summary>The content folder of this installation (the build's output folder when run from the source tree).</summary>
    public static string Folder => For(AppContext.BaseDirectory, Directory.Exists);

    /// <summary>The content folder of an installation whose executable is in <paramref name="executableFolder"/>:
    /// the one beside it, else the app bundle's resources when the executable is in one.</summary>
    public static string For(string executableFolder, Func<string, bool> folderExists)
    {
        var beside = Path.Combine(executableFolder, FolderName);
        if (folderExists(beside)) return beside;
        var macOS = new DirectoryInfo(Path.TrimEndingDirectorySeparator(executableFolder));
        if (macOS is { Name: "MacOS", Parent: { Name: "Contents" } contents })
        {
            var resources = Path.Combine(contents.FullName, "Resources", FolderName);
            if (folderExists(resources)) return resources;
        }
        return beside;
    }
}
