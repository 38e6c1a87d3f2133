using StripSort.Board;
using StripSort.Engine.Logging;
using StripSort.Engine.Serialization;
using StripSort.Engine.Storage;

namespace StripSort.Pictures;

/// <summary>pictures.json in the data folder: the stars and choices of the player's own pictures, apart from the save record.</summary>
/// <remarks>
/// Every change rewrites the whole file atomically. A file that cannot be read is moved aside (never
/// overwritten) and the gallery says so, so the stars in it are not lost; a write that fails keeps the
/// stars in memory for the next one.
/// </remarks>
public sealed class PictureStarsFile
{
    public const string FileName = "pictures.json";

    /// <summary>Far more than the stars of thousands of pictures take; a larger file is not read.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly string path;
    private readonly DebugLog? log;
    private PictureBook book = new();
    private bool readOnly;

    public PictureStarsFile(string dataFolder, DebugLog? log)
    {
        path = Path.Combine(dataFolder, FileName);
        this.log = log;
        Load();
    }

    /// <summary>What went wrong with the file, for the gallery to show; null when all is well.</summary>
    public string? problem { get; private set; }

    private void Load()
    {
        if (!File.Exists(path) && new FileInfo(path).LinkTarget == null) return;
        try
        {
            book = JsonRecords.Read<PictureBook>(RegularFile.ReadAllText(path, MaxBytes));
            book._Pictures ??= new List<PictureEntry>();
            book._Pictures.RemoveAll(e => e == null || string.IsNullOrEmpty(e.file));
            foreach (var e in book._Pictures) Clean(e);
        }
        catch (Exception e) when (e is JsonRecordException or IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            book = new PictureBook();
            try
            {
                var aside = SetAside.Move(path);
                problem = $"Your pictures' stars could not be read; the old file is kept as {Path.GetFileName(aside)}";
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                // It cannot be moved, so it must not be written over either.
                problem = "Your pictures' stars could not be read; new stars are not kept until pictures.json is readable";
                readOnly = true;
            }
            log?.Line($"{FileName} unreadable: {e.Message}");
        }
    }

    private static void Clean(PictureEntry e)
    {
        e.stars = Math.Clamp(e.stars, -1, 3);
        e.strips = Math.Clamp(e.strips, PictureChoices.MinStrips, PictureChoices.MaxStrips);
        if (!Enum.IsDefined((PieceCutType)e.cut)) e.cut = (int)PieceCutType.Straight;
        if (!Enum.IsDefined((DragDirection)e.direction)) e.direction = (int)DragDirection.Vertical;
        e.presetStars ??= new List<int>();
        if (e.presetStars.Count > PicturePresets.Count) e.presetStars.RemoveRange(PicturePresets.Count, e.presetStars.Count - PicturePresets.Count);
        while (e.presetStars.Count < PicturePresets.Count) e.presetStars.Add(-1);
        for (int i = 0; i < e.presetStars.Count; i++) e.presetStars[i] = Math.Clamp(e.presetStars[i], -1, 3);
        // A framing out of all bounds is no framing; one within them is fitted to the picture when it is played.
        if (!(e.zoom >= 1 && e.zoom <= BoardCrop.MostZoomAtAll && e.centreX is >= 0 and <= 1 && e.centreY is >= 0 and <= 1
            && e.cropAspect is >= 0 and <= Engine.Imaging.PictureDecoder.MaxAspect))
            (e.zoom, e.centreX, e.centreY, e.cropAspect) = (1, 0.5f, 0.5f, 0);
    }

    private static PictureCrop CropOf(PictureEntry e) => e.cropAspect > 0
        ? new PictureCrop(e.zoom, e.centreX, e.centreY, e.cropAspect)
        : PictureCrop.Centred;

    public PictureEntry? Find(string file)
    {
        foreach (var e in book._Pictures) if (string.Equals(e.file, file, StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>Best stars of the picture, or -1 when it has never been finished.</summary>
    public int StarsOf(string file) => Find(file)?.stars ?? -1;

    /// <summary>The choices last made for the picture, or null.</summary>
    public (PictureChoices choices, int seed)? ChoicesOf(string file) =>
        Find(file) is { } e ? (new PictureChoices((PieceCutType)e.cut, e.strips, (DragDirection)e.direction) { crop = CropOf(e) }, e.seed) : null;

    /// <summary>Keeps the player's choices for the picture (and the seed of its start) and saves.</summary>
    public void KeepChoices(string file, PictureChoices choices, int seed)
    {
        var e = Entry(file);
        e.cut = (int)choices.cut;
        e.strips = choices.strips;
        e.direction = (int)choices.direction;
        var crop = choices.crop;
        (e.zoom, e.centreX, e.centreY, e.cropAspect) = crop.isCentred || !(crop.pictureAspect > 0)
            ? (1, 0.5f, 0.5f, 0)
            : (crop.zoom, crop.centreX, crop.centreY, crop.pictureAspect);
        e.seed = seed;
        Save();
    }

    /// <summary>Best stars of the picture at difficulty <paramref name="preset"/>, or -1 when it has never been finished so.</summary>
    public int StarsOf(string file, int preset) =>
        Find(file) is { } e && preset >= 0 && preset < e.presetStars.Count ? e.presetStars[preset] : -1;

    /// <summary>Records a finish: the best of the stars so far and these is kept, overall and for the difficulty
    /// played (<paramref name="preset"/>, -1 for the player's own choices).</summary>
    public void RecordStars(string file, int stars, int preset = -1)
    {
        var e = Entry(file);
        stars = Math.Clamp(stars, 0, 3);
        e.stars = Math.Max(e.stars, stars);
        if (preset >= 0 && preset < e.presetStars.Count) e.presetStars[preset] = Math.Max(e.presetStars[preset], stars);
        Save();
    }

    public void Forget(string file)
    {
        if (book._Pictures.RemoveAll(e => string.Equals(e.file, file, StringComparison.Ordinal)) > 0) Save();
    }

    private PictureEntry Entry(string file)
    {
        if (Find(file) is { } e) return e;
        e = new PictureEntry { file = file };
        book._Pictures.Add(e);
        return e;
    }

    private void Save()
    {
        if (readOnly) return;
        try { AtomicFile.WriteAllText(path, JsonRecords.Write(book)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Line($"{FileName} not written: {e.Message}");
        }
    }
}
