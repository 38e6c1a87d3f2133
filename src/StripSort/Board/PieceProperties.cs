/*
 * Switches a piece's box collider between shapes recorded per connection state and keeps the upper
 * and lower offsets in step with it. Awake reads the offsets from the collider present at the
 * start; SetCollider later applies the matching record from _Colls, or builds a new collider when
 * it can't. Update serves one-shot request flags: the _SetFor flags and _SetDefault record the
 * current shape, while those ending in Col show a state's shape.
 */
using System.Globalization;
using System.Numerics;
using StripSort.Engine.Physics;
using StripSort.Engine.Scene;

namespace StripSort.Board;

/// <summary>Shapes a shaped piece's collider by its connection state and tells how far its edges reach.</summary>
public sealed class PieceProperties : Component
{
    /// <summary>A piece's role (which sides can join) and, as a connection state, the shape to show.</summary>
    public enum PieceType
    {
        ConnectAbove = 0,
        ConnectBelow = 1,
        ConnectBothSide = 2,
        Default = 3,
    }

    /// <summary>The collider shape recorded for one connection state.</summary>
    [Serializable]
    public sealed class BoundingBox
    {
        public PieceType _PieceType;
        public Vector2 _Offset;
        public Vector2 _Size;
        public float _UpperOffset;
        public float _LowerOffset;

        /// <summary>
        /// Each offset is the distance from the node's origin to one edge, so a shifted box gives
        /// unequal values: size.Y 2 with offset.Y 0.5 gives 1.5 up and 0.5 down.
        /// </summary>
        public static BoundingBox Capture(PieceType state, Vector2 size, Vector2 offset) => new()
        {
            _PieceType = state,
            _Size = size,
            _Offset = offset,
            _UpperOffset = size.Y * 0.5f + offset.Y,
            _LowerOffset = size.Y * 0.5f - offset.Y,
        };
    }

    public PieceType _Type = PieceType.Default;
    public BoxCollider2D? _Coll2D;
    public List<BoundingBox> _Colls = new();
    public float _UpperOffset;
    public float _LowerOffset;

    public bool _CheckCenter;
    public bool _SetForUpperPart;
    public bool _SetForLowerPart;
    public bool _SetForBothpart;
    public bool _SetDefault;
    public bool _SetUpperCol;
    public bool _SetLowerCol;
    public bool _SetBothCol;
    public bool _SetDefaultCol;

    protected override void Awake() => Initialize();

    /// <summary>
    /// With no box collider on the node, the offsets keep their earlier values.
    /// </summary>
    public void Initialize()
    {
        var own = GetComponent<BoxCollider2D>();
        if (own == null) return;
        _Coll2D ??= own;
        _UpperOffset = _Coll2D.size.Y * 0.5f + _Coll2D.offset.Y;
        _LowerOffset = _Coll2D.size.Y * 0.5f - _Coll2D.offset.Y;
    }

    /// <summary>
    /// The parameter hides the field _Type, which stays unchanged. If _Colls holds several records
    /// for a state, the first one counts.
    /// </summary>
    public void SetCollider(PieceType _Type)
    {
        BoundingBox? record = null;
        foreach (var r in _Colls)
            if (r._PieceType == _Type) { record = r; break; }

        if (record != null && _Coll2D != null)
        {
            _Coll2D.size = record._Size;
            _Coll2D.offset = record._Offset;
            _UpperOffset = record._UpperOffset;
            _LowerOffset = record._LowerOffset;
            return;
        }

        // No record for this state: fall back to a collider fitted to the sprite.
        foreach (var c in node.components.OfType<BoxCollider2D>().ToList()) DestroyImmediate(c);
        // Must be assigned before Initialize, whose ??= would otherwise keep a reference to a
        // destroyed collider.
        _Coll2D = node.AddComponent<BoxCollider2D>();
        Initialize();
    }

    public void ResetCollider() => SetCollider(PieceType.Default);

    protected override void Update()
    {
        if (_CheckCenter)
        {
            _CheckCenter = false;
            if (_Coll2D != null) runtime.log.Line("Col Center : " + F4(_Coll2D.bounds.center));
            runtime.log.Line("Center : " + F4(node.position));
        }
        // Captures run before the Show calls, so a frame with both kinds of request records the
        // shape as it was before any switch.
        Capture(ref _SetForUpperPart, PieceType.ConnectAbove);
        // Has to read the flag before the Capture below clears it, or nothing would be logged.
        if (_SetForLowerPart && _Coll2D != null)
        {
            runtime.log.Line("Col Center : " + F4(_Coll2D.offset));
            runtime.log.Line("Pos : " + F4(node.position));
        }
        Capture(ref _SetForLowerPart, PieceType.ConnectBelow);
        Capture(ref _SetForBothpart, PieceType.ConnectBothSide);
        Capture(ref _SetDefault, PieceType.Default);
        // Requests set together are applied in turn, so the last one wins: _SetUpperCol overrides
        // the other three.
        Show(ref _SetDefaultCol, PieceType.Default);
        Show(ref _SetBothCol, PieceType.ConnectBothSide);
        Show(ref _SetLowerCol, PieceType.ConnectBelow);
        Show(ref _SetUpperCol, PieceType.ConnectAbove);
    }

    /// <summary>
    /// The request is used up even when nothing gets recorded. An existing record is kept, so
    /// capturing a state again needs its old entry removed from _Colls first.
    /// </summary>
    private void Capture(ref bool request, PieceType state)
    {
        if (!request) return;
        request = false;
        if (_Coll2D == null || HasBox(state)) return;
        _Colls.Add(BoundingBox.Capture(state, _Coll2D.size, _Coll2D.offset));
    }

    // A plain loop: a lambda over the state would make a closure on every call, every frame.
    private bool HasBox(PieceType state)
    {
        foreach (var box in _Colls)
            if (box._PieceType == state) return true;
        return false;
    }

    private void Show(ref bool request, PieceType state)
    {
        if (!request) return;
        request = false;
        SetCollider(state);
    }

    private static string F4(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:F4}, {1:F4}, {2:F4})", v.X, v.Y, v.Z);

    private static string F4(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "({0:F4}, {1:F4})", v.X, v.Y);
}
