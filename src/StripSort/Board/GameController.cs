using System.Numerics;
using StripSort.Engine.Physics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Board;

/// <summary>The single controller of the board: the board model, the level start and the board operations.</summary>
/// <remarks>
/// <para>One class in parts, all in the Board namespace so the level's state has one owner. The board's parts, in
/// Board/: this file (the authored settings and the board model), <c>.Setup</c> (level start and board build),
/// <c>.Layout</c> (snapping the columns), <c>.Drag</c> (grab, reorder, drop), <c>.Sticking</c> (blocks of ordered
/// runs), <c>.Colliders</c> (shaped pieces' touch areas) and <c>.Completion</c> (the check after each drop, which
/// ends in <see cref="GameEnd"/>).</para>
/// <para>From <see cref="GameEnd"/> on, the level is the outcome's, in Outcome/: <c>.LevelEnd</c> (the end, rating,
/// continue, retry, reset, skip and back), <c>.Finish</c> (the fill and its animations up to the rating),
/// <c>.Bonus</c>, <c>.MysteryBox</c> and <c>.Hints</c>. The player's own pictures add <c>.Pictures</c>, in
/// Pictures/.</para>
/// </remarks>
public sealed partial class GameController : Component
{
    public static GameController? Instance => Singleton<GameController>.Instance;

    // ---- authored settings -------------------------------------------------
    public Node? _LevelParent;
    public Node? _CompletePieceParent;
    public bool _UseStickPieceFeature = true;
    public string _TutorialString = "";
    public float _ImageFadeoutTime = 0.15f;
    public float _TimeToFill = 2f;
    public Text? _PraiseText;
    public List<string> _PraiseStrings = new();
    public Node? _ProductNameObj;
    public Node? _PieceFinishParticles;
    public Node? _TransitionPanel;
    public Node? _BonusCompletePanel;
    public ResetSpriteTileValues? _SpriteTileScript;

    // ---- board model -------------------------------------------------------
    public int localLevel = 1;
    public DragDirection _DragDirection;
    public FillDirection _FillDirection;
    public PieceCutType _PieceCutType;
    public int _NumberOfSets = 1;
    public int _NoOfCompleteProducts = 1;
    public bool _AnimateAtEnd;
    public float _TimeToAnimate = 0.5f;
    public List<Vector3> _EndPieceAnimatedPos = new();

    public TransformList _SetParents = new();
    public List<TransformList> _SetCorrectPieces = new();
    public List<TransformList> _SetPieces = new();
    public List<TransformList> _SetStickiedPieces = new();
    public List<VectorList> _SetInitialPiecesPos = new();
    public TransformList _SetReferencePoint = new();
    public List<List<BoxCollider2D?>> _SetColliders = new();
    public List<List<PieceProperties?>> _SetPieceProperties = new();

    public List<Node> _Pieces = new();
    public List<Node> _CorrectPieces = new();
    public List<Node> _StickiedPieces = new();
    public List<Vector3> _InitialPiecesPos = new();
    public List<BoxCollider2D?> _Colliders = new();
    public List<PieceProperties?> _PieceProperties = new();

    public Node? _PieceParent;
    public Node? _ReferencePoint;
    public List<Vector3> _InitialSetParentPos = new();
    public List<List<List<int>>> _PreviousMatchingList = new();
    public List<int> _PreviousList = new();
    public int _CurrentSetIndex;

    // ---- drag state --------------------------------------------------------
    public Node? _DraggedObj;
    public int _DragObjStartIndex = -1;
    public Vector3 _PreDragPos;
    public int previousIndexOfDraggedObj;
    public int currentIndexOfDraggedObj;
    public int _StepsTaken;
    /// <summary>The board is solved (or a bonus level's time ran out) and its rating has not started: input waits.</summary>
    /// <remarks>Set by the level end, cleared by a new board and by <see cref="OnRatingStarted"/>; nothing else writes it.</remarks>
    public bool _GameCompleted { get; private set; }

    protected override void Awake() => Singleton<GameController>.Claim(this);

    /// <summary>The level root of internal level <paramref name="level"/> (1-based).</summary>
    private Node LevelRoot(int level) => _LevelParent!.GetChild(level - 1);

    /// <summary>Stable sort by descending local vertical coordinate: the current order, top first.</summary>
    internal static void SortByHeight(List<Node> list)
    {
        // Insertion sort: stable, allocation-free, and the lists are a handful of entries.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            float y = item.localPosition.Y;
            int j = i - 1;
            while (j >= 0 && list[j].localPosition.Y < y) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    /// <summary>Whether set <paramref name="s"/> stands in its correct order.</summary>
    public bool IsSetSolved(int s) => SetOrder.IsSolved(this, s);
}
