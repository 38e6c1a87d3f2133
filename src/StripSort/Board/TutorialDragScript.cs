using System.Collections;
using System.Numerics;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Services;
using StripSort.Shell;

namespace StripSort.Board;

/// <summary>Guides a new player through two drags of the first level before normal input takes over.</summary>
public sealed class TutorialDragScript : Component
{
    public DragScript? _DragScript;
    public Node? _LevelSelectionUI;
    public Node? _Hand;
    public Node? _FirstPiece;
    public Node? _SecondPiece;
    public Camera? _MainCamera;
    public bool _IsOnPart;
    public RaycastHit2D _Hit2D;
    public Vector3 _Offset;
    public bool _FirstPieceMoved;
    public DragDirection _DragDirection;
    public Routine? HandAnimIE;

    /// <summary>The grab under way is the keys' (<see cref="BoardKeys"/>): the pointer neither moves nor drops it.</summary>
    public bool _ByKeys;

    /// <summary>The piece the player is to move now.</summary>
    internal Node? PieceToMove => _FirstPieceMoved ? _SecondPiece : _FirstPiece;

    protected override void Awake()
    {
        _MainCamera = GetComponent<Camera>();
        if (runtime.prefs.GetInt(DataStrings._Tutorial, 0) == 1) enabled = false;
    }

    public void StartTutorial()
    {
        _DragDirection = _FirstPiece?.parent?.GetComponent<LevelProperties>()?._Direction ?? DragDirection.Vertical;
        StartHand();
    }

    public void StartHand()
    {
        StopHand();
        // Shown once it stands on its piece: until then it would show a frame wherever it was left.
        HandAnimIE = StartRoutine(HandAnimation());
    }

    public void StopHand()
    {
        if (HandAnimIE == null) return;
        StopRoutine(HandAnimIE);
        HandAnimIE = null;
        _Hand?.SetActive(false);
    }

    /// <remarks>
    /// The collider belongs to the piece when it is the piece's own or that of the block holding it: a first
    /// drop to a wrong slot can join the second piece into a block, whose collider is then the only one it has.
    /// </remarks>
    public bool IsFollowingTutorial()
    {
        var hit = _Hit2D.collider?.node;
        var piece = PieceToMove;
        if (hit == null || piece == null) return false;
        return hit == piece || (hit.name == GameController.BlockName && piece.parent == hit);
    }

    private Vector3 PointerWorld(float depth)
    {
        var p = Input.pointerPosition;
        return _MainCamera!.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
    }

    protected override void Update()
    {
        if (_LevelSelectionUI != null && _LevelSelectionUI.activeInHierarchy) return;
        var gc = GameController.Instance;
        if (gc == null || _MainCamera == null) return;
        // The pointer takes over from the keys: what they hold goes back to its place first.
        if (Input.pointerPressed && _IsOnPart && _ByKeys) BoardKeys.PutBack();

        if (Input.pointerPressed && !gc.IsSettling && !OverInterface())
        {
            var world = PointerWorld(10);
            _Hit2D = runtime.physics.Raycast(new Vector2(world.X, world.Y));
            if (_Hit2D.collider != null)
            {
                if (!IsFollowingTutorial()) return;
                Grab(_Hit2D.collider.node.position - PointerWorld(0));
            }
        }

        if (_ByKeys) return;
        if (Input.pointerHeld && _IsOnPart)
        {
            if (!IsFollowingTutorial()) return;
            var p = PointerWorld(0) + _Offset;
            var piece = _Hit2D.collider!.node;
            piece.position = _DragDirection == DragDirection.Vertical ? new Vector3(0, p.Y, p.Z) : new Vector3(p.X, 0, p.Z);
            gc.ReorderList(piece);
        }

        if (Input.pointerReleased && _IsOnPart && _Hit2D.collider != null)
            gc.DragEnded(_Hit2D.collider.node);
    }

    private void Grab(Vector3 offset)
    {
        _Hand?.SetActive(false);
        _IsOnPart = true;
        _Offset = offset;
        GameController.Instance!.StartDragging(_Hit2D.collider!.node);
    }

    /// <summary>Grabs an entry chosen with the keys as a press on it would grab it; false where a press would not.</summary>
    internal bool GrabByKeys(Node entry)
    {
        if (!enabled || _IsOnPart || GameController.Instance is not { IsSettling: false }) return false;
        if (_LevelSelectionUI != null && _LevelSelectionUI.activeInHierarchy) return false;
        var box = entry.GetComponent<BoxCollider2D>();
        if (box is not { isActiveAndEnabled: true }) return false;
        var before = _Hit2D;
        _Hit2D = new RaycastHit2D(box, new Vector2(entry.position.X, entry.position.Y));
        if (!IsFollowingTutorial())
        {
            _Hit2D = before;
            return false;
        }
        Grab(Vector3.Zero);
        _ByKeys = true;
        return true;
    }

    /// <summary>Lets go of what the keys hold, as a release of the pointer would.</summary>
    internal void DropByKeys()
    {
        if (!_IsOnPart || !_ByKeys || _Hit2D.collider == null) return;
        _ByKeys = false;
        GameController.Instance?.DragEnded(_Hit2D.collider.node);
    }

    /// <summary>Ends a grab whose entry the board no longer has (a reset took the sets apart): nothing to drop.</summary>
    internal void Abandon()
    {
        _IsOnPart = false;
        _ByKeys = false;
    }

    private bool OverInterface()
    {
        foreach (var canvas in DragScript.Canvases(node.scene))
            if (canvas.isActiveAndEnabled && canvas.IsPointerOverWidget(Input.pointerPosition)) return true;
        return false;
    }

    public void OnMouseButtonReleased(bool stepTaken)
    {
        if (runtime.prefs.GetInt(DataStrings._Tutorial, 0) == 1) return;
        _IsOnPart = false;
        _ByKeys = false;
        var gc = GameController.Instance!;
        if (_FirstPieceMoved)
        {
            if (!InItsPlace(gc, _SecondPiece!))
            {
                _Hand?.SetActive(true);
                return;
            }
            runtime.prefs.SetInt(DataStrings._Tutorial, 1);
            gc._OpenMenuOnContinue = true;
            PublishingSDKManager.Instance?.TutorialCompleteEvent();
            StopHand();
            if (_DragScript != null) _DragScript.enabled = true;
            enabled = false;
            return;
        }
        if (InItsPlace(gc, _FirstPiece!) || stepTaken)
        {
            _FirstPieceMoved = true;
            StartHand();
        }
    }

    /// <summary>Whether the piece stands in its correct slot of set 0, as the board shows it.</summary>
    /// <remarks>
    /// A free piece with no block above it has its correct index as sibling index, so comparing that with its
    /// place in the set's list tells the same; a piece inside a block has the block's frame, and the list is then
    /// sorted by heights of two frames. The slot is read from the heights in the set's own frame instead.
    /// </remarks>
    private static bool InItsPlace(GameController gc, Node piece)
    {
        var setNode = gc._SetParents._List[0];
        var pieces = gc._SetPieces[0]._List;
        float y = setNode.InverseTransformPoint(piece.position).Y;
        int slot = 0;
        foreach (var other in pieces)
            if (other != piece && setNode.InverseTransformPoint(other.position).Y > y) slot++;
        return slot == gc._SetCorrectPieces[0]._List.IndexOf(piece);
    }

    /// <summary>World y of the piece now standing in <paramref name="reference"/>'s correct slot.</summary>
    public float GetNewY(Node reference) => SlotHolder(reference).position.Y;

    /// <summary>World x of the piece now standing in <paramref name="reference"/>'s correct slot.</summary>
    public float GetNewX(Node reference) => SlotHolder(reference).position.X;

    private static Node SlotHolder(Node reference)
    {
        var gc = GameController.Instance!;
        int index = gc._SetCorrectPieces[0]._List.IndexOf(reference);
        return gc._SetPieces[0]._List[index];
    }

    private IEnumerator HandAnimation()
    {
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            while (_IsOnPart) yield return null;
            var piece = PieceToMove;
            if (piece == null || _Hand == null) yield break;
            float target;
            if (_DragDirection == DragDirection.Vertical)
            {
                target = GetNewY(piece);
                _Hand.localPosition = new Vector3(_Hand.localPosition.X, piece.position.Y, 0);
            }
            else
            {
                target = GetNewX(piece);
                _Hand.localPosition = new Vector3(piece.position.X, _Hand.localPosition.Y, 0);
            }
            if (!_Hand.activeSelf) _Hand.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            _Hand.DOKill();
            if (!_Hand.activeSelf) _Hand.SetActive(true);
            if (_DragDirection == DragDirection.Vertical) _Hand.DOLocalMoveY(target, 1f).SetEase(Ease.InSine);
            else _Hand.DOLocalMoveX(target, 1f).SetEase(Ease.InSine);
            yield return new WaitForSeconds(2f);
        }
    }
}
