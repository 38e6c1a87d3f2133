/*
 * Searches the source text under src for calls that open a file by its path, using one regular
 * expression for each family of calls, and fails with a list of the places found outside the two
 * door files. The search works on text alone, without knowing types, so the patterns carry their
 * own exceptions for permitted arguments. Two further theories try the same table on sample lines,
 * some that must be caught and some that must pass, so a changed pattern is tested from both
 * sides.
 */
using System.Text.RegularExpressions;

namespace StripSort.Tests.Architecture;

/// <summary>The game opens files only through the guarded door of the engine's storage: reads through
/// <c>RegularFile</c> (regular files, never a link, within a size, never blocking), whole-file writes through
/// <c>AtomicFile</c>, the logs and the lock through <c>RegularFile</c>'s appender and lock.</summary>
public sealed class OneDoorForFilesTests
{
    // The door itself.
    private static readonly string[] Door =
    [
        "src/StripSort.Engine/Storage/RegularFile.cs",
        "src/StripSort.Engine/Storage/AtomicFile.cs",
    ];

    /// <summary>Every other way .NET, SkiaSharp, Raylib or the XML readers open a file by its path.</summary>
    private static readonly (string way, string pattern)[] Rules =
    [
        ("File.ReadAllText", @"\bFile\.(ReadAll\w*|ReadLines\w*|Open\w*|WriteAll\w*|AppendAll\w*|AppendText|Create\w*|Copy|Replace)\s*\("),
        ("FileStream", @"\bnew\s+FileStream\s*\(|\bFileStream\s*\(\s*[^)]*FileMode"),
        ("StreamReader(path)", @"\bnew\s+Stream(Reader|Writer)\s*\(\s*(?!new\s+MemoryStream\b|RegularFile\.)"),
        ("FileInfo.OpenRead", @"\.(OpenRead|OpenWrite|OpenText|CreateText|AppendText)\s*\(\s*\)|\bFile\.OpenHandle\b|\bRandomAccess\.|\bMemoryMappedFile\.CreateFromFile\b"),
        ("Raylib.LoadImage(path)", @"\b(LoadImage|LoadImageRaw|LoadImageAnim|LoadTexture|LoadFont|LoadFontEx|LoadSound|LoadWave|LoadMusicStream|LoadFileData|LoadFileText|LoadShader|LoadModel|ExportImage|ExportWave|TakeScreenshot|SaveFileData|SaveFileText)\s*\("),
        ("SKBitmap.Decode(path)", @"\bSK(Bitmap|Image)\.(Decode|FromEncodedData)\s*\(|\bSKData\.Create\s*\(\s*(?!pinned\s*,)|\bSKCodec\.Create\s*\(\s*(?!data\s*\))|\bSK(File|Managed)W?Stream\b|\bSKTypeface\.FromFile\b"),
        ("XmlReader.Create(path)", @"\bXmlReader\.Create\s*\(\s*(?!new\s+StringReader\b)|\bX(Document|Element)\.Load\s*\(\s*(?!reader\s*\))"),
    ];

    /// <summary>
    /// Each tuple becomes a test case of its own, so a failure names the way of opening that was
    /// found.
    /// </summary>
    public static TheoryData<string, string> Ways() => new(Rules);

    [Theory]
    [MemberData(nameof(Ways))]
    public void No_code_in_src_opens_a_file_but_through_the_door(string way, string pattern)
    {
        var rule = new Regex(pattern, RegexOptions.CultureInvariant);
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform, so the path compares equal to the entries in Door
            // and to the folder checks below.
            var relative = Path.GetRelativePath(RepositoryRoot(), file).Replace('\\', '/');
            if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal)) continue;
            if (Door.Contains(relative)) continue;
            var lines = File.ReadAllLines(file);
            // Lines are matched one at a time, so a pattern has to find its call within a single
            // line.
            for (int i = 0; i < lines.Length; i++)
            {
                var code = lines[i].TrimStart();
                // Only a line that begins as a comment is passed over. Text after code on the same
                // line is still matched, so a trailing remark containing "File.Copy(" is reported.
                if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                if (rule.IsMatch(code)) found.Add($"{relative}:{i + 1}: {code}");
            }
        }
        // Finds are gathered over the whole tree before failing, so one run shows every place for
        // this rule.
        Assert.True(found.Count == 0, $"{way}: opened past the guarded door (use RegularFile or AtomicFile):\n" + string.Join("\n", found));
    }

    /// <summary>The rules see what they are for, so a pattern gone wrong cannot pass by matching nothing.</summary>
    [Theory]
    [InlineData("var t = File.ReadAllText(path);")]
    [InlineData("var b = File.ReadAllBytes(Path.Combine(a, b));")]
    [InlineData("using var s = File.OpenRead(path);")]
    [InlineData("File.WriteAllText(path, text);")]
    [InlineData("File.Copy(source, temp, overwrite: true);")]
    [InlineData("var f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);")]
    [InlineData("using var r = new StreamReader(path);")]
    [InlineData("manifest = new StreamWriter(Path.Combine(folder, \"frames.txt\"), append: false);")]
    [InlineData("using var sa = fa.OpenRead();")]
    [InlineData("var image = Raylib.LoadImage(path);")]
    [InlineData("var texture = Raylib.LoadTexture(\"icon.png\");")]
    [InlineData("using var bitmap = SKBitmap.Decode(path);")]
    [InlineData("using var codec = SKCodec.Create(path);")]
    [InlineData("using var xml = XmlReader.Create(path);")]
    [InlineData("var doc = XDocument.Load(path);")]
    public void Each_way_of_opening_a_file_is_seen(string line)
    {
        // One matching rule is enough, whichever it is. "File.OpenRead(path)" is caught by the
        // File rule through Open\w*, while "fa.OpenRead()" needs the rule for calls with empty
        // parentheses. A new pattern should get a sample line here.
        Assert.Contains(Rules, r => Regex.IsMatch(line, r.pattern, RegexOptions.CultureInvariant));
    }

    /// <summary>
    /// These samples pin the exceptions, some of which go by the argument's very name:
    /// "SKCodec.Create(data)" passes, but the same call with the variable renamed would be caught.
    /// </summary>
    [Theory]
    [InlineData("using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);")]
    [InlineData("writer = new StreamWriter(RegularFile.OpenForAppend(path!, FileShare.ReadWrite));")]
    [InlineData("using var codec = SKCodec.Create(data);")]
    [InlineData("using var xml = XmlReader.Create(new StringReader(svgText), Settings);")]
    [InlineData("var texture = Raylib.LoadTextureFromImage(image);")]
    [InlineData("var font = Raylib.LoadFontFromMemory(type, bytes, size, codepoints, count);")]
    [InlineData("var bytes = RegularFile.ReadAllBytes(path, limit);")]
    public void The_door_s_own_ways_pass(string line)
    {
        // Here every rule has to miss. "LoadTextureFromImage(" passes because the pattern wants
        // the parenthesis right after "LoadTexture", and "RegularFile.ReadAllBytes(" because there
        // is no word boundary before its "File".
        foreach (var (way, pattern) in Rules)
            Assert.False(Regex.IsMatch(line, pattern, RegexOptions.CultureInvariant), $"{way} takes: {line}");
    }

    private static string RepositoryRoot()
    {
        // Starts from the binaries' folder rather than the working directory, so the result
        // doesn't depend on where the tests are launched.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StripSort.slnx"))) return dir.FullName;
        // Throwing stops the test here, so a missing root can't pass as a search that found
        // nothing.
        throw new InvalidOperationException("the repository root (StripSort.slnx) is not above " + AppContext.BaseDirectory);
    }
}
