/*
 * Stacks the entries of one set into a column below its reference point, changing only their
 * vertical position. Straight cuts go through SnapAllPieces, which measures colliders; shaped cuts
 * go through the SnapAllPiecesExt routine, which uses recorded offsets. Both take the set from
 * _CurrentSetIndex, so callers set that first. The order of the set's entry list decides who
 * stands above whom, and the collider and property lists are refreshed to match it index by index
 * before use.
 */
using System.Collections;
using System.Numerics;
using StripSort.Engine.Physics;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Shell;

namespace StripSort.Board;

public sealed partial class GameController
{
    /// <summary>Straight layout of set <see cref="_CurrentSetIndex"/>: entries hang edge to edge from the reference point.</summary>
    public void SnapAllPieces(bool playSound)
    {
        int s = _CurrentSetIndex;
        var entries = _SetStickiedPieces[s]._List;
        // Stays -1 when nothing is dragged or the dragged node is not an entry, so no index
        // matches below.
        int k = _DraggedObj == null ? -1 : entries.IndexOf(_DraggedObj);
        RefreshColliders(s);
        var reference = _SetReferencePoint._List[s];
        float top = reference.localPosition.Y;
        var colliders = _SetColliders[s];
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            float h = EntryHeight(entry, colliders[i]);
            var p = entry.localPosition;
            // Positions are centres: with top 5 and height 2 the entry lands at 4 and the next top
            // is 3.
            var placed = new Vector3(p.X, top - h / 2, p.Z);
            entry.localPosition = placed;
            if (i == k) _PreDragPos = placed;
            top = placed.Y - h / 2;
        }
        if (playSound) PlaySnap();
    }

    /// <summary>An entry's room in the column: its collider height times its vertical scale.</summary>
    private static float EntryHeight(Node entry, BoxCollider2D? collider)
    {
        if (collider != null) return collider.size.Y * entry.localScale.Y;
        // A solved set's block has no collider; its room is what its pieces take.
        float h = 0;
        foreach (var piece in entry.children)
        {
            var c = piece.GetComponent<BoxCollider2D>();
            if (c != null) h += c.size.Y * piece.localScale.Y;
        }
        // The sum is in the block's local units: pieces of 1 and 2 under a block scaled 0.5 take
        // 1.5.
        return h * entry.localScale.Y;
    }

    /// <summary>
    /// Refills the list in place, one slot per entry; an entry without a collider gets null.
    /// </summary>
    private void RefreshColliders(int s)
    {
        var entries = _SetStickiedPieces[s]._List;
        var list = _SetColliders[s];
        if (list.Count != entries.Count)
        {
            list.Clear();
            for (int i = 0; i < entries.Count; i++) list.Add(null);
        }
        for (int i = 0; i < entries.Count; i++) list[i] = entries[i].GetComponent<BoxCollider2D>();
    }

    private void RefreshPieceProperties(int s)
    {
        var entries = _SetStickiedPieces[s]._List;
        while (_SetPieceProperties.Count <= s) _SetPieceProperties.Add(new List<PieceProperties?>());
        var list = _SetPieceProperties[s];
        if (list.Count != entries.Count)
        {
            list.Clear();
            for (int i = 0; i < entries.Count; i++) list.Add(null);
        }
        for (int i = 0; i < entries.Count; i++) list[i] = entries[i].GetComponent<PieceProperties>();
    }

    /// <summary>Shaped layout of set <see cref="_CurrentSetIndex"/>, stacking pieces by their recorded edge offsets.</summary>
    public IEnumerator SnapAllPiecesExt(bool playSound, bool _LevelStart)
    {
        int s = _CurrentSetIndex;
        var pieces = _SetPieces[s]._List;
        ReturnPiecesToSet(s);
        // Sorting compares local heights, so the pieces must already share the set node as parent.
        SortByHeight(pieces);
        _SetStickiedPieces[s]._List = new List<Node>(pieces);

        if (!_LevelStart)
        {
            yield return WaitForEndOfFrame.Instance;
            // The index may have changed during the wait, so the layout below follows the new
            // value.
            s = _CurrentSetIndex;
            pieces = _SetPieces[s]._List;
            ReSetColliders();
        }

        RefreshPieceProperties(s);
        var props = _SetPieceProperties[s];
        var entries = _SetStickiedPieces[s]._List;
        float top = _SetReferencePoint._List[s].localPosition.Y;
        for (int i = 0; i < entries.Count; i++)
        {
            var piece = entries[i];
            var pp = props[i]!;
            var p = piece.localPosition;
            // With top 5, upper offset 1 and lower offset 1.5, the piece lands at 4 and the next
            // top is 2.5.
            piece.localPosition = new Vector3(p.X, top - pp._UpperOffset, p.Z);
            top = piece.localPosition.Y - pp._LowerOffset;
        }
        if (playSound) PlaySnap();
        yield return null;
    }

    /// <summary>
    /// Without a sound manager the vibration is skipped too.
    /// </summary>
    private static void PlaySnap()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        sound.PlayEffect(sound._Snap);
        if (SoundManager.VibrationOn) Util.Vibrate(HapticKind.LightImpact);
    }
}
