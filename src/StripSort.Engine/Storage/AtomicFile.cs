using System.Runtime.InteropServices;
using System.Text;

namespace StripSort.Engine.Storage;

/// <summary>Whole-file writes that either replace the target completely or leave it as it was.</summary>
/// <remarks>
/// The bytes go to a temporary file beside the target, are flushed to the disk, and the temporary file is then
/// renamed over the target. A crash before the rename leaves the old file untouched (and at worst a stray
/// <c>.tmp</c> file); a reader never sees a half-written target. The folder is created when missing.
/// The rename itself is not followed by a flush of the folder entry, which .NET cannot do portably.
/// </remarks>
public static partial class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Replaces the file with <paramref name="text"/> in UTF-8, without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllText(path, text, beforeRename: null);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, beforeRename: null);

    internal static void WriteAllText(string path, string text, Action<string>? beforeRename) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), beforeRename);

    /// <param name="beforeRename">Fault-injection seam for tests: called with the temporary file's path once it
    /// is complete and flushed, just before the rename. Throwing from it stands for a crash at that moment.</param>
    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename) =>
        WriteAllBytes(path, bytes, previousPath: null, beforeRename);

    /// <summary>As <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>; the file replaced is kept as
    /// <paramref name="previousPath"/> (replacing it), so the last copy survives beside the new one.</summary>
    /// <remarks>The target exists at every instant, old or new: a backup tool or a player copying the folder never
    /// finds it missing. The previous copy is a second name for the old file (a hard link, renamed over the last
    /// one), then the new file is renamed over the target; no bytes are copied. Where the file system has no hard
    /// links the old file is copied instead; on Windows the system's replace call does both.</remarks>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string previousPath) =>
        WriteAllBytes(path, bytes, previousPath, beforeRename: null);

    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? previousPath, Action<string>? beforeRename)
    {
        var (full, folder, temp) = Prepare(path);
        var renamed = false;
        try
        {
            using (var stream = Create(temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            Commit(temp, full, folder, previousPath, beforeRename);
            renamed = true;
        }
        finally
        {
            if (!renamed) TryDelete(temp);
        }
    }

    /// <summary>As <see cref="WriteAllBytes(string, ReadOnlySpan{byte}, string)"/>, the new file's content written by
    /// <paramref name="write"/> into the stream it is given, so a large file need never be whole in memory.</summary>
    /// <remarks>Whatever <paramref name="write"/> throws leaves the target and its previous copy as they were.</remarks>
    /// <param name="previousPath">Where the replaced file is kept; null to keep no copy.</param>
    public static void Write(string path, Action<Stream> write, string? previousPath = null) =>
        Write(path, write, previousPath, beforeRename: null);

    internal static void Write(string path, Action<Stream> write, string? previousPath, Action<string>? beforeRename)
    {
        ArgumentNullException.ThrowIfNull(write);
        var (full, folder, temp) = Prepare(path);
        var renamed = false;
        try
        {
            using (var stream = Create(temp))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            Commit(temp, full, folder, previousPath, beforeRename);
            renamed = true;
        }
        finally
        {
            if (!renamed) TryDelete(temp);
        }
    }

    private static (string full, string folder, string temp) Prepare(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' names no file", nameof(path));
        Directory.CreateDirectory(folder);
        // A unique name, so two writers of the same target never share a temporary file.
        return (full, folder, Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp"));
    }

    private static FileStream Create(string temp) =>
        new(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 64 * 1024);

    // The complete, flushed temporary file takes the target's name; the file it replaces becomes the previous copy.
    private static void Commit(string temp, string full, string folder, string? previousPath, Action<string>? beforeRename)
    {
        if (previousPath != null && File.Exists(full))
        {
            var previous = Path.GetFullPath(previousPath);
            if (OperatingSystem.IsWindows())
            {
                beforeRename?.Invoke(temp);
                File.Replace(temp, full, previous, ignoreMetadataErrors: true);
                return;
            }
            KeepPrevious(full, previous, folder);
        }
        beforeRename?.Invoke(temp);
        File.Move(temp, full, overwrite: true);
    }

    // The old file gets the previous copy's name as one atomic step: a second name made beside it, renamed over
    // the previous copy. Both names exist throughout.
    private static void KeepPrevious(string full, string previous, string folder)
    {
        var link = Path.Combine(folder, $".{Path.GetFileName(previous)}.{Guid.NewGuid():N}.tmp");
        try
        {
            if (HardLink(full, link) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (!NoHardLinks(errno))
                    throw new IOException($"'{previous}' cannot be made: {Marshal.GetPInvokeErrorMessage(errno)}");
                // A file system without hard links (FAT, some network shares): the old bytes are copied.
                WriteAllBytes(link, RegularFile.ReadAllBytes(full, long.MaxValue), previousPath: null, beforeRename: null);
            }
            File.Move(link, previous, overwrite: true);
        }
        finally
        {
            // Gone when renamed; left when the previous copy already was the same file (a rename between two names of
            // one file does nothing), or when the rename failed.
            TryDelete(link);
        }
    }

    // EPERM, EXDEV, EMLINK, ENOTSUP/EOPNOTSUPP (Linux 95, macOS 45 and 102), ENOSYS: no hard link can be made there.
    private static bool NoHardLinks(int errno) => errno is 1 or 18 or 31 or 38 or 45 or 78 or 95 or 102;

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int HardLink(string existing, string added);

    /// <summary>Writes <paramref name="bytes"/> to a new file in <paramref name="folder"/>, flushed to the disk, and
    /// deletes it again: whether the folder takes a file now.</summary>
    /// <exception cref="IOException">It does not (a full disk, a read-only folder).</exception>
    public static void CheckWritable(string folder, ReadOnlySpan<byte> bytes)
    {
        var probe = Path.Combine(folder, $".write-test.{Guid.NewGuid():N}.tmp");
        try
        {
            using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        finally { TryDelete(probe); }
    }

    /// <summary>Deletes the temporary files a crash left in <paramref name="folder"/> and the folders below it
    /// (".name.&lt;32 hex&gt;.tmp"), those last written more than <paramref name="olderThan"/> ago: a write in
    /// progress takes milliseconds, so a younger one may belong to a writer that is still running. Linked folders
    /// are not gone into.</summary>
    /// <returns>The names deleted, relative to the folder.</returns>
    public static List<string> RemoveStaleTemporaries(string folder, TimeSpan olderThan)
    {
        var removed = new List<string>();
        string[] candidates;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
            MatchType = MatchType.Simple,
            MaxRecursionDepth = 4,
        };
        try { candidates = Directory.GetFiles(folder, ".*.tmp", options); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return removed; }
        var before = DateTime.UtcNow - olderThan;
        foreach (var path in candidates)
        {
            var name = Path.GetFileName(path);
            if (!IsTemporaryName(name)) continue;
            try
            {
                if (File.GetLastWriteTimeUtc(path) > before) continue;
                File.Delete(path);
                removed.Add(Path.GetRelativePath(folder, path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    // ".<target>.<32 hex digits>.tmp", as WriteAllBytes names them.
    private static bool IsTemporaryName(string name)
    {
        if (name.Length < 1 + 1 + 1 + 32 + 4 || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var id = name.AsSpan(name.Length - 4 - 32, 32);
        if (name[name.Length - 4 - 32 - 1] != '.') return false;
        foreach (var c in id)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
