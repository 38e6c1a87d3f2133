using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Hosting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Testing;
using static StripSort.Board.PieceProperties;

namespace StripSort.Tests.Board.Scene.Support;

/// <summary>One hand-made piece: its collider, and for shaped levels its role and shape records.</summary>
public sealed record FixturePiece(float height, float width = 2f, float offsetY = 0f, PieceType role = PieceType.Default, BoundingBox[]? records = null);

/// <summary>One hand-made set: its pieces in correct order, the start order (piece index per slot, top first) and its reference height.</summary>
public sealed record FixtureSet(IReadOnlyList<FixturePiece> pieces, IReadOnlyList<int> startOrder, float referenceY, float x = 0f);

/// <summary>
/// A tiny board built by hand on the headless host: a camera with the drag input, a level root with its
/// LevelProperties, sets of sprite pieces with box colliders, the reference node, and a GameController.
/// Driven through the pointer, like the real scene.
/// </summary>
public sealed class FixtureBoard : IDisposable
{
    /// <summary>World height of the level root's origin: keeps layouts authored around y = 10 on screen.</summary>
    public const float RootY = -5f;

    private readonly TestHost host;
    private Node? root;

    public FixtureBoard(PieceCutType cutType, params FixtureSet[] sets)
    {
        host = new TestHost(scene => Build(scene, cutType, sets));
        controller.StartGame(root);
    }

    /// <summary>A straight board of one set whose pieces all have the given heights.</summary>
    public static FixtureBoard Straight(IReadOnlyList<int> startOrder, float referenceY = 4f, float height = 1f) =>
        new(PieceCutType.Straight, new FixtureSet(startOrder.Select(_ => new FixturePiece(height)).ToArray(), startOrder, referenceY));

    private void Build(SceneGraph scene, PieceCutType cutType, FixtureSet[] sets)
    {
        // The tutorial is over: the drag input is live from the start.
        scene.runtime.prefs.SetInt(DataStrings._Tutorial, 1);
        var cam = scene.CreateNode("Main Camera");
        cam.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.orthographicSize = 9.6f);
        cam.AddComponent<DragScript>();

        var levels = scene.CreateNode("Levels");
        var manager = levels.AddComponent<LevelManager>();
        root = levels.CreateChild("Level 01");
        root.localPosition = new Vector3(0, RootY, 0);
        root.AddComponent<LevelProperties>(p =>
        {
            p._CutType = cutType;
            p._NumberOfSets = sets.Length;
        });
        if (sets.Length == 1)
        {
            AddPieces(root, sets[0], cutType);
            root.CreateChild("Reference").localPosition = new Vector3(0, sets[0].referenceY, 0);
        }
        else
        {
            var setNodes = new List<Node>();
            for (int s = 0; s < sets.Length; s++)
            {
                var setNode = root.CreateChild($"Set {s + 1}");
                setNode.localPosition = new Vector3(sets[s].x, 0, 0);
                AddPieces(setNode, sets[s], cutType);
                setNodes.Add(setNode);
            }
            var reference = root.CreateChild("Reference");
            for (int s = 0; s < sets.Length; s++)
            {
                var holder = reference.CreateChild($"Set {s + 1}");
                holder.localPosition = setNodes[s].localPosition;
                holder.CreateChild("Point").localPosition = new Vector3(0, sets[s].referenceY, 0);
            }
        }

        var game = scene.CreateNode("Game");
        game.AddComponent<Utilities>();
        game.AddComponent<GameController>(gc =>
        {
            gc._LevelParent = levels;
            gc._UseStickPieceFeature = true;
            gc._PraiseStrings.Add("Great");
        });
        manager._InternelLevel = 1;
        manager.SetLocalLevel(root);
    }

    private static void AddPieces(Node parent, FixtureSet set, PieceCutType cutType)
    {
        for (int i = 0; i < set.pieces.Count; i++)
        {
            var piecePlan = set.pieces[i];
            var piece = parent.CreateChild($"Piece {i + 1:00}");
            // Ten texture pixels per unit; the sprite covers the collider's box.
            int w = Math.Max(1, (int)MathF.Round(piecePlan.width * 10)), h = Math.Max(1, (int)MathF.Round(piecePlan.height * 10));
            var pixels = new byte[w * h * 4];
            Array.Fill(pixels, (byte)255);
            var texture = new Texture(w, h, pixels, piece.name);
            piece.AddComponent<SpriteRenderer>(r => r.sprite = new Sprite(texture, new Rect(0, 0, w, h), 10f));
            piece.AddComponent<BoxCollider2D>(c =>
            {
                c.size = new Vector2(piecePlan.width, piecePlan.height);
                c.offset = new Vector2(0, piecePlan.offsetY);
            });
            if (cutType != PieceCutType.Straight)
                piece.AddComponent<PieceProperties>(pp =>
                {
                    pp._Type = piecePlan.role;
                    if (piecePlan.records != null) pp._Colls.AddRange(piecePlan.records);
                });
            int slot = IndexOf(set.startOrder, i);
            piece.localPosition = new Vector3(0, set.referenceY - 3 * (slot + 1), 0);
        }
    }

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == value) return i;
        throw new ArgumentException($"piece {value} has no slot in the start order");
    }

    public Runtime runtime => host.runtime;

    public GameController controller => GameController.Instance ?? throw new InvalidOperationException("no GameController");

    public Node SetNode(int set) => controller._SetParents._List[set];

    /// <summary>Piece <paramref name="number"/> (1-based, correct order) of a set, wherever it is now.</summary>
    public Node Piece(int set, int number) => controller._SetCorrectPieces[set]._List[number - 1];

    public void Frame() => host.Frame();

    public void RunFor(float seconds) => host.RunFor(seconds);

    public Vector2 ScreenOf(Vector3 world) => host.headless.ScreenOf(world);

    /// <summary>Presses at a world point, moves through the given points over several frames each, and lets go.</summary>
    public void DragThrough(Vector3 from, params Vector3[] via) => host.headless.DragThrough(from, via);

    /// <summary>Grabs the piece's entry and drops it at entry index <paramref name="toSlot"/>, then lets the check run.</summary>
    public void Drag(Node piece, int toSlot)
    {
        host.headless.Drag(piece, toSlot, steps: PlayerSteps.LegSteps);
        Settle();
    }

    /// <summary>Presses on a piece and lets go without moving: a drop that changes nothing.</summary>
    public void Tap(Node piece)
    {
        host.headless.Tap(ScreenOf(piece.position));
        Settle();
    }

    /// <summary>Frames for the completion check to dissolve and join the blocks again.</summary>
    public void Settle() => host.RunFrames(PlayerSteps.SettleFrames);

    /// <summary>The current piece numbers of a set, top first.</summary>
    public int[] Numbers(int set) => BoardQueries.Numbers(controller, set);

    public void Dispose() => host.Dispose();
}
