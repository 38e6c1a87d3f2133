using System.Text;

namespace StripSort.Engine.Storage;

/// <summary>Whole-file text access in the persistent data folder and the installation data folder.</summary>
/// <remarks>
/// Names are relative to their folder and may hold subfolders ("levels/1.json"). A rooted name, or one whose
/// <c>..</c> parts would leave the folder, is refused with an <see cref="ArgumentException"/>, so a name that came
/// from outside can never reach another file. Symbolic links inside the folders are trusted as they are.
/// Text is read as UTF-8 (a byte-order mark is honoured) and written as UTF-8 without one; every write is atomic.
/// </remarks>
public sealed class FileStore
{
    /// <summary>Subfolder of the installation data folder that holds the packaged text resources.</summary>
    public const string ResourceFolder = "resources";

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public FileStore(string persistentDataPath, string installDataPath)
    {
        this.persistentDataPath = persistentDataPath;
        this.installDataPath = installDataPath;
    }

    public string persistentDataPath { get; }

    public string installDataPath { get; }

    /// <summary>Fault-injection seam for tests, handed to every atomic write (see <see cref="AtomicFile"/>).</summary>
    internal Action<string>? beforeRename { get; set; }

    /// <summary>The full path a name stands for; throws <see cref="ArgumentException"/> for a name that leaves its folder.</summary>
    public string FullPath(FileLocation location, string name) => Resolve(Root(location), name);

    public bool Exists(FileLocation location, string name) => File.Exists(FullPath(location, name));

    /// <summary>Largest file read through the store: far above a save of 100,000 levels, far below what would
    /// exhaust the memory.</summary>
    public const long MaxFileBytes = 256L << 20;

    /// <summary>Fault-injection seam for tests: called with the full path before every read; an exception it
    /// returns is thrown as the read's (an access denied, a file held by another program).</summary>
    internal Func<string, Exception?>? readFault { get; set; }

    /// <summary>Fault-injection seam for tests: called with the full path before every move aside.</summary>
    internal Func<string, Exception?>? moveFault { get; set; }

    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="FileRefusedException">Not a regular file, or larger than <paramref name="maxBytes"/>.</exception>
    public string ReadAllText(FileLocation location, string name, long maxBytes = MaxFileBytes)
    {
        var path = FullPath(location, name);
        if (readFault?.Invoke(path) is { } fault) throw fault;
        return RegularFile.ReadAllText(path, maxBytes);
    }

    /// <summary>The file opened for reading a piece at a time, with the checks of <see cref="ReadAllText"/>.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="FileRefusedException">Not a regular file, or larger than <paramref name="maxBytes"/>.</exception>
    public Stream OpenRead(FileLocation location, string name, long maxBytes = MaxFileBytes)
    {
        var path = FullPath(location, name);
        if (readFault?.Invoke(path) is { } fault) throw fault;
        return RegularFile.OpenRead(path, maxBytes);
    }

    /// <summary>Replaces the file (creating it and its folder when missing), atomically.</summary>
    public void WriteAllText(FileLocation location, string name, string text) =>
        AtomicFile.WriteAllBytes(FullPath(location, name), Utf8NoBom.GetBytes(text), beforeRename);

    /// <inheritdoc cref="WriteAllText"/>
    public void WriteAllBytes(FileLocation location, string name, ReadOnlySpan<byte> bytes) =>
        AtomicFile.WriteAllBytes(FullPath(location, name), bytes, beforeRename);

    /// <summary>Replaces the file atomically with what <paramref name="write"/> writes into the stream it is given,
    /// keeping the file it replaces as <paramref name="previousName"/> when that is given.</summary>
    /// <remarks>What <paramref name="write"/> throws leaves both files as they were.</remarks>
    public void Write(FileLocation location, string name, Action<Stream> write, string? previousName = null) =>
        AtomicFile.Write(FullPath(location, name), write, previousName == null ? null : FullPath(location, previousName), beforeRename);

    /// <summary>Deletes the file; true if there was one. A missing file is no error.</summary>
    public bool Delete(FileLocation location, string name)
    {
        var path = FullPath(location, name);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>Renames the file to its name followed by <paramref name="suffix"/>, keeping it beside the original.</summary>
    /// <remarks>An existing file of that name is never replaced: "-2", "-3", ... is appended until the name is free.</remarks>
    /// <returns>The new name (relative, like <paramref name="name"/>), or null when there was no file.</returns>
    public string? MoveAside(FileLocation location, string name, string suffix)
    {
        var source = FullPath(location, name);
        if (!File.Exists(source) && new FileInfo(source).LinkTarget == null) return null;
        if (moveFault?.Invoke(source) is { } fault) throw fault;
        var aside = SetAside.Move(source, suffix);
        return name[..(name.Length - Path.GetFileName(name).Length)] + Path.GetFileName(aside);
    }

    /// <summary>A packaged text resource: the file of that name in the installation data folder's
    /// <see cref="ResourceFolder"/>; null when there is none.</summary>
    /// <remarks>Resources are plain files shipped with the content, not assembly resources, so a test or a build
    /// can supply one by putting a file there. The name is taken exactly as given, extension included.</remarks>
    public string? LoadResource(string name)
    {
        var path = Resolve(Path.Combine(installDataPath, ResourceFolder), name);
        try { return RegularFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
    }

    private string Root(FileLocation location) => location switch
    {
        FileLocation.Persistent => persistentDataPath,
        FileLocation.Install => installDataPath,
        _ => throw new ArgumentOutOfRangeException(nameof(location), location, null),
    };

    private static string Resolve(string root, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('\0')) throw new ArgumentException("a file name must not hold a NUL character", nameof(name));
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\'))
            throw new ArgumentException($"'{name}' is not a name relative to its folder", nameof(name));
        var rootFull = Path.GetFullPath(root);
        var prefix = Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(rootFull, name));
        var inside = full.Length > prefix.Length && full.StartsWith(prefix, PathComparison);
        if (!inside || Path.EndsInDirectorySeparator(full))
            throw new ArgumentException($"'{name}' does not name a file inside its folder", nameof(name));
        return full;
    }
}
