using System.Numerics;
using SkiaSharp;
using StripSort.board;
using StripSort.content;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;

namespace StripSort.scene;

/// <summary>Cuts a set's column along zigzag or wave lines into pieces with their shape records.</summary>
/// <remarks>The geometry (outlines and shapes per connection state) is <see cref="CutGeometry"/>'s; this turns it into sprites in art units.</remarks>
public static class ShapedPieces
{
    public static IReadOnlyList<PieceShape> Cut(LevelDefinition def, Rect column, int pieces, float texScale, Texture texture)
    {
        int w = Math.Max(1, (int)MathF.Round(column.width * texScale));
        int h = Math.Max(1, (int)MathF.Round(column.height * texScale));
        int x0 = (int)MathF.Round(column.x * texScale), y0 = (int)MathF.Round(column.y * texScale);
        // The tooth depth is a share of one strip's height; the geometry works in pixels.
        var cuts = CutGeometry.Cut(w, h, pieces, def.cutType, def.toothDepth * h / pieces, def.teeth);
        float toArt = 1f / texScale;
        var list = new List<PieceShape>(pieces);
        foreach (var cut in cuts)
        {
            // The picture is cut when the piece is first drawn; the outline is known now.
            var piece = cut;
            var tex = new Texture(cut.bounds.Width, cut.bounds.Height, () =>
            {
                using var picture = ColumnBitmap(texture, x0, y0, w, h);
                using var bitmap = PieceImageCutter.Cut(picture, piece);
                return bitmap.Bytes;
            }, $"{texture.name} piece {cut.index + 1}");
            // Shapes are measured from the bitmap's centre, so that is the sprite's pivot too.
            var sprite = new Sprite(tex, new Rect(0, 0, tex.width, tex.height), texScale);
            var records = cut.shapes.Select(s =>
            {
                var a = s.Scaled(toArt);
                return PieceProperties.BoundingBox.Capture(a.state, a.size, a.offset);
            }).ToList();
            var initial = cut.Shape(PieceProperties.PieceType.Default)!.Value.Scaled(toArt);
            list.Add(new PieceShape(sprite, (initial.size, initial.offset), records));
        }
        return list;
    }

    /// <summary>The column's part of the picture as a bitmap of its own.</summary>
    private static SKBitmap ColumnBitmap(Texture texture, int x, int y, int w, int h)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var src = texture.pixels;
        var dst = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
        {
            int sy = Math.Clamp(y + row, 0, texture.height - 1);
            int sx = Math.Clamp(x, 0, texture.width - 1);
            int count = Math.Min(w, texture.width - sx);
            Buffer.BlockCopy(src, (sy * texture.width + sx) * 4, dst, row * w * 4, count * 4);
        }
        System.Runtime.InteropServices.Marshal.Copy(dst, 0, bitmap.GetPixels(), dst.Length);
        return bitmap;
    }
}
