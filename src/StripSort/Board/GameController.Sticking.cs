using System.Collections;
using System.Numerics;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;

namespace StripSort.Board;

public sealed partial class GameController
{
    /// <summary>The name every block node carries; the drag ignores hits on pieces inside one.</summary>
    public const string BlockName = "New Game Object";

    /// <summary>Scene layer of block nodes.</summary>
    public const int BlockLayer = 8;

    /// <summary>Matches the runs of set <see cref="_CurrentSetIndex"/>; they are left in the matcher's list.</summary>
    public void CheckList()
    {
        int n = _SetCorrectPieces[_CurrentSetIndex]._List.Count;
        var correct = new List<int>(n);
        for (int i = 1; i <= n; i++) correct.Add(i);
        Utilities.Instance!.GetMatchingIndeces(correct, GetList());
    }

    /// <summary>The current piece numbers of set <see cref="_CurrentSetIndex"/>.</summary>
    public List<int> GetList()
    {
        var correct = _SetCorrectPieces[_CurrentSetIndex]._List;
        var current = _SetPieces[_CurrentSetIndex]._List;
        var numbers = new List<int>(current.Count);
        foreach (var p in current) numbers.Add(SetOrder.IndexIn(correct, p) + 1);
        return numbers;
    }

    /// <summary>Joins every maximal run of set <see cref="_CurrentSetIndex"/> into a block.</summary>
    public void StickPieces()
    {
        int s = _CurrentSetIndex;
        if (_PreviousMatchingList.Count == 0)
            for (int i = 0; i < _SetPieces.Count; i++) _PreviousMatchingList.Add(new List<List<int>>());
        if (_PreviousList.Count == 0)
            for (int i = 0; i < _SetPieces.Count; i++) _PreviousList.Add(0);

        // Entries start again from single pieces. Earlier blocks must already be dissolved,
        // because MakeStickiedPiece reads the pieces' local positions as coordinates of the set
        // node.
        _SetStickiedPieces[s]._List = new List<Node>(_SetPieces[s]._List);
        CheckList();

        var used = new HashSet<int>();
        var working = new List<Node>();
        int joins = 0;
        var correct = _SetCorrectPieces[s]._List;
        foreach (var run in Utilities.Instance!._MatchingList_1)
        {
            var numbers = run._IntList;
            working = new List<Node>();
            // A piece can sit in only one block, so a run that shares a number with an earlier run
            // is skipped.
            if (numbers.Any(used.Contains)) continue;
            foreach (var v in numbers) used.Add(v);
            foreach (var v in numbers) working.Add(correct[v - 1]);
            MakeStickiedPiece(working);
            // Blocks are rebuilt on each call, but the effects play once per run: 2, 3 stays quiet
            // the second time, while 2, 3, 4 counts as new.
            if (!_PreviousMatchingList[s].Any(prev => prev.SequenceEqual(numbers)))
            {
                FadeInAndOut(working);
                Visuals.JoinFlash.Instance?.Joined(working, joins++);
                _PreviousMatchingList[s].Add(new List<int>(numbers));
            }
        }

        if (_IsBonusLevel)
        {
            int m = used.Count;
            if (_PreviousList[s] < m)
            {
                // Pays only for growth over the highest count so far: going from 2 to 4 joined
                // pieces at 5 coins each pays 10, and breaking and rejoining them pays nothing.
                AnimateRewardText(_CoinPerPiece * (m - _PreviousList[s]), working, true);
                _PreviousList[s] = m;
            }
        }
    }

    /// <summary>Turns one run's pieces into a block that moves as one entry.</summary>
    public void MakeStickiedPiece(List<Node> pieceList)
    {
        int s = _CurrentSetIndex;
        var setNode = _SetParents._List[s];
        var block = node.scene.CreateNode(BlockName, setNode);
        block.localPosition = Vector3.Zero;
        block.rotation = _SetCorrectPieces[s]._List[0].rotation;
        block.layer = BlockLayer;

        float H = 0, O = 0, W = 0, Y = 0, X = 0;
        var heights = new float[pieceList.Count];
        for (int i = 0; i < pieceList.Count; i++)
        {
            var c = pieceList[i].GetComponent<BoxCollider2D>();
            heights[i] = c?.size.Y ?? 0;
            H += heights[i];
            O += c?.offset.Y ?? 0;
        }
        for (int i = 0; i < pieceList.Count; i++)
        {
            var piece = pieceList[i];
            var c = piece.GetComponent<BoxCollider2D>();
            // Weighting by height puts the block at the middle of its stack: heights 1 and 3 at 4
            // and 2 give 0.25 * 4 + 0.75 * 2 = 2.5. Without any heights the pieces weigh the same.
            float w = H > 0 ? heights[i] / H : 1f / pieceList.Count;
            if (c != null)
            {
                c.enabled = false;
                W = MathF.Max(W, c.size.X);
            }
            Y += piece.localPosition.Y * w;
            X += piece.localPosition.X;
        }
        X /= pieceList.Count;
        block.localScale = pieceList[0].localScale;
        // Position and scale must be final before the pieces move in, since any later change to
        // the block would shift them too.
        block.localPosition = new Vector3(X, Y, 0);
        foreach (var piece in pieceList) piece.SetParent(block, keepWorld: true);

        var entries = _SetStickiedPieces[s]._List;
        foreach (var piece in pieceList) entries.Remove(piece);
        entries.Add(block);
        SortByHeight(entries);

        // A single remaining entry means the whole set is one block; it gets no collider, and
        // EntryHeight then adds up its pieces instead.
        if (entries.Count > 1)
        {
            var box = block.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(_NumberOfSets == 1 ? 2 * W : W, H); b.offset = new Vector2(0, O); });
            _ = box;
        }
        var props = block.AddComponent<PieceProperties>();
        props.Initialize();

        var colliders = _SetColliders[s];
        // Keeps one slot per entry; the nulls are replaced by RefreshColliders at the next
        // straight layout.
        colliders.Clear();
        for (int i = 0; i < entries.Count; i++) colliders.Add(null);
        _ReferencePoint?.SetAsLastSibling();
    }

    /// <summary>The blink of a newly joined run: every piece fades out and back in together.</summary>
    public void FadeInAndOut(List<Node> piecesToFade)
    {
        foreach (var piece in piecesToFade)
        {
            var sprite = piece.GetComponent<SpriteRenderer>();
            if (sprite == null) continue;
            // Each sprite has its own sequence, so they blink together; the blink lasts twice
            // _ImageFadeoutTime, 0.3 at the default 0.15.
            var seq = runtime.tweens.Sequence();
            seq.Append(sprite.DOFade(0, _ImageFadeoutTime));
            seq.Append(sprite.DOFade(1, _ImageFadeoutTime));
        }
    }

    /// <summary>Takes every piece of set <paramref name="s"/> out of its block, back under the set node and
    /// grabbable again, with the reference node last.</summary>
    private void ReturnPiecesToSet(int s)
    {
        var setNode = _SetParents._List[s];
        foreach (var piece in _SetPieces[s]._List)
        {
            piece.SetParent(setNode, keepWorld: true);
            var c = piece.GetComponent<BoxCollider2D>();
            if (c != null) c.enabled = true;
        }
        _ReferencePoint?.SetAsLastSibling();
    }

    /// <summary>Dissolves the blocks of the current set; with <paramref name="reset"/> the pieces go back to their start.</summary>
    public IEnumerator ResetStickiedPieces(bool reset)
    {
        int s = _CurrentSetIndex;
        yield return WaitForEndOfFrame.Instance;
        if (s >= _SetParents._List.Count) yield break;
        var setNode = _SetParents._List[s];
        var pieces = _SetPieces[s]._List;
        ReturnPiecesToSet(s);
        foreach (var child in setNode.children.ToArray())
            if (child.name.Contains("New", StringComparison.Ordinal)) Destroy(child);

        yield return WaitForEndOfFrame.Instance;
        if (reset)
        {
            _PieceParent?.SetActive(true);
            pieces.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
            var starts = _SetInitialPiecesPos[s]._List;
            for (int i = 0; i < pieces.Count && i < starts.Count; i++) pieces[i].localPosition = starts[i];
        }
        SortByHeight(pieces);
        // The blocks are gone: until the pieces stick again (or, solved, never), each piece is an entry of its own.
        // A solved bonus board waits a moment before its end, and a pause can hold it there.
        if (s < _SetStickiedPieces.Count) _SetStickiedPieces[s]._List = new List<Node>(pieces);
        foreach (var piece in _SetCorrectPieces[s]._List) piece.SetAsLastSibling();
        _ReferencePoint?.SetAsLastSibling();
    }
}
