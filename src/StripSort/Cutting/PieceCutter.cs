using System.Numerics;
using StripSort.Board;
using StripSort.Content;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;

namespace StripSort.Cutting;

/// <summary>Cuts a set's column of a picture into its pieces.</summary>
public static class PieceCutter
{
    /// <param name="column">The set's column of the (possibly turned) picture, in art units from its top-left corner.</param>
    /// <param name="texScale">Texture pixels per art unit.</param>
    /// <param name="picture">The picture, shared by every set of the level cut from it.</param>
    public static IReadOnlyList<PieceShape> Cut(LevelDefinition def, Rect column, int pieces, float texScale, CutSource picture)
    {
        // Straight pieces are parts of the picture itself, drawn from its own texture.
        if (def.cutType == PieceCutType.Straight) return Straight(column, pieces, texScale, picture.texture);
        return ShapedPieces.Cut(def, column, pieces, texScale, picture);
    }

    private static List<PieceShape> Straight(Rect column, int pieces, float texScale, Texture texture)
    {
        float h = column.height / pieces;
        var list = new List<PieceShape>(pieces);
        for (int i = 0; i < pieces; i++)
        {
            var src = new Rect(column.x * texScale, (column.y + i * h) * texScale, column.width * texScale, h * texScale);
            var sprite = new Sprite(texture, src, texScale);
            var below = i < pieces - 1 ? new[] { new Vector2(-column.width / 2, -h / 2), new Vector2(column.width / 2, -h / 2) } : [];
            list.Add(new PieceShape(sprite, (new Vector2(column.width, h), Vector2.Zero), Array.Empty<PieceProperties.BoundingBox>()) { cutBelow = below });
        }
        return list;
    }
}
