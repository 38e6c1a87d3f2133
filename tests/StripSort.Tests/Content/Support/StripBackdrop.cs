using System.Numerics;
using System.Xml.Linq;
using StripSort.Board;
using StripSort.Content;
using StripSort.Cutting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Rendering.Svg;

namespace StripSort.Tests.Content.Support;

/// <summary>
/// How much of each strip shows something other than its backdrop: the picture and the picture without the
/// product (its groups <c>backdrop</c>, <c>backdrop-2</c>, …, drawn alone) are cut as the game cuts them, at the size
/// the board is shown on the portrait screen, and compared pixel by pixel over each piece.
/// </summary>
internal static class StripBackdrop
{
    /// <summary>A colour step at which a pixel stands out fully from the backdrop under it (root-mean-square of the
    /// channels, 0..1); smaller steps count in proportion.</summary>
    public const double FullStep = 0.2;

    /// <summary>One strip: its set and piece (1 = the picture's top strip) and the share of it that stands out.</summary>
    public sealed record Figure(int set, int piece, double share);

    public static bool IsBackdrop(XElement e) =>
        e.Attribute("id")?.Value is { } id && (id == "backdrop" || id.StartsWith("backdrop-", StringComparison.Ordinal));

    /// <summary>The picture with only its backdrop groups (and its definitions) left.</summary>
    public static string BackdropOnly(string svgText)
    {
        var doc = XDocument.Parse(svgText, LoadOptions.PreserveWhitespace);
        foreach (var e in doc.Root!.Elements().Where(e => e.Name.LocalName != "defs" && !IsBackdrop(e)).ToList()) e.Remove();
        return doc.ToString(SaveOptions.DisableFormatting);
    }

    /// <summary>The picture with its backdrop groups dissolved into their parent, as drawn before they were marked.</summary>
    public static string Unmarked(string svgText)
    {
        var doc = XDocument.Parse(svgText, LoadOptions.PreserveWhitespace);
        foreach (var g in doc.Root!.Descendants().Where(IsBackdrop).ToList()) g.ReplaceWith(g.Nodes());
        return doc.ToString(SaveOptions.DisableFormatting);
    }

    public static IReadOnlyList<Figure> Measure(string installFolder, LevelDefinition def)
    {
        Vector2 ArtSize(string art) => SvgRasterizer.DeclaredSize(Read(installFolder, art))!.Value;
        bool turned = def.dragDirection == DragDirection.Horizontal;
        float density = new BoardLayout(def, ArtSize).scale * BoardLayout.PixelsPerUnit;
        var figures = new List<Figure>();
        for (int s = 0; s < def.sets.Count; s++)
        {
            var set = def.sets[s];
            var size = ArtSize(set.art);
            string text = Read(installFolder, set.art);
            int w = Math.Max(1, (int)MathF.Round(size.X * density)), h = Math.Max(1, (int)MathF.Round(size.Y * density));
            Texture Draw(string svg)
            {
                var t = SvgRasterizer.Rasterize(svg, set.art, w, h, SvgFit.Stretch);
                return turned ? TextureOps.RotateClockwise(t) : t;
            }
            // The column as the board builder cuts it: in the (possibly turned) picture, from its top-left corner.
            var r = BoardLayout.RegionOf(set, ArtSize);
            var column = turned ? new Rect(size.Y - (r.y + r.height), r.x, r.height, r.width) : new Rect(r.x, r.y, r.width, r.height);
            var picture = Draw(text);
            float texScale = picture.width / (turned ? size.Y : size.X);
            var pieces = PieceCutter.Cut(def, column, set.pieces, texScale, new CutSource(picture));
            var backdrops = PieceCutter.Cut(def, column, set.pieces, texScale, new CutSource(Draw(BackdropOnly(text))));
            for (int i = 0; i < set.pieces; i++)
                figures.Add(new Figure(s + 1, i + 1, Share(Pixels(pieces[i].sprite), Pixels(backdrops[i].sprite))));
        }
        return figures;
    }

    /// <summary>The share of the piece's own pixels (its cut outline) where the picture stands out from the backdrop.</summary>
    public static double Share(byte[] picture, byte[] backdrop)
    {
        double sum = 0;
        long count = 0;
        for (int i = 0; i < picture.Length; i += 4)
        {
            if (picture[i + 3] < 128) continue;
            double d = 0;
            for (int c = 0; c < 3; c++)
            {
                double step = (picture[i + c] - backdrop[i + c]) / 255.0;
                d += step * step;
            }
            sum += Math.Min(1, Math.Sqrt(d / 3) / FullStep);
            count++;
        }
        return count == 0 ? 0 : sum / count;
    }

    private static string Read(string installFolder, string art) => File.ReadAllText(Path.Combine(installFolder, art));

    /// <summary>A piece's pixels: its sprite's region of its texture.</summary>
    private static byte[] Pixels(Sprite sprite)
    {
        var tex = sprite.texture;
        var r = sprite.region;
        int x0 = (int)MathF.Round(r.x), y0 = (int)MathF.Round(r.y);
        int w = Math.Min((int)MathF.Round(r.width), tex.width - x0), h = Math.Min((int)MathF.Round(r.height), tex.height - y0);
        var source = tex.pixels;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++) Array.Copy(source, ((y0 + y) * tex.width + x0) * 4, pixels, y * w * 4, w * 4);
        return pixels;
    }
}
