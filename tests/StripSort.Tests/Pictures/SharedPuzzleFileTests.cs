/*
 * Builds .stripsort files in memory and checks what SharedPuzzleFile makes of them. One test
 * writes a puzzle with SharedPuzzleFile.Write and reads it back; the others pack zips by hand, so
 * that they can hold what Write would not be asked for. The refused files come in pairs: Hostile
 * lists a kind with the note expected for it, and HostileFile turns the kind into bytes.
 * SharedPuzzleTests uses the same pairs, and Png, to drive the running game, so a change to a kind
 * here changes what is tested there too.
 */
using System.IO.Compression;
using System.Text;
using StripSort.Board;
using StripSort.Engine.Imaging;
using StripSort.Pictures;
using StripSort.Testing;

namespace StripSort.Tests.Pictures;

/// <summary>The .stripsort file on its own: what is written reads back the same, later minor versions and unknown
/// fields read, and a hostile file is refused with a note before anything of it is believed.</summary>
public class SharedPuzzleFileTests
{
    /// <summary>
    /// The rows take the seed up to int.MaxValue and use both directions; the last passes -1 for
    /// moves and stars, which must come back as -1 and not as 0 or a refusal.
    /// </summary>
    [Theory]
    [InlineData(PieceCutType.Straight, 3, DragDirection.Vertical, 12345, 4, 3)]
    [InlineData(PieceCutType.ZigZag, 6, DragDirection.Horizontal, int.MaxValue, 11, 2)]
    [InlineData(PieceCutType.Curved, 8, DragDirection.Vertical, 1, -1, -1)]
    public void A_puzzle_reads_back_as_it_was_written(PieceCutType cut, int strips, DragDirection direction, int seed, int moves, int stars)
    {
        var picture = Png(120, 200);
        var sent = new SharedPuzzle("Grandma's cat", picture, ".png", new PictureChoices(cut, strips, direction), seed, moves, stars);

        var read = SharedPuzzleFile.Read(SharedPuzzleFile.Write(sent));

        // The values are compared one at a time, and the picture by its bytes: it must come back
        // exactly as sent, not merely as an equal-looking image.
        Assert.Equal(sent.title, read.title);
        Assert.Equal(picture, read.picture);
        Assert.Equal(".png", read.pictureExtension);
        Assert.Equal(sent.choices, read.choices);
        Assert.Equal((seed, moves, stars), (read.seed, read.senderMoves, read.senderStars));
    }

    [Fact]
    public void A_later_minor_version_with_fields_and_entries_this_game_does_not_know_still_reads()
    {
        // Three things here are unknown to the reader: minor 7, the fields "sender" and "music"
        // (the latter a nested object), and the entry notes/readme.txt. That entry's name has a
        // folder in it and must still be passed over, while the bare folder entry "pictures/" in
        // HostileFile is refused.
        var bytes = Zip(
            ("manifest.json", Encoding.UTF8.GetBytes("""{"format":1,"minor":7,"title":"beach","picture":"picture.png","cut":"Curved","strips":7,"direction":"Horizontal","seed":99,"moves":9,"stars":2,"sender":"Ana","music":{"track":3}}""")),
            ("picture.png", Png(64, 64)),
            ("notes/readme.txt", Encoding.UTF8.GetBytes("hello")));

        var read = SharedPuzzleFile.Read(bytes);

        Assert.Equal(new PictureChoices(PieceCutType.Curved, 7, DragDirection.Horizontal), read.choices);
        Assert.Equal((99, 9, 2), (read.seed, read.senderMoves, read.senderStars));
    }

    /// <summary>
    /// Each kind must have a case in HostileFile, which throws for a kind it does not know. The
    /// note need only be a part of the message. The count 10002 is the 10,000 empty entries plus
    /// the manifest and the picture.
    /// </summary>
    public static TheoryData<string, string> Hostile() => new()
    {
        { "zip bomb", "unpacks to far more than a picture" },
        { "manifest bomb", "unpacks to far more than a picture" },
        { "traversal name", SharedPuzzleFile.UnsafeNote },
        { "absolute name", SharedPuzzleFile.UnsafeNote },
        { "backslash name", SharedPuzzleFile.UnsafeNote },
        { "drive name", SharedPuzzleFile.UnsafeNote },
        { "link", SharedPuzzleFile.UnsafeNote },
        { "folder entry", SharedPuzzleFile.UnsafeNote },
        { "10,000 entries", "too many entries (10002)" },
        { "later version", SharedPuzzleFile.LaterVersionNote(2) },
        { "truncated", SharedPuzzleFile.DamagedNote },
        { "not a zip", SharedPuzzleFile.NotAPuzzleNote },
        { "no manifest", SharedPuzzleFile.NotAPuzzleNote },
        { "text as picture", "not a PNG or JPEG picture" },
        { "cut as a number", SharedPuzzleFile.NotAPuzzleNote },
        { "unknown cut", SharedPuzzleFile.DamagedNote },
        { "nine strips", SharedPuzzleFile.DamagedNote },
        { "picture named elsewhere", SharedPuzzleFile.DamagedNote },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_puzzle_file_is_refused_with_a_note(string kind, string note)
    {
        // Assert.Throws accepts exactly this exception type, so an error that escapes from the zip
        // or JSON reading unconverted fails the test.
        var e = Assert.Throws<PictureRefusedException>(() => SharedPuzzleFile.Read(HostileFile(kind)));
        Assert.Contains(note, e.Message);
    }

    /// <summary>A puzzle file of each hostile kind; also used by the scene's tests.</summary>
    public static byte[] HostileFile(string kind)
    {
        var png = Png(64, 64);
        // The format and the cut are pasted in as raw JSON, so a cut has to bring its own quotes:
        // "\"Straight\"" gives a string, while "1" gives a number. With $$ only doubled braces are
        // filled in, and the single ones stay as JSON.
        byte[] Manifest(string format = "1", string cut = "\"Straight\"", int strips = 5, string picture = "picture.png") =>
            Encoding.UTF8.GetBytes($$"""{"format":{{format}},"minor":0,"title":"evil","picture":"{{picture}}","cut":{{cut}},"strips":{{strips}},"direction":"Vertical","seed":5,"moves":3,"stars":3}""");
        var good = Manifest();
        switch (kind)
        {
            case "zip bomb":
                // 200 MB of zeros after a sound PNG signature, a few hundred kilobytes packed: refused as it unpacks.
                return Zip(("manifest.json", good), ("picture.png", Bomb(png, 200L * 1024 * 1024)));
            case "manifest bomb":
                // The manifest begins as sound JSON and runs on in zeros to 10,485,760 bytes, so
                // the limit on unpacking is tested on the manifest as well as on the picture.
                return Zip(("manifest.json", Bomb(good, 10L * 1024 * 1024)), ("picture.png", png));
            case "traversal name": return Zip(("manifest.json", good), ("picture.png", png), ("../../evil.png", png));
            case "absolute name": return Zip(("manifest.json", good), ("picture.png", png), ("/tmp/evil.png", png));
            case "backslash name": return Zip(("manifest.json", good), ("picture.png", png), ("..\\evil.png", png));
            case "drive name": return Zip(("manifest.json", good), ("picture.png", png), ("C:evil.png", png));
            // 0xA1FF is the Unix mode of a symbolic link, and the entry's bytes are the link's
            // target. The other two entries have the mode of a regular file, so only the link can
            // cause the refusal.
            case "link": return ZipWithModes(("manifest.json", good, 0x81A4), ("picture.png", png, 0x81A4), ("other.png", Encoding.UTF8.GetBytes("/etc/passwd"), 0xA1FF));
            // A zip marks a folder by a name ending in a slash, with no contents.
            case "folder entry": return Zip(("manifest.json", good), ("picture.png", png), ("pictures/", []));
            case "10,000 entries":
                {
                    var entries = new List<(string, byte[])> { ("manifest.json", good), ("picture.png", png) };
                    for (int i = 0; i < 10_000; i++) entries.Add(($"e{i}", []));
                    return Zip(entries.ToArray());
                }
            case "later version": return Zip(("manifest.json", Manifest(format: "2")), ("picture.png", png));
            case "truncated":
                {
                    // A zip keeps its directory of entries at the end, so the first half still
                    // starts like a zip but has lost its directory. That is why it expects the
                    // damaged note, while the bare PNG of "not a zip" expects the not-a-puzzle
                    // note.
                    var whole = Zip(("manifest.json", good), ("picture.png", png));
                    return whole[..(whole.Length / 2)];
                }
            case "not a zip": return png;
            case "no manifest": return Zip(("picture.png", png));
            case "text as picture": return Zip(("manifest.json", good), ("picture.png", Encoding.UTF8.GetBytes("not a picture at all")));
            // A cut of the wrong JSON type and a cut with an unknown name, the next case, expect
            // different notes, so the two must stay apart.
            case "cut as a number": return Zip(("manifest.json", Manifest(cut: "1")), ("picture.png", png));
            case "unknown cut": return Zip(("manifest.json", Manifest(cut: "\"Diagonal\"")), ("picture.png", png));
            case "nine strips": return Zip(("manifest.json", Manifest(strips: 9)), ("picture.png", png));
            // The entry picture.png is there and sound; only the manifest's path to it climbs a
            // folder.
            case "picture named elsewhere": return Zip(("manifest.json", Manifest(picture: "../picture.png")), ("picture.png", png));
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    public static byte[] Png(int width, int height)
    {
        // The picture is written to disk and read back before the temporary folder is disposed, so
        // the caller gets bytes that depend on no file.
        using var tmp = new TempFolder();
        return File.ReadAllBytes(PictureFiles.Write(tmp.File("p.png"), width, height));
    }

    private static byte[] Bomb(byte[] head, long size)
    {
        // A new array is all zeros, so whatever follows the head packs very small. The head must
        // fit in the size, or CopyTo throws.
        var bytes = new byte[size];
        head.CopyTo(bytes, 0);
        return bytes;
    }

    /// <summary>
    /// Gives each entry 0x81A4, the Unix mode of a regular file with permissions 644.
    /// </summary>
    private static byte[] Zip(params (string name, byte[] bytes)[] entries) =>
        ZipWithModes(entries.Select(e => (e.name, e.bytes, 0x81A4)).ToArray());

    private static byte[] ZipWithModes(params (string name, byte[] bytes, int mode)[] entries)
    {
        using var stream = new MemoryStream();
        // The archive writes its directory of entries when disposed, so this block must end before
        // the stream is copied out; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes, mode) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
                // The Unix mode sits in the upper 16 bits of the external attributes: 0x81A4
                // becomes 0x81A40000.
                entry.ExternalAttributes = mode << 16;
                // Closed at the end of each pass, since an archive being created allows only one
                // entry open for writing at a time.
                using var s = entry.Open();
                s.Write(bytes);
            }
        return stream.ToArray();
    }
}
