using System.Numerics;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress;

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

    protected override void Awake()
    {
        Singleton<DragScript>.Claim(this);
        _MainCamera = GetComponent<Camera>();
        if (runtime.prefs.GetInt(DataStrings._Tutorial, 0) == 0) enabled = false;
    }

    protected override void Update()
    {
        var gc = GameController.Instance;
        if (gc == null || gc._GameCompleted) return;
        if (gc._BonusIntroPanel != null && gc._BonusIntroPanel.activeInHierarchy) return;
        if (Input.pointerPressed) OnInputDown();
        if (Input.pointerHeld && _IsOnPart) OnInput();
        if (Input.pointerReleased) OnInputUp();
    }

    private Vector3 PointerWorld(float depth)
    {
        var p = Input.pointerPosition;
        return _MainCamera!.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
    }

    public void OnInputDown()
    {
        if (_MainCamera == null) return;
        // A press on a panel or button over the board is the interface's, not a grab.
        if (PointerOverInterface()) return;
        if (GameController.Instance is { IsSettling: true }) return;
        var world = PointerWorld(10);
        var hit = runtime.physics.Raycast(new Vector2(world.X, world.Y));
        _Hit2D = hit;
        if (hit.transform == null) return;
        var hint = GameController.Instance?._HintManager;
        if (hint != null && hint._IsHintActive && hit.transform != hint._PieceToMove) return;
        if (hit.transform.parent?.name == GameController.BlockName) return;
        _IsOnPart = true;
        _Offset = hit.collider!.node.position - PointerWorld(0);
        OGXPos = hit.transform.localPosition.X;
        OGYPos = hit.transform.localPosition.Y;
        GameController.Instance!.StartDragging(hit.transform);
    }

    public void OnInput()
    {
        var node = _Hit2D.transform;
        if (node == null) return;
        var world = PointerWorld(0) + _Offset;
        var local = node.parent != null ? node.parent.InverseTransformPoint(world) : world;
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
        if (_Hit2D.collider != null) GameController.Instance?.DragEnded(_Hit2D.transform!);
    }
}
