using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Engine.Rendering.Svg;

namespace StripSort.Shop;

/// <summary>The pattern tiles of picture themes, rasterised from content/art/ui/pattern-NAME.svg once per run.</summary>
public static class ThemePatterns
{
    /// <summary>Side of a rasterised tile, in pixels (the art's own size).</summary>
    public const int TilePixels = 256;

    /// <summary>The tile's art, relative to the installation data folder.</summary>
    public static string ArtPath(string pattern) => $"art/ui/pattern-{pattern}.svg";

    /// <summary>The run's art cache: the host's, or one over the installation folder, kept as a service so reloads reuse it.</summary>
    public static SvgTextureCache Art(Runtime runtime)
    {
        var art = runtime.GetService<SvgTextureCache>();
        if (art != null) return art;
        art = SvgTextureCache.ForFolder(runtime.options.installFolder);
        runtime.AddService(art);
        return art;
    }

    /// <summary>The tile of <paramref name="pattern"/> as a whole-texture sprite.</summary>
    /// <exception cref="SvgParseException">The art is missing or cannot be drawn.</exception>
    public static Sprite Tile(Runtime runtime, string pattern) =>
        Sprite.Whole(Art(runtime).Get(ArtPath(pattern), TilePixels, TilePixels, SvgFit.Stretch));
}
