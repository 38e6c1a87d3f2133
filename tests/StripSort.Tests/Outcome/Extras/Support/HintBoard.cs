using System.Globalization;
using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Physics;
using StripSort.Engine.Scene;
using StripSort.Outcome;
using StripSort.Testing;

namespace StripSort.Tests.Outcome.Extras.Support;

/// <summary>A small board for the hint's choice of move: a controller holding hand-written sets, and the hint manager.</summary>
/// <remarks>
/// A board is written in slot order, top first, one set after another separated by "|": "4 [2 3] 1 5" is a set
/// whose slot 0 holds piece 4, then a block of pieces 2 and 3, then pieces 1 and 5. Piece numbers are 1-based
/// positions in the correct order. Slots are one unit apart; every piece has a 2 x 1 box collider.
/// </remarks>
internal sealed class HintBoard : IDisposable
{
    private readonly TestHost host;

    public GameController gc = null!;
    public HintManager hints = null!;
    public Node hand = null!;

    public HintBoard(string board, bool sticking)
    {
        host = new TestHost(scene =>
        {
            var game = scene.CreateNode("Game");
            gc = game.AddComponent<GameController>();
            hints = game.AddComponent<HintManager>();
            hand = scene.CreateNode("Hand");
            hand.SetActive(false);
            hints._Hand = hand;
            gc._HintManager = hints;
            gc._UseStickPieceFeature = sticking;
            var sets = board.Split('|');
            for (int s = 0; s < sets.Length; s++) AddSet(scene, game, s, sets[s]);
        });
    }

    public TestHost testHost => host;

    private void AddSet(SceneGraph scene, Node game, int s, string text)
    {
        var setNode = scene.CreateNode($"Set {s}", game);
        setNode.localPosition = new Vector3(4 * s, 0, 0);
        var entries = new List<Node>();
        var current = new List<Node>();
        var byNumber = new SortedDictionary<int, Node>();
        int slot = 0;
        foreach (var group in Groups(text))
        {
            var pieces = new List<Node>();
            foreach (var number in group.numbers)
            {
                var piece = scene.CreateNode($"Piece {number:00}", setNode);
                piece.localPosition = new Vector3(0, -slot++, 0);
                piece.AddComponent<BoxCollider2D>(c => c.size = new Vector2(2, 1));
                pieces.Add(piece);
                byNumber.Add(number, piece);
            }
            current.AddRange(pieces);
            if (!group.block)
            {
                entries.Add(pieces[0]);
                continue;
            }
            var block = scene.CreateNode(GameController.BlockName, setNode);
            block.localPosition = new Vector3(0, pieces.Average(p => p.localPosition.Y), 0);
            block.AddComponent<BoxCollider2D>(c => c.size = new Vector2(2, pieces.Count));
            foreach (var p in pieces)
            {
                p.SetParent(block, keepWorld: true);
                p.GetComponent<BoxCollider2D>()!.enabled = false;
            }
            entries.Add(block);
        }
        gc._SetParents._List.Add(setNode);
        gc._SetPieces.Add(new TransformList(current));
        gc._SetCorrectPieces.Add(new TransformList(byNumber.Values.ToList()));
        gc._SetStickiedPieces.Add(new TransformList(entries));
    }

    private static IEnumerable<(bool block, List<int> numbers)> Groups(string text)
    {
        var tokens = text.Replace("[", " [ ").Replace("]", " ] ").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        List<int>? open = null;
        foreach (var t in tokens)
        {
            if (t == "[") open = new List<int>();
            else if (t == "]") { yield return (true, open!); open = null; }
            else if (open != null) open.Add(int.Parse(t, CultureInfo.InvariantCulture));
            else yield return (false, new List<int> { int.Parse(t, CultureInfo.InvariantCulture) });
        }
    }

    /// <summary>Piece <paramref name="number"/> of a set.</summary>
    public Node Piece(int number, int set = 0) => gc._SetCorrectPieces[set]._List[number - 1];

    /// <summary>An entry written as on the board: "3" for a free piece, "[2 3]" for a block.</summary>
    public static string Name(Node? entry)
    {
        if (entry == null) return "none";
        static string Number(Node p) => int.Parse(p.name["Piece ".Length..], CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        return entry.name == GameController.BlockName
            ? "[" + string.Join(" ", entry.children.Select(Number)) + "]"
            : Number(entry);
    }

    public void RunFor(float seconds) => host.RunFor(seconds);

    public void Dispose() => host.Dispose();
}
