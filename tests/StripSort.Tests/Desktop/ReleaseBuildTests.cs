/*
 * Starts the published Linux executable as a child process, once for each value of HOME that Homes
 * gives, and expects exit code 0. Each run is headless, quits by itself and keeps its data in a
 * temporary folder, so only the home folder varies. Without a Linux build in the artifacts folder
 * the test is skipped.
 */
using System.Diagnostics;
using StripSort.Testing;

namespace StripSort.Tests.Desktop;

/// <summary>The release build a player downloads (made by <c>packaging/publish</c>, as <c>.ci/run</c> does before
/// the tests), started where the player's home folder is missing or cannot be written.</summary>
public sealed class ReleaseBuildTests
{
    /// <summary>
    /// Null removes HOME, the empty string sets it to nothing, and the last is a path under /proc,
    /// where no folder can be created.
    /// </summary>
    public static TheoryData<string?> Homes() => new(null, "", "/proc/self/no-home-here");

    [Theory]
    [MemberData(nameof(Homes))]
    public async Task The_release_build_starts_without_a_writable_home(string? home)
    {
        var exe = Path.Combine(RepositoryRoot(), "artifacts", "release", "linux-x64", "StripSort");
        Assert.SkipUnless(OperatingSystem.IsLinux() && File.Exists(exe), "no linux-x64 release build here (packaging/publish linux-x64 makes one)");
        using var data = new TempFolder();
        var info = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--quit-after", "1", "--data-dir", data.path }) info.ArgumentList.Add(a);
        // The child inherits the test runner's environment. This variable tells a single-file .NET
        // program where to unpack, and would hide a failure that depends on HOME.
        info.Environment.Remove("DOTNET_BUNDLE_EXTRACT_BASE_DIR");
        if (home == null) info.Environment.Remove("HOME");
        else info.Environment["HOME"] = home;
        using var game = Process.Start(info)!;
        // Both pipes are read from the start, since a child that fills an unread pipe blocks and
        // would never exit.
        var stderr = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stdout = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        // The wait ends with an exception when the test run is cancelled or after 90 seconds,
        // whichever comes first.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        limit.CancelAfter(TimeSpan.FromSeconds(90));
        await game.WaitForExitAsync(limit.Token);
        await stdout;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await stderr}");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until the solution file is found; the parent of
        // the drive's root is null, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StripSort.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (StripSort.slnx) is not above " + AppContext.BaseDirectory);
    }
}
