using StripSort.Board;
using StripSort.Engine.Input;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Shell;

/// <summary>Routes the Esc and Enter keys and opens the shell's screens: Esc closes the top open panel, pauses a
/// level in play, and on the level-selection screen asks whether to quit; Enter presses the top panel's main
/// button; Page Up, Page Down, Home and End move the level list when no panel is over it. A level in play also pauses when the player leaves the window (it loses the focus or is minimised),
/// and stays paused until the player resumes it.</summary>
/// <remarks>
/// Every pop-up is a <see cref="ShellPanel"/>: the shell's own screens listed in <see cref="_Panels"/>, and any other
/// in the scene (the shop, its dialogs, a locked chapter's star panel, the gallery). The open one drawn last is the
/// top one. This router runs before the screens' own key checks, so it must know them all: a panel it did not know
/// would never see the key. A level counts as in play while the game view is up and the board is
/// neither solved nor waiting behind a level-end, mystery-box or bonus panel, which have their own buttons.
/// </remarks>
public sealed class EscapeKeyRouter : Component
{
    public List<ShellPanel> _Panels = new();
    public ShellPanel? _SettingsPanel;
    public ShellPanel? _PausePanel;
    public ShellPanel? _QuitPanel;
    public GUIManager? _GUIManager;
    public Node? _GameView;
    public Node? _MenuView;

    /// <summary>The level list that Page Up, Page Down, Home and End move while the menu shows with no panel over it.</summary>
    public ScrollRect? _LevelList;

    /// <summary>Gets the focus keys first, for the screen's focus region.</summary>
    public KeyFocus? _KeyFocus;

    // A scene starts with the clock running. The clock outlives the scene: a pause asked for in the frame the old
    // scene was left (Esc in the frame a click on back lands) would stop the new one with no pause screen to lift it.
    protected override void Awake() => Time.timeScale = 1;

    protected override void OnEnable() => runtime.FocusChanged += OnFocusChanged;

    protected override void OnDisable() => runtime.FocusChanged -= OnFocusChanged;

    protected override void Update()
    {
        _KeyFocus?.Route(this);
        RouteListKeys();
        if (Input.KeyPressed(Key.Enter) && TopOpenPanel() is { } confirming && confirming.Confirm()) Input.ConsumeKey(Key.Enter);
        // Esc, Backspace and the pad's B all go back.
        if (!Input.NavPressed(NavAction.Back)) return;
        Input.ConsumeNav(NavAction.Back);
        var top = TopOpenPanel();
        if (top != null) top.Escape();
        else if (IsPlaying()) OpenPause();
        else if (IsOnMenu()) _QuitPanel?.Open();
    }

    private void RouteListKeys()
    {
        int pages = (Input.KeyPressed(Key.PageDown) ? 1 : 0) - (Input.KeyPressed(Key.PageUp) ? 1 : 0);
        bool home = Input.KeyPressed(Key.Home), end = Input.KeyPressed(Key.End);
        if (pages == 0 && !home && !end) return;
        if (_LevelList is not { isActiveAndEnabled: true } list || !IsOnMenu() || TopOpenPanel() != null) return;
        foreach (var k in ListKeys) Input.ConsumeKey(k);
        // Both ends in one frame cancel out, as Page Up and Page Down do.
        if (home != end) list.GlideTo(home ? 1f : 0f);
        else list.Page(pages);
    }

    private static readonly Key[] ListKeys = [Key.PageUp, Key.PageDown, Key.Home, Key.End];

    private void OnFocusChanged(bool focused)
    {
        if (!focused && IsPlaying()) OpenPause();
    }

    /// <summary>The level-selection screen is up (the open panels over it are asked first).</summary>
    public bool IsOnMenu() => _MenuView is { activeInHierarchy: true } && _GameView is not { activeInHierarchy: true };

    /// <summary>The gear's handler.</summary>
    public void OpenSettings() => _SettingsPanel?.Open();

    /// <summary>The pause button's handler: stops the game clock and shows the pause screen.</summary>
    public void OpenPause()
    {
        if (_PausePanel == null || _PausePanel.isOpen) return;
        _GUIManager?.PauseGame();
        _PausePanel.Open();
    }

    /// <summary>The pause screen's resume: the clock runs again and the screen goes.</summary>
    public void ResumeGame()
    {
        _GUIManager?.ResumeGame();
        _PausePanel?.Close();
    }

    public bool IsPlaying()
    {
        if (_GameView is not { activeInHierarchy: true }) return false;
        var gc = GameController.Instance;
        if (gc == null || gc._GameCompleted || gc._SetPieces.Count == 0) return false;
        return !Shown(gc._TransitionPanel) && !Shown(gc._MysteryBoxPanel) && !Shown(gc._BonusIntroPanel) && !Shown(gc._BonusCompletePanel);
    }

    private static bool Shown(Node? panel) => panel is { activeInHierarchy: true };

    private readonly List<ShellPanel> found = new();

    public ShellPanel? TopOpenPanel()
    {
        // Looked up at the press, not cached: panels come and go with the screens that own them.
        found.Clear();
        found.AddRange(_Panels);
        node.scene.FindComponents(found);
        ShellPanel? top = null;
        foreach (var p in found)
            if (p.isOpen && p != top && (top == null || DrawnAfter(p.node, top.node))) top = p;
        found.Clear();
        return top;
    }

    /// <summary>Whether <paramref name="a"/> comes later than <paramref name="b"/> in hierarchy order, so is drawn over it.</summary>
    /// <remarks>Asked every frame by the key focus, so it walks the two paths up without building them.</remarks>
    private static bool DrawnAfter(Node a, Node b)
    {
        if (a == b) return false;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        for (; da > db; da--) x = x.parent!;
        for (; db > da; db--) y = y.parent!;
        // One inside the other: the inner one is drawn after.
        if (x == y) return Depth(a) > Depth(b);
        while (x.parent != y.parent)
        {
            x = x.parent!;
            y = y.parent!;
        }
        return x.parent == null ? RootIndex(x) > RootIndex(y) : x.siblingIndex > y.siblingIndex;
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.parent; p != null; p = p.parent) d++;
        return d;
    }

    private static int RootIndex(Node root)
    {
        var roots = root.scene.roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] == root) return i;
        return -1;
    }
}
