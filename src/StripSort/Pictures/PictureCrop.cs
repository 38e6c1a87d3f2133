namespace StripSort.Pictures;

/// <summary>The part of a picture the player framed for the board: how far in it is zoomed and where its middle is.</summary>
/// <param name="zoom">1 for the largest part of the board's shape, 2 for a part half as wide, and so on.</param>
/// <param name="centreX">The part's middle as a share of the picture's width, from its left.</param>
/// <param name="centreY">The part's middle as a share of the picture's height, from its top.</param>
/// <param name="pictureAspect">The shape (width over height) of the picture it was framed on; 0 for the centred
/// part, which suits any picture.</param>
public readonly record struct PictureCrop(float zoom, float centreX, float centreY, float pictureAspect = 0)
{
    /// <summary>The largest part of the board's shape, in the middle: what every picture starts with.</summary>
    public static readonly PictureCrop Centred = new(1, 0.5f, 0.5f);

    public bool isCentred => this == Centred;
}
