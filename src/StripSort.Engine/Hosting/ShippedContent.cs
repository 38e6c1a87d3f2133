namespace StripSort.Engine.Hosting;

/// <summary>Where the authored content ships: the installation data folder beside the executable.</summary>
public static class ShippedContent
{
    public const string FolderName = "content";

    /// <summary>The content folder of this installation (the build's output folder when run from the source tree).</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);
}
