using System.Numerics;
using StripSort.Board;
using StripSort.Content;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Screens;
using StripSort.Visuals;

namespace StripSort.Cutting;

/// <summary>Builds level roots (sets, pieces, reference points) and finished pictures from the level files.</summary>
public sealed class BoardBuilder
{
    public const int PieceSortingOrder = 10;

    /// <summary>Corner radius of a finished picture, in its pixels.</summary>
    public const float FinishedCornerRadius = 24f;

    private readonly Func<string, Vector2> artSize;
    private readonly Func<string, float, bool, Texture> pictureTexture;
    private readonly Func<string, float, float, Texture> finishedTexture;

    public BoardBuilder(ContentLibrary content)
        : this(content.art.NaturalSize, content.PictureTexture, content.RoundedPicture) { }

    /// <summary>A builder over other pictures than the shipped art (a player's own picture).</summary>
    /// <param name="artSize">The picture's size in art units.</param>
    /// <param name="pictureTexture">The picture at a density in pixels per art unit, optionally turned a quarter turn clockwise.</param>
    /// <param name="finishedTexture">The finished picture at a density with corners of a radius (its pixels); by default
    /// the picture with those corners.</param>
    public BoardBuilder(Func<string, Vector2> artSize, Func<string, float, bool, Texture> pictureTexture, Func<string, float, float, Texture>? finishedTexture = null)
    {
        this.artSize = artSize;
        this.pictureTexture = pictureTexture;
        this.finishedTexture = finishedTexture ?? ((art, density, radius) => TextureOps.RoundCorners(pictureTexture(art, density, false), radius));
    }

    private Vector2 ArtSize(string art) => artSize(art);

    /// <summary>Rotation of a level root: Horizontal levels are the board turned a quarter turn.</summary>
    private static Vector3 RootRotation(LevelDefinition def) =>
        def.dragDirection == DragDirection.Horizontal ? new Vector3(0, 0, 90) : Vector3.Zero;

    /// <summary>A screen-aligned board-space offset in the root's own axes (undoing the quarter turn).</summary>
    private static Vector2 ToRootAxes(LevelDefinition def, Vector2 v) =>
        def.dragDirection == DragDirection.Horizontal ? new Vector2(v.Y, -v.X) : v;

    public Node BuildLevelRoot(LevelDefinition def, Node container)
    {
        var layout = new BoardLayout(def, ArtSize);
        var root = container.CreateChild($"Level {def.internalLevel:00}");
        root.AddComponent<LevelProperties>(p =>
        {
            p._Direction = def.dragDirection;
            p._CutType = def.cutType;
            p._FillDirection = def.fillDirection;
            p._NumberOfSets = def.sets.Count;
            p._NoOfCompleteProducts = def.products.Count;
            if (def.animateAtEnd is { } glide)
            {
                p._AnimateAtEnd = true;
                p._TimeToAnimate = glide.time;
                foreach (var end in glide.endPositions)
                    p._EndPosForPiece.Add(new Vector3(ToRootAxes(def, end - layout.bounds.center), 0));
            }
        });
        root.localEulerAngles = RootRotation(def);
        root.localScale = new Vector3(layout.scale, layout.scale, 1);
        var pictures = new Dictionary<Texture, CutSource>();

        if (def.sets.Count == 1)
        {
            var set = def.sets[0];
            root.localPosition = new Vector3(layout.ToWorld(set.position), 0);
            float top = BuildPieces(def, set, root, layout.scale, layout.growthRoom, pictures);
            root.CreateChild("Reference").localPosition = new Vector3(0, top, 0);
        }
        else
        {
            root.localPosition = new Vector3(BoardLayout.Centre, 0);
            var tops = new List<(Vector3 at, float top)>();
            for (int i = 0; i < def.sets.Count; i++)
            {
                var set = def.sets[i];
                var setNode = root.CreateChild($"Set {i + 1}");
                setNode.localPosition = new Vector3(ToRootAxes(def, set.position - layout.bounds.center), 0);
                tops.Add((setNode.localPosition, BuildPieces(def, set, setNode, layout.scale, layout.growthRoom, pictures)));
            }
            var reference = root.CreateChild("Reference");
            for (int i = 0; i < tops.Count; i++)
            {
                var holder = reference.CreateChild($"Set {i + 1}");
                holder.localPosition = tops[i].at;
                holder.CreateChild("Point").localPosition = new Vector3(0, tops[i].top, 0);
            }
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>Cuts one set's picture into its pieces under <paramref name="parent"/>; returns the column's top.</summary>
    /// <param name="pictures">The level's pictures so far: sets cut from one picture share it.</param>
    private float BuildPieces(LevelDefinition def, SetDefinition set, Node parent, float scale, float growth, Dictionary<Texture, CutSource> pictures)
    {
        bool turned = def.dragDirection == DragDirection.Horizontal;
        var artSize = ArtSize(set.art);
        // Drawn as sharp as the largest the board is shown at in a wide window.
        float density = scale * BoardLayout.PixelsPerUnit * growth;
        var texture = pictureTexture(set.art, density, turned);
        var r = BoardLayout.RegionOf(set, ArtSize);
        // The column in the root's axes, in art units from the (possibly turned) picture's top-left corner.
        var column = turned ? new Rect(artSize.Y - (r.y + r.height), r.x, r.height, r.width) : new Rect(r.x, r.y, r.width, r.height);
        float texScale = texture.width / (turned ? artSize.Y : artSize.X);

        if (!pictures.TryGetValue(texture, out var source)) pictures[texture] = source = new CutSource(texture);
        var cut = PieceCutter.Cut(def, column, set.pieces, texScale, source);
        float colTop = column.height / 2;
        for (int i = 0; i < set.pieces; i++)
        {
            var shape = cut[i];
            var piece = parent.CreateChild($"Piece {i + 1:00}");
            piece.AddComponent<SpriteRenderer>(sr =>
            {
                sr.sprite = shape.sprite;
                sr.sortingOrder = PieceSortingOrder;
            });
            piece.AddComponent<BoxCollider2D>(c =>
            {
                c.size = shape.defaultShape.size;
                c.offset = shape.defaultShape.offset;
            });
            if (def.cutType != PieceCutType.Straight)
            {
                piece.AddComponent<PieceProperties>(pp =>
                {
                    pp._Type = set.pieces == 1 ? PieceProperties.PieceType.Default
                        : i == 0 ? PieceProperties.PieceType.ConnectBelow
                        : i == set.pieces - 1 ? PieceProperties.PieceType.ConnectAbove
                        : PieceProperties.PieceType.ConnectBothSide;
                    foreach (var record in shape.records) pp._Colls.Add(record);
                });
            }
            if (def.cutType == PieceCutType.Straight) piece.AddComponent<PieceSeam>();
            if (shape.cutBelow.Length > 0) piece.AddComponent<PieceCut>(c => c.below = shape.cutBelow);
            int slot = IndexOf(set.startOrder, i);
            piece.localPosition = new Vector3(0, colTop - (slot + 0.5f) * column.height / set.pieces, 0);
        }
        return colTop;
    }

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == value) return i;
        return -1;
    }

    /// <summary>The level's finished pictures as interface images over the board, filling in from 0.</summary>
    public Node BuildFinishedPicture(LevelDefinition def, Node parent)
    {
        var layout = new BoardLayout(def, ArtSize);
        var holder = Ui.Stretch(parent, $"Finished {def.internalLevel:00}");
        holder.SetActive(false);
        for (int p = 0; p < def.products.Count; p++)
        {
            var product = def.products[p];
            var size = ArtSize(product.art) * layout.scale * BoardLayout.PixelsPerUnit;
            var centre = layout.ToWorld(product.position) * BoardLayout.PixelsPerUnit + new Vector2(540, 960);
            var picture = Ui.Widget(holder, def.products.Count == 1 ? "Picture" : $"Picture {p + 1}", Vector2.Zero, centre, size);
            var imageNode = def.products.Count == 1 ? picture : Ui.Stretch(picture, "Image");
            // Corners rounded like the card's, so the picture reads as framed by it while it pulses and swings.
            var texture = finishedTexture(product.art, layout.scale * BoardLayout.PixelsPerUnit * layout.growthRoom, FinishedCornerRadius * layout.growthRoom);
            var image = Ui.Picture(imageNode, Sprite.Whole(texture), preserveAspect: false);
            (image.fillMethod, image.fillOrigin) = def.fillDirection switch
            {
                FillDirection.FromLeft => (FillMethod.Horizontal, FillOrigin.Left),
                FillDirection.FromRight => (FillMethod.Horizontal, FillOrigin.Right),
                FillDirection.FromTop => (FillMethod.Vertical, FillOrigin.Top),
                _ => (FillMethod.Vertical, FillOrigin.Bottom),
            };
            image.fillAmount = 0;
        }
        return holder;
    }
}
