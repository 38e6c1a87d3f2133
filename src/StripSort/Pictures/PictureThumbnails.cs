using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using StripSort.Engine.Imaging;
using StripSort.Engine.Rendering;
using StripSort.Engine.Storage;

namespace StripSort.Pictures;

/// <summary>The gallery's thumbnails: made once per picture on a spare thread, kept as PNG files in the cache folder.</summary>
/// <remarks>
/// Kept by the runtime across scene reloads. A thumbnail on disk becomes a texture at once, its pixels read when
/// it is first drawn (and let go after the upload); a missing one is made in the background, one at a time, while
/// the tile shows its place. A picture that cannot be made gets a note instead, for its tile.
/// </remarks>
public sealed class PictureThumbnails
{
    public const int Side = 192;

    private readonly string cacheFolder;
    private readonly Dictionary<string, Sprite> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> notes = new(StringComparer.Ordinal);
    private readonly Queue<(PictureFile file, PictureChoices? choices, string key)> waiting = new();
    private readonly HashSet<string> queued = new(StringComparer.Ordinal);

    // The file and thumbnail last shown for each name: a picture replaced under its name, or framed anew, lets its
    // old thumbnail go.
    private readonly Dictionary<string, (string file, string thumbnail)> shownKey = new(StringComparer.Ordinal);
    private Task<(PictureFile file, string key, string? note)>? running;

    public PictureThumbnails(string dataFolder) => cacheFolder = Path.Combine(dataFolder, "cache", "thumbnails");

    // Notes are the file's: a picture that cannot be read cannot be, however it is framed.
    private static string Key(PictureFile f) => f.key;

    /// <summary>The key of the thumbnail of the picture framed so: the centred part keeps the key thumbnails had
    /// before a picture could be framed, so their cached files stay good.</summary>
    private static string Key(PictureFile f, PictureChoices? choices) => choices == null || choices.crop.isCentred
        ? f.key
        : string.Create(CultureInfo.InvariantCulture, $"{f.key}|{choices.crop.zoom:0.####} {choices.crop.centreX:0.####} {choices.crop.centreY:0.####} {choices.cut} {choices.strips} {choices.direction}");

    private string CachePath(string key)
    {
        // Named for what they show (the board's crop), so thumbnails of another crop made by an earlier build are not taken.
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key + "|board crop"));
        return Path.Combine(cacheFolder, Convert.ToHexString(hash, 0, 16).ToLowerInvariant() + ".png");
    }

    /// <summary>The picture's thumbnail as the board would show it with <paramref name="choices"/> (null: centred), or
    /// null while it is being made (or cannot be: see <see cref="NoteOf"/>).</summary>
    /// <remarks>The same sprite every time, so a tile scrolled back into view costs nothing new.</remarks>
    public Sprite? SpriteOf(PictureFile f, PictureChoices? choices = null)
    {
        var key = Key(f, choices);
        if (textures.TryGetValue(key, out var t)) return t;
        if (shownKey.TryGetValue(f.name, out var earlier))
        {
            if (earlier.thumbnail != key) Drop(earlier.thumbnail);
            if (earlier.file != Key(f)) notes.Remove(earlier.file);
        }
        shownKey[f.name] = (Key(f), key);
        if (notes.ContainsKey(Key(f))) return null;
        if (FromCache(f, key) is { } made) return made;
        if (queued.Add(key)) waiting.Enqueue((f, choices, key));
        return null;
    }

    // Apart from SpriteOf: the loader's closure would otherwise be made on every call, the kept sprite's too.
    private Sprite? FromCache(PictureFile f, string key)
    {
        var cached = CachePath(key);
        if (!File.Exists(cached)) return null;
        var t = Sprite.Whole(new Texture(Side, Side, () => ReadCached(cached), "thumbnail " + f.name));
        textures[key] = t;
        return t;
    }

    /// <summary>Why the picture has no thumbnail, or null.</summary>
    public string? NoteOf(PictureFile f) => notes.TryGetValue(Key(f), out var n) ? n : null;

    /// <summary>Whether thumbnails are still being made.</summary>
    public bool busy => running != null || waiting.Count > 0;

    /// <summary>Takes a finished thumbnail and starts the next; true when a tile has something new to show.</summary>
    public bool Pump()
    {
        bool changed = false;
        if (running is { IsCompleted: true } done)
        {
            running = null;
            var (file, key, note) = done.IsCompletedSuccessfully ? done.Result : (null!, "", "This picture cannot be read");
            if (file != null)
            {
                queued.Remove(key);
                // Made for a picture that has been replaced or framed anew since: the newer one has its own.
                if (shownKey.TryGetValue(file.name, out var current) && current.thumbnail != key) Drop(key);
                else if (note != null) notes[Key(file)] = note;
                changed = true;
            }
        }
        if (running == null && waiting.Count > 0)
        {
            var (next, choices, key) = waiting.Dequeue();
            var target = CachePath(key);
            running = Task.Run(() => Make(next, choices, key, target));
        }
        return changed;
    }

    /// <summary>Forgets a removed picture's thumbnail and deletes its cached file.</summary>
    public void Forget(PictureFile f)
    {
        if (shownKey.Remove(f.name, out var shown)) Drop(shown.thumbnail);
        notes.Remove(Key(f));
        Drop(Key(f));
    }

    private void Drop(string key)
    {
        textures.Remove(key);
        try { File.Delete(CachePath(key)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static (PictureFile, string, string?) Make(PictureFile f, PictureChoices? choices, string key, string target)
    {
        if (!PictureDecoder.HasPictureExtension(f.path)) return (f, key, "This is not a picture (PNG, JPEG, WebP, BMP or SVG)");
        try
        {
            var png = PictureDecoder.EncodePng(BoardCropThumbnail(f.path, choices));
            AtomicFile.WriteAllBytes(target, png);
            return (f, key, null);
        }
        catch (PictureRefusedException e) { return (f, key, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (f, key, "This picture's thumbnail could not be kept"); }
    }

    /// <summary>The board's crop of the picture (framed as <paramref name="choices"/> say; centred without them), as
    /// large as fits the thumbnail's square and centred in it; the square's rest is left clear, so a tile shows the
    /// shape the board will have.</summary>
    internal static PicturePixels BoardCropThumbnail(string path, PictureChoices? choices = null)
    {
        var info = PictureDecoder.ReadInfo(path);
        var frame = BoardCrop.FrameIn(info.aspect, new System.Numerics.Vector2(Side, Side));
        int w = Math.Clamp((int)MathF.Round(frame.X), 1, Side), h = Math.Clamp((int)MathF.Round(frame.Y), 1, Side);
        var crop = choices == null ? PictureCrop.Centred : BoardCrop.Fitted(choices.crop, info, PictureLevelMaker.BoardPixels(info.aspect, choices));
        var part = PictureDecoder.DecodeCover(path, w, h, BoardCrop.PartOf(info.aspect, crop));
        var square = new byte[Side * Side * 4];
        int left = (Side - w) / 2, top = (Side - h) / 2;
        for (int y = 0; y < h; y++)
            Array.Copy(part.pixels, y * w * 4, square, ((top + y) * Side + left) * 4, w * 4);
        return new PicturePixels(Side, Side, square);
    }

    /// <summary>Largest cached thumbnail read: one the game wrote is a few tens of kilobytes.</summary>
    public const long MaxCachedBytes = 1L << 20;

    private static byte[] ReadCached(string path)
    {
        try
        {
            // Guarded as every file: a pipe, a device or a huge file in the cache is refused, not waited on or read.
            if (PictureDecoder.DecodeCachedPng(RegularFile.ReadAllBytes(path, MaxCachedBytes), Side, Side) is { } p) return p.pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // A cached file gone bad shows a plain tile; it is made again on the next run.
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var grey = new byte[Side * Side * 4];
        Array.Fill(grey, (byte)220);
        return grey;
    }
}
