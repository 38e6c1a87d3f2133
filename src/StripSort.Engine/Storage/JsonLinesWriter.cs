using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using StripSort.Engine.Logging;

namespace StripSort.Engine.Storage;

/// <summary>Appends one JSON object per line to a file (the local analytics log), each line flushed as it is written.</summary>
/// <remarks>
/// Texts are written as UTF-8 with only JSON's required escapes, so a line shows what the caller sent.
/// The file is opened once and kept open, shared for reading. If it cannot be opened, that is logged once and
/// every line is dropped; a line that cannot be written (a full disk) is dropped and the file cut back to where the
/// line began, so it never holds part of a line followed by the next one; the following lines are tried again, and
/// the log says once when the writes fail and once when they work again. A broken log must not stop the game. When
/// the cut cannot be made either, or the file already ends in a cut line (a crash), the next line starts on a line
/// of its own. With a size cap, a line that would take the file past it first rotates the file to "<name>.1" (one
/// old file kept, as the debug log does), so the file never grows without limit. Main thread only.
/// </remarks>
public sealed class JsonLinesWriter : IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonSerializerOptions ValueOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly ArrayBufferWriter<byte> line = new(512);
    private readonly DebugLog? log;
    private readonly long maxBytes;
    private FileStream? stream;
    private bool startOnNewLine;
    private int dropped;

    /// <param name="path">The file; it and its folder are created when missing, and lines are appended.</param>
    /// <param name="maxBytes">The size the file is kept under by rotation; 0 for no cap.</param>
    public JsonLinesWriter(string path, DebugLog? log = null, long maxBytes = 0)
    {
        this.path = path;
        this.log = log;
        this.maxBytes = maxBytes;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void Open()
    {
        // Unbuffered: a write that fails leaves nothing behind to come out with a later line.
        stream = RegularFile.OpenForAppend(path, FileShare.Read, bufferSize: 0, readable: true);
        if (stream.Length == 0) return;
        stream.Seek(-1, SeekOrigin.End);
        startOnNewLine = stream.ReadByte() != '\n';
        stream.Seek(0, SeekOrigin.End);
    }

    /// <summary>Fault-injection seam for tests: called with the bytes of each write before they are written; an
    /// exception it returns is thrown by that write, after the bytes it names were written.</summary>
    internal Func<int, (Exception fault, int writtenFirst)?>? writeFault { get; set; }

    private void Rotate()
    {
        stream!.Dispose();
        stream = null;
        File.Move(path, path + ".1", overwrite: true);
        Open();
    }

    public string path { get; }

    /// <summary>False once the file could not be opened or written; lines are then dropped.</summary>
    public bool isWorking => stream != null;

    /// <summary>Appends one object; <paramref name="writeMembers"/> writes its members (the braces are written here).</summary>
    public void Append(Action<Utf8JsonWriter> writeMembers)
    {
        ArgumentNullException.ThrowIfNull(writeMembers);
        line.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(line, WriterOptions))
        {
            w.WriteStartObject();
            writeMembers(w);
            w.WriteEndObject();
        }
        WriteLine();
    }

    /// <summary>Appends one object with these members in this order; values are serialised by their runtime type.</summary>
    public void Append(IEnumerable<KeyValuePair<string, object?>> members)
    {
        ArgumentNullException.ThrowIfNull(members);
        Append(w =>
        {
            foreach (var (key, value) in members)
            {
                w.WritePropertyName(key);
                JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object), ValueOptions);
            }
        });
    }

    private void WriteLine()
    {
        if (stream == null) return;
        line.Write("\n"u8);
        try
        {
            if (maxBytes > 0 && stream.Length > 0 && stream.Length + line.WrittenCount > maxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
            return;
        }
        var s = stream!;
        long start;
        try { start = s.Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
            return;
        }
        try
        {
            // One write per line, so a crash cuts at most the last line.
            if (startOnNewLine) Write(s, "\n"u8);
            Write(s, line.WrittenSpan);
            startOnNewLine = false;
            if (dropped > 0)
            {
                log?.Line($"{Path.GetFileName(path)} written again; {dropped} lines were dropped");
                dropped = 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cutting the file back needs no free space; what the line got of the disk goes again.
            try { s.SetLength(start); }
            catch (Exception te) when (te is IOException or UnauthorizedAccessException) { startOnNewLine = true; }
            if (dropped++ == 0) log?.Line($"{Path.GetFileName(path)}: a line could not be written, lines are dropped until they can be: {e.Message}");
        }
    }

    private void Write(FileStream s, ReadOnlySpan<byte> bytes)
    {
        if (writeFault?.Invoke(bytes.Length) is { } f)
        {
            s.Write(bytes[..Math.Min(f.writtenFirst, bytes.Length)]);
            throw f.fault;
        }
        s.Write(bytes);
    }

    private void Fail(Exception e)
    {
        log?.Line($"{Path.GetFileName(path)} unavailable, its lines are dropped: {e.Message}");
        try { stream?.Dispose(); }
        catch (Exception de) when (de is IOException or UnauthorizedAccessException) { }
        stream = null;
    }

    public void Dispose()
    {
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        stream = null;
    }
}
