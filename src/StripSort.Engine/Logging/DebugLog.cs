using System.Text;
using StripSort.Engine.Storage;

namespace StripSort.Engine.Logging;

/// <summary>The debug log: plain lines, with the game's own texts, to game.log in the data folder and optionally stderr.</summary>
/// <remarks>
/// The file is capped: past <see cref="MaxFileBytes"/> it is rotated to game.log.1 (one old file kept).
/// The most recent lines are also kept in memory, for tests and the scene dump.
/// Nothing here throws: a log that cannot be written (a full disk, a folder gone) is closed for the rest of the run,
/// said once on stderr, and its lines are kept in memory only. A log must never stop the game, nor the notice or
/// the report it is written beside.
/// </remarks>
public sealed class DebugLog : IDisposable
{
    public const long MaxFileBytes = 1_000_000;
    private const int MemoryLines = 2000;

    private readonly Queue<string> recent = new();

    // Workers (a file dialog, a picture being made) log beside the frame loop.
    private readonly Lock gate = new();
    private readonly string? path;
    private StreamWriter? writer;
    private long written;

    /// <param name="folder">The data folder, or null for no file.</param>
    /// <param name="toStderr">Also write every line to standard error.</param>
    public DebugLog(string? folder, bool toStderr)
    {
        this.toStderr = toStderr;
        if (folder == null) return;
        path = Path.Combine(folder, "game.log");
        try { Open(); }
        catch (Exception e) when (IsWriteFailure(e))
        {
            ToStderr($"debug log unavailable: {e.Message}");
            path = null;
        }
    }

    /// <summary>Fault-injection seam for tests: thrown by the next write to the file.</summary>
    internal Exception? nextWriteFault { get; set; }

    public bool toStderr { get; set; }

    /// <summary>The latest lines, oldest first.</summary>
    public IReadOnlyCollection<string> recentLines => recent;

    /// <summary>Raised for every line (tests listen to it).</summary>
    public event Action<string>? LineWritten;

    public void Line(string text)
    {
        lock (gate) LineLocked(text);
    }

    private void LineLocked(string text)
    {
        recent.Enqueue(text);
        while (recent.Count > MemoryLines) recent.Dequeue();
        if (toStderr) ToStderr(text);
        if (writer != null)
        {
            try
            {
                if (nextWriteFault is { } fault)
                {
                    nextWriteFault = null;
                    throw fault;
                }
                writer.WriteLine(text);
                written += Encoding.UTF8.GetByteCount(text) + 1;
                if (written > MaxFileBytes) Rotate();
            }
            catch (Exception e) when (IsWriteFailure(e)) { Close(e); }
        }
        LineWritten?.Invoke(text);
    }

    public void Exception(Exception e, string context) => Line($"Exception in {context}: {ExceptionText.Of(e)}");

    /// <summary>Whether the text can stand in a log line as it is: no control characters and no replacement
    /// characters (what bytes that are not UTF-8 become).</summary>
    public static bool IsPrintable(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if ((char.IsControl(c) && c != '\n') || c == '\uFFFD' || char.IsSurrogate(c)) return false;
        return true;
    }

    /// <summary>The first <paramref name="maxChars"/> characters with everything not printable escaped as \uXXXX,
    /// so a binary file read as text cannot turn the log into binary.</summary>
    public static string Escaped(ReadOnlySpan<char> text, int maxChars)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 16);
        foreach (var c in text[..Math.Min(text.Length, maxChars)])
        {
            if (char.IsControl(c) || c == '\uFFFD' || char.IsSurrogate(c) || c == '\\') sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    public bool Contains(string text)
    {
        lock (gate)
        {
            foreach (var l in recent) if (l.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    /// <summary>Puts the lines so far on the disk; never throws.</summary>
    public void Flush()
    {
        lock (gate) FlushLocked();
    }

    private void FlushLocked()
    {
        if (writer == null) return;
        try
        {
            if (nextWriteFault is { } fault)
            {
                nextWriteFault = null;
                throw fault;
            }
            writer.Flush();
        }
        catch (Exception e) when (IsWriteFailure(e)) { Close(e); }
    }

    private void Open()
    {
        writer = new StreamWriter(RegularFile.OpenForAppend(path!, FileShare.ReadWrite)) { AutoFlush = false };
        written = writer.BaseStream.Length;
    }

    private void Rotate()
    {
        var old = writer!;
        writer = null;
        old.Dispose();
        File.Move(path!, path + ".1", overwrite: true);
        written = 0;
        Open();
    }

    // The file is given up for the run; what it still buffered is lost with it, the lines in memory are not.
    private void Close(Exception e)
    {
        var failed = writer;
        writer = null;
        try { failed?.Dispose(); }
        catch (Exception de) when (IsWriteFailure(de)) { }
        ToStderr($"debug log {path} unavailable, lines are kept in memory only: {e.Message}");
    }

    private static bool IsWriteFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    // Standard error may itself be a file on the full disk.
    private static void ToStderr(string text)
    {
        try { Console.Error.WriteLine(text); }
        catch (Exception e) when (IsWriteFailure(e)) { }
    }

    public void Dispose()
    {
        lock (gate) DisposeLocked();
    }

    private void DisposeLocked()
    {
        FlushLocked();
        if (writer == null) return;
        try
        {
            writer.Dispose();
            writer = null;
        }
        catch (Exception e) when (IsWriteFailure(e)) { Close(e); }
    }
}
