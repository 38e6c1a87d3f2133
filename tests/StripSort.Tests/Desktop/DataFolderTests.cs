/*
 * Checks where the game keeps its data and how it tests that folder before use. The tests of
 * DataFolder.Default pass in the environment, platform and home, so they cover three systems on
 * any host. Others start the real executable without a usable home, or call DataFolder.Prepare on
 * a missing folder and on a full disk. The full-disk test mounts a small file system and is
 * skipped where that is not possible.
 */
using System.Runtime.InteropServices;
using StripSort.Desktop;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;

namespace StripSort.Tests.Desktop;

public class DataFolderTests
{
    /// <summary>
    /// The columns are the system, XDG_DATA_HOME, APPDATA and the expected folder for the home
    /// /home/ann. The osx row sets XDG_DATA_HOME to show that it has no effect there.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Cases => new()
    {
        { "linux", null, null, "/home/ann/.local/share/StripSort" },
        { "linux", "/data/xdg", null, "/data/xdg/StripSort" },
        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        { "linux", "relative/xdg", null, "/home/ann/.local/share/StripSort" },
        { "linux", "", null, "/home/ann/.local/share/StripSort" },
        { "osx", "/data/xdg", null, "/home/ann/Library/Application Support/StripSort" },
        { "windows", null, "/roaming", "/roaming/StripSort" },
        { "windows", null, null, "/home/ann/AppData/Roaming/StripSort" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_default_is_the_per_user_data_folder_of_the_os(string os, string? xdg, string? appData, string expected)
    {
        var platform = os switch { "linux" => OSPlatform.Linux, "osx" => OSPlatform.OSX, _ => OSPlatform.Windows };
        // Answers in place of the real environment, so variables set on the test machine cannot
        // change the result.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };
        var got = DataFolder.Default(Env, platform, "/home/ann");
        // Path methods join with the host's separator, not that of the platform under test, so
        // both sides are brought to one form first.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), got!.Replace('/', Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData("linux", "", true, null)]
    [InlineData("linux", "relative/home", true, null)]
    [InlineData("linux", "/home/gone", false, null)]
    [InlineData("osx", "", true, null)]
    [InlineData("windows", "", true, null)]
    // A folder that does not lie under the home needs none.
    [InlineData("linux", "", true, "/data/xdg")]
    public void Without_a_usable_home_there_is_no_default_rather_than_a_relative_one(string os, string home, bool exists, string? xdg)
    {
        var platform = os switch { "linux" => OSPlatform.Linux, "osx" => OSPlatform.OSX, _ => OSPlatform.Windows };
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdg : null;
        // The last argument replaces the check that a folder exists, so "/home/gone" can be
        // missing without touching the disk.
        var got = DataFolder.Default(Env, platform, home, _ => exists);
        if (xdg == null) Assert.Null(got);
        else Assert.Equal(Path.Combine(xdg, DataFolder.AppFolderName), got);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("/no/such/home")]
    public void Without_a_home_the_game_refuses_to_start_with_exit_3_unless_given_a_data_folder(string? home)
    {
        using var tmp = new TempFolder();
        // XDG_DATA_HOME has to be null too, because an absolute one gives a default folder even
        // without a home.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        var refused = DesktopProcess.Run(TimeSpan.FromSeconds(60), env, "--headless", "--quit-after", "0");
        Assert.Equal(ExitCodes.DataFolder, refused.exitCode);
        Assert.Contains("--data-dir", refused.stderr);
        // A .local folder here would be the trace of a relative default path.
        Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, ".local")));

        var given = DesktopProcess.Run(TimeSpan.FromSeconds(60), env, "--headless", "--quit-after", "0", "--data-dir", tmp.path);
        Assert.True(given.exitCode == ExitCodes.Ok, given.stderr);
    }

    [Fact]
    public void Prepare_creates_missing_folders_and_leaves_nothing_behind()
    {
        using var tmp = new TempFolder();
        var folder = Path.Combine(tmp.path, "deep", "er");
        Assert.Null(DataFolder.Prepare(folder, out var full));
        Assert.Equal(Path.GetFullPath(folder), full);
        Assert.True(Directory.Exists(folder));
        // Whatever Prepare writes to try the folder must be gone again.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void Prepare_finds_a_full_disk_at_start()
    {
        using var tmp = new TempFolder();
        var disk = Path.Combine(tmp.path, "full");
        // The mount point has to exist before mount is called.
        Directory.CreateDirectory(disk);
        // A tiny disk of its own needs the right to mount one.
        Assert.SkipUnless(OperatingSystem.IsLinux() && Environment.UserName == "root", "mounting a tiny disk needs root on Linux");
        // Root may still be refused a mount, for example in a container, so this skips instead of
        // failing. Once it succeeds, the finally block must unmount, or the temporary folder
        // cannot be deleted.
        Assert.SkipWhen(Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk) != 0, "a tiny tmpfs disk could not be mounted here");
        try
        {
            using (var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Create))
            {
                // The exception is the expected end of the loop: 64k holds at most 16 blocks of
                // 4096 bytes.
                try { while (true) filler.Write(new byte[4096]); }
                catch (IOException) { }
            }

            var problem = DataFolder.Prepare(disk, out _);

            Assert.NotNull(problem);
            // A failed attempt must clean up as well, leaving just the test's own file.
            Assert.Equal(["filler"], Directory.GetFileSystemEntries(disk).Select(Path.GetFileName));
        }
        finally { Run("umount", disk); }
    }

    private static int Run(string command, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(command, args) { RedirectStandardError = true })!;
        // ExitCode can be read only after the process has ended.
        p.WaitForExit();
        return p.ExitCode;
    }
}
