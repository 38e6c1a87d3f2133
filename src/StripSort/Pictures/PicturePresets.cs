using StripSort.Board;
using StripSort.Engine.Mathematics;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Pictures;

/// <summary>The named difficulties of a picture: a cut, a number of strips and a direction each, chosen at once in the
/// picture's options, whose numbers stay open to change.</summary>
/// <remarks>The direction of the three easier ones is the picture's own (upright pictures slide up and down, wide
/// ones sideways); Expert turns it, so the strips cross the picture's long side.</remarks>
public static class PicturePresets
{
    public const int Count = 4;

    public static readonly string[] Names = ["Easy", "Medium", "Hard", "Expert"];

    /// <summary>The letter a gallery tile shows for each, beside its best stars.</summary>
    public static readonly string[] Letters = ["E", "M", "H", "X"];

    /// <summary>Each one's colour, on its button and on the tiles; white text reads on every one at 4.5:1.</summary>
    public static readonly Color[] Colours = [Shell.Palette.Evergreen, Shell.Palette.Royal, Shell.Palette.Rust, Shell.Palette.NavyInk];

    public static PictureChoices For(int preset, float aspect)
    {
        var own = PictureChoices.DirectionFor(aspect);
        var turned = own == DragDirection.Vertical ? DragDirection.Horizontal : DragDirection.Vertical;
        return preset switch
        {
            0 => new PictureChoices(PieceCutType.Straight, 3, own),
            1 => new PictureChoices(PieceCutType.Straight, 5, own),
            2 => new PictureChoices(PieceCutType.ZigZag, 6, own),
            3 => new PictureChoices(PieceCutType.Curved, 8, turned),
            _ => throw new ArgumentOutOfRangeException(nameof(preset)),
        };
    }

    /// <summary>The preset these choices are, for a picture of this shape; -1 when the player made their own.</summary>
    public static int Of(PictureChoices choices, float aspect)
    {
        for (int i = 0; i < Count; i++)
            if (For(i, aspect).SameCut(choices)) return i;
        return -1;
    }
}
