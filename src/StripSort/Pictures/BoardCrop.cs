using System.Numerics;
using StripSort.Engine.Imaging;
using StripSort.Engine.Mathematics;

namespace StripSort.Pictures;

/// <summary>What of a player's picture the board shows: a part of the board's shape (the picture's own, kept within
/// the board's limits), by default the largest one in the middle, moved and zoomed as the player framed it. The
/// board, the options' preview and the gallery's thumbnail all show this same part, so what a player picks is what
/// they play.</summary>
/// <remarks>Parts are in shares of the picture (0 to 1 across, y down), so the same framing holds at every size the
/// picture is decoded at. A part never leaves the picture, and is never zoomed so far in that the board would draw
/// more pixels than the picture has there.</remarks>
public static class BoardCrop
{
    /// <summary>The furthest a picture zooms in: a quarter of its width across the board. Drawings, which have no
    /// pixels to run out of, stop here too.</summary>
    public const float MostZoomAtAll = 4f;

    // A framing kept for a picture stands while the picture is the same shape within this.
    private const float SameShape = 0.01f;

    /// <summary>The frame's shape (width over height) for a picture of <paramref name="pictureAspect"/>.</summary>
    public static float AspectFor(float pictureAspect) =>
        float.IsFinite(pictureAspect) && pictureAspect > 0
            ? Math.Clamp(pictureAspect, PictureLevelMaker.MinFrameAspect, PictureLevelMaker.MaxFrameAspect)
            : 1f;

    /// <summary>The largest frame of the crop's shape that fits <paramref name="room"/>, in the room's units.</summary>
    public static Vector2 FrameIn(float pictureAspect, Vector2 room)
    {
        float a = AspectFor(pictureAspect);
        float w = MathF.Min(room.X, room.Y * a);
        return new Vector2(w, w / a);
    }

    /// <summary>The size of the unzoomed part, in shares of the picture's width and height: the whole of one side.</summary>
    public static Vector2 LargestShare(float pictureAspect)
    {
        if (!float.IsFinite(pictureAspect) || pictureAspect <= 0) return Vector2.One;
        float a = AspectFor(pictureAspect);
        return pictureAspect > a ? new Vector2(a / pictureAspect, 1) : new Vector2(1, pictureAspect / a);
    }

    /// <summary>The part of the picture the crop shows, in shares of the picture (x from the left, y from the top).</summary>
    public static Rect PartOf(float pictureAspect, PictureCrop crop)
    {
        var size = LargestShare(pictureAspect) / Zoom(crop.zoom, MostZoomAtAll);
        float cx = Centre(crop.centreX, size.X), cy = Centre(crop.centreY, size.Y);
        return new Rect(cx - size.X / 2, cy - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far a picture of <paramref name="info"/> may be zoomed on a board that shows
    /// <paramref name="boardPixels"/> of it: until one of its pixels spans a pixel of the board, never past
    /// <see cref="MostZoomAtAll"/>, and at least 1 (a picture smaller than the board is shown whole, unzoomed).</summary>
    public static float MostZoom(PictureInfo info, Vector2 boardPixels)
    {
        if (info.vector) return MostZoomAtAll;
        if (info.width <= 0 || info.height <= 0 || !(boardPixels.X > 0) || !(boardPixels.Y > 0)) return 1;
        var share = LargestShare(info.aspect);
        float most = MathF.Min(share.X * info.width / boardPixels.X, share.Y * info.height / boardPixels.Y);
        return Math.Clamp(most, 1f, MostZoomAtAll);
    }

    /// <summary>The crop kept within its limits: zoomed no further than <paramref name="mostZoom"/> and no less than
    /// the largest part, and moved back inside the picture.</summary>
    public static PictureCrop Clamp(float pictureAspect, PictureCrop crop, float mostZoom)
    {
        float zoom = Zoom(crop.zoom, mostZoom);
        var size = LargestShare(pictureAspect) / zoom;
        var clamped = new PictureCrop(zoom, Centre(crop.centreX, size.X), Centre(crop.centreY, size.Y), crop.pictureAspect);
        return IsCentred(clamped) ? PictureCrop.Centred : clamped;
    }

    /// <summary>A kept crop for the picture as it is now: the picture it was framed on may have been replaced under its
    /// name. A crop of another shape of picture, or zoomed further than this one's pixels allow, no longer fits and
    /// gives way to the centred part.</summary>
    public static PictureCrop Fitted(PictureCrop kept, PictureInfo info, Vector2 boardPixels)
    {
        if (kept.isCentred) return kept;
        float most = MostZoom(info, boardPixels);
        bool sameShape = kept.pictureAspect > 0 && MathF.Abs(kept.pictureAspect / info.aspect - 1) <= SameShape;
        if (!sameShape || !(kept.zoom <= most * (1 + SameShape))) return PictureCrop.Centred;
        return Clamp(info.aspect, kept, most);
    }

    /// <summary>The crop moved by <paramref name="frameShare"/> of the frame (x right, y down), as the picture follows a
    /// drag: a drag to the right shows more of the picture's left.</summary>
    public static PictureCrop Panned(float pictureAspect, PictureCrop crop, Vector2 frameShare, float mostZoom)
    {
        var part = PartOf(pictureAspect, Clamp(pictureAspect, crop, mostZoom));
        var moved = new PictureCrop(crop.zoom, part.center.X - frameShare.X * part.width, part.center.Y - frameShare.Y * part.height, pictureAspect);
        return Clamp(pictureAspect, moved, mostZoom);
    }

    /// <summary>The crop zoomed by <paramref name="factor"/> about a point of the frame (shares of it, x right, y
    /// down), which keeps its place under the pointer while the limits allow.</summary>
    public static PictureCrop Zoomed(float pictureAspect, PictureCrop crop, float factor, Vector2 about, float mostZoom)
    {
        var before = PartOf(pictureAspect, Clamp(pictureAspect, crop, mostZoom));
        float zoom = Zoom(Zoom(crop.zoom, mostZoom) * factor, mostZoom);
        var size = LargestShare(pictureAspect) / zoom;
        // The picture's point under the pointer stays under it.
        var held = new Vector2(before.x + about.X * before.width, before.y + about.Y * before.height);
        var centre = held + (new Vector2(0.5f, 0.5f) - about) * size;
        return Clamp(pictureAspect, new PictureCrop(zoom, centre.X, centre.Y, pictureAspect), mostZoom);
    }

    private static float Zoom(float zoom, float most) =>
        float.IsFinite(zoom) ? Math.Clamp(zoom, 1f, MathF.Max(1f, float.IsFinite(most) ? most : 1f)) : 1f;

    // A middle that keeps a part of this size inside the picture.
    private static float Centre(float centre, float size) =>
        size >= 1f ? 0.5f : Math.Clamp(float.IsNaN(centre) ? 0.5f : centre, size / 2, 1 - size / 2);

    private static bool IsCentred(PictureCrop c) =>
        MathF.Abs(c.zoom - 1) < 1e-4f && MathF.Abs(c.centreX - 0.5f) < 1e-4f && MathF.Abs(c.centreY - 0.5f) < 1e-4f;
}
