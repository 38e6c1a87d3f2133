using StripSort.Board;

namespace StripSort.Pictures;

/// <summary>How a picture is cut: the cut, the number of strips and the direction they slide in, and the part of the
/// picture the board shows.</summary>
public sealed record PictureChoices(PieceCutType cut, int strips, DragDirection direction)
{
    /// <summary>The part of the picture the player framed; the centred part unless they moved it.</summary>
    public PictureCrop crop { get; init; } = PictureCrop.Centred;

    /// <summary>Whether the cut, strips and direction are the same, whatever the framing.</summary>
    public bool SameCut(PictureChoices other) => cut == other.cut && strips == other.strips && direction == other.direction;

    public const int MinStrips = 3;
    public const int MaxStrips = 8;
    public const int DefaultStrips = 5;

    /// <summary>Upright pictures are cut into horizontal strips that slide up and down; wide ones are turned.</summary>
    public static DragDirection DirectionFor(float aspect) => aspect > 1.05f ? DragDirection.Horizontal : DragDirection.Vertical;

    public static PictureChoices DefaultFor(float aspect) => new(PieceCutType.Straight, DefaultStrips, DirectionFor(aspect));
}
