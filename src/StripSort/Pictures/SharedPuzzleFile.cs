using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using StripSort.Board;
using StripSort.Engine.Imaging;
using StripSort.Engine.Serialization;
using StripSort.Engine.Storage;

namespace StripSort.Pictures;

/// <summary>The .stripsort file: a small zip of <c>manifest.json</c> and the picture as the board shows it
/// (docs/stripsort-file.md describes it).</summary>
/// <remarks>
/// The file comes from someone else, so it is read as hostile: within the size any picture may have; its entry
/// count taken from the zip's end record before anything else is read; every entry a plain file with a plain
/// relative name (no "..", no absolute or drive name, no folder, no link or other special entry); and the bytes
/// of what is unpacked counted as they come, whatever the headers claim. Every refusal is a
/// <see cref="PictureRefusedException"/> whose message is a note for the player. Nothing here touches a folder:
/// the caller writes the picture where it belongs.
/// </remarks>
public static class SharedPuzzleFile
{
    public const string Extension = ".stripsort";
    public const int Format = 1;
    public const int Minor = 0;
    public const string ManifestName = "manifest.json";

    /// <summary>Most entries a puzzle file may hold: it needs two; later versions may add a few.</summary>
    public const int MaxEntries = 16;

    /// <summary>Largest manifest read: a few hundred bytes are written.</summary>
    public const int MaxManifestBytes = 64 * 1024;

    /// <summary>Most bytes a puzzle file may unpack to, all entries read together: what one picture may be.</summary>
    public const long MaxUnpackedBytes = PictureDecoder.MaxFileBytes;

    public const string DamagedNote = "This puzzle file is damaged or cut short";
    public const string NotAPuzzleNote = "This is not a StripSort puzzle";
    public const string UnsafeNote = "This puzzle file holds entries the game does not open";

    private static readonly string[] PictureNames = ["picture.png", "picture.jpg", "picture.jpeg"];
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Whether the file's name says it is a puzzle file.</summary>
    public static bool IsPuzzleFile(string path) => Path.GetExtension(path).Equals(Extension, StringComparison.OrdinalIgnoreCase);

    /// <summary>The note a file of a later major version gets.</summary>
    public static string LaterVersionNote(int format) =>
        $"This puzzle was made by a later StripSort (file version {format}; this game reads version {Format}): update the game to play it";

    /// <summary>The puzzle as the bytes of a .stripsort file.</summary>
    public static byte[] Write(SharedPuzzle puzzle)
    {
        var manifest = new SharedPuzzleManifest
        {
            format = Format,
            minor = Minor,
            title = puzzle.title,
            picture = "picture" + puzzle.pictureExtension,
            cut = puzzle.choices.cut.ToString(),
            strips = puzzle.choices.strips,
            direction = puzzle.choices.direction.ToString(),
            seed = puzzle.seed,
            moves = puzzle.senderMoves,
            stars = puzzle.senderStars,
        };
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, ManifestName, Encoding.UTF8.GetBytes(JsonRecords.Write(manifest)), CompressionLevel.Optimal);
            // The picture is compressed already.
            Add(zip, manifest.picture, puzzle.picture, CompressionLevel.NoCompression);
        }
        return stream.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        // A plain file, readable by all, as unzip tools expect.
        entry.ExternalAttributes = 0x81A4 << 16;
        using var s = entry.Open();
        s.Write(bytes);
    }

    /// <summary>Reads a .stripsort file through the game's one door for files.</summary>
    /// <exception cref="PictureRefusedException">Not a puzzle the game takes; the message says why.</exception>
    public static SharedPuzzle ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new PictureRefusedException("This puzzle file is no longer there");
            if (info.Length > PictureDecoder.MaxFileBytes)
                throw new PictureRefusedException($"This file is too big ({info.Length / (1024 * 1024)} MB): {PictureDecoder.MaxFileBytes / (1024 * 1024)} MB at most");
            bytes = RegularFile.ReadAllBytes(path, PictureDecoder.MaxFileBytes);
        }
        catch (FileRefusedException e) { throw new PictureRefusedException("This is not a plain file", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new PictureRefusedException("This file cannot be opened", e); }
        return Read(bytes);
    }

    /// <summary>Reads the bytes of a .stripsort file.</summary>
    /// <exception cref="PictureRefusedException">Not a puzzle the game takes; the message says why.</exception>
    public static SharedPuzzle Read(byte[] bytes)
    {
        if (bytes.Length == 0) throw new PictureRefusedException("This file is empty");
        if (bytes.Length > PictureDecoder.MaxFileBytes) throw new PictureRefusedException("This file is too big");
        // Counted from the end record before the archive lists its entries: a file of thousands is refused unread.
        int count = EntryCount(bytes);
        if (count > MaxEntries) throw new PictureRefusedException($"This puzzle file holds too many entries ({count}): {MaxEntries} at most");
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxEntries) throw new PictureRefusedException($"This puzzle file holds too many entries: {MaxEntries} at most");
            foreach (var entry in zip.Entries)
                if (!IsPlainEntry(entry)) throw new PictureRefusedException(UnsafeNote);
            long budget = MaxUnpackedBytes;
            var manifestEntry = zip.GetEntry(ManifestName) ?? throw new PictureRefusedException(NotAPuzzleNote);
            var manifestBytes = Unpack(manifestEntry, MaxManifestBytes, ref budget);
            var manifest = ReadManifest(manifestBytes);
            var pictureEntry = zip.GetEntry(manifest.picture) ?? throw new PictureRefusedException(DamagedNote);
            var picture = Unpack(pictureEntry, MaxUnpackedBytes, ref budget);
            string extension = manifest.picture.EndsWith(".png", StringComparison.Ordinal) ? ".png" : ".jpg";
            if (!LooksLike(picture, extension)) throw new PictureRefusedException("The picture in this puzzle file is not a PNG or JPEG picture");
            return new SharedPuzzle(
                manifest.title, picture, extension,
                new PictureChoices(Enum.Parse<PieceCutType>(manifest.cut), manifest.strips, Enum.Parse<DragDirection>(manifest.direction)),
                manifest.seed, manifest.moves, manifest.stars);
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException or IOException or ArgumentException or DecoderFallbackException)
        {
            throw new PictureRefusedException(DamagedNote, e);
        }
    }

    private static SharedPuzzleManifest ReadManifest(byte[] bytes)
    {
        SharedPuzzleManifest m;
        try { m = JsonRecords.Read<SharedPuzzleManifest>(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes)); }
        catch (JsonRecordException e) { throw new PictureRefusedException(NotAPuzzleNote, e); }
        if (m.format < 1) throw new PictureRefusedException(NotAPuzzleNote);
        if (m.format > Format) throw new PictureRefusedException(LaterVersionNote(m.format));
        // The names are the file's own words, spelled exactly as written: a number in their place is not one of them.
        bool cutKnown = Enum.TryParse<PieceCutType>(m.cut, out var cut) && Enum.IsDefined(cut) && cut.ToString() == m.cut;
        bool directionKnown = Enum.TryParse<DragDirection>(m.direction, out var direction) && Enum.IsDefined(direction) && direction.ToString() == m.direction;
        if (!cutKnown || !directionKnown || m.strips < PictureChoices.MinStrips || m.strips > PictureChoices.MaxStrips
            || Array.IndexOf(PictureNames, m.picture) < 0 || m.moves < -1 || m.stars < -1 || m.stars > 3)
            throw new PictureRefusedException(DamagedNote);
        m.title ??= "";
        return m;
    }

    /// <summary>A plain file with a plain relative name: anything else is refused, never skipped, as its maker meant harm or made a mistake.</summary>
    private static bool IsPlainEntry(ZipArchiveEntry entry)
    {
        var name = entry.FullName;
        if (name.Length == 0 || name.Length > 255) return false;
        if (name[0] is '/' or '\\' || name.Contains('\\') || name.Contains(':') || name.EndsWith('/')) return false;
        foreach (var part in name.Split('/'))
            if (part is "" or "." or "..") return false;
        foreach (var c in name)
            if (char.IsControl(c)) return false;
        int unixType = (entry.ExternalAttributes >> 16) & 0xF000;
        // 0: written by a tool that keeps no Unix mode; 0x8000: a regular file. Links (0xA000), folders and devices are not.
        if (unixType != 0 && unixType != 0x8000) return false;
        // The DOS attributes' folder bit.
        return (entry.ExternalAttributes & 0x10) == 0;
    }

    /// <summary>The entry's bytes, counted as they are unpacked (a header's size is not believed), within
    /// <paramref name="limit"/> and what is left of the whole file's <paramref name="budget"/>.</summary>
    private static byte[] Unpack(ZipArchiveEntry entry, long limit, ref long budget)
    {
        long allowed = Math.Min(limit, budget);
        using var source = entry.Open();
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            int n = source.Read(buffer, 0, buffer.Length);
            if (n == 0) break;
            if (output.Length + n > allowed) throw new PictureRefusedException("This puzzle file unpacks to far more than a picture: it is not opened");
            output.Write(buffer, 0, n);
        }
        budget -= output.Length;
        return output.ToArray();
    }

    private static bool LooksLike(byte[] picture, string extension) =>
        extension == ".png"
            ? picture.AsSpan().StartsWith(PngSignature)
            : picture.Length > 3 && picture[0] == 0xFF && picture[1] == 0xD8 && picture[2] == 0xFF;

    /// <summary>The entry count of the zip's end record; a file without one is damaged or cut short.</summary>
    private static int EntryCount(byte[] bytes)
    {
        const int EndRecord = 22;
        // The end record closes the file, followed at most by a comment of 65,535 bytes.
        int lowest = Math.Max(0, bytes.Length - EndRecord - 0xFFFF);
        for (int at = bytes.Length - EndRecord; at >= lowest; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)) != 0x06054b50) continue;
            int total = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 10));
            // 0xFFFF hands the count to a zip64 record: a puzzle never needs one.
            return total == 0xFFFF ? int.MaxValue : total;
        }
        throw new PictureRefusedException(bytes.Length >= 4 && bytes[0] == 0x50 && bytes[1] == 0x4B ? DamagedNote : NotAPuzzleNote);
    }
}
