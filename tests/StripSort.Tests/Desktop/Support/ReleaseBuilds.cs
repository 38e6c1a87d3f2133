namespace StripSort.Tests.Desktop.Support;

/// <summary>The release builds <c>packaging/publish</c> makes in the repository's <c>artifacts/release/&lt;platform&gt;</c>,
/// as a player downloads them (.ci/run makes the ones its tests look at before it runs them).</summary>
public static class ReleaseBuilds
{
    /// <summary>The repository this test assembly was built in (the folder holding StripSort.slnx), or null.</summary>
    public static string? RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "StripSort.slnx"))) return dir.FullName;
            return null;
        }
    }

    /// <summary>Where the build for <paramref name="platform"/> (win-x64, osx-arm64, …) is, made or not; null outside the repository.</summary>
    public static string? Folder(string platform) =>
        RepositoryRoot is { } root ? Path.Combine(root, "artifacts", "release", platform) : null;
}
