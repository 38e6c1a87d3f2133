using System.Collections;
using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Physics;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;

namespace StripSort.Outcome;

/// <summary>Picks one good move and shows a hand dragging it, until the player's next drag.</summary>
public sealed class HintManager : Component
{
    public Node? _Hand;
    public bool _IsHintActive;
    public List<TransformList> _Pieces = new();
    public List<TransformList> _StickedPiece = new();
    public int _DragDirection;
    public Node? _PieceToMove;
    public Node? _DestinationPiece;
    public bool _TargetHasLowIndex;
    public int _ExpectedTargetIndex = -1;
    public bool foundPiece;
    public Routine? _AnimateHandIE;

    private static bool IsBlock(Node? n) => n != null && n.name == GameController.BlockName;

    public void ShowHint(int dir)
    {
        _DragDirection = dir;
        _IsHintActive = true;
        var gc = GameController.Instance!;
        _Pieces = gc._SetPieces;
        _StickedPiece = gc._SetStickiedPieces;
        foundPiece = false;
        if (gc._UseStickPieceFeature) PickWithSticking(gc);
        else PickWithoutSticking(gc);
        StopRoutine(_AnimateHandIE);
        _AnimateHandIE = StartRoutine(AnimateHand());
        StartRoutine(WaitForInput());
    }

    private void PickWithoutSticking(GameController gc)
    {
        for (int s = 0; s < _Pieces.Count; s++)
        {
            var entries = _StickedPiece[s]._List;
            var correct = gc._SetCorrectPieces[s]._List;
            if (entries.Count == 2)
            {
                _PieceToMove = entries[0];
                _DestinationPiece = entries[1];
                _TargetHasLowIndex = correct.IndexOf(entries[1]) <= correct.IndexOf(entries[0]);
                _ExpectedTargetIndex = 1;
                foundPiece = true;
                continue;
            }
            var current = _Pieces[s]._List;
            for (int i = 0; i < current.Count; i++)
            {
                int c = correct.IndexOf(current[i]);
                if (c == i) continue;
                _PieceToMove = current[i];
                _ExpectedTargetIndex = c;
                _DestinationPiece = c < entries.Count ? entries[c] : null;
                _TargetHasLowIndex = c <= i;
                foundPiece = true;
                break;
            }
        }
    }

    private void PickWithSticking(GameController gc)
    {
        for (int s = 0; s < _Pieces.Count; s++)
        {
            var entries = _StickedPiece[s]._List;
            var correct = gc._SetCorrectPieces[s]._List;
            if (entries.Count == 2)
            {
                _PieceToMove = entries[0];
                _DestinationPiece = entries[1];
                _TargetHasLowIndex = correct.IndexOf(FirstPiece(entries[0])) >= correct.IndexOf(FirstPiece(entries[1]));
                var dest = IsBlock(entries[1].parent) ? entries[1].parent! : entries[1];
                _ExpectedTargetIndex = entries.IndexOf(dest);
                foundPiece = true;
                return;
            }

            Node? free = null;
            foreach (var p in _Pieces[s]._List)
                if (entries.Contains(p)) { free = p; break; }
            if (free != null)
            {
                int c = correct.IndexOf(free);
                Node? destination;
                if (c > 0) { destination = correct[c - 1]; _TargetHasLowIndex = true; }
                else if (entries.Count >= 2) { destination = correct[1]; _TargetHasLowIndex = false; }
                else
                {
                    _PieceToMove = free;
                    foundPiece = true;
                    return;
                }
                if (IsBlock(destination.parent)) destination = destination.parent!;
                _DestinationPiece = destination;
                _PieceToMove = free;
                _ExpectedTargetIndex = entries.IndexOf(destination);
                foundPiece = true;
                return;
            }

            if (entries.Count >= 1 && correct.Count > 0)
            {
                var firstBlock = correct[0].parent;
                foreach (var piece in correct)
                {
                    if (piece.parent == firstBlock) continue;
                    var dest = piece.parent!;
                    if (IsBlock(dest.parent)) dest = dest.parent!;
                    _PieceToMove = firstBlock;
                    _DestinationPiece = dest;
                    _TargetHasLowIndex = false;
                    _ExpectedTargetIndex = entries.IndexOf(dest);
                    foundPiece = true;
                    return;
                }
            }
        }
    }

    private static bool OnBoard(Node? entry) => entry is { isDestroyed: false, activeInHierarchy: true };

    private static Node FirstPiece(Node entry) => IsBlock(entry) && entry.childCount > 0 ? entry.GetChild(0) : entry;

    /// <summary>The edge of the destination the hinted entry should be dropped against, in world space.</summary>
    /// <remarks>
    /// The offsets, like the layout that uses them, are lengths in the set's own space, and the collider's in the
    /// destination's; the board's sets are scaled to fit the card, so both are carried into world lengths before
    /// the shift (a raw offset would send the hand far off the board). The shift runs along the column: on a
    /// turned board the set's up points sideways, and the low edge lies where the set's down points, whichever
    /// way the board is turned.
    /// </remarks>
    /// <summary>Where the hand takes the hinted entry (the destination's edge), or null while no hint shows.</summary>
    internal Vector3? HintAim => _IsHintActive && _DestinationPiece is { isDestroyed: false } && _PieceToMove != null ? AimPoint() : null;

    private Vector3 AimPoint()
    {
        var dest = _DestinationPiece!;
        var aim = dest.position;
        float z = dest.eulerAngles.Z;
        bool turned = MathF.Abs(z > 180 ? z - 360 : z) >= 5;
        var props = dest.GetComponent<PieceProperties>();
        float setScale = MathF.Abs(dest.parent?.lossyScale.Y ?? 1f);
        float h = (dest.GetComponent<BoxCollider2D>()?.size.Y ?? 0) / 2 * MathF.Abs(dest.lossyScale.Y);
        float lower = props != null ? props._LowerOffset * setScale : h;
        float upper = props != null ? props._UpperOffset * setScale : h;
        float radians = z * MathF.PI / 180;
        var up = turned ? new Vector3(-MathF.Sin(radians), MathF.Cos(radians), 0) : Vector3.UnitY;
        return _TargetHasLowIndex ? aim - up * lower : aim + up * upper;
    }

    public IEnumerator AnimateHand()
    {
        while (true)
        {
            _Hand?.DOKill();
            if (!_IsHintActive || _Hand == null || _PieceToMove == null)
            {
                _Hand?.SetActive(false);
                yield break;
            }
            _Hand.position = _PieceToMove.position;
            if (_DestinationPiece != null && !_DestinationPiece.isDestroyed)
            {
                var aim = AimPoint();
                if (!_Hand.activeSelf) _Hand.SetActive(true);
                _Hand.DOLocalMove(aim, 1f).SetEase(Ease.InSine);
            }
            else if (!_Hand.activeSelf) _Hand.SetActive(true);
            yield return new WaitForSeconds(1.5f);
            _Hand.DOKill();
            _Hand.SetActive(false);
            yield return new WaitForSeconds(0.5f);
        }
    }

    public IEnumerator WaitForInput()
    {
        while (_IsHintActive)
        {
            // Only the hinted entry may be grabbed and only its release ends a hint; once it has left the board
            // (a block dissolved by a reset, the level left by a skip) nothing could be dragged again, so the hint ends.
            if (!OnBoard(_PieceToMove)) _IsHintActive = false;
            else yield return null;
        }
        StopRoutine(_AnimateHandIE);
        _Hand?.DOKill();
        _Hand?.SetActive(false);
    }
}
