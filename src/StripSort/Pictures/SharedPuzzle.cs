namespace StripSort.Pictures;

/// <summary>A puzzle as one player sends it to another: the picture as the board shows it, its cut, the seed of its
/// start, and the sender's result on that start.</summary>
/// <param name="picture">The picture's encoded bytes (PNG or JPEG), already cropped to the board.</param>
/// <param name="pictureExtension">".png" or ".jpg".</param>
/// <param name="senderMoves">The sender's fewest moves on this start, -1 when not finished.</param>
/// <param name="senderStars">The sender's best stars on this start, -1 when not finished.</param>
public sealed record SharedPuzzle(
    string title, byte[] picture, string pictureExtension, PictureChoices choices, int seed, int senderMoves, int senderStars)
{
    /// <summary>Whether the sender finished this start.</summary>
    public bool senderFinished => senderMoves >= 0 && senderStars >= 0;
}
