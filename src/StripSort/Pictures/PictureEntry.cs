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

    /// <summary>The seed of the last start, so the same choices and seed give the same level again.</summary>
    public int seed;

    /// <summary>The framing's zoom (see <see cref="PictureCrop"/>); files written before the framing had none: 1.</summary>
    public float zoom = 1;

    /// <summary>The framed part's middle, in shares of the picture's width and height.</summary>
    public float centreX = 0.5f;

    public float centreY = 0.5f;

    /// <summary>The shape of the picture it was framed on, 0 for the centred part: a picture replaced by one of
    /// another shape loses a framing that no longer fits it.</summary>
    public float cropAspect;

    /// <summary>Best stars per named difficulty (Easy, Medium, Hard, Expert), -1 for one never finished. Files written
    /// before the difficulties had none: their stars stay in <see cref="stars"/>, the best over every way of playing.</summary>
    public List<int> presetStars = [-1, -1, -1, -1];
}
