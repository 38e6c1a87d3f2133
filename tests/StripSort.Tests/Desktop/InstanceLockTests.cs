/*
 * Checks that a data folder serves one running copy of the game at a time. A lock taken in the
 * test process, or a copy that was started and killed, stands for the first copy, and a real
 * process started through DesktopProcess is the second. The lock therefore has to work between
 * processes, and a leftover lock file by itself must not count as a running copy. A lock file that
 * is a link or a pipe is refused as a fault of the data folder.
 */
using StripSort.Desktop;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;

namespace StripSort.Tests.Desktop;

/// <summary>A second start on a data folder that a running copy uses.</summary>
public class InstanceLockTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_second_start_on_the_same_data_folder_is_refused_with_exit_code_4_and_writes_nothing()
    {
        using var tmp = new TempFolder();
        // Declared after the folder, the lock is disposed before it, and it stays held during both
        // runs below.
        using var running = InstanceLock.TryTake(tmp.path);
        Assert.NotNull(running);
        // Taken once the lock is held, so the lock file is in both lists. The names are sorted
        // because GetFiles promises no order.
        var before = Directory.GetFiles(tmp.path).Select(Path.GetFileName).Order().ToArray();

        var r = DesktopProcess.Run(Timeout, "--headless", "--quit-after", "1", "--data-dir", tmp.path);

        Assert.Equal(ExitCodes.AlreadyRunning, r.exitCode);
        Assert.Contains("already running with the data folder", r.stderr);
        Assert.Equal(before, Directory.GetFiles(tmp.path).Select(Path.GetFileName).Order().ToArray());
        // Another folder is another player's: no conflict.
        using var other = new TempFolder();
        Assert.Equal(0, DesktopProcess.Run(Timeout, "--headless", "--quit-after", "1", "--data-dir", other.path).exitCode);
    }

    [Fact]
    public void A_lock_file_left_by_a_killed_copy_does_not_keep_the_game_from_starting()
    {
        using var tmp = new TempFolder();
        var lockFile = Path.Combine(tmp.path, InstanceLock.FileName);
        using (var killed = DesktopProcess.Start(null, "--headless", "--quit-after", "100000", "--data-dir", tmp.path))
        {
            // The log file is the sign that the copy has started. The wait also ends if the
            // process exits or the time runs out, so a failed start cannot hang the test.
            var until = DateTime.UtcNow + Timeout;
            while (!File.Exists(Path.Combine(tmp.path, "game.log")) && !killed.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.False(killed.HasExited, "the first copy ended before it could be killed");
            // A killed process gets no chance to tidy up, which leaves the lock file behind as a
            // crash would.
            killed.Kill(entireProcessTree: true);
            // Kill can return before the process is gone, and the next start might then still find
            // the lock held.
            killed.WaitForExit();
        }
        // Without a leftover file the rest of the test would prove nothing.
        Assert.True(File.Exists(lockFile));

        var r = DesktopProcess.Run(Timeout, "--headless", "--quit-after", "1", "--data-dir", tmp.path);

        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        using var again = InstanceLock.TryTake(tmp.path);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lock_file_that_is_a_link_or_a_pipe_is_refused_with_the_reason_and_nothing_outside_is_written(bool pipe)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "links and pipes are Unix things here");
        using var tmp = new TempFolder();
        using var outside = new TempFolder();
        var target = outside.File("passwd");
        File.WriteAllText(target, "root:x:0:0::/root:/bin/bash\n");
        var lockFile = Path.Combine(tmp.path, InstanceLock.FileName);
        // Opening a pipe in the ordinary way can block until someone opens its other end, so this
        // case also shows that the start does not hang.
        if (pipe) Fifo.Make(lockFile);
        else File.CreateSymbolicLink(lockFile, target);

        var r = DesktopProcess.Run(Timeout, "--headless", "--quit-after", "1", "--data-dir", tmp.path);

        Assert.True(r.exitCode == ExitCodes.DataFolder, $"exit {r.exitCode}: {r.stderr}");
        Assert.Contains(InstanceLock.FileName, r.stderr);
        // Writing through the link would have changed this file, so its text is compared whole.
        Assert.Equal("root:x:0:0::/root:/bin/bash\n", File.ReadAllText(target));
    }
}
