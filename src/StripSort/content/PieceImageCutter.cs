using SkiaSharp;

using StripSort.board;

namespace StripSort.content;

/// <summary>Cuts a piece's own bitmap out of its rasterised picture along the piece's outline.</summary>
public static class PieceImageCutter
{
    /// <summary>The piece's pixels (RGBA8, unpremultiplied), transparent outside its outline.</summary>
    /// <param name="picture">The whole picture, rasterised at the size the cut was made for.</param>
    /// <remarks>
    /// The clip is not antialiased: along a shared cut each pixel then belongs to exactly one of the two pieces,
    /// so a joined pair shows no seam where two half-covered edges would let the backdrop through.
    /// </remarks>
    public static SKBitmap Cut(SKBitmap picture, PieceCut piece)
    {
        var b = piece.bounds;
        using var drawn = new SKBitmap(new SKImageInfo(b.Width, b.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(drawn))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-b.Left, -b.Top);
            using var path = piece.ToPath();
            canvas.ClipPath(path, SKClipOperation.Intersect, antialias: false);
            canvas.DrawBitmap(picture, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest));
        }
        var result = new SKBitmap(new SKImageInfo(b.Width, b.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var pixels = drawn.PeekPixels();
        if (!pixels.ReadPixels(result.Info, result.GetPixels(), result.RowBytes, 0, 0))
            throw new InvalidOperationException("could not convert the piece's pixels");
        return result;
    }
}
