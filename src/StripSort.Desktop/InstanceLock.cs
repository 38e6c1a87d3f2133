using StripSort.Engine.Storage;

namespace StripSort.Desktop;

/// <summary>Keeps a second copy of the game off a data folder that one is already using: two copies would each save
/// their own progress over the other's.</summary>
/// <remarks>
/// The lock is the OS's lock on an open file (flock on Linux and macOS, a sharing lock on Windows), held for the
/// whole run. The OS lets go of it when the process ends, however it ends, so a file left behind by a killed
/// process keeps no one out. The file stays in the folder: deleting it on the way out could let two later starts
/// each lock a file of their own.
/// </remarks>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "StripSort.lock";

    private readonly FileStream file;

    private InstanceLock(FileStream file) => this.file = file;

    /// <summary>The lock on <paramref name="dataFolder"/>, or null when another process holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all (the folder was checked just before).</exception>
    public static InstanceLock? TryTake(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        // Only a regular file of the folder's own: a link would have the process ID written over the file it points
        // to, a pipe would block.
        FileStream? file;
        try { file = RegularFile.OpenLocked(path); }
        catch (FileRefusedException e)
        {
            throw new IOException($"the lock file {path} is not a plain file ({e.reason}); delete it and start again", e);
        }
        if (file == null) return null;
        try
        {
            // Who holds it, for a person looking into the folder.
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.SetLength(0);
            file.Write(pid);
            file.Flush();
            return new InstanceLock(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public void Dispose() => file.Dispose();
}
