using StripSort.Tests.Desktop.Support;

namespace StripSort.Tests.Windows.Support;

/// <summary>What running the Windows release build under Wine takes: Wine, the win-x64 build, and for its window a
/// display and xdotool; each missing piece named, so a test skipped for it says which.</summary>
/// <remarks>The build is the one a player downloads, made by <c>packaging/publish win-x64</c> (.ci/run makes it
/// before the tests) into the repository's <c>artifacts/release/win-x64</c>.</remarks>
public static class WineSetup
{
    public const string ExeName = "StripSort.exe";

    public static string? Build => ReleaseBuilds.Folder("win-x64") is { } folder ? Path.Combine(folder, ExeName) : null;

    public static string? Wine => OnPath("wine");

    /// <summary>Null when the Windows build can be run under Wine, else why not.</summary>
    public static string? Problem =>
        Wine == null ? "Wine is not installed (apt-get install wine wine64; .ci/run installs it)"
        : Build is not { } build || !File.Exists(build) || !File.Exists(Path.Combine(Path.GetDirectoryName(build)!, "content", "build-settings.json"))
            ? "there is no win-x64 release build in artifacts/release/win-x64 (make it with packaging/publish win-x64; .ci/run makes it before the tests)"
        : null;

    /// <summary>Null when the Windows build's window can be opened and driven under Wine, else why not.</summary>
    public static string? WindowProblem =>
        Problem ?? (!DisplayFactAttribute.HasDisplay ? "no display can be opened for Wine's windows (run the tests under xvfb-run)"
            : !Xdotool.Installed ? "xdotool is not installed (apt-get install xdotool; .ci/run installs it)" : null);

    public static bool CanRun => Problem == null;

    public static bool CanDriveWindow => WindowProblem == null;

    internal static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
