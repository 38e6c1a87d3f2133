using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using StripSort.Engine.Logging;

namespace StripSort.Engine.Storage;

/// <summary>Appends one JSON object per line to a file (the local analytics log), each line flushed as it is written.</summary>
/// <remarks>
/// Texts are written as UTF-8 with only JSON's required escapes, so a line shows what the caller sent.
/// The file is opened once and kept open, shared for reading. If it cannot be opened or written, that is logged
/// once and later lines are dropped: a broken log must not stop the game. With a size cap, a line that would take
/// the file past it first rotates the file to "<name>.1" (one old file kept, as the debug log does), so the file
/// never grows without limit and never holds a cut line. Main thread only.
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

    private void Open() => stream = RegularFile.OpenForAppend(path, FileShare.Read);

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
        try
        {
            // One write per line, so a crash cuts at most the last line.
            line.Write("\n"u8);
            if (maxBytes > 0 && stream.Length > 0 && stream.Length + line.WrittenCount > maxBytes) Rotate();
            stream!.Write(line.WrittenSpan);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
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
        stream?.Dispose();
        stream = null;
    }
}
