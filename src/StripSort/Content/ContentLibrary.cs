using System.Numerics;
using StripSort.Engine.Audio;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Storage;

namespace StripSort.Content;

/// <summary>The shipped content, loaded and checked once per run and kept across scene reloads.</summary>
/// <remarks>Broken content stops the start with a message naming the file and the field.</remarks>
public sealed class ContentLibrary
{
    private readonly Dictionary<(string art, int width, bool turned), Texture> pictures = new();
    private readonly Dictionary<(string art, int px), Sprite> icons = new();

    private ContentLibrary(string installFolder, SvgTextureCache art)
    {
        this.installFolder = installFolder;
        this.art = art;
        // The sounds are pure arithmetic: made on other cores while the level files are read and checked.
        var music = Task.Run(SoundSynthesizer.Music);
        var applause = Task.Run(SoundSynthesizer.Applause);
        var effects = Task.Run(() => (SoundSynthesizer.Snap(), SoundSynthesizer.Completion(), SoundSynthesizer.Star(), SoundSynthesizer.Coin()));
        var ticks = Task.Run(() => Enumerable.Range(0, SoundSynthesizer.TickSteps).Select(SoundSynthesizer.Tick).ToArray());
        levels = LevelContentLoader.LoadAll(installFolder);
        tables = GameTablesLoader.Load(installFolder);
        (snap, completion, star, coin) = effects.GetAwaiter().GetResult();
        this.applause = applause.GetAwaiter().GetResult();
        this.music = music.GetAwaiter().GetResult();
        this.ticks = ticks.GetAwaiter().GetResult();
    }

    /// <summary>The runtime's library, made on first use (or taken from <see cref="BeginLoading"/>'s worker).</summary>
    /// <exception cref="LevelContentException">Some level content is broken, whichever thread read it.</exception>
    public static ContentLibrary For(Runtime runtime)
    {
        var existing = runtime.GetService<ContentLibrary>();
        if (existing != null) return existing;
        ContentLibrary library;
        // Rethrows the worker's own exception, so broken content stops the start as it does when read here.
        if (runtime.GetService<EarlyLoad>() is { } early) library = early.library.GetAwaiter().GetResult();
        else library = new ContentLibrary(runtime.options.installFolder, ArtOf(runtime));
        runtime.AddService(library);
        return library;
    }

    /// <summary>Starts reading and checking the content on a worker, for <see cref="For"/> to take at the scene build.</summary>
    /// <remarks>
    /// Done beside the window's opening, the level files' parse and its first-use compiling (the JSON reader's
    /// accessors, which ahead compilation cannot hold) no longer stand before the first frame. The build settings
    /// and the authored record are parsed once there too, only to compile their readers: the scene build reads
    /// them again itself and reports what is wrong with them.
    /// </remarks>
    public static void BeginLoading(Runtime runtime)
    {
        if (runtime.GetService<ContentLibrary>() != null || runtime.GetService<EarlyLoad>() != null) return;
        var art = ArtOf(runtime);
        var folder = runtime.options.installFolder;
        var files = runtime.files;
        var library = Task.Run(() => new ContentLibrary(folder, art));
        _ = Task.Run(() => WarmUp(() => BuildSettings.Load(files)));
        _ = Task.Run(() => WarmUp(() => Progress.Record.SavedData.LoadAuthored(files)));
        runtime.AddService(new EarlyLoad(library));
    }

    private static void WarmUp(Action read)
    {
        try { read(); }
        catch (Exception)
        {
            // Met again, and reported, when the scene build reads it.
        }
    }

    private static SvgTextureCache ArtOf(Runtime runtime)
    {
        var art = runtime.GetService<SvgTextureCache>();
        if (art == null)
        {
            art = SvgTextureCache.ForFolder(runtime.options.installFolder);
            runtime.AddService(art);
        }
        return art;
    }

    private sealed record EarlyLoad(Task<ContentLibrary> library);

    public string installFolder { get; }
    public SvgTextureCache art { get; }
    public LevelCatalog levels { get; }
    public GameTables tables { get; }
    public AudioClip snap { get; }
    public AudioClip completion { get; }
    public AudioClip applause { get; }
    public AudioClip star { get; }
    public AudioClip coin { get; }
    public AudioClip music { get; }

    /// <summary>Short clicks on a rising scale, lowest first.</summary>
    public IReadOnlyList<AudioClip> ticks { get; }

    /// <summary>How many of the product pictures hold their pixels in memory now.</summary>
    internal int picturesInMemory => pictures.Values.Count(t => t.hasPixels);

    public string ReadText(string relativePath) => RegularFile.ReadAllText(Path.Combine(installFolder, relativePath), MaxTextBytes);

    /// <summary>Largest content text file read.</summary>
    public const long MaxTextBytes = 4L << 20;

    /// <summary>A product picture at <paramref name="pixelsPerArtUnit"/>, optionally turned a quarter turn clockwise.</summary>
    public Texture PictureTexture(string artPath, float pixelsPerArtUnit, bool turned)
    {
        var size = art.NaturalSize(artPath);
        int w = Math.Max(1, (int)MathF.Round(size.X * pixelsPerArtUnit));
        int h = Math.Max(1, (int)MathF.Round(size.Y * pixelsPerArtUnit));
        var key = (artPath, w, turned);
        if (pictures.TryGetValue(key, out var t)) return t;
        // Parsed and rasterised when first drawn (or cut), not at scene build: most levels are never shown in a run.
        var cache = art;
        t = new Texture(w, h, () => SvgRasterizer.Rasterize(cache.Picture(artPath), w, h, SvgFit.Stretch).pixels, artPath);
        if (turned) t = TextureOps.RotateClockwise(t);
        pictures[key] = t;
        return t;
    }

    /// <summary>A product picture as <see cref="PictureTexture"/> makes it (not turned), with rounded corners.</summary>
    public Texture RoundedPicture(string artPath, float pixelsPerArtUnit, float radius)
    {
        var plain = PictureTexture(artPath, pixelsPerArtUnit, turned: false);
        var key = (artPath + "#rounded", plain.width, false);
        if (pictures.TryGetValue(key, out var t)) return t;
        t = TextureOps.RoundCorners(plain, radius);
        pictures[key] = t;
        return t;
    }

    /// <summary>An interface picture of art/ui/<paramref name="name"/>.svg rasterised <paramref name="px"/> pixels tall.</summary>
    public Sprite Icon(string name, int px, Vector2? pivot = null)
    {
        var path = $"art/ui/{name}.svg";
        if (icons.TryGetValue((path, px), out var s) && pivot == null) return s;
        var natural = art.NaturalSize(path);
        int w = Math.Max(1, (int)MathF.Round(px * natural.X / natural.Y));
        var tex = art.Get(path, w, px, SvgFit.Stretch);
        s = new Sprite(tex, new Engine.Mathematics.Rect(0, 0, tex.width, tex.height), 100f, pivot);
        if (pivot == null) icons[(path, px)] = s;
        return s;
    }
}
