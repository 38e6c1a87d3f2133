/*
 * Turns the JSON level files into checked level definitions and throws at the first problem it
 * meets, so a returned catalog has passed the checks below. LoadAll runs each file through
 * ReadFile, which takes the kind, number and slug from the file name and hands the JSON to a
 * Reader for the field rules and the MoveSolver checks. CheckArt then looks at the pictures a
 * level names. Rules that span files come last, once both lists are complete: numbering without
 * gaps, the final internal numbers and the first level's tutorial. Nothing is kept between calls;
 * the picture cache lives for one load.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml;
using StripSort.Board;
using StripSort.Board.Rules;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Storage;

namespace StripSort.Content;

/// <summary>Reads every level file of the installation data folder's levels/ into a <see cref="LevelCatalog"/>.</summary>
/// <remarks>
/// Broken content is refused with a <see cref="LevelContentException"/> naming the file and the field: a missing or
/// unknown field, a value of the wrong kind, a start order that is not a permutation, starts solved or with a run
/// already joined, zero pieces, an unknown cut type or direction, a missing art file, a 3-star budget below the
/// solver's optimum, a tutorial that cannot be played as two clear moves. The format is described in levels/README.md.
///
/// The level files are the one source of the per-level colour, product name and 3-star budget. The "levels" table of
/// tables.json is derived from them (<see cref="LevelCatalog.TableRows"/>) for readers that do not load level files;
/// a test keeps the two in step, so edit the level file and regenerate the table, never the other way round.
/// </remarks>
public static partial class LevelContentLoader
{
    /// <summary>The folder of the level files inside the installation data folder.</summary>
    public const string LevelsFolder = "levels";

    /// <summary>Largest level file read; a level is a few kilobytes.</summary>
    public const long MaxLevelFileBytes = 1L << 20;

    /// <summary>
    /// Holds optional fields too, since the list decides what may appear and not what must. A new
    /// level field has to be added here as well as read in Level, or each file that uses it is
    /// refused as having an unknown field.
    /// </summary>
    private static readonly string[] LevelKeys =
    [
        "productName", "colour", "dragDirection", "cutType", "fillDirection", "toothDepth", "teeth",
        "sets", "products", "animateAtEnd", "movesFor3Stars", "tutorial", "bonusTime",
    ];
    private static readonly string[] SetKeys = ["art", "region", "pieces", "startOrder", "position"];
    private static readonly string[] ProductKeys = ["art", "position"];
    private static readonly string[] GlideKeys = ["time", "endPositions"];
    private static readonly string[] TutorialKeys = ["firstPiece", "secondPiece"];

    /// <summary>
    /// Exactly two digits, then a lower-case slug in hyphenated parts: "07-red-apple.json" gives n
    /// = "07" and slug = "red-apple", while "7-apple.json" and "07-Apple.json" do not match.
    /// </summary>
    [GeneratedRegex(@"^(?<n>\d{2})-(?<slug>[a-z0-9]+(-[a-z0-9]+)*)\.json$")]
    private static partial Regex LevelName();

    /// <summary>
    /// The number has no leading zero here, unlike that of normal levels: "bonus-3-star.json"
    /// matches and "bonus-03-star.json" does not.
    /// </summary>
    [GeneratedRegex(@"^bonus-(?<n>[1-9]\d*)-(?<slug>[a-z0-9]+(-[a-z0-9]+)*)\.json$")]
    private static partial Regex BonusName();

    [GeneratedRegex("^#[0-9a-fA-F]{6}$")]
    private static partial Regex HexColour();

    /// <summary>Loads and checks every level file under <paramref name="installDataPath"/>/levels.</summary>
    /// <exception cref="LevelContentException">Some level content is broken.</exception>
    public static LevelCatalog LoadAll(string installDataPath) => LoadAll(installDataPath, checkArt: true);

    /// <summary>As <see cref="LoadAll(string)"/>; without the art check for tests of the rules alone.</summary>
    internal static LevelCatalog LoadAll(string installDataPath, bool checkArt)
    {
        string folder = Path.Combine(installDataPath, LevelsFolder);
        if (!Directory.Exists(folder))
            throw new LevelContentException(LevelsFolder, "", $"the level folder {folder} does not exist");

        var levels = new List<LevelDefinition>();
        var bonusLevels = new List<LevelDefinition>();
        // Picture bounds by art path, shared by the whole load, so a picture used by several sets
        // or levels is read and checked once.
        var viewBoxes = new Dictionary<string, PictureRegion>();
        // Ordinal order makes the file reported first, when several are broken, independent of the
        // file system's listing order. It does not decide level order; CheckNumbering sorts by
        // number afterwards.
        foreach (string path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var level = ReadFile(path);
            if (checkArt) CheckArt(level, installDataPath, viewBoxes);
            (level.isBonus ? bonusLevels : levels).Add(level);
        }
        // Only normal levels are required; an empty bonus list passes the numbering check below
        // and gives a catalog without bonus levels.
        if (levels.Count == 0)
            throw new LevelContentException(LevelsFolder, "", $"no level files in {folder}");

        // Both calls sort their list in place and prove that entry i has number i + 1. The two
        // loops below rely on that when they number by index.
        CheckNumbering(levels, "NN");
        CheckNumbering(bonusLevels, "bonus-N");
        for (int i = 0; i < levels.Count; i++) levels[i] = levels[i] with { internalLevel = i + 1 };
        // Bonus levels continue after the normal ones: with 40 normal levels, bonus-1 becomes
        // internal level 41. This replaces the provisional number that ReadFile set, and matches
        // the order in which LevelCatalog joins the two lists.
        for (int i = 0; i < bonusLevels.Count; i++) bonusLevels[i] = bonusLevels[i] with { internalLevel = levels.Count + i + 1 };

        // Entry 0 exists and is level 01 after the checks above. Reader.Level refuses a tutorial
        // on any other level, so together the two rules leave exactly one level with a tutorial.
        if (levels[0].tutorial == null)
            throw new LevelContentException(levels[0].fileName, "tutorial", "the first level needs the tutorial's two pieces");

        return new LevelCatalog(levels, bonusLevels);
    }

    /// <summary>Reads and checks one level file (without its art); its internal level is its own number.</summary>
    internal static LevelDefinition ReadFile(string path)
    {
        string file = Path.GetFileName(path);
        bool isBonus;
        Match name;
        // The two patterns cannot both match, as one starts with digits and the other with
        // "bonus-". A stray .json file in the folder is refused here, not skipped.
        if ((name = LevelName().Match(file)).Success) isBonus = false;
        else if ((name = BonusName().Match(file)).Success) isBonus = true;
        else throw new LevelContentException(file, "", "the file name is not NN-<slug>.json or bonus-N-<slug>.json");
        int number = int.Parse(name.Groups["n"].Value, CultureInfo.InvariantCulture);
        // Only "00-..." gets here with zero, since the bonus pattern wants a first digit from 1 to
        // 9.
        if (number == 0) throw new LevelContentException(file, "", "levels are numbered from 01");

        JsonDocument document;
        // The read stands inside the try with the parse, so an unreadable file and malformed JSON
        // both surface as a LevelContentException naming the level file. Comments in the JSON are
        // skipped and do not count as errors.
        try
        {
            document = JsonDocument.Parse(RegularFile.ReadAllText(path, MaxLevelFileBytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new LevelContentException(file, "", $"not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelContentException(file, "", $"cannot be read: {e.Message}");
        }
        // The elements are views into the document and die with it. Level copies texts and numbers
        // out into the definition, so the result can outlive the document.
        using (document)
        {
            var reader = new Reader(file);
            return reader.Level(document.RootElement, isBonus, number, name.Groups["slug"].Value);
        }
    }

    private static void CheckNumbering(List<LevelDefinition> levels, string pattern)
    {
        // After sorting, the first entry whose number differs from its index + 1 shows the fault.
        // Numbers 1, 2, 2, 4 stop at index 2, where the number equals its neighbour's and is
        // reported as a duplicate; 1, 3 stops at index 1 with "expected number 2".
        levels.Sort((a, b) => a.number.CompareTo(b.number));
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i].number == i + 1) continue;
            string problem = i > 0 && levels[i].number == levels[i - 1].number
                ? $"its number is also used by {levels[i - 1].fileName}"
                : $"expected number {i + 1} here: {pattern} must run from 1 without gaps";
            throw new LevelContentException(levels[i].fileName, "", problem);
        }
    }

    private static void CheckArt(LevelDefinition level, string installDataPath, Dictionary<string, PictureRegion> viewBoxes)
    {
        for (int s = 0; s < level.sets.Count; s++)
        {
            var set = level.sets[s];
            var box = ViewBox(level.fileName, $"sets[{s}].art", set.art, installDataPath, viewBoxes);
            // The region must lie wholly within the picture, in viewBox units; touching the edge
            // is allowed. For a viewBox [0, 0, 200, 100], region [150, 0, 50, 100] passes because
            // 150 + 50 = 200, and [160, 0, 50, 100] fails at 210. A set without a region skips
            // this test.
            if (set.region is { } r &&
                (r.x < box.x || r.y < box.y || r.x + r.width > box.x + box.width || r.y + r.height > box.y + box.height))
                throw new LevelContentException(level.fileName, $"sets[{s}].region",
                    $"[{r.x}, {r.y}, {r.width}, {r.height}] is not inside the viewBox [{box.x}, {box.y}, {box.width}, {box.height}] of {set.art}");
        }
        // The bounds are not needed for products; the call is made for its checks that the file
        // exists, can be read and can be rasterised.
        for (int p = 0; p < level.products.Count; p++)
            ViewBox(level.fileName, $"products[{p}].art", level.products[p].art, installDataPath, viewBoxes);
    }

    /// <summary>
    /// Gives the picture's bounds, from the cache if an earlier set or product named the same art.
    /// Only pictures that passed are cached, and a failure is reported against the level file and
    /// field that named the art, not against the art file alone.
    /// </summary>
    private static PictureRegion ViewBox(string file, string field, string art, string installDataPath, Dictionary<string, PictureRegion> cache)
    {
        if (cache.TryGetValue(art, out var known)) return known;
        string path = Path.Combine(installDataPath, art);
        if (!File.Exists(path))
            throw new LevelContentException(file, field, $"the art file {art} does not exist");
        PictureRegion? box = null;
        try
        {
            var text = RegularFile.ReadAllText(path, SvgLimits.MaxSourceBytes);
            // Hostile art is refused at start, naming its file, not at its first draw.
            SvgRasterizer.Check(text, art);
            // Only the root element is wanted, so the reader stops at the first content node. DTDs
            // are ignored and no resolver is set, so external references are not fetched.
            using var xml = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            if (xml.MoveToContent() == XmlNodeType.Element && xml.LocalName == "svg")
                box = ParseViewBox(xml.GetAttribute("viewBox"), xml.GetAttribute("width"), xml.GetAttribute("height"));
        }
        catch (XmlException e)
        {
            throw new LevelContentException(file, field, $"the art file {art} is not readable SVG: {e.Message}");
        }
        catch (SvgParseException e)
        {
            throw new LevelContentException(file, field, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelContentException(file, field, $"the art file {art} cannot be read: {e.Message}");
        }
        if (box == null)
            throw new LevelContentException(file, field, $"the art file {art} has no svg element with a viewBox");
        cache[art] = box.Value;
        return box.Value;
    }

    /// <summary>
    /// Width and height count only when there is no viewBox attribute; a malformed viewBox gives
    /// null and does not fall back to them. "0 0 200 100" and "0,0,200,100" both give a 200 by 100
    /// box at the origin. A width with a unit, such as "200px", does not parse as a number and
    /// gives null.
    /// </summary>
    private static PictureRegion? ParseViewBox(string? viewBox, string? width, string? height)
    {
        static bool Number(string? s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
        if (viewBox != null)
        {
            var parts = viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4 && Number(parts[0], out var x) && Number(parts[1], out var y)
                && Number(parts[2], out var w) && Number(parts[3], out var h) && w > 0 && h > 0)
                return new PictureRegion(x, y, w, h);
            return null;
        }
        if (Number(width, out var ww) && Number(height, out var hh) && ww > 0 && hh > 0) return new PictureRegion(0, 0, ww, hh);
        return null;
    }

    /// <summary>Reads the fields of one file, each failure naming the file and the field's path.</summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Sets are read first because the glide, the tutorial and the move budget are all checked
        /// against them, and the solver relies on the valid permutations that Set lets through.
        /// </summary>
        public LevelDefinition Level(JsonElement root, bool isBonus, int number, string slug)
        {
            Object(root, "", LevelKeys);
            var cutType = EnumValue<PieceCutType>(root, "cutType");
            var sets = Items(root, "sets", Set);
            if (sets.Count == 0) throw Fail("sets", "a level needs at least one set");
            var products = Items(root, "products", Product);
            if (products.Count == 0) throw Fail("products", "a level needs at least one finished picture");

            float toothDepth = 0;
            int teeth = 0;
            // Tooth fields are refused on straight cuts, so a file cannot carry values that would
            // have no effect; such levels keep 0 for both. For the other cut types toothDepth is
            // required, while teeth may be left out and is then 4.
            if (cutType == PieceCutType.Straight)
            {
                if (root.TryGetProperty("toothDepth", out _)) throw Fail("toothDepth", "Straight cuts have no teeth");
                if (root.TryGetProperty("teeth", out _)) throw Fail("teeth", "Straight cuts have no teeth");
            }
            else
            {
                toothDepth = Number(Required(root, "toothDepth", ""), "toothDepth");
                if (!(toothDepth > 0 && toothDepth <= 0.5f))
                    throw Fail("toothDepth", $"{toothDepth} is not a fraction of a strip's height in (0, 0.5]");
                teeth = root.TryGetProperty("teeth", out var t) ? Integer(t, "teeth") : 4;
                if (teeth < 1 || teeth > 24) throw Fail("teeth", $"{teeth} is not between 1 and 24");
            }

            EndGlide? glide = null;
            if (root.TryGetProperty("animateAtEnd", out var g))
            {
                Object(g, "animateAtEnd", GlideKeys);
                float time = Number(Required(g, "time", "animateAtEnd"), "animateAtEnd.time");
                if (!(time > 0)) throw Fail("animateAtEnd.time", $"{time} is not a positive number of seconds");
                var ends = Items(g, "endPositions", Vector, "animateAtEnd");
                // Positions are matched to sets by index, so the counts must agree.
                if (ends.Count != sets.Count)
                    throw Fail("animateAtEnd.endPositions", $"has {ends.Count} positions for {sets.Count} sets");
                glide = new EndGlide { time = time, endPositions = ends };
            }

            TutorialDefinition? tutorial = null;
            // The second argument is true for each level but normal level 01; bonus-1 also has
            // number 1, which is why isBonus is tested too.
            if (root.TryGetProperty("tutorial", out var tu)) tutorial = Tutorial(tu, isBonus || number != 1, sets);

            float? bonusTime = null;
            if (root.TryGetProperty("bonusTime", out var bt))
            {
                if (!isBonus) throw Fail("bonusTime", "only bonus levels have a time limit");
                bonusTime = Number(bt, "bonusTime");
                if (!(bonusTime > 0)) throw Fail("bonusTime", $"{bonusTime} is not a positive number of seconds");
            }
            else if (isBonus) throw Fail("bonusTime", "missing field (a bonus level's time limit in seconds)");

            string colour = Text(root, "colour");
            if (!HexColour().IsMatch(colour)) throw Fail("colour", $"'{colour}' is not #rrggbb");

            int budget = Integer(Required(root, "movesFor3Stars", ""), "movesFor3Stars");
            // The optimum is computed over the start orders of all the sets together and kept as
            // fewestMoves. A budget equal to it is accepted: with an optimum of 5, a budget of 5
            // passes and 4 is refused, because three stars could not be reached.
            int optimum = MoveSolver.FewestMoves(sets.Select(s => s.startOrder));
            if (budget < optimum)
                throw Fail("movesFor3Stars", $"{budget} is below the solver's optimum of {optimum} moves");

            return new LevelDefinition
            {
                fileName = file,
                internalLevel = number,
                isBonus = isBonus,
                number = number,
                slug = slug,
                productName = NonEmpty(root, "productName"),
                colour = colour,
                dragDirection = EnumValue<DragDirection>(root, "dragDirection"),
                cutType = cutType,
                fillDirection = EnumValue<FillDirection>(root, "fillDirection"),
                toothDepth = toothDepth,
                teeth = teeth,
                sets = sets,
                products = products,
                animateAtEnd = glide,
                movesFor3Stars = budget,
                fewestMoves = optimum,
                tutorial = tutorial,
                bonusTime = bonusTime,
            };
        }

        private SetDefinition Set(JsonElement e, string path)
        {
            Object(e, path, SetKeys);
            // The count is bounded on both sides before it sizes the array below and before the
            // order goes to the solver.
            int pieces = Integer(Required(e, "pieces", path), $"{path}.pieces");
            if (pieces <= 0) throw Fail($"{path}.pieces", $"a set needs pieces, not {pieces}");
            if (pieces > MoveSolver.MaxPieces)
                throw Fail($"{path}.pieces", $"{pieces} pieces is more than the {MoveSolver.MaxPieces} a set may hold");
            string orderPath = $"{path}.startOrder";
            var order = Items(e, "startOrder", Integer, path);
            if (order.Count != pieces) throw Fail(orderPath, $"has {order.Count} entries for {pieces} pieces");
            // With the count already equal to pieces, no value out of range and none seen twice,
            // each piece must occur exactly once. startOrder[i] is the piece standing in slot i:
            // [2, 0, 1] puts piece 2 in slot 0, while [0, 0, 2] fails at the second 0.
            var seen = new bool[pieces];
            foreach (int v in order)
            {
                if (v < 0 || v >= pieces || seen[v])
                    throw Fail(orderPath, $"[{string.Join(", ", order)}] is not a permutation of 0..{pieces - 1}");
                seen[v] = true;
            }
            var span = order.ToArray();
            // Tested before the run check, so a solved order gets the more exact message.
            if (MoveSolver.IsSolved(span)) throw Fail(orderPath, "the set starts solved");
            if (MoveSolver.HasRun(span))
                throw Fail(orderPath, $"[{string.Join(", ", order)}] starts with correct neighbours already together");

            PictureRegion? region = null;
            // Leaving region out means none is set, but writing null is an error, as Items treats
            // null as a missing field.
            if (e.TryGetProperty("region", out var r))
            {
                var v = Items(e, "region", Number, path);
                if (v.Count != 4 || !(v[2] > 0 && v[3] > 0))
                    throw Fail($"{path}.region", "is not [x, y, width, height] with a positive width and height");
                region = new PictureRegion(v[0], v[1], v[2], v[3]);
            }
            return new SetDefinition
            {
                art = Art(e, path),
                region = region,
                pieces = pieces,
                startOrder = order,
                position = e.TryGetProperty("position", out var pos) ? Vector(pos, $"{path}.position") : Vector2.Zero,
            };
        }

        private ProductDefinition Product(JsonElement e, string path)
        {
            Object(e, path, ProductKeys);
            return new ProductDefinition
            {
                art = Art(e, path),
                position = e.TryGetProperty("position", out var pos) ? Vector(pos, $"{path}.position") : Vector2.Zero,
            };
        }

        private TutorialDefinition Tutorial(JsonElement e, bool notFirst, List<SetDefinition> sets)
        {
            Object(e, "tutorial", TutorialKeys);
            if (notFirst) throw Fail("tutorial", "only the first level has a tutorial");
            if (sets.Count != 1) throw Fail("tutorial", "the tutorial level has one set");
            var order = sets[0].startOrder.ToArray();
            int first = Piece(e, "firstPiece", order.Length), second = Piece(e, "secondPiece", order.Length);
            if (first == second) throw Fail("tutorial.secondPiece", "is the same piece as the first");

            // The hand drags each piece to its own slot; the first drag must count and leave the second piece free,
            // the second must finish the level, or the tutorial would end early or never.
            if (order[first] == first) throw Fail("tutorial.firstPiece", $"piece {first} already stands in its slot");
            // Nothing is joined yet, so positions in the order serve directly as the move's from
            // and to: the piece goes from the slot where it stands to the slot of its own number.
            var afterFirst = MoveSolver.ApplyMove(order, joined: false, System.Array.IndexOf(order, first), first);
            if (MoveSolver.IsSolved(afterFirst)) throw Fail("tutorial.firstPiece", "its drag already solves the level");
            var entries = MoveSolver.Entries(afterFirst, joined: true);
            int slot = System.Array.IndexOf(afterFirst, second);
            // From here on moves count entries, not slots, because joined pieces travel as one
            // block. This finds the entry that covers the second piece's slot: with entries at
            // slot 0 of length 2 and slot 2 of length 1, slot 2 falls in entry 1.
            int from = entries.FindIndex(x => x.firstSlot <= slot && slot < x.firstSlot + x.length);
            if (entries[from].length != 1)
                throw Fail("tutorial.secondPiece", $"piece {second} is joined into a block after the first drag");
            // The target entry for the second piece's own slot is not known directly, so each is
            // tried until one brings the piece home. That first hit decides: it must solve the
            // set. Running out of targets means no move brings the piece to its slot.
            for (int to = 0; to < entries.Count; to++)
            {
                if (to == from) continue;
                var afterSecond = MoveSolver.ApplyMove(afterFirst, joined: true, from, to);
                if (afterSecond[second] != second) continue;
                if (!MoveSolver.IsSolved(afterSecond))
                    throw Fail("tutorial.secondPiece", $"dragging piece {second} to its slot does not solve the level");
                return new TutorialDefinition(first, second);
            }
            throw Fail("tutorial.secondPiece", $"piece {second} is already in its slot after the first drag");
        }

        private int Piece(JsonElement e, string name, int pieces)
        {
            int v = Integer(Required(e, name, "tutorial"), $"tutorial.{name}");
            if (v < 0 || v >= pieces) throw Fail($"tutorial.{name}", $"{v} is not a piece of the set (0..{pieces - 1})");
            return v;
        }

        private string Art(JsonElement e, string path)
        {
            string art = NonEmpty(e, "art", path);
            // Both kinds of slash are treated as separators, and a ".." part is refused wherever
            // it stands, even where the path would end up inside the folder again. Whether the
            // file exists is left to CheckArt.
            if (Path.IsPathRooted(art) || art.Replace('\\', '/').Split('/').Contains(".."))
                throw Fail($"{path}.art", $"'{art}' must be a path inside the installation data folder");
            if (!art.EndsWith(".svg", StringComparison.Ordinal)) throw Fail($"{path}.art", $"'{art}' is not an .svg picture");
            return art;
        }

        /// <summary>
        /// Must run before any field of the element is looked up, since looking up a property on
        /// something other than an object throws an exception that names no file. Refusing unknown
        /// names also catches a misspelt optional field, which would otherwise just count as
        /// absent.
        /// </summary>
        private void Object(JsonElement e, string path, string[] keys)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "is not an object");
            foreach (var property in e.EnumerateObject())
                if (System.Array.IndexOf(keys, property.Name) < 0)
                    throw Fail(Join(path, property.Name), "unknown field");
        }

        /// <summary>
        /// An explicit null counts as missing, so callers can go straight to testing the value's
        /// kind.
        /// </summary>
        private JsonElement Required(JsonElement e, string name, string parent)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
                throw Fail(Join(parent, name), "missing field");
            return v;
        }

        private string Text(JsonElement e, string name, string parent = "")
        {
            var v = Required(e, name, parent);
            if (v.ValueKind != JsonValueKind.String) throw Fail(Join(parent, name), "is not a text");
            return v.GetString()!;
        }

        private string NonEmpty(JsonElement e, string name, string parent = "")
        {
            string s = Text(e, name, parent);
            if (s.Trim().Length == 0) throw Fail(Join(parent, name), "is empty");
            return s;
        }

        private T EnumValue<T>(JsonElement e, string name) where T : struct, Enum
        {
            string s = Text(e, name);
            // Names only: a number would slip past System.Enum.TryParse.
            if (!System.Enum.GetNames<T>().Contains(s, StringComparer.Ordinal))
                throw Fail(name, $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
            // Cannot fail after the check above, which is case-sensitive and also keeps out
            // comma-separated lists of names that Parse would accept.
            return System.Enum.Parse<T>(s);
        }

        private int Integer(JsonElement e, string path)
        {
            // A number written with a fraction, such as 3.0, or one beyond the int range is
            // refused too.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v)) throw Fail(path, "is not a whole number");
            return v;
        }

        private float Number(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Number) throw Fail(path, "is not a number");
            return e.GetSingle();
        }

        private Vector2 Vector(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw Fail(path, "is not [x, y]");
            return new Vector2(Number(e[0], $"{path}[0]"), Number(e[1], $"{path}[1]"));
        }

        /// <summary>
        /// Reads a required list by passing each element to the given reader along with its indexed
        /// path, so a fault deep inside is reported as, for example, "sets[1].startOrder[0]". An
        /// empty list is returned as it is; callers that need entries check the count.
        /// </summary>
        private List<T> Items<T>(JsonElement e, string name, Func<JsonElement, string, T> item, string parent = "")
        {
            string path = Join(parent, name);
            var v = Required(e, name, parent);
            if (v.ValueKind != JsonValueKind.Array) throw Fail(path, "is not a list");
            var list = new List<T>(v.GetArrayLength());
            int i = 0;
            foreach (var x in v.EnumerateArray()) list.Add(item(x, $"{path}[{i++}]"));
            return list;
        }

        /// <summary>
        /// An empty parent stands for the file's root: "" and "sets" give "sets", while "sets[1]"
        /// and "art" give "sets[1].art".
        /// </summary>
        private static string Join(string parent, string name) => parent.Length == 0 ? name : $"{parent}.{name}";

        /// <summary>
        /// Returns the exception for the caller to throw, so the compiler sees that the path ends
        /// there.
        /// </summary>
        private LevelContentException Fail(string field, string problem) => new(file, field, problem);
    }
}
