/*
 * Reads the C# files under src/StripSort, works out which top-level folder names types declared in
 * which other, and holds docs/layout.md to the result. Uses builds that map in two passes over
 * text that Code has first stripped of comments, strings and using lines: one finds the folder
 * owning each type, the other looks up the names. WrittenMap and ExplainedPairs parse the note's
 * side out of the one section that Section cuts. One test compares the two maps, the other
 * compares the pairs of folders that use each other with the pairs the note explains.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace StripSort.Tests.Architecture;

/// <summary>The map of which game folder uses which, in docs/layout.md, is the code's own: a folder uses another
/// when its code names a type declared there. Two folders that use each other are listed with the reason.</summary>
public sealed class FolderMapTests
{
    private const string Game = "src/StripSort";

    [Fact]
    public void The_map_in_the_layout_note_is_the_code_s_own()
    {
        var actual = Uses(Root());
        var written = WrittenMap();
        Assert.True(Same(actual, written), "docs/layout.md's folder map differs from the code; the code's map is:\n" + Table(actual));
    }

    [Fact]
    public void Every_pair_of_folders_that_use_each_other_says_why()
    {
        var actual = Uses(Root());
        var mutual = new SortedSet<string>(StringComparer.Ordinal);
        // A pair is taken only from its ordinally smaller side, so A using B and B using A gives
        // the single entry "A <-> B", the same form ExplainedPairs builds.
        foreach (var (a, uses) in actual)
            foreach (var b in uses)
                if (string.CompareOrdinal(a, b) < 0 && actual.TryGetValue(b, out var back) && back.Contains(a)) mutual.Add($"{a} <-> {b}");
        var explained = ExplainedPairs();
        var missing = mutual.Where(p => !explained.Contains(p)).ToList();
        // Checked in both directions, so a reason has to leave the note once its pair no longer
        // use each other.
        var stale = explained.Where(p => !mutual.Contains(p)).ToList();
        Assert.True(missing.Count == 0, "folders that use each other with no reason in docs/layout.md:\n" + string.Join("\n", missing));
        Assert.True(stale.Count == 0, "docs/layout.md explains pairs that no longer use each other:\n" + string.Join("\n", stale));
    }

    /// <summary>The folder (under src/StripSort) each type is declared in, and the folders that name it.</summary>
    internal static SortedDictionary<string, SortedSet<string>> Uses(string root)
    {
        var game = Path.Combine(root, Game);
        var files = new List<(string folder, string code, string name)>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(game, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            var slash = relative.IndexOf('/', StringComparison.Ordinal);
            // Only the first path segment counts: Progress/Record/X.cs belongs to Progress, and a
            // file directly in the game folder to "(root)".
            files.Add((slash < 0 ? "(root)" : relative[..slash], Code(File.ReadAllText(file)), Path.GetFileNameWithoutExtension(file)));
        }

        // A partial type spread over folders belongs to the folder of the file that bears its name.
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        // The lookbehind leaves out types declared private or protected, with any modifiers
        // between, since a same-named word in another folder cannot mean them. "private sealed
        // class Row" gives no owner, "internal sealed class Row" does.
        var declared = new Regex(@"(?<!\b(?:private|protected)\s+(?:(?:sealed|static|readonly|abstract|partial|ref|record)\s+)*)\b(?:class|struct|record|interface|enum)\s+([A-Z]\w*)", RegexOptions.CultureInvariant);
        foreach (var (folder, code, name) in files)
            foreach (Match m in declared.Matches(code))
            {
                var type = m.Groups[1].Value;
                // The first declaration found stands until a file named after the type turns up,
                // so a partial type's owner doesn't hang on the order files are listed in.
                if (!owner.ContainsKey(type) || type == name) owner[type] = folder;
            }

        var map = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        // A name called as a method (Move(a)) is not the type of that name, unless it is made (new Move(a)).
        var word = new Regex(@"(\bnew\s+)?\b([A-Z]\w*)\b(\s*\()?", RegexOptions.CultureInvariant);
        // A second pass, because a file may name a type declared in a file read later; owner must
        // be complete first.
        foreach (var (folder, code, _) in files)
        {
            // Every folder gets an entry even when it uses nothing, so the note needs a row for it
            // too.
            if (!map.TryGetValue(folder, out var uses)) map[folder] = uses = new SortedSet<string>(StringComparer.Ordinal);
            foreach (Match m in word.Matches(code))
            {
                if (m.Groups[3].Success && !m.Groups[1].Success) continue;
                // Names with no owner, such as library types, are ignored, and so are uses within
                // the same folder.
                if (owner.TryGetValue(m.Groups[2].Value, out var home) && home != folder) uses.Add(home);
            }
        }
        return map;
    }

    /// <summary>The code without comments, string literals or using lines, so only what the code names counts.</summary>
    private static string Code(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimStart();
            if (Directive.IsMatch(line)) continue;
            // Strings are emptied before the search for "//", otherwise slashes inside a string
            // would cut off the code after it.
            line = Regex.Replace(line, @"""(?:\\.|[^""\\])*""", "\"\"", RegexOptions.CultureInvariant);
            var comment = line.IndexOf("//", StringComparison.Ordinal);
            sb.Append(comment < 0 ? line : line[..comment]).Append('\n');
        }
        // Block comments can span lines, so they go last, from the joined text; Singleline lets
        // the dot cross line ends.
        return Regex.Replace(sb.ToString(), @"/\*.*?\*/", "", RegexOptions.Singleline | RegexOptions.CultureInvariant);
    }

    /// <summary>
    /// Namespace segments can look like type names, so these lines would count as uses. A statement
    /// such as "using var x = Make();" doesn't match and stays in as code.
    /// </summary>
    private static readonly Regex Directive = new(@"^(using\s+(static\s+)?[\w.]+(\s*=\s*[\w.<>, ]+)?;|namespace\s)", RegexOptions.CultureInvariant);

    /// <summary>
    /// Prints rows in the form WrittenMap reads, so the map in a failure message can be pasted into
    /// the note.
    /// </summary>
    private static string Table(SortedDictionary<string, SortedSet<string>> map)
    {
        var sb = new StringBuilder("| folder | uses |\n|---|---|\n");
        foreach (var (folder, uses) in map)
            sb.Append("| `").Append(folder).Append("` | ").Append(uses.Count == 0 ? "nothing" : string.Join(", ", uses.Select(u => $"`{u}`"))).Append(" |\n");
        return sb.ToString();
    }

    /// <summary>
    /// Equal counts plus every key of a found in b means the same folders on both sides.
    /// </summary>
    private static bool Same(SortedDictionary<string, SortedSet<string>> a, SortedDictionary<string, SortedSet<string>> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var other) && kv.Value.SetEquals(other));

    private static string Section()
    {
        var text = File.ReadAllText(Path.Combine(Root(), "docs/layout.md"));
        var start = text.IndexOf("## Which game folder uses which", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/layout.md has no section \"Which game folder uses which\"");
        // Ends at the next second-level heading or the end of the note; a "###" heading stays
        // inside the section.
        var end = text.IndexOf("\n## ", start + 3, StringComparison.Ordinal);
        return end < 0 ? text[start..] : text[start..end];
    }

    private static SortedDictionary<string, SortedSet<string>> WrittenMap()
    {
        var map = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        // Only names in backticks count: the header row is passed over, and a row saying plain
        // "nothing" yields an empty set, matching a folder without uses.
        foreach (Match row in Regex.Matches(Section(), @"^\| `([^`]+)` \| (.*) \|$", RegexOptions.Multiline | RegexOptions.CultureInvariant))
            map[row.Groups[1].Value] = new SortedSet<string>(Regex.Matches(row.Groups[2].Value, "`([^`]+)`").Select(m => m.Groups[1].Value), StringComparer.Ordinal);
        return map;
    }

    private static SortedSet<string> ExplainedPairs()
    {
        var pairs = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in Regex.Matches(Section(), @"^- `([^`]+)` ↔ `([^`]+)`:\s*\S", RegexOptions.Multiline | RegexOptions.CultureInvariant))
        {
            var (a, b) = (m.Groups[1].Value, m.Groups[2].Value);
            // The note may name the two folders in either order; sorting them gives the key the
            // test looks for.
            pairs.Add(string.CompareOrdinal(a, b) < 0 ? $"{a} <-> {b}" : $"{b} <-> {a}");
        }
        return pairs;
    }

    private static string Root()
    {
        // Climbs from the test binaries' folder until the solution file is found; above the top
        // folder Parent is null and the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StripSort.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (StripSort.slnx) is not above " + AppContext.BaseDirectory);
    }
}
