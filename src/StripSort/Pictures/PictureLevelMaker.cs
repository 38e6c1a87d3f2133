using System.Numerics;
using StripSort.Board;
using StripSort.Board.Rules;
using StripSort.Content;
using StripSort.Engine.Imaging;

namespace StripSort.Pictures;

/// <summary>Makes the definition of a level from a player's picture and their choices, by the rules of the shipped levels.</summary>
/// <remarks>
/// The frame takes the picture's own shape within the board's limits (from a little taller than 3:5 to 3:2 wide)
/// and the part of the picture the player framed covers it (see <see cref="BoardCrop"/>). The start is a seeded shuffle that is not solved, has no
/// run joined and needs the strip count's fewest moves; the 3-star budget is the solver's optimum plus the shipped levels' margin.
/// </remarks>
public static class PictureLevelMaker
{
    public const float ToothDepth = 0.22f;
    public const int Teeth = 4;
    public const float MinFrameAspect = 0.6f;
    public const float MaxFrameAspect = 1.5f;

    /// <summary>The level's colour: the game's own, so the HUD reads the same over any picture.</summary>
    public const string Colour = "#6c63ff";

    /// <summary>The largest frame of the picture's shape (within the limits) on the board, in art units.</summary>
    public static Vector2 FrameFor(float aspect)
    {
        var f = BoardCrop.FrameIn(aspect, new Vector2(BoardLayoutMaxWidth, BoardLayoutMaxHeight));
        return new Vector2(MathF.Round(f.X), MathF.Round(f.Y));
    }

    // The board's largest area at a pixel per art unit: the pieces are cut at about the size they are drawn.
    private static float BoardLayoutMaxWidth => Cutting.BoardLayout.MaxSize.X * Cutting.BoardLayout.PixelsPerUnit;
    private static float BoardLayoutMaxHeight => Cutting.BoardLayout.MaxSize.Y * Cutting.BoardLayout.PixelsPerUnit;

    /// <summary>The fewest moves a start of this many strips must need: two from three strips on (three strips have
    /// one such start, the column turned upside down), rising with the strips as the shipped levels' boards do.</summary>
    public static int MinimumMovesFor(int strips) => strips switch
    {
        <= 4 => 2,
        5 or 6 => 3,
        7 => 4,
        _ => 5,
    };

    /// <summary>The start order (top first) that <paramref name="seed"/> gives a set of <paramref name="pieces"/> strips.</summary>
    public static int[] StartFor(int pieces, int seed) => StartOrderSearch.Find(pieces, seed, MinimumMovesFor(pieces));

    /// <summary>The level of picture <paramref name="path"/> as internal level <paramref name="internalLevel"/>.</summary>
    /// <exception cref="PictureRefusedException">The file is not a picture the game takes.</exception>
    public static PictureLevel Make(string path, PictureChoices choices, int seed, int internalLevel)
    {
        var info = PictureDecoder.ReadInfo(path);
        var frame = FrameFor(info.aspect);
        int pieces = Math.Clamp(choices.strips, PictureChoices.MinStrips, PictureChoices.MaxStrips);
        int[] start = StartFor(pieces, seed);
        int fewest = MoveSolver.FewestMoves(start);
        var def = Definition(Path.GetFileName(path), choices, frame, start, StarBudget.For(fewest, pieces), fewest) with { internalLevel = internalLevel };
        var crop = BoardCrop.Fitted(choices.crop, info, BoardPixels(def, frame));
        return new PictureLevel(path, def.sets[0].art, frame, def, BoardCrop.PartOf(info.aspect, crop));
    }

    /// <summary>How many pixels across and down the board draws the picture with, for a picture of
    /// <paramref name="aspect"/> cut so: its frame as sharp as the board is ever shown (grown into a wide window). The
    /// crop is not zoomed past a pixel of the picture to each of these.</summary>
    public static Vector2 BoardPixels(float aspect, PictureChoices choices)
    {
        var frame = FrameFor(aspect);
        return BoardPixels(Definition("picture", choices, frame, [], 0, 0), frame);
    }

    // As the board's builder sizes the picture it cuts.
    private static Vector2 BoardPixels(LevelDefinition def, Vector2 frame)
    {
        var layout = new Cutting.BoardLayout(def, _ => frame);
        return frame * layout.scale * Cutting.BoardLayout.PixelsPerUnit * layout.growthRoom;
    }

    private static LevelDefinition Definition(string name, PictureChoices choices, Vector2 frame, int[] start, int budget, int fewest)
    {
        int pieces = Math.Clamp(choices.strips, PictureChoices.MinStrips, PictureChoices.MaxStrips);
        string key = "picture:" + name;
        bool shaped = choices.cut != PieceCutType.Straight;
        return new LevelDefinition
        {
            fileName = name,
            internalLevel = 0,
            isBonus = false,
            number = 0,
            slug = "picture",
            productName = DisplayName(name),
            colour = Colour,
            dragDirection = choices.direction,
            cutType = choices.cut,
            fillDirection = choices.direction == DragDirection.Horizontal ? FillDirection.FromLeft : FillDirection.FromTop,
            toothDepth = shaped ? ToothDepth : 0,
            teeth = shaped ? Teeth : 0,
            sets = [new SetDefinition { art = key, pieces = pieces, startOrder = start, position = Vector2.Zero }],
            products = [new ProductDefinition { art = key, position = Vector2.Zero }],
            movesFor3Stars = budget,
            fewestMoves = fewest,
        };
    }

    /// <summary>The file's name as a title: without its extension, separators as spaces.</summary>
    public static string DisplayName(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var chars = stem.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (chars[i] is '_' or '-' || char.IsControl(chars[i])) chars[i] = ' ';
        var title = new string(chars).Trim();
        return title.Length == 0 ? "My picture" : title.Length > 40 ? title[..40] + "…" : title;
    }
}
