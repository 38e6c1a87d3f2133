namespace StripSort.Pictures;

/// <summary>One picture's line in pictures.json: its best stars and the cut the player chose for it.</summary>
/// <remarks>Field order is the file's key order.</remarks>
[Serializable]
public sealed class PictureEntry
{
    /// <summary>The file's name in the pictures folder.</summary>
    public string file = "";

    /// <summary>Best stars so far, 0 to 3; -1 while it has never been finished.</summary>
    public int stars = -1;

    /// <summary>A <see cref="Board.PieceCutType"/> as its integer.</summary>
    public int cut;

    public int strips = PictureChoices.DefaultStrips;

    /// <summary>A <see cref="Board.DragDirection"/> as its integer.</summary>
    public int direction;

    /// <summary>The seed of the start order, so the same choices give the same level again.</summary>
    public int seed;
}
