using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace StripSort.Engine.Storage;

/// <summary>Whole-file reads that open only regular files and never read more than a limit.</summary>
/// <remarks>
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
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (Directory.Exists(path)) throw new UnauthorizedAccessException($"'{path}' is a folder, not a file");
        using var stream = Open(path);
        if (!stream.CanSeek) throw new FileRefusedException(path, "it is not a regular file (a pipe or a socket)");
        long length = stream.Length;
        if (length > maxBytes) throw new FileRefusedException(path, $"it is {length} bytes, more than the {maxBytes} allowed");
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        // A device reports a size of 0 and never ends: anything past the size gives it away.
        Span<byte> probe = stackalloc byte[1];
        if (read == length && stream.Read(probe) > 0)
            throw new FileRefusedException(path, "it is not a regular file (it holds more than its size)");
        return read == buffer.Length ? buffer : buffer[..read];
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
    public static FileStream OpenForAppend(string path, FileShare share)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Append, FileAccess.Write, share);
        if (!File.Exists(path))
        {
            try { new FileStream(path, FileMode.CreateNew, FileAccess.Write, share).Dispose(); }
            catch (IOException) when (File.Exists(path)) { }
        }
        var flags = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()
            ? MacWriteOnly | MacAppend | MacNonBlock | MacCloseOnExec | MacNoControllingTerminal
            : LinuxWriteOnly | LinuxAppend | LinuxNonBlock | LinuxCloseOnExec | LinuxNoControllingTerminal;
        // Without blocking, a pipe nobody reads fails at once instead of waiting for a reader.
        int fd = OpenNative(path, flags);
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try { stream = new FileStream(handle, FileAccess.Write, 4096); }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new FileRefusedException(path, "it is not a regular file (a pipe or a socket)");
        }
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        var flags = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()
            ? MacNonBlock | MacCloseOnExec | MacNoControllingTerminal
            : LinuxNonBlock | LinuxCloseOnExec | LinuxNoControllingTerminal;
        int fd = OpenNative(path, flags);
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try { return new FileStream(handle, FileAccess.Read, 1); }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception ErrorFor(string path, int errno) => errno switch
    {
        2 => new FileNotFoundException($"Could not find file '{path}'.", path),
        20 => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
        1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        _ => new IOException($"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    private const int LinuxWriteOnly = 0x1, LinuxAppend = 0x400, MacWriteOnly = 0x1, MacAppend = 0x8;
    private const int LinuxNonBlock = 0x800, LinuxCloseOnExec = 0x80000, LinuxNoControllingTerminal = 0x100;
    private const int MacNonBlock = 0x4, MacCloseOnExec = 0x1000000, MacNoControllingTerminal = 0x20000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenNative(string path, int flags);
}
