using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace StripSort.Engine.Storage;

/// <summary>The one door through which the game opens a file: whole-file reads of regular files within a limit, the
/// appender of the logs and the instance lock.</summary>
/// <remarks>
/// <para>A link in place of a file is never followed: a save, a log or a lock that is a link could make the game
/// read or write a file outside its folders (a link to <c>/dev/zero</c> or to another user's file). Links in the
/// folders above the file are taken as they are; the player may well keep the data folder elsewhere.</para>
/// <para>A named pipe in place of a file would block the open itself until something writes to it, and a device
/// such as <c>/dev/zero</c> never ends; either would hang or exhaust the game. On Unix the file is therefore opened
/// without blocking, a handle that cannot seek (a pipe or socket) is refused, and so is one that yields more bytes
/// than its size says (a device). A file whose size is over the limit is refused before any of it is read.</para>
/// <para>Every refusal is a <see cref="FileRefusedException"/> naming the file; a missing file is a
/// <see cref="FileNotFoundException"/>, a denied one an <see cref="UnauthorizedAccessException"/>, as from
/// <see cref="File"/>.</para>
/// </remarks>
public static partial class RegularFile
{
    /// <summary>The bytes of the file at <paramref name="path"/>, at most <paramref name="maxBytes"/> of them.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes) => Read(path, maxBytes, long.MaxValue);

    /// <summary>The first <paramref name="count"/> bytes (fewer when the file is shorter) of the file at
    /// <paramref name="path"/>, refused as <see cref="ReadAllBytes"/> refuses it: a header without the whole file.</summary>
    public static byte[] ReadStart(string path, long maxBytes, int count) => Read(path, maxBytes, count);

    private static byte[] Read(string path, long maxBytes, long count)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        RefuseLinkOnWindows(path);
        if (Directory.Exists(path) && !IsLink(path)) throw new UnauthorizedAccessException($"'{path}' is a folder, not a file");
        using var stream = Open(path);
        if (!stream.CanSeek) throw new FileRefusedException(path, "it is not a regular file (a pipe or a socket)");
        long length = stream.Length;
        if (length > maxBytes) throw new FileRefusedException(path, $"it is {length} bytes, more than the {maxBytes} allowed");
        var buffer = new byte[Math.Min(length, count)];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        // A device reports a size of 0 and never ends: anything past the size gives it away.
        Span<byte> probe = stackalloc byte[1];
        if (read == length && buffer.Length == length && stream.Read(probe) > 0)
            throw new FileRefusedException(path, "it is not a regular file (it holds more than its size)");
        return read == buffer.Length ? buffer : buffer[..read];
    }

    /// <summary>The file at <paramref name="path"/> opened for reading a piece at a time, refused as
    /// <see cref="ReadAllBytes"/> refuses it: a file over the limit before any of it is read, and one that yields
    /// more bytes than its size (a device) once it does, with a <see cref="FileRefusedException"/> from the read.</summary>
    public static Stream OpenRead(string path, long maxBytes)
    {
        var stream = OpenChecked(path, maxBytes, out long length);
        return new SizedRead(stream, path, length);
    }

    /// <summary>The file at <paramref name="path"/> opened and refused as <see cref="OpenRead"/> does, to be read at
    /// any place, by several threads at once.</summary>
    public static PlacedRead OpenPlacedRead(string path, long maxBytes)
    {
        var stream = OpenChecked(path, maxBytes, out long length);
        return new PlacedRead(stream, path, length);
    }

    private static FileStream OpenChecked(string path, long maxBytes, out long length)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        RefuseLinkOnWindows(path);
        if (Directory.Exists(path) && !IsLink(path)) throw new UnauthorizedAccessException($"'{path}' is a folder, not a file");
        var stream = Open(path);
        try
        {
            if (!stream.CanSeek) throw new FileRefusedException(path, "it is not a regular file (a pipe or a socket)");
            length = stream.Length;
            if (length > maxBytes) throw new FileRefusedException(path, $"it is {length} bytes, more than the {maxBytes} allowed");
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>A regular file's bytes up to the size it had when opened, read at any place.</summary>
    public sealed class PlacedRead : IDisposable
    {
        private readonly FileStream file;
        private readonly string path;

        internal PlacedRead(FileStream file, string path, long length)
        {
            this.file = file;
            this.path = path;
            this.length = length;
        }

        /// <summary>The file's size when it was opened.</summary>
        public long length { get; }

        /// <summary>Reads from <paramref name="offset"/> into <paramref name="buffer"/>, never past <see cref="length"/>; 0 at the end.</summary>
        public int Read(Span<byte> buffer, long offset)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(offset);
            if (offset >= length) return 0;
            return RandomAccess.Read(file.SafeFileHandle, buffer[..(int)Math.Min(buffer.Length, length - offset)], offset);
        }

        /// <summary>Refuses a file that holds more than its size (a device), as the end of <see cref="OpenRead"/>'s read does.</summary>
        /// <exception cref="FileRefusedException">It does.</exception>
        public void CheckEnd()
        {
            Span<byte> probe = stackalloc byte[1];
            if (RandomAccess.Read(file.SafeFileHandle, probe, length) > 0)
                throw new FileRefusedException(path, "it is not a regular file (it holds more than its size)");
        }

        public void Dispose() => file.Dispose();
    }

    // Gives the file's bytes up to the size it had when opened, then makes sure there are no more.
    private sealed class SizedRead(FileStream file, string path, long length) : ReadOnlyStream
    {
        private long position;

        public override int Read(Span<byte> buffer)
        {
            if (position >= length)
            {
                Span<byte> probe = stackalloc byte[1];
                if (position == length && file.Read(probe) > 0)
                    throw new FileRefusedException(path, "it is not a regular file (it holds more than its size)");
                position = length + 1;
                return 0;
            }
            int n = file.Read(buffer[..(int)Math.Min(buffer.Length, length - position)]);
            position = n == 0 ? length + 1 : position + n;
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        protected override void Dispose(bool disposing)
        {
            if (disposing) file.Dispose();
            base.Dispose(disposing);
        }

        public override long Length => length;
        public override long Position { get => Math.Min(position, length); set => throw new NotSupportedException(); }
    }

    /// <summary>The file's text: UTF-8, or what its byte-order mark says.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The file at <paramref name="path"/> opened for appending (made when missing), refused unless it is a
    /// regular file: a pipe in place of a log would block every write, or the open itself.</summary>
    /// <param name="bufferSize">The stream's own buffer; 0 for none, so that a write that fails leaves nothing
    /// behind to be written later.</param>
    /// <param name="readable">Opened for reading too (to look at what the file ends with).</param>
    public static FileStream OpenForAppend(string path, FileShare share, int bufferSize = 4096, bool readable = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var access = readable ? FileAccess.ReadWrite : FileAccess.Write;
        if (OperatingSystem.IsWindows())
        {
            RefuseLinkOnWindows(path);
            var appended = new FileStream(path, FileMode.OpenOrCreate, access, share, bufferSize);
            appended.Seek(0, SeekOrigin.End);
            return appended;
        }
        CreateIfMissing(path, share);
        var flags = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()
            ? (readable ? MacReadWrite : MacWriteOnly) | MacAppend | MacNonBlock | MacCloseOnExec | MacNoControllingTerminal | MacNoFollow
            : (readable ? LinuxReadWrite : LinuxWriteOnly) | LinuxAppend | LinuxNonBlock | LinuxCloseOnExec | LinuxNoControllingTerminal | LinuxNoFollow;
        // Without blocking, a pipe nobody reads fails at once instead of waiting for a reader.
        var stream = OpenStream(path, flags, access, bufferSize);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new FileRefusedException(path, "it is not a regular file (a pipe or a socket)");
        }
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>The file at <paramref name="path"/> (made when missing) opened for reading and writing and locked for
    /// this process alone, or null when another process holds the lock; refused unless it is a regular file.</summary>
    /// <remarks>The OS lets go of the lock when the process ends, however it ends.</remarks>
    public static FileStream? OpenLocked(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsWindows())
        {
            RefuseLinkOnWindows(path);
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1); }
            catch (IOException) when (File.Exists(path)) { return null; }
        }
        CreateIfMissing(path, FileShare.ReadWrite);
        var flags = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()
            ? MacReadWrite | MacNonBlock | MacCloseOnExec | MacNoControllingTerminal | MacNoFollow
            : LinuxReadWrite | LinuxNonBlock | LinuxCloseOnExec | LinuxNoControllingTerminal | LinuxNoFollow;
        var stream = OpenStream(path, flags, FileAccess.ReadWrite, 0);
        try
        {
            if (!stream.CanSeek) throw new FileRefusedException(path, "it is not a regular file (a pipe or a socket)");
            if (Flock(stream.SafeFileHandle, LockExclusive | LockNonBlocking) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is 11 or 35) // EWOULDBLOCK (Linux, macOS): another process holds it
                {
                    stream.Dispose();
                    return null;
                }
                throw new IOException($"'{path}' cannot be locked: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    // Made with O_EXCL, which never follows a link: a dangling link in the file's place fails instead of making the
    // file it points to.
    private static void CreateIfMissing(string path, FileShare share)
    {
        if (File.Exists(path) || IsLink(path)) return;
        try { new FileStream(path, FileMode.CreateNew, FileAccess.Write, share).Dispose(); }
        catch (IOException) when (File.Exists(path) || IsLink(path)) { }
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    // Windows opens have no "do not follow": the link is looked at first.
    private static void RefuseLinkOnWindows(string path)
    {
        if (OperatingSystem.IsWindows() && IsLink(path)) throw new FileRefusedException(path, "it is a link");
    }

    private static FileStream OpenStream(string path, int flags, FileAccess access, int bufferSize)
    {
        int fd = OpenNative(path, flags);
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try { stream = new FileStream(handle, access, bufferSize); }
        catch
        {
            handle.Dispose();
            throw;
        }
        return stream;
    }

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        var flags = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()
            ? MacNonBlock | MacCloseOnExec | MacNoControllingTerminal | MacNoFollow
            : LinuxNonBlock | LinuxCloseOnExec | LinuxNoControllingTerminal | LinuxNoFollow;
        return OpenStream(path, flags, FileAccess.Read, 1);
    }

    private static Exception ErrorFor(string path, int errno) => errno switch
    {
        2 => new FileNotFoundException($"Could not find file '{path}'.", path),
        // ELOOP (Linux, macOS), EMLINK (FreeBSD): what an open that does not follow links gives for one.
        40 when OperatingSystem.IsLinux() => new FileRefusedException(path, "it is a link"),
        62 when OperatingSystem.IsMacOS() => new FileRefusedException(path, "it is a link"),
        31 when OperatingSystem.IsFreeBSD() => new FileRefusedException(path, "it is a link"),
        20 => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
        1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        _ => new IOException($"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    private const int LinuxWriteOnly = 0x1, LinuxReadWrite = 0x2, LinuxAppend = 0x400;

    // O_NOFOLLOW is one of the flags whose value the ARM Linux kernels give otherwise.
    private static readonly int LinuxNoFollow =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private const int MacWriteOnly = 0x1, MacReadWrite = 0x2, MacAppend = 0x8, MacNoFollow = 0x100;
    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int LinuxNonBlock = 0x800, LinuxCloseOnExec = 0x80000, LinuxNoControllingTerminal = 0x100;
    private const int MacNonBlock = 0x4, MacCloseOnExec = 0x1000000, MacNoControllingTerminal = 0x20000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenNative(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);
}
