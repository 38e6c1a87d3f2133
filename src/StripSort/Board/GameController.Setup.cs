using System.Numerics;
using StripSort.Engine.Physics;
using StripSort.Engine.Scene;
using StripSort.Outcome;
using StripSort.Progress;
using StripSort.Shell;

namespace StripSort.Board;

public sealed partial class GameController
{
    /// <summary>Starts the level of a key node: the level manager takes its internal number from the node, then
    /// the board is built.</summary>
    public void StartLevel(Node key)
    {
        LevelManager.Instance?.SetLocalLevel(key);
        StartGame(key);
    }

    /// <summary>Starts play of the level whose numbers the level manager holds; the argument is not used.</summary>
    public void StartGame(Node? level)
    {
        // Which of the two drag handlers takes the pointer is read here, not when they were made: loading a save
        // may mark the tutorial done after they were (a reset of the preferences, a missing preference file).
        // A player's own picture has no tutorial: its board takes the pointer at once.
        bool guided = runtime.prefs.GetInt(DataStrings._Tutorial, 0) == 0 && !_IsPictureLevel;
        if (DragScript.Instance is { } drag) drag.enabled = !guided;
        if (_TutorialScript != null) _TutorialScript.enabled = guided;
        if (guided) StartTutorial();
        _PerformanceRater?.SetCoins();
        localLevel = LevelManager.Instance?._InternelLevel ?? localLevel;
        Initialize();
        _SpriteTileScript?.ResetTile();
        if (_IsBonusLevel)
        {
            UIManager.Instance?.SetProgressBarForBonusLevel();
            return;
        }
        var hud = UIManager.Instance;
        if (hud != null)
        {
            hud.UpdateProgressBarUI();
            var budgets = _PerformanceRater?._StepsRequiredFor3Stars;
            if (budgets != null && localLevel - 1 < budgets.Count) hud.SetProgressBar(budgets[localLevel - 1]);
            hud.UpdateOwnedItemsUI();
        }
    }

    /// <summary>Builds the board model of <see cref="localLevel"/> and lays every set out.</summary>
    public void Initialize()
    {
        _GameCompleted = false;
        StartPlay();
        var props = LevelRoot(localLevel).GetComponent<LevelProperties>()
            ?? throw new InvalidOperationException($"level root {localLevel} has no LevelProperties");
        _DragDirection = props._Direction;
        _FillDirection = props._FillDirection;
        _PieceCutType = props._CutType;
        _NumberOfSets = props._NumberOfSets;
        _NoOfCompleteProducts = props._NoOfCompleteProducts;
        _PreviousMatchingList = new List<List<List<int>>>();
        _PreviousList = new List<int>();
        _AnimateAtEnd = props._AnimateAtEnd;
        if (_AnimateAtEnd)
        {
            _TimeToAnimate = props._TimeToAnimate;
            _EndPieceAnimatedPos = props._EndPosForPiece;
        }

        if (_NumberOfSets == 1) SetListForDefaultSet();
        else SetListForMultipleSet();

        if (_PraiseText != null)
        {
            bool tutorialLine = runtime.prefs.GetInt(DataStrings._Tutorial, 0) == 0 && !_IsPictureLevel;
            _PraiseText.text = tutorialLine ? _TutorialString : "";
            // The tutorial line stands where the product name does; the two would be drawn over each other.
            _ProductNameObj?.SetActive(!tutorialLine);
        }

        for (int i = 0; i < _SetPieces.Count; i++)
        {
            _CurrentSetIndex = i;
            if (_PieceCutType == PieceCutType.Straight) SnapAllPieces(false);
            else StartRoutine(SnapAllPiecesExt(false, true));
        }
        boardsBuilt++;
    }

    private int boardsBuilt;

    /// <summary>How many boards have been built since the scene was: a screen change waits for the next one.</summary>
    internal int BoardsBuilt => boardsBuilt;

    private bool IsShaped => _PieceCutType != PieceCutType.Straight;

    /// <summary>
    /// Reads a level whose root holds the pieces directly, with the node named "Reference" as last
    /// child. The root must have at least one child, since the first one supplies _PieceParent.
    /// </summary>
    public void SetListForDefaultSet()
    {
        var root = LevelRoot(localLevel);
        _Pieces.Clear();
        _InitialPiecesPos.Clear();
        foreach (var child in root.children)
        {
            _Pieces.Add(child);
            // The reference node's position is recorded too and stays in this list after the node
            // leaves _Pieces: four pieces give five positions. ResetStickiedPieces stops at the
            // shorter list, so the extra one is not used there.
            _InitialPiecesPos.Add(child.localPosition);
        }
        _PieceParent = _Pieces[0].parent;
        var last = root.GetChild(root.childCount - 1);
        if (last.name == "Reference")
        {
            _ReferencePoint = last;
            _Pieces.Remove(last);
        }
        else _ReferencePoint = null;

        ShowFinishedPicture();

        // Copied while still in child order, which is the solved order. After the sort, the
        // scrambled start would count as the solution and IsSetSolved would be true at once.
        _CorrectPieces = new List<Node>(_Pieces);
        SortByHeight(_Pieces);
        // A list of its own, because joining replaces entries with blocks while _Pieces must keep
        // the single pieces.
        _StickiedPieces = new List<Node>(_Pieces);

        // Filled after the sort, so index i refers to the same piece in these lists and in the
        // sorted entries.
        _Colliders = new List<BoxCollider2D?>();
        _PieceProperties = new List<PieceProperties?>();
        foreach (var p in _Pieces)
        {
            _Colliders.Add(p.GetComponent<BoxCollider2D>());
            if (IsShaped) _PieceProperties.Add(p.GetComponent<PieceProperties>());
        }

        ClearSetLists();
        _SetParents._List.Add(root);
        _SetPieces.Add(new TransformList(_Pieces));
        _SetInitialPiecesPos.Add(new VectorList(_InitialPiecesPos));
        _SetReferencePoint._List.Add(_ReferencePoint!);
        _SetCorrectPieces.Add(new TransformList(_CorrectPieces));
        _SetStickiedPieces.Add(new TransformList(_StickiedPieces));
        _SetColliders.Add(_Colliders);
        if (IsShaped) _SetPieceProperties.Add(_PieceProperties);
        if (_AnimateAtEnd) _InitialSetParentPos = new List<Vector3> { root.localPosition };
    }

    /// <summary>
    /// Reads a level whose root holds one child per set, each with its pieces as children. The last
    /// child, "Reference", carries one holder per set in the same order as the sets, and the first
    /// child of each holder is that set's reference node.
    /// </summary>
    public void SetListForMultipleSet()
    {
        var root = LevelRoot(localLevel);
        _SetPieces.Clear();
        _SetParents._List.Clear();
        _SetInitialPiecesPos.Clear();
        foreach (var child in root.children)
        {
            if (child.name == "Reference") continue;
            _SetParents._List.Add(child);
            var pieces = new List<Node>(child.children);
            _SetPieces.Add(new TransformList(pieces));
            _SetInitialPiecesPos.Add(new VectorList(pieces.Select(p => p.localPosition).ToList()));
        }
        _PieceParent = _SetParents._List[0].parent;
        var last = root.GetChild(root.childCount - 1);
        _SetReferencePoint._List.Clear();
        if (last.name == "Reference")
        {
            _ReferencePoint = last;
            foreach (var holder in last.children) _SetReferencePoint._List.Add(holder.GetChild(0));
        }
        else _ReferencePoint = null;

        ShowFinishedPicture();

        _SetColliders.Clear();
        _SetCorrectPieces.Clear();
        _SetStickiedPieces.Clear();
        _SetPieceProperties.Clear();
        for (int s = 0; s < _SetPieces.Count; s++)
        {
            var current = _SetPieces[s]._List;
            _SetCorrectPieces.Add(new TransformList(new List<Node>(current)));
            SortByHeight(current);
            _SetStickiedPieces.Add(new TransformList(new List<Node>(current)));
            _SetColliders.Add(current.Select(p => p.GetComponent<BoxCollider2D>()).ToList());
            // Straight cuts still add an empty list, so that the index of a set stays valid here.
            _SetPieceProperties.Add(IsShaped ? current.Select(p => p.GetComponent<PieceProperties>()).ToList() : new List<PieceProperties?>());
        }
        if (_AnimateAtEnd) _InitialSetParentPos = _SetParents._List.Select(n => n.localPosition).ToList();
    }

    /// <summary>
    /// Finished pictures stand in level order under their parent, so level 3 shows child 2.
    /// </summary>
    private void ShowFinishedPicture() => _CompletePieceParent?.GetChild(localLevel - 1).SetActive(true);

    /// <summary>Empties the per-set lists; the piece properties only with <paramref name="pieceProperties"/>.</summary>
    private void ClearSetLists(bool pieceProperties = true)
    {
        _SetParents._List.Clear();
        _SetPieces.Clear();
        _SetInitialPiecesPos.Clear();
        _SetReferencePoint._List.Clear();
        _SetCorrectPieces.Clear();
        _SetStickiedPieces.Clear();
        _SetColliders.Clear();
        if (pieceProperties) _SetPieceProperties.Clear();
    }
}
