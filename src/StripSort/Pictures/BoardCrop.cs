using System.Numerics;

namespace StripSort.Pictures;

/// <summary>What of a player's picture the board shows: the largest centred part of the picture's own shape, kept
/// within the board's limits, fitted to the board's room. The board, the options' preview and the gallery's
/// thumbnail all show this same part, so what a player picks is what they play.</summary>
public static class BoardCrop
{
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
}
