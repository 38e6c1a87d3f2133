using System.Numerics;
using StripSort.Engine.Storage;

namespace StripSort.Engine.Rendering.Svg;

/// <summary>Rasterised art kept for the whole run: each source is parsed once and each (source, size, fit) drawn once.</summary>
/// <remarks>
/// A plain instance the host owns and hands to every scene build, so art survives scene reloads.
/// Sources are names the loader understands (for the game: paths in the installation content folder).
/// Use from the game's thread.
/// </remarks>
public sealed class SvgTextureCache : IDisposable
{
    private readonly Func<string, string> loadSource;
    private readonly Dictionary<string, SvgPicture> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> sizes = new(StringComparer.Ordinal);
    private readonly Dictionary<(string source, int width, int height, SvgFit fit), Texture> textures = new();

    /// <param name="loadSource">Reads the SVG text of a source; its exceptions name the missing file.</param>
    public SvgTextureCache(Func<string, string> loadSource) => this.loadSource = loadSource;

    /// <summary>A cache over files under <paramref name="folder"/> (sources are relative paths); only regular files
    /// up to <see cref="SvgLimits.MaxSourceBytes"/> are read.</summary>
    public static SvgTextureCache ForFolder(string folder) =>
        new(source => RegularFile.ReadAllText(Path.Combine(folder, source), SvgLimits.MaxSourceBytes));

    public int textureCount => textures.Count;

    public int pictureCount => pictures.Count;

    /// <summary>The texture of <paramref name="source"/> at <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    /// <exception cref="SvgParseException">The source is not a drawable SVG.</exception>
    public Texture Get(string source, int width, int height, SvgFit fit = SvgFit.PreserveAspect)
    {
        var key = (source, width, height, fit);
        if (textures.TryGetValue(key, out var t)) return t;
        if (width <= 0 || height <= 0 || width > SvgRasterizer.MaxSide || height > SvgRasterizer.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"cannot rasterise '{source}' at {width}x{height}");
        // A missing or unreadable file fails here; the picture is built and drawn when the texture is first used,
        // since most art of a run (other levels, other screens) is never shown.
        if (!pictures.ContainsKey(source)) NaturalSize(source);
        t = new Texture(width, height, () => SvgRasterizer.Rasterize(Picture(source), width, height, fit).pixels, source);
        textures[key] = t;
        return t;
    }

    /// <summary>The source's own size (its view box), to rasterise it at its own aspect.</summary>
    /// <remarks>Boards are laid out from every level's art at start; the size is read from the root element, so no
    /// picture is built before it is drawn.</remarks>
    public Vector2 NaturalSize(string source)
    {
        if (pictures.TryGetValue(source, out var p)) return p.naturalSize;
        if (sizes.TryGetValue(source, out var known)) return known;
        var text = Load(source);
        // Refused here, when the layout first asks, rather than at the first draw in the middle of a frame.
        SvgRasterizer.Check(text, source);
        if (SvgRasterizer.DeclaredSize(text) is not { } size) return Picture(source).naturalSize;
        sizes[source] = size;
        return size;
    }

    private string Load(string source)
    {
        try { return loadSource(source); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SvgParseException(source, e.Message, e);
        }
    }

    /// <summary>The parsed picture of a source, loaded and parsed on first use.</summary>
    public SvgPicture Picture(string source)
    {
        // Textures of one frame may be rasterised side by side: the cache is shared, the parse is not held under the lock.
        lock (pictures)
            if (pictures.TryGetValue(source, out var known)) return known;
        var p = SvgRasterizer.Parse(Load(source), source);
        lock (pictures)
        {
            if (pictures.TryGetValue(source, out var first))
            {
                p.Dispose();
                return first;
            }
            pictures[source] = p;
        }
        return p;
    }

    /// <summary>Drops every texture and picture (the textures themselves stay valid for whoever holds them).</summary>
    public void Clear()
    {
        foreach (var p in pictures.Values) p.Dispose();
        pictures.Clear();
        sizes.Clear();
        textures.Clear();
    }

    public void Dispose() => Clear();
}
