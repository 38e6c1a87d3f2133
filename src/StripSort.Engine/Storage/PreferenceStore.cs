using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using StripSort.Engine.Logging;

namespace StripSort.Engine.Storage;

/// <summary>Integer and float preferences under text keys, persisted as a small JSON file.</summary>
/// <remarks>
/// <para>A key holds one value of one kind, as in a common engine's preference store: reading an integer key as a
/// float (or the reverse) gives the caller's default, and setting a key with the other kind replaces it.
/// <see cref="HasKey"/> is true for either kind. Keys are any text, compared ordinally.</para>
/// <para>The file is <c>{"ints":{key:value,...},"floats":{key:value,...}}</c>; a float that is not finite is
/// written as the string "NaN", "Infinity" or "-Infinity". <see cref="Flush"/> writes it, atomically, only when a
/// value has changed since the last write, so the runtime can call it after every frame. A missing file gives an
/// empty store. A value that does not read is dropped alone (logged) and the others are kept; a file that does not
/// read at all (not JSON, not a regular file, over <see cref="MaxFileBytes"/>) is moved aside once as
/// <c>prefs.json.unreadable-&lt;UTC time&gt;</c> before the store starts empty. A failed write is logged and retried
/// by the next flush. Main thread only.</para>
/// </remarks>
public sealed class PreferenceStore
{
    private const int MaxDepth = 8;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly DebugLog? log;
    private bool dirty;
    private bool lastWriteFailed;

    /// <param name="path">The preference file, or null for a store that lives in memory only.</param>
    public PreferenceStore(string? path) : this(path, log: null) { }

    /// <param name="path">The preference file, or null for a store that lives in memory only.</param>
    /// <param name="log">Where load and write failures are reported; null for nowhere.</param>
    public PreferenceStore(string? path, DebugLog? log)
    {
        this.path = path;
        this.log = log;
        if (path != null) Load(path);
    }

    /// <summary>Fault-injection seam for tests, handed to the atomic write (see <see cref="AtomicFile"/>).</summary>
    internal Action<string>? beforeRename { get; set; }

    /// <summary>True when a change waits for <see cref="Flush"/>.</summary>
    public bool hasUnsavedChanges => dirty;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var e) && !e.isFloat ? e.intValue : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(false, value, 0f));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var e) && e.isFloat ? e.floatValue : defaultValue;
    }

    public void SetFloat(string key, float value) => Set(key, new Entry(true, 0, value));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        dirty = true;
    }

    /// <summary>Writes the file if anything changed since the last flush.</summary>
    public void Flush()
    {
        if (!dirty) return;
        if (path == null)
        {
            dirty = false;
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, Serialise(), beforeRename);
            dirty = false;
            if (lastWriteFailed) log?.Line($"Preferences written again to {path}");
            lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures: the runtime flushes every frame.
            if (!lastWriteFailed) log?.Line($"Preferences could not be written to {path}: {e.Message}");
            lastWriteFailed = true;
        }
    }

    private void Set(string key, Entry value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old) && old.SameAs(value)) return;
        entries[key] = value;
        dirty = true;
    }

    private byte[] Serialise()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (key, e) in entries)
                if (!e.isFloat) w.WriteNumber(key, e.intValue);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (key, e) in entries)
            {
                if (!e.isFloat) continue;
                if (float.IsFinite(e.floatValue)) w.WriteNumber(key, e.floatValue);
                else w.WriteString(key, float.IsNaN(e.floatValue) ? "NaN" : e.floatValue > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Largest preference file read; it holds a handful of numbers.</summary>
    public const long MaxFileBytes = 1L << 20;

    private void Load(string file)
    {
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(file, MaxFileBytes); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            log?.Line($"Preferences: no file at {file}, starting with defaults");
            return;
        }
        catch (FileRefusedException e)
        {
            KeepAside(file, e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Line($"Preferences: {file} could not be read ({e.Message}), starting with defaults");
            return;
        }
        try
        {
            Parse(bytes, file);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            entries.Clear();
            KeepAside(file, e.Message);
        }
    }

    // The next write would replace it; kept once under another name, so nothing in it is lost for good.
    private void KeepAside(string file, string reason)
    {
        try
        {
            var aside = SetAside.Move(file);
            log?.Line($"Preferences: {file} is unreadable ({reason}); kept as {Path.GetFileName(aside)}, starting with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Line($"Preferences: {file} is unreadable ({reason}) and could not be kept aside ({e.Message}); starting with defaults");
        }
    }

    // A value that does not read is dropped alone; the others keep theirs.
    private void Parse(byte[] bytes, string file)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        if (root.TryGetProperty("ints", out var ints) && Members(ints, "ints", file) is { } intMembers)
        {
            foreach (var p in intMembers)
            {
                if (Name(p, file) is not { } name) continue;
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) entries[name] = new Entry(false, v, 0f);
                else Drop(file, $"integer preference '{name}' is not a 32-bit integer");
            }
        }
        if (root.TryGetProperty("floats", out var floats) && Members(floats, "floats", file) is { } floatMembers)
        {
            foreach (var p in floatMembers)
            {
                if (Name(p, file) is not { } name) continue;
                if (ReadFloat(p) is { } f) entries[name] = new Entry(true, 0, f);
                else Drop(file, $"float preference '{name}' is not a number");
            }
        }
    }

    // A key of bytes that are not UTF-8 cannot be named; it is dropped like a bad value.
    private string? Name(JsonProperty p, string file)
    {
        try { return p.Name; }
        catch (InvalidOperationException)
        {
            Drop(file, "a preference whose key is not valid text");
            return null;
        }
    }

    private void Drop(string file, string what) => log?.Line($"Preferences: {file}: {what}; it is dropped, the other values are kept");

    private JsonElement.ObjectEnumerator? Members(JsonElement section, string name, string file)
    {
        if (section.ValueKind == JsonValueKind.Object) return section.EnumerateObject();
        Drop(file, $"\"{name}\" is not a JSON object");
        return null;
    }

    private static float? ReadFloat(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        // Compared as bytes: a text that is not UTF-8 must not throw on the way.
        if (p.Value.ValueKind == JsonValueKind.String)
        {
            if (p.Value.ValueEquals("NaN")) return float.NaN;
            if (p.Value.ValueEquals("Infinity")) return float.PositiveInfinity;
            if (p.Value.ValueEquals("-Infinity")) return float.NegativeInfinity;
        }
        return null;
    }

    private readonly record struct Entry(bool isFloat, int intValue, float floatValue)
    {
        // Bitwise for floats: NaN equals NaN (no pointless rewrite), and -0 differs from 0.
        public bool SameAs(Entry other) =>
            isFloat == other.isFloat && intValue == other.intValue
            && BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue);
    }
}
