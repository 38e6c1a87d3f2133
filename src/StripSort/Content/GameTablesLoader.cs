using System.Text.Json;
using StripSort.Engine.Storage;
using StripSort.Outcome;

namespace StripSort.Content;

/// <summary>Reads and checks tables.json of the installation data folder into <see cref="GameTables"/>.</summary>
/// <remarks>
/// Broken tuning is refused with a <see cref="LevelContentException"/> naming the file and the field, as broken
/// level files are: a missing or unknown field, a value of the wrong kind, a count that is not four stars' worth,
/// a negative payment, an unknown prize type, a prize of nothing, an empty tutorial line. The "levels" table beside
/// the tuning is derived from the level files (<see cref="LevelCatalog.TableRows"/>) and is not read here.
/// </remarks>
public static class GameTablesLoader
{
    public const string FileName = "tables.json";

    private static readonly string[] Keys = ["coinsPerStar", "mysteryBoxPrizes", "tutorialText", "levels"];
    private static readonly string[] PrizeKeys = ["type", "count"];

    /// <summary>Loads and checks <paramref name="installDataPath"/>/tables.json.</summary>
    /// <exception cref="LevelContentException">The file is missing or its tuning is broken.</exception>
    public static GameTables Load(string installDataPath)
    {
        var path = Path.Combine(installDataPath, FileName);
        if (!File.Exists(path) && !Directory.Exists(path)) throw new LevelContentException(FileName, "", $"the file {path} does not exist");
        string text;
        try { text = RegularFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            throw new LevelContentException(FileName, "", $"the file {path} cannot be read: {e.Message}");
        }
        return Parse(text);
    }

    /// <summary>Far more than the tuning of thousands of levels takes; a larger file is not read.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>Checks the text of a tables.json.</summary>
    /// <exception cref="LevelContentException">The tuning is broken.</exception>
    public static GameTables Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new LevelContentException(FileName, "", "not valid JSON: " + e.Message); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Broken("", "the file must hold an object");
            CheckKeys(root, Keys, "");

            var coins = Array(root, "coinsPerStar");
            if (coins.GetArrayLength() != 4) throw Broken("coinsPerStar", "needs four payments, for 0, 1, 2 and 3 stars");
            var perStar = new List<int>();
            int i = 0;
            foreach (var c in coins.EnumerateArray())
            {
                int value = Int(c, $"coinsPerStar[{i}]");
                if (value < 0) throw Broken($"coinsPerStar[{i}]", "a payment cannot be negative");
                perStar.Add(value);
                i++;
            }

            var prizes = new List<MysteryBoxPrize>();
            i = 0;
            foreach (var p in Array(root, "mysteryBoxPrizes").EnumerateArray())
            {
                string at = $"mysteryBoxPrizes[{i}]";
                if (p.ValueKind != JsonValueKind.Object) throw Broken(at, "a prize must be an object");
                CheckKeys(p, PrizeKeys, at + ".");
                var type = Field(p, "type", at + ".").GetString() switch
                {
                    "coins" => MysteryRewardType.Coin,
                    "hints" => MysteryRewardType.Hint,
                    var other => throw Broken(at + ".type", $"\"{other}\" is not \"coins\" or \"hints\""),
                };
                int count = Int(Field(p, "count", at + "."), at + ".count");
                if (count <= 0) throw Broken(at + ".count", "a prize must hold at least one");
                prizes.Add(new MysteryBoxPrize(type, count));
                i++;
            }
            if (prizes.Count == 0) throw Broken("mysteryBoxPrizes", "the mystery box needs at least one prize");

            var tutorial = Field(root, "tutorialText", "");
            if (tutorial.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(tutorial.GetString()))
                throw Broken("tutorialText", "needs the line shown during the tutorial");

            return new GameTables(perStar, prizes, tutorial.GetString()!);
        }
    }

    private static void CheckKeys(JsonElement obj, string[] known, string prefix)
    {
        foreach (var p in obj.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0) throw Broken(prefix + p.Name, "unknown field");
    }

    private static JsonElement Field(JsonElement obj, string name, string prefix) =>
        obj.TryGetProperty(name, out var v) ? v : throw Broken(prefix + name, "missing");

    private static JsonElement Array(JsonElement obj, string name)
    {
        var v = Field(obj, name, "");
        return v.ValueKind == JsonValueKind.Array ? v : throw Broken(name, "must be a list");
    }

    private static int Int(JsonElement v, string at) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : throw Broken(at, "must be a whole number");

    private static LevelContentException Broken(string field, string problem) => new(FileName, field, problem);
}
