/*
 * Turns the JSON text of the shop's catalogue into a ShopCatalogue, stopping at the first broken
 * rule. Load reads the text, hands it to Parse, and then checks the disk for the pattern art;
 * Parse alone needs no files. Parse walks the root, then the themes, then the packs, and compares
 * content IDs last, once both lists are complete. The nested Reader does the typed reads and
 * carries the file name, while each call passes the entry's position, so an error can say
 * "themes[2].price". No state outlives a call; the static fields are only lists of allowed keys.
 */
using System.Text.Json;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Storage;

namespace StripSort.Shop;

/// <summary>Reads and checks content/catalogue.json; any fault stops with a message naming the file and the field.</summary>
/// <remarks>
/// The file holds <c>themes</c> (in screen order, the first with the content ID "_DefaultBG") and <c>hintPacks</c>.
/// A theme: <c>id</c>, <c>kind</c> ("color" or "pattern"), <c>color</c> and <c>bottomColor</c> ("#rrggbb" or
/// "#rrggbbaa"), <c>price</c>, and optionally <c>locked</c>, <c>video</c>, <c>description</c>; a pattern theme also
/// <c>pattern</c> (the NAME of art/ui/pattern-NAME.svg), and optionally <c>patternColor</c> and <c>patternSize</c>.
/// A hint pack: <c>id</c>, <c>hints</c>, <c>price</c>, and optionally <c>description</c>. Content IDs are unique.
/// </remarks>
public static class ShopCatalogueLoader
{
    public const string FileName = "catalogue.json";

    /// <summary>
    /// Allowed keys, matched by exact case: "Price" is refused. A field newly read in ReadTheme
    /// must be added here too, or Object rejects every theme that uses it.
    /// </summary>
    private static readonly HashSet<string> ThemeKeys = new(StringComparer.Ordinal)
        { "id", "kind", "color", "bottomColor", "pattern", "patternColor", "patternSize", "price", "locked", "video", "description" };

    private static readonly HashSet<string> PackKeys = new(StringComparer.Ordinal) { "id", "hints", "price", "description" };

    /// <summary>The catalogue of an installation data folder; also checks that every pattern's art is there.</summary>
    /// <exception cref="ShopCatalogueException">The file is missing, unreadable or breaks a rule.</exception>
    public static ShopCatalogue Load(string installFolder)
    {
        var path = Path.Combine(installFolder, FileName);
        // Errors show this short name whatever folder was passed in.
        var shown = "content/" + FileName;
        string json;
        try { json = RegularFile.ReadAllText(path, 4L << 20); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The empty field marks the fault as the whole file's, so the message has no field
            // part.
            throw new ShopCatalogueException(shown, "", $"cannot be read ({e.Message})", e);
        }
        var catalogue = Parse(json, shown);
        for (int i = 0; i < catalogue.themes.Count; i++)
        {
            // Only picture themes get past this line, because ReadTheme leaves the pattern null
            // for colour themes.
            if (catalogue.themes[i].pattern is not { } pattern) continue;
            var art = ThemePatterns.ArtPath(pattern);
            if (!File.Exists(Path.Combine(installFolder, art)))
                throw new ShopCatalogueException(shown, $"themes[{i}].pattern", $"there is no art file content/{art}");
        }
        return catalogue;
    }

    /// <summary>Reads a catalogue text; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="ShopCatalogueException">The text is not JSON or breaks a rule.</exception>
    public static ShopCatalogue Parse(string json, string file = "content/" + FileName)
    {
        JsonDocument doc;
        // Comments and trailing commas are tolerated, though strict JSON forbids both.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ShopCatalogueException(file, "", $"is not valid JSON ({e.Message})", e); }
        // Every JsonElement below is a view into this document, so all reading must finish before
        // it is disposed. The returned records hold only copied strings, numbers and colours.
        using (doc)
        {
            var reader = new Reader(file);
            var root = doc.RootElement;
            // Looking up a property on a non-object would throw InvalidOperationException, which
            // names neither file nor field.
            if (root.ValueKind != JsonValueKind.Object) throw reader.Fail("", "must be a JSON object with \"themes\" and \"hintPacks\"");

            var themes = new List<CatalogueTheme>();
            // The minimum of 1 is what makes themes[0] below certain to exist.
            var themeArray = reader.Array(root, "themes", "", 1, ShopCatalogue.MaxThemes);
            for (int i = 0; i < themeArray.Count; i++) themes.Add(ReadTheme(reader, themeArray[i], $"themes[{i}]"));
            if (themes[0].id != ShopCatalogue.DefaultThemeId)
                throw reader.Fail("themes[0].id", $"must be \"{ShopCatalogue.DefaultThemeId}\": the first theme is the one every player starts with");
            if (themes[0].locked) throw reader.Fail("themes[0].locked", "the theme every player owns cannot be locked");

            var packs = new List<CatalogueHintPack>();
            var packArray = reader.Array(root, "hintPacks", "", 1, ShopCatalogue.MaxHintPacks);
            for (int i = 0; i < packArray.Count; i++) packs.Add(ReadPack(reader, packArray[i], $"hintPacks[{i}]"));

            // One dictionary serves both lists, so a hint pack cannot reuse a theme's ID either.
            var seen = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < themes.Count; i++) Unique(reader, seen, themes[i].id, $"themes[{i}].id");
            for (int i = 0; i < packs.Count; i++) Unique(reader, seen, packs[i].id, $"hintPacks[{i}].id");

            return new ShopCatalogue { themes = themes, hintPacks = packs };
        }
    }

    private static CatalogueTheme ReadTheme(Reader r, JsonElement e, string at)
    {
        // Must come first: the reads that follow look up properties, which works only on an
        // object.
        r.Object(e, at, ThemeKeys);
        var kindText = r.String(e, "kind", at);
        var kind = kindText switch
        {
            "color" => BGThemeType.Color,
            "pattern" => BGThemeType.Sprite,
            _ => throw r.Fail(at + ".kind", $"must be \"color\" or \"pattern\", not \"{kindText}\""),
        };
        string? pattern = null;
        if (kind == BGThemeType.Sprite)
        {
            pattern = r.String(e, "pattern", at);
            // The name becomes part of an art path in Load, so dots, slashes and capitals are
            // refused. The length test is needed because All is true for an empty string.
            if (pattern.Length == 0 || !pattern.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'))
                throw r.Fail(at + ".pattern", $"must be a pattern name of lower-case letters, digits and '-', not \"{pattern}\"");
        }
        else if (e.TryGetProperty("pattern", out _)) throw r.Fail(at + ".pattern", "only a \"pattern\" theme has a pattern");

        float size = r.OptionalNumber(e, "patternSize", at, 256f);
        // Runs for colour themes too; a missing size arrives as 256 and passes. Both ends are
        // allowed.
        if (!(size >= 16f && size <= 2048f)) throw r.Fail(at + ".patternSize", $"must be between 16 and 2048 virtual pixels, not {size}");
        return new CatalogueTheme
        {
            id = r.Id(e, at),
            kind = kind,
            color = r.Colour(e, "color", at),
            bottomColor = r.Colour(e, "bottomColor", at),
            pattern = pattern,
            patternColor = e.TryGetProperty("patternColor", out _) ? r.Colour(e, "patternColor", at) : Color.white,
            patternSize = size,
            price = r.Price(e, at),
            locked = r.OptionalBool(e, "locked", at),
            video = r.OptionalBool(e, "video", at),
            description = r.OptionalString(e, "description", at),
        };
    }

    private static CatalogueHintPack ReadPack(Reader r, JsonElement e, string at)
    {
        r.Object(e, at, PackKeys);
        int hints = r.Int(e, "hints", at);
        if (hints < 1) throw r.Fail(at + ".hints", $"a pack gives at least 1 hint, not {hints}");
        return new CatalogueHintPack
        {
            id = r.Id(e, at),
            hints = hints,
            price = r.Price(e, at),
            description = r.OptionalString(e, "description", at),
        };
    }

    private static void Unique(Reader r, Dictionary<string, string> seen, string id, string at)
    {
        // With "x" used by themes[2] and again by hintPacks[0], the error is placed at
        // hintPacks[0].id and names themes[2] as the first holder.
        if (seen.TryGetValue(id, out var first)) throw r.Fail(at, $"\"{id}\" is already the content ID of {first}");
        // Cuts the field off the path, so "themes[2].id" is stored as "themes[2]".
        seen[id] = at[..at.LastIndexOf('.')];
    }

    /// <summary>Typed reads that name the field in every complaint.</summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw" inside switch
        /// arms and conditional expressions.
        /// </summary>
        public ShopCatalogueException Fail(string field, string problem) => new(file, field, problem);

        public void Object(JsonElement e, string at, HashSet<string> known)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(at, "must be a JSON object");
            // Without this, a misspelt optional key would go unnoticed and its default would be
            // used.
            foreach (var p in e.EnumerateObject())
                if (!known.Contains(p.Name)) throw Fail($"{at}.{p.Name}", "is not a field of this entry (a misspelling?)");
        }

        public List<JsonElement> Array(JsonElement parent, string name, string at, int min, int max)
        {
            // An empty position means the root, whose fields are named without a leading dot.
            var field = at.Length == 0 ? name : $"{at}.{name}";
            if (!parent.TryGetProperty(name, out var e)) throw Fail(field, "is missing");
            if (e.ValueKind != JsonValueKind.Array) throw Fail(field, "must be a list");
            var items = e.EnumerateArray().ToList();
            if (items.Count < min || items.Count > max)
                throw Fail(field, $"must hold {min} to {max} entries (the shop screen's room), not {items.Count}");
            return items;
        }

        /// <summary>
        /// A JSON null counts as present, so it passes here and is refused by the caller's type
        /// check instead.
        /// </summary>
        private JsonElement Required(JsonElement e, string name, string at) =>
            e.TryGetProperty(name, out var v) ? v : throw Fail($"{at}.{name}", "is missing");

        public string String(JsonElement e, string name, string at)
        {
            var v = Required(e, name, at);
            // The kind test comes first because GetString throws on a number and gives null for a
            // JSON null; after it the result cannot be null.
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail($"{at}.{name}", "must be a text");
        }

        public string OptionalString(JsonElement e, string name, string at) =>
            e.TryGetProperty(name, out _) ? String(e, name, at) : "";

        public string Id(JsonElement e, string at)
        {
            var id = String(e, "id", at);
            // Trimming is only for the blank test; the ID is returned with any outer spaces kept,
            // and they count in comparisons.
            if (id.Trim().Length == 0) throw Fail(at + ".id", "must not be empty");
            // The save file is ASCII: any other character would come back as '?' and no longer match.
            if (id.Any(c => c > 127 || char.IsControl(c))) throw Fail(at + ".id", $"must be plain ASCII, not \"{id}\"");
            return id;
        }

        public int Int(JsonElement e, string name, string at)
        {
            var v = Required(e, name, at);
            // TryGetInt32 throws on a non-number, hence the kind test before it. It returns false
            // for 2.5 and for 3000000000, which is beyond int, so both reach the error.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return n;
            throw Fail($"{at}.{name}", $"must be a whole number, not {v.GetRawText()}");
        }

        public int Price(JsonElement e, string at)
        {
            int price = Int(e, "price", at);
            // Zero is accepted, so an entry may be free.
            return price >= 0 ? price : throw Fail(at + ".price", $"must be 0 coins or more, not {price}");
        }

        public float OptionalNumber(JsonElement e, string name, string at, float fallback)
        {
            if (!e.TryGetProperty(name, out var v)) return fallback;
            // An oversized number such as 1e999 can parse as infinity, which the finite test turns
            // into an error.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
            throw Fail($"{at}.{name}", $"must be a number, not {v.GetRawText()}");
        }

        public bool OptionalBool(JsonElement e, string name, string at)
        {
            if (!e.TryGetProperty(name, out var v)) return false;
            // Only the bare JSON literals count; "true" in quotes, 1 and null are all refused.
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail($"{at}.{name}", $"must be true or false, not {v.GetRawText()}"),
            };
        }

        public Color Colour(JsonElement e, string name, string at)
        {
            var text = String(e, name, at);
            // Text without '#' becomes an empty string and fails the length test. "#1e90ff" leaves
            // six digits and passes; the short form "#fff" leaves three and is refused.
            var hex = text.StartsWith('#') ? text[1..] : "";
            if ((hex.Length == 6 || hex.Length == 8) && hex.All(Uri.IsHexDigit)) return Color.FromHex(text);
            throw Fail($"{at}.{name}", $"must be a colour \"#rrggbb\" or \"#rrggbbaa\", not \"{text}\"");
        }
    }
}
