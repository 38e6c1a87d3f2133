using System.Numerics;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Shell;

namespace StripSort.Board;

/// <summary>Turns the player's pointer into grabs, drags and drops of board entries.</summary>
public sealed class DragScript : Component
{
    public static DragScript? Instance => Singleton<DragScript>.Instance;

    public Camera? _MainCamera;
    public bool _IsOnPart;
    public RaycastHit2D _Hit2D;
    public Vector3 _Offset;
    public float OGXPos;
    public float OGYPos;

    /// <summary>The grab under way is the keys' (<see cref="BoardKeys"/>): the pointer neither moves nor drops it.</summary>
    public bool _ByKeys;

    protected override void Awake()
    {
        Singleton<DragScript>.Claim(this);
        _MainCamera = GetComponent<Camera>();
        // A tutorial value of 0, or none stored yet, leaves the component disabled until other
        // code enables it.
        if (runtime.prefs.GetInt(DataStrings._Tutorial, 0) == 0) enabled = false;
    }

    protected override void Update()
    {
        var gc = GameController.Instance;
        if (gc == null || gc._GameCompleted) return;
        if (gc._BonusIntroPanel != null && gc._BonusIntroPanel.activeInHierarchy) return;
        if (Input.pointerPressed) OnInputDown();
        if (Input.pointerHeld && _IsOnPart && !_ByKeys) OnInput();
        if (Input.pointerReleased && !_ByKeys) OnInputUp();
    }

    private Vector3 PointerWorld(float depth)
    {
        var p = Input.pointerPosition;
        return _MainCamera!.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
    }

    public void OnInputDown()
    {
        if (_MainCamera == null) return;
        // The pointer takes over from the keys: what they hold goes back to its place first.
        if (_IsOnPart && _ByKeys) BoardKeys.PutBack();
        // A press on a panel or button over the board is the interface's, not a grab.
        if (PointerOverInterface()) return;
        if (GameController.Instance is { IsSettling: true }) return;
        var world = PointerWorld(10);
        var hit = runtime.physics.Raycast(new Vector2(world.X, world.Y));
        _Hit2D = hit;
        if (!CanGrab(hit)) return;
        Grab(hit, hit.collider!.node.position - PointerWorld(0));
    }

    private static bool CanGrab(RaycastHit2D hit)
    {
        if (hit.transform == null) return false;
        var hint = GameController.Instance?._HintManager;
        if (hint != null && hint._IsHintActive && hit.transform != hint._PieceToMove) return false;
        return hit.transform.parent?.name != GameController.BlockName;
    }

    private void Grab(RaycastHit2D hit, Vector3 offset)
    {
        _IsOnPart = true;
        _ByKeys = false;
        _Offset = offset;
        OGXPos = hit.transform!.localPosition.X;
        OGYPos = hit.transform.localPosition.Y;
        GameController.Instance!.StartDragging(hit.transform);
    }

    /// <summary>Grabs an entry chosen with the keys as a press on it would grab it; false where a press would not.</summary>
    internal bool GrabByKeys(Node entry)
    {
        if (!enabled || _IsOnPart || GameController.Instance is not { IsSettling: false }) return false;
        var box = entry.GetComponent<BoxCollider2D>();
        if (box is not { isActiveAndEnabled: true }) return false;
        var hit = new RaycastHit2D(box, new Vector2(entry.position.X, entry.position.Y));
        if (!CanGrab(hit)) return false;
        _Hit2D = hit;
        Grab(hit, Vector3.Zero);
        _ByKeys = true;
        return true;
    }

    /// <summary>Ends a grab whose entry the board no longer has (a reset took the sets apart): nothing to drop.</summary>
    internal void Abandon()
    {
        _IsOnPart = false;
        _ByKeys = false;
    }

    public void OnInput()
    {
        var node = _Hit2D.transform;
        if (node == null) return;
        var world = PointerWorld(0) + _Offset;
        var local = node.parent != null ? node.parent.InverseTransformPoint(world) : world;
        // Local X stays at its value from the grab, so the piece slides only along its parent's Y
        // axis.
        node.localPosition = new Vector3(OGXPos, local.Y, local.Z);
        GameController.Instance?.ReorderList(node);
    }

    private bool PointerOverInterface()
    {
        foreach (var canvas in Canvases(node.scene))
            if (canvas.isActiveAndEnabled && canvas.IsPointerOverWidget(Input.pointerPosition)) return true;
        return false;
    }

    /// <summary>The scene's canvases, from its draw layers rather than a search of the whole scene.</summary>
    internal static List<Canvas> Canvases(SceneGraph scene)
    {
        // Disabled canvases are listed too; PointerOverInterface skips them itself.
        var list = new List<Canvas>();
        foreach (var layer in scene.runtime.renderer.layers)
            if (layer is Canvas canvas && !canvas.isDestroyed && canvas.node.scene == scene) list.Add(canvas);
        return list;
    }

    public void OnInputUp()
    {
        if (!_IsOnPart) return;
        var hint = GameController.Instance?._HintManager;
        if (hint != null && hint._IsHintActive) hint._IsHintActive = false;
        _IsOnPart = false;
        _ByKeys = false;
        if (_Hit2D.collider != null) GameController.Instance?.DragEnded(_Hit2D.transform!);
    }
}
