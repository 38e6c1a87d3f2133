using System.Numerics;
using StripSort.Content;
using StripSort.Engine.Imaging;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;

namespace StripSort.Pictures;

/// <summary>A level made from a player's picture: its definition, as a level file would give it, and its pictures.</summary>
public sealed class PictureLevel
{
    private readonly string path;
    private readonly Rect part;
    private readonly Dictionary<(int width, int height), Texture> upright = new();
    private readonly Dictionary<(int width, int height), Texture> turned = new();
    private readonly Dictionary<(int width, int height), Texture> finished = new();

    internal PictureLevel(string path, string artKey, Vector2 frame, LevelDefinition definition, Rect part)
    {
        this.path = path;
        this.part = part;
        this.artKey = artKey;
        this.frame = frame;
        this.definition = definition;
    }

    /// <summary>The name its set and finished picture use for the picture.</summary>
    public string artKey { get; }

    /// <summary>The picture's frame in art units (about a pixel each at the board's size).</summary>
    public Vector2 frame { get; }

    public LevelDefinition definition { get; }

    public Vector2 ArtSize(string art) => frame;

    /// <summary>The part of the picture the board shows (see <see cref="BoardCrop"/>), in shares of the picture.</summary>
    public Rect shownPart => part;

    /// <summary>The picture's framed part covering the frame at <paramref name="density"/> pixels per art unit, decoded once per size.</summary>
    /// <exception cref="PictureRefusedException">The file cannot be read as a picture.</exception>
    public Texture Texture(string art, float density, bool quarterTurn)
    {
        var (w, h) = SizeAt(density);
        if (!upright.TryGetValue((w, h), out var t))
        {
            var pixels = PictureDecoder.DecodeCover(path, w, h, part);
            t = new Texture(w, h, pixels.pixels, definition.productName);
            upright[(w, h)] = t;
        }
        if (!quarterTurn) return t;
        if (!turned.TryGetValue((w, h), out var r)) turned[(w, h)] = r = TextureOps.RotateClockwise(t);
        return r;
    }

    /// <summary>The finished picture at <paramref name="density"/> with corners of <paramref name="radius"/> pixels, made once per size.</summary>
    public Texture Finished(string art, float density, float radius)
    {
        var size = SizeAt(density);
        if (!finished.TryGetValue(size, out var f))
            finished[size] = f = TextureOps.RoundCorners(Texture(art, density, false), radius);
        return f;
    }

    /// <summary>Makes every picture the board will ask for now, so that building it later costs no decoding or drawing.</summary>
    /// <remarks>Runs on the loading thread, before the level is handed to the frame loop.</remarks>
    internal void Prepare()
    {
        var layout = new Cutting.BoardLayout(definition, ArtSize);
        // At the density a board grown to its room is drawn at, as the builder asks for it.
        float density = layout.scale * Cutting.BoardLayout.PixelsPerUnit * layout.growthRoom;
        Texture(artKey, density, definition.dragDirection == Board.DragDirection.Horizontal);
        Finished(artKey, density, Cutting.BoardBuilder.FinishedCornerRadius * layout.growthRoom);
    }

    private (int width, int height) SizeAt(float density) =>
        (Math.Max(1, (int)MathF.Round(frame.X * density)), Math.Max(1, (int)MathF.Round(frame.Y * density)));
}
