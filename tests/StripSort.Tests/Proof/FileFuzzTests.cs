/*
 * Feeds seeded random damage to the loader of saves, the loader of preferences and the SVG and
 * picture decoders, and checks that each either accepts the input or refuses it in its expected
 * way. The single test draws a seed and a kind for each case and calls SaveCase, PrefsCase or
 * ArtCase, which make the input, run it through RunBounded and return a label for the tally. One
 * OutsideSentinel is shared by the whole run and is checked after the last case for files read or
 * requests made outside the game's folders.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using StripSort.Engine.Hosting;
using StripSort.Engine.Imaging;
using StripSort.Engine.Rendering.Svg;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Progress.Support;
using StripSort.Tests.Proof.Support;

namespace StripSort.Tests.Proof;

/// <summary>Save files, preference files and art made from good ones by damage and by malice, each given to the game.</summary>
/// <remarks>Every case is reproducible from the run's seed and its number (both in a failure's message).</remarks>
[Trait("Proof", "Fuzz")]
public sealed class FileFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// JSON punctuation, digits, and the letters of exponents and of true, false and null, so that
    /// a replacement often yields text a parser gets some way into.
    /// </summary>
    private const string Alphabet = "{}[]\":,-0123456789.eE_aZtfnul ";

    [Fact]
    public void No_file_stops_the_game_loses_the_bad_file_or_reaches_outside_its_folders()
    {
        int cases = ProofScale.Pick(1000, 10_000);
        int seed = ProofScale.Seed(20261224);
        var master = new Random(seed);
        // The records have 0, 7, 14, 21, 28 and 35 levels completed, at 1, 2, 3, 1, 2 and 3 stars.
        var goodRecords = Enumerable.Range(0, 6).Select(i => ProgressGame.Recounted(TestRecords.AuthoredWithCompleted(i * 7, 1 + i % 3))).ToArray();
        // Coins of 0 to 125 in steps of 25 differ in each record, so SaveCase can tell from coins
        // and stars which one was loaded.
        for (int i = 0; i < goodRecords.Length; i++) goodRecords[i]._InGameCurrency = 25 * i;
        var art = Directory.GetFiles(Path.Combine(ShippedContent.Folder, "art"), "*.svg", SearchOption.AllDirectories)
            .Select(File.ReadAllText).ToArray();
        using var outside = new OutsideSentinel();

        var counts = new Dictionary<string, int>();
        double slowest = 0;
        string slowestCase = "";
        for (int n = 0; n < cases; n++)
        {
            // Each case gets its own generator, so the number of draws one case makes does not
            // shift the next, and a case can be replayed from its case seed alone.
            int caseSeed = master.Next();
            var random = new Random(caseSeed);
            double roll = random.NextDouble();
            // About 60% of the cases are saves, 25% preferences and 15% art.
            string kind = roll < 0.6 ? "save" : roll < 0.85 ? "prefs" : "art";
            var watch = Stopwatch.StartNew();
            string what;
            try
            {
                what = kind switch
                {
                    "save" => SaveCase(random, goodRecords),
                    "prefs" => PrefsCase(random),
                    _ => ArtCase(random, art, outside),
                };
            }
            catch (Exception e)
            {
                // Wraps whatever was thrown, failed assertions included, because the inner error
                // alone would not say which input caused it.
                throw new Xunit.Sdk.XunitException($"case {n} ({kind}, seed {seed}, case seed {caseSeed}) failed: {e}");
            }
            counts[what] = counts.GetValueOrDefault(what) + 1;
            // The time covers making the input as well as running it, since the watch starts
            // before the case is built.
            if (watch.Elapsed.TotalSeconds > slowest) (slowest, slowestCase) = (watch.Elapsed.TotalSeconds, $"{what} #{n}");
        }

        Assert.False(outside.wasRead, "a file outside the game's folders was opened");
        Assert.Equal(0, outside.requests);
        output.WriteLine($"{cases} fuzzed files (seed {seed}); slowest start {slowest * 1000:0} ms ({slowestCase})");
        foreach (var (k, v) in counts.OrderBy(p => p.Key)) output.WriteLine($"  {k}: {v}");
    }

    // ---- save files --------------------------------------------------------

    private static string SaveCase(Random random, SavedData[] goods)
    {
        // One save case in eight tests files under another key or vector, which must be left in
        // place rather than set aside and so need different checks.
        if (random.Next(8) == 0) return OtherSettingsCase(random, goods);
        var good = goods[random.Next(goods.Length)];
        var goodText = EncryptorClass.Encrypt(good.ToJson());
        // The first four kinds damage the file itself. The last three damage the JSON and then
        // encrypt it properly, so that the fault gets past the cipher to the parser and the record
        // check.
        var (what, bytes) = random.Next(7) switch
        {
            0 => ("save: random bytes", RandomBytes(random, random.Next(0, 20_000))),
            1 => ("save: cut short", Encoding.ASCII.GetBytes(goodText[..random.Next(goodText.Length)])),
            2 => ("save: bits flipped in the cipher", FlipCipherBits(random, goodText)),
            3 => ("save: bits flipped in the text", FlipBits(random, Encoding.ASCII.GetBytes(goodText))),
            4 => ("save: record mutated", Sealed(MutateJson(random, good.ToJson()))),
            5 => ("save: hostile JSON", Sealed(HostileJson(random, good.ToJson()))),
            _ => ("save: absurd numbers", Sealed(AbsurdNumbers(random, good.ToJson()))),
        };
        // Half the cases also have a sound last good copy, which decides what must be in use when
        // the save is refused.
        var previous = random.Next(2) == 0 ? goods[random.Next(goods.Length)] : null;
        RunBounded(() =>
        {
            using var game = new ProgressGame(new()
            {
                tutorial = 1,
                saveFileBytes = bytes,
                previousCopy = previous == null ? null : ProgressGame.SaveFileOf(previous),
                screenChapters = ProgressSetup.ShippedScreen,
            });
            game.RunFrames(2);
            Assert.False(game.AnyExceptionLogged(), what);
            var aside = game.AsideFiles();
            if (aside.Length == 0)
            {
                // Taken as it is: then it is a sound record, and the file is as it was, or is the last good copy
                // when the start itself saved (a record near the end of the list gets chapters appended).
                bool kept = bytes.AsSpan().SequenceEqual(File.ReadAllBytes(game.saveFilePath))
                    || (File.Exists(game.previousCopyPath) && bytes.AsSpan().SequenceEqual(File.ReadAllBytes(game.previousCopyPath)));
                Assert.True(kept, "an accepted save file was lost");
                // Mutation can leave valid JSON with other values, so acceptance is allowed as
                // long as the record passes the same check as any other.
                Assert.Null(SavedDataCheck.Problem(game.record));
            }
            else
            {
                // Exactly one file may be set aside, and it must hold the damaged input byte for
                // byte.
                Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(game.dataFolder, Assert.Single(aside))));
                // The level refresh after a load moves lock states on; coins and stars are the record's own.
                if (previous != null)
                    Assert.Equal((previous._InGameCurrency, previous._TotalStarsAchieved), (game.record._InGameCurrency, game.record._TotalStarsAchieved));
                else Assert.Same(game.authored, game.record);
            }
            // Whichever way the start went, the next completed level must produce a file that
            // decrypts, parses and passes the check.
            game.helper.SetLevelAsCompleted(1, 3);
            game.Frame();
            Assert.Null(SavedDataCheck.Problem(SavedData.FromSaveFile(game.SavedJson())));
        });
        return what;
    }

    // A save and its last good copy written by a build with another cipher key, or with one byte of the vector
    // changed: both stay as they are whatever is played, and the game plays on the authored record.
    private static string OtherSettingsCase(Random random, SavedData[] goods)
    {
        // Encrypts a record under settings that differ from the current ones in either the key or
        // the vector. It is called separately for the save and its copy, so the two can differ
        // from the current settings in different ways.
        string Settings(SavedData record)
        {
            if (random.Next(2) == 0)
            {
                // Makes 32 printable ASCII characters, one byte each, which is the length of an
                // AES-256 key. The upper bound of Next is exclusive, hence the added 1.
                var key = new string(Enumerable.Range(0, 32).Select(_ => (char)random.Next('!', '~' + 1)).ToArray());
                return EncryptorClass.Encrypt(record.ToJson(), key, EncryptorClass._IV);
            }
            int at = random.Next(16);
            // Flips one of the lower seven bits of one character, so an ASCII character stays
            // ASCII and still takes one byte, while its value is certain to change.
            var iv = EncryptorClass._IV[..at] + (char)(EncryptorClass._IV[at] ^ (1 << random.Next(7))) + EncryptorClass._IV[(at + 1)..];
            return EncryptorClass.Encrypt(record.ToJson(), EncryptorClass._Key, iv);
        }
        var save = Settings(goods[random.Next(goods.Length)]);
        var previous = Settings(goods[random.Next(goods.Length)]);
        RunBounded(() =>
        {
            using var game = new ProgressGame(new() { tutorial = 1, saveFile = save, previousCopy = previous, screenChapters = ProgressSetup.ShippedScreen });
            game.RunFrames(2);
            // Checked before anything is played, because the later checks on untouched files only
            // mean something if the game recognised the situation at the start.
            Assert.True(game.helper.savesUnderOtherSettings, "the files were not seen as written under other settings");
            Assert.Same(game.authored, game.record);
            game.helper.SetLevelAsCompleted(1, 3);
            game.Frame();
            // The level completed above would normally be saved; here neither file may change, and
            // nothing may be set aside.
            Assert.Equal(save, File.ReadAllText(game.saveFilePath));
            Assert.Equal(previous, File.ReadAllText(game.previousCopyPath));
            Assert.Empty(game.AsideFiles());
            Assert.False(game.AnyExceptionLogged());
        });
        return "save: other build settings";
    }

    /// <summary>
    /// Encrypts under the current settings, so the contents are the only thing wrong with the file.
    /// </summary>
    private static byte[] Sealed(string json) => Encoding.ASCII.GetBytes(EncryptorClass.Encrypt(json));

    /// <summary>
    /// Flips bits in the decoded bytes and encodes them again, so the Base64 stays valid and the
    /// damage is met only when deciphering. Flipping bits in the text itself may break the Base64
    /// first.
    /// </summary>
    private static byte[] FlipCipherBits(Random random, string base64)
    {
        var cipher = Convert.FromBase64String(base64);
        return Encoding.ASCII.GetBytes(Convert.ToBase64String(FlipBits(random, cipher)));
    }

    private static byte[] FlipBits(Random random, byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // Makes one to three flips on a copy, leaving the caller's array as it was. Two flips can
        // hit the same bit and cancel out, so the result may equal the input; an empty array is
        // returned empty.
        for (int k = 1 + random.Next(3); k > 0 && copy.Length > 0; k--) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        return copy;
    }

    private static string MutateJson(Random random, string json)
    {
        var chars = json.ToCharArray();
        // Replaces one to four characters and keeps the length. A replacement may equal what it
        // replaces or turn one digit into another, so some results are still good records.
        for (int k = 1 + random.Next(4); k > 0; k--) chars[random.Next(chars.Length)] = Alphabet[random.Next(Alphabet.Length)];
        return new string(chars);
    }

    /// <summary>
    /// Covers nesting that is never closed, very long lists, fields of the wrong type and, last, a
    /// good record with an unknown field nested 50 deep, put just after the opening brace.
    /// </summary>
    private static string HostileJson(Random random, string good) => random.Next(6) switch
    {
        0 => "{\"_ListOfChapters\":" + new string('[', random.Next(60, 200_000)),
        1 => new string('{', random.Next(1, 100_000)),
        2 => "{\"_ItemsOwned\":[" + string.Join(",", Enumerable.Repeat("{\"_ContentID\":\"x\",\"_IsLocked\":false}", random.Next(1, 200_000))) + "]}",
        3 => good.Replace("\"_ListOfChapters\":[", "\"_ListOfChapters\":[" + string.Concat(Enumerable.Repeat("{\"_IsUnlocked\":true,\"_IsRepititiveChap\":true,\"_NumberOfStarsRequired\":0,\"_ListOfLevels\":[]},", random.Next(1, 50_000)))),
        4 => WrongType(random, good),
        _ => good.Insert(1, "\"_Extra\":" + new string('[', 50) + new string(']', 50) + ","),
    };

    private static string WrongType(Random random, string json)
    {
        var key = Pick(random, ["_InGameCurrency", "_SelectedBGId", "_ListOfChapters", "_IsUnlocked", "_UnlockState", "_ItemsOwned", "_StarsAcquired"]);
        var value = Pick(random, ["\"text\"", "[]", "{}", "null", "true", "1.5", "[[]]"]);
        // The pattern takes the value up to the next comma, brace or bracket, and each occurrence
        // of the key is replaced. For a number or flag that swaps the whole value; for a list it
        // stops inside the list, so the structure breaks as well.
        return System.Text.RegularExpressions.Regex.Replace(json, $"\"{key}\":[^,}}\\]]+", $"\"{key}\":{value}");
    }

    private static string AbsurdNumbers(Random random, string json)
    {
        var keys = new[] { "_InGameCurrency", "_HintsAvailable", "_TotalStarsAchieved", "_LevelsCompleted", "_TotalLevels", "_StarsAcquired",
            "_UnlockState", "_NumberOfStarsRequired", "_MysteryBoxProgress", "_LastPlayedLevel", "_LastBonusPlayed" };
        // The values lie at and around the limits of int: 2147483647 is the largest that fits and
        // 2147483648 is one too many. The rest are far larger, fractional, a negative zero, or
        // numbers written as text.
        var values = new[] { "-1", "-2147483648", "2147483647", "2147483648", "99999999999999999999", "1e40", "-0", "0.5", "\"NaN\"", "\"-Infinity\"" };
        var key = keys[random.Next(keys.Length)];
        // Each occurrence gets the same value, so for a key such as _StarsAcquired the levels that
        // carry it change together.
        return System.Text.RegularExpressions.Regex.Replace(json, $"\"{key}\":[^,}}\\]]+", $"\"{key}\":{values[random.Next(values.Length)]}");
    }

    // ---- preference files --------------------------------------------------

    private const string GoodPrefs = "{\"ints\":{\"Tutorial\":1,\"Level\":7,\"MusicVolume\":0,\"SFXVolume\":1,\"Vibrations\":1},\"floats\":{\"LastScrollPosition\":-12.5}}";

    private static string PrefsCase(Random random)
    {
        var good = Encoding.UTF8.GetBytes(GoodPrefs);
        // The fragments ":7" and ":-12.5" each occur once in GoodPrefs, so those replacements
        // spoil only Level or LastScrollPosition and leave the other values readable.
        var (what, bytes) = random.Next(5) switch
        {
            0 => ("prefs: random bytes", RandomBytes(random, random.Next(0, 4000))),
            1 => ("prefs: cut short", good[..random.Next(good.Length)]),
            2 => ("prefs: bits flipped", FlipBits(random, good)),
            3 => ("prefs: mutated", Encoding.UTF8.GetBytes(MutateJson(random, GoodPrefs))),
            _ => ("prefs: hostile JSON", Encoding.UTF8.GetBytes(random.Next(4) switch
            {
                0 => new string('[', random.Next(9, 100_000)),
                1 => "{\"ints\":{" + string.Join(",", Enumerable.Range(0, random.Next(1, 50_000)).Select(k => $"\"k{k}\":{k}")) + "}}",
                2 => GoodPrefs.Replace(":7", Pick(random, [":\"7\"", ":7.5", ":1e300", ":-99999999999", ":[7]", ":{}", ":null"])),
                _ => GoodPrefs.Replace(":-12.5", Pick(random, [":\"fast\"", ":1e39", ":true", ":[1]", ":\"NaN\""])),
            })),
        };
        RunBounded(() =>
        {
            // The save has three completed levels whatever happens to the preferences, which is
            // what the tutorial check at the end relies on.
            using var game = new ProgressGame(new() { prefsBytes = bytes, saveFile = ProgressGame.SaveFileOf(TestRecords.AuthoredWithCompleted(3)) });
            game.RunFrames(2);
            Assert.False(game.AnyExceptionLogged(), what);
            var aside = Directory.GetFiles(game.dataFolder, "prefs.json.unreadable-*");
            // Not being set aside is allowed too, since damage may leave a readable file; a file
            // that is set aside must be unchanged.
            if (aside.Length > 0) Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
            // Values that read well are kept, whatever happened to the others.
            if (aside.Length == 0 && LevelValue(bytes) is { } level) Assert.Equal(level, game.runtime.prefs.GetInt("Level", 1));
            // The cleared tutorial flag is repaired from the save, which has completed levels.
            Assert.Equal(1, game.tutorialPref);
        });
        return what;
    }

    /// <summary>
    /// Works out the expected Level from the raw bytes, apart from the game's own reader. It gives
    /// null when there is no integer to expect: the key is absent, the value is text, 7.5 or too
    /// large for int, or the bytes are not JSON. With duplicate keys the last one decides, even if
    /// it turns the result back to null.
    /// </summary>
    private static int? LevelValue(byte[] prefs)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(prefs);
            int? found = null;
            if (doc.RootElement.TryGetProperty("ints", out var ints) && ints.ValueKind == System.Text.Json.JsonValueKind.Object)
                foreach (var p in ints.EnumerateObject())
                    if (p.NameEquals("Level")) found = p.Value.ValueKind == System.Text.Json.JsonValueKind.Number && p.Value.TryGetInt32(out var v) ? v : null;
            return found;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }

    // ---- art -----------------------------------------------------------------

    private static string ArtCase(Random random, string[] art, OutsideSentinel outside)
    {
        var good = art[random.Next(art.Length)];
        // Inject puts its text just before the last closing tag, inside the root element. The art
        // must contain that tag, because an index of -1 would make the slice throw.
        int close = good.LastIndexOf("</svg>", StringComparison.Ordinal);
        string Inject(string body) => good[..close] + body + good[close..];
        // Cases 0 to 3 and 7 point at the sentinel's file or address, or at another file; 4 to 6
        // strain depth, element count and reuse; 8 and 9 damage the text.
        var (what, text) = random.Next(10) switch
        {
            0 => ("art: outside image", Inject($"<image href=\"{Pick(random, ["file://" + outside.path, outside.path, outside.address + "/a.png"])}\" width=\"5\" height=\"5\"/>")),
            1 => ("art: outside use", Inject($"<use href=\"{Pick(random, ["file://" + outside.path + "#a", outside.address + "/b.svg#a", "other.svg#a"])}\"/>")),
            2 => ("art: outside filter image", Inject($"<filter id=\"fz\"><feImage href=\"{Pick(random, ["file://" + outside.path, outside.address + "/c.png"])}\"/></filter><rect width=\"5\" height=\"5\" filter=\"url(#fz)\"/>")),
            3 => ("art: outside url", Inject($"<rect width=\"5\" height=\"5\" style=\"fill:url({outside.address}/g.svg#g)\"/>")),
            4 => ("art: deep nesting", Inject(Nested(random.Next(3) == 0 ? random.Next(20_000, 300_000) : random.Next(90, 20_000)))),
            5 => ("art: many elements", Inject(string.Concat(Enumerable.Repeat("<rect width=\"1\" height=\"1\"/>", random.Next(15_000, 40_000))))),
            6 => ("art: use fan-out", Inject(FanOut(random.Next(3, 12), random.Next(2, 12)))),
            7 => ("art: entity", $"<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY e SYSTEM \"file://{outside.path}\">]>" + Inject("<text>&e;</text>")),
            8 => ("art: cut short", good[..random.Next(good.Length)]),
            _ => ("art: mutated", MutateSvg(random, good)),
        };
        RunBounded(() =>
        {
            // Two endings pass: a full texture of 64 * 64 * 4 = 16384 values, or an
            // SvgParseException that names the picture. Any other exception fails the case.
            try
            {
                var texture = SvgRasterizer.Rasterize(text, "art/products/fuzzed.svg", 64, 64);
                Assert.Equal(64 * 64 * 4, texture.pixels.Length);
            }
            catch (SvgParseException e)
            {
                Assert.Contains("art/products/fuzzed.svg", e.Message);
            }
        });
        // The same text as a player's own picture: cleaned of its outside links, then drawn by the same rasteriser.
        using var pictures = new TempFolder();
        var own = pictures.File("fuzzed.svg");
        File.WriteAllText(own, text);
        RunBounded(() =>
        {
            // The decoder may refuse the picture only with a PictureRefusedException that has a
            // message; otherwise it must return 64 * 48 * 4 = 12288 values.
            try
            {
                PictureDecoder.ReadInfo(own);
                var pixels = PictureDecoder.DecodeCover(own, 64, 48);
                Assert.Equal(64 * 48 * 4, pixels.pixels.Length);
            }
            catch (PictureRefusedException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        });
        return what;
    }

    /// <summary>
    /// Opens and closes the same number of groups around one small rectangle, so the markup is well
    /// formed and depth is the only strain.
    /// </summary>
    private static string Nested(int depth) =>
        string.Concat(Enumerable.Repeat("<g>", depth)) + "<rect width=\"1\" height=\"1\"/>" + string.Concat(Enumerable.Repeat("</g>", depth));

    /// <summary>
    /// Makes a short text that stands for a huge drawing. Each group uses the one before it width
    /// times, so the rectangle is drawn width to the power of depth times: depth 3 and width 2 give
    /// 8, while the largest draw here, 11 and 11, gives about 285 billion from some 120 use
    /// elements.
    /// </summary>
    private static string FanOut(int depth, int width)
    {
        var s = new StringBuilder("<defs><rect id=\"f0\" width=\"1\" height=\"1\"/>");
        for (int d = 1; d <= depth; d++)
        {
            s.Append(CultureInfo.InvariantCulture, $"<g id=\"f{d}\">");
            for (int k = 0; k < width; k++) s.Append(CultureInfo.InvariantCulture, $"<use href=\"#f{d - 1}\"/>");
            s.Append("</g>");
        }
        return s.Append(CultureInfo.InvariantCulture, $"</defs><use href=\"#f{depth}\"/>").ToString();
    }

    private static string MutateSvg(Random random, string svg)
    {
        var chars = svg.ToCharArray();
        const string marks = "<>/=\"'&#;:() ";
        // Replaces one to six characters with markup signs, which can break tags, quotes, entities
        // and references; the length stays the same.
        for (int k = 1 + random.Next(6); k > 0; k--) chars[random.Next(chars.Length)] = marks[random.Next(marks.Length)];
        return new string(chars);
    }

    // ---- helpers -------------------------------------------------------------

    private static T Pick<T>(Random random, T[] options) => options[random.Next(options.Length)];

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Sets one limit of 30 seconds for the body of each case, so that input which makes a parser
    /// run on counts as a failure.
    /// </summary>
    private static void RunBounded(Action body) => Bounded.Run(TimeSpan.FromSeconds(30), body);
}
