using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace StripSort.Engine.Serialization;

/// <summary>Writes and reads plain records as compact JSON: one key per public field, in declaration order.</summary>
/// <remarks>
/// <para>A record is a class or struct with a public parameterless constructor; its public instance fields that
/// are not read-only and not <see cref="NonSerializedAttribute"/> are its keys, base-class fields first, each type's
/// in declaration order. Properties are not part of a record. Fields may be numbers, flags, texts, enumerations
/// (written as their integer), nested records and <see cref="List{T}"/> of those.</para>
/// <para>Writing: no white space; a null text is written as <c>""</c>; a null nested record or list as
/// <c>null</c>; texts keep their characters (only JSON's required escapes), so the output holds non-ASCII
/// characters unless <c>asciiOnly</c> replaces each with '?' (as <see cref="Encoding.ASCII"/> does).</para>
/// <para>Reading: the record is made by its constructor, so a missing key keeps the default the constructor or
/// the field initialiser gives; unknown keys are ignored; keys are case-sensitive. Anything else is strict: a
/// value of the wrong JSON type, a number out of range, a fraction for an integer, an enumeration given as text,
/// nesting deeper than <see cref="MaxDepth"/>, or malformed JSON throws <see cref="JsonRecordException"/>.</para>
/// </remarks>
public static class JsonRecords
{
    /// <summary>Deepest nesting of objects and arrays read or written.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonSerializerOptions Plain = MakeOptions(asciiOnly: false, tracked: null);
    private static readonly JsonSerializerOptions Ascii = MakeOptions(asciiOnly: true, tracked: null);
    // One set of options per outermost type read with its keys tracked: only that type's setters are wrapped, since
    // a wrapped setter takes its value as an object and so boxes every number and flag of every nested record.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, JsonSerializerOptions> Tracking = new();

    private static JsonSerializerOptions TrackingFor(Type outer) =>
        Tracking.GetOrAdd(outer, static t => MakeOptions(asciiOnly: false, tracked: t));

    public static string Write<T>(T record, bool asciiOnly = false)
    {
        try { return JsonSerializer.Serialize(record, asciiOnly ? Ascii : Plain); }
        catch (JsonException e) { throw new JsonRecordException($"{typeof(T).Name} cannot be written as JSON: {e.Message}", e); }
    }

    /// <summary>As <see cref="Write{T}(T, bool)"/>, as UTF-8 into <paramref name="utf8"/>, a piece at a time: a large
    /// record never stands whole in memory.</summary>
    public static void Write<T>(Stream utf8, T record, bool asciiOnly = false)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        try { JsonSerializer.Serialize(utf8, record, asciiOnly ? Ascii : Plain); }
        catch (JsonException e) { throw new JsonRecordException($"{typeof(T).Name} cannot be written as JSON: {e.Message}", e); }
    }

    /// <exception cref="JsonRecordException">The text is not a valid <typeparamref name="T"/> record.</exception>
    public static T Read<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        T? value;
        try { value = JsonSerializer.Deserialize<T>(json, Plain); }
        catch (JsonException e) { throw new JsonRecordException($"not a valid {typeof(T).Name} record: {e.Message}", e); }
        return value ?? throw new JsonRecordException($"not a valid {typeof(T).Name} record: the JSON is null", null);
    }

    /// <summary>As <see cref="Read{T}"/>, and names the keys of the outermost record that the text lacks (each of
    /// them keeps its default), in declaration order.</summary>
    /// <remarks>Found by the same single pass that reads the text.</remarks>
    /// <exception cref="JsonRecordException">The text is not a valid <typeparamref name="T"/> record.</exception>
    public static T Read<T>(string json, out IReadOnlyList<string> missingKeys)
    {
        ArgumentNullException.ThrowIfNull(json);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var outer = seenKeys;
        seenKeys = (typeof(T), seen);
        T? value;
        var options = TrackingFor(typeof(T));
        try { value = JsonSerializer.Deserialize<T>(json, options); }
        catch (JsonException e) { throw new JsonRecordException($"not a valid {typeof(T).Name} record: {e.Message}", e); }
        finally { seenKeys = outer; }
        if (value == null) throw new JsonRecordException($"not a valid {typeof(T).Name} record: the JSON is null", null);
        var missing = new List<string>();
        foreach (var p in options.GetTypeInfo(typeof(T)).Properties)
            if (!seen.Contains(p.Name)) missing.Add(p.Name);
        missingKeys = missing;
        return value;
    }

    /// <summary>As <see cref="Read{T}(string, out IReadOnlyList{string})"/>, from the UTF-8 of <paramref name="utf8"/>
    /// read a piece at a time: a large record's text never stands whole in memory.</summary>
    /// <remarks>What the stream's reads throw passes through as it is.</remarks>
    /// <exception cref="JsonRecordException">The text is not a valid <typeparamref name="T"/> record.</exception>
    public static T Read<T>(Stream utf8, out IReadOnlyList<string> missingKeys)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var outer = seenKeys;
        seenKeys = (typeof(T), seen);
        T? value;
        var options = TrackingFor(typeof(T));
        try { value = JsonSerializer.Deserialize<T>(utf8, options); }
        catch (JsonException e) { throw new JsonRecordException($"not a valid {typeof(T).Name} record: {e.Message}", e); }
        finally { seenKeys = outer; }
        if (value == null) throw new JsonRecordException($"not a valid {typeof(T).Name} record: the JSON is null", null);
        var missing = new List<string>();
        foreach (var p in options.GetTypeInfo(typeof(T)).Properties)
            if (!seen.Contains(p.Name)) missing.Add(p.Name);
        missingKeys = missing;
        return value;
    }

    // The keys the read in progress on this thread has set on records of its outermost type.
    [ThreadStatic] private static (Type type, HashSet<string> keys)? seenKeys;

    private static JsonSerializerOptions MakeOptions(bool asciiOnly, Type? tracked)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            MaxDepth = MaxDepth,
            // Keep texts as they are; JSON's own escapes (quotes, backslash, control characters) still apply.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver
            {
                Modifiers = { tracked != null ? info => { PublicFieldsInDeclarationOrder(info); if (info.Type == tracked) TrackKeys(info); } : PublicFieldsInDeclarationOrder },
            },
        };
        options.Converters.Add(new TextConverter(asciiOnly));
        options.MakeReadOnly();
        return options;
    }

    private static void PublicFieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // A constructor with parameters would give missing keys default(T) instead of the record's own defaults.
        if (!info.Type.IsValueType && info.Type.GetConstructor(Type.EmptyTypes) == null)
            throw new InvalidOperationException($"{info.Type.Name} is not a plain record: it has no public parameterless constructor");
        var kept = new List<(int depth, int token, JsonPropertyInfo property)>();
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is not FieldInfo f || f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
            kept.Add((Depth(f.DeclaringType), f.MetadataToken, p));
        }
        // Metadata tokens follow declaration order within a type.
        kept.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.token.CompareTo(b.token));
        info.Properties.Clear();
        foreach (var k in kept) info.Properties.Add(k.property);
    }

    private static void TrackKeys(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var type = info.Type;
        foreach (var p in info.Properties)
        {
            if (p.Set is not { } set) continue;
            var name = p.Name;
            p.Set = (record, value) =>
            {
                set(record, value);
                if (seenKeys is { } seen && seen.type == type) seen.keys.Add(name);
            };
        }
    }

    private static int Depth(Type? t)
    {
        var depth = 0;
        for (; t != null; t = t.BaseType) depth++;
        return depth;
    }

    /// <summary>Texts: null written as "", optionally non-ASCII replaced; anything but a string or null refused.</summary>
    private sealed class TextConverter(bool asciiOnly) : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => null,
                JsonTokenType.String => reader.GetString(),
                _ => throw new JsonException(),
            };

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(asciiOnly ? ToAscii(value ?? "") : value ?? "");

        private static string ToAscii(string s)
        {
            foreach (var c in s)
                if (c > 0x7F) return Encoding.ASCII.GetString(Encoding.ASCII.GetBytes(s));
            return s;
        }
    }
}
