using System.Diagnostics;

namespace StripSort.Testing;

/// <summary>A small disk of its own (a tmpfs mounted on a folder) that can be filled to the last byte and freed
/// again: a full disk, for real. Needs root on Linux; <see cref="TryMount"/> says why not otherwise.</summary>
public sealed class TinyDisk : IDisposable
{
    private const string FillerName = "zz-filler";
    private int fillers;

    private TinyDisk(string folder) => this.folder = folder;

    public string folder { get; }

    /// <summary>Mounts a disk of <paramref name="kilobytes"/> on <paramref name="folder"/> (made when missing).</summary>
    /// <returns>The disk, or null with <paramref name="whyNot"/> when no disk can be mounted here.</returns>
    public static TinyDisk? TryMount(string folder, int kilobytes, out string whyNot)
    {
        whyNot = "";
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            whyNot = "mounting a tiny disk needs root on Linux";
            return null;
        }
        Directory.CreateDirectory(folder);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder) != 0)
        {
            whyNot = "a tmpfs could not be mounted here (mount is not permitted)";
            return null;
        }
        return new TinyDisk(folder);
    }

    /// <summary>Takes every free byte with a file of its own; what the game writes next fails for want of space.</summary>
    public void Fill()
    {
        var path = Path.Combine(folder, $"{FillerName}-{++fillers}");
        var block = new byte[4096];
        using var filler = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { }
        // The last partial block too.
        try
        {
            while (true) filler.Write(block, 0, 1);
        }
        catch (IOException) { }
    }

    /// <summary>Gives back what <see cref="Fill"/> took.</summary>
    public void Free()
    {
        foreach (var f in Directory.GetFiles(folder, FillerName + "-*")) File.Delete(f);
    }

    /// <summary>Whether the disk holds no free byte.</summary>
    public bool full => new DriveInfo(folder).AvailableFreeSpace == 0;

    public void Dispose()
    {
        // Lazily, so a file still held open (a game that failed) cannot keep the disk mounted.
        Run("umount", "-l", folder);
    }

    private static int Run(string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
