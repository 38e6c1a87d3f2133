using System.Numerics;
using StripSort.Engine.Input;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Pictures;

namespace StripSort.Shell;

/// <summary>The focus of a player without a mouse: one control of the top open panel, or of the screen when no
/// panel is open, or the screen's focus region (the board). The arrows move it to the nearest control that way,
/// Tab and Shift+Tab to the next or previous group, Confirm presses the control as a click does.</summary>
/// <remarks>
/// The controls are found, not listed: every pressable <see cref="Button"/> under the panel (or on the screen)
/// that the pointer could click at its centre now, so a control covered by an overlay, scrolled out of its list
/// or faded away is not one. A group is the controls that share a parent (a panel's card, a HUD bar, a chapter's
/// grid); the screen's focus region is a group of its own, first in turn. A focused control that goes passes the
/// focus to the control nearest where it was. The key router calls <see cref="Route"/> first in its frame, so
/// a region sees Esc (to put back a picked-up strip) before the router would pause the level; Esc itself is
/// left to the router. A scan walks only the shown part of the scene into lists kept from frame to frame, and a
/// held focus asks one ray a frame, so neither allocates.
/// </remarks>
public sealed class KeyFocus : Component
{
    /// <summary>How long a move that scrolled a list to find its next control keeps looking, in frames.</summary>
    private const int ScrollTries = 12;

    private readonly List<IFocusRegion> found = new();
    private readonly List<Control> controls = new();
    private readonly List<Node> groups = new();
    private static readonly Comparison<Control> ReadingOrder = CompareReadingOrder;

    /// <summary>The region holding the focus, or null.</summary>
    public IFocusRegion? region { get; private set; }

    /// <summary>The control holding the focus, or null (the region holds it, or there is nothing to focus).</summary>
    public Button? focused { get; private set; }

    /// <summary>Whether the outline shows: the player is on the keys or a pad and a control holds the focus.</summary>
    public bool outlineShown => focused != null && Input.keyboardActive;

    private Node? scope;
    private bool scopeKnown;
    private bool shownLastFrame;
    private Vector2 lastCenter;
    private Button? screenFocus;
    private bool screenOnRegion;
    private int pendingTries;
    private bool movedInScope;
    private Button? restoreTo;
    private int restoreFrames;

    /// <summary>How long the focus waits for the control it goes back to, in frames (a panel's close takes a few).</summary>
    private const int RestoreFrames = 60;

    private void Restore()
    {
        if (Focusable(restoreTo!)) SetFocus(restoreTo);
        else if (++restoreFrames < RestoreFrames && restoreTo is { isDestroyed: false, node.activeInHierarchy: true }) return;
        else FocusLost(null);
        restoreTo = null;
    }
    private NavAction pendingMove;
    private IFocusRegion? lastInPlay;
    private bool regionCalls;

    private readonly struct Control(Button button, Rect rect)
    {
        public Button button { get; } = button;

        /// <summary>Screen rectangle (y up).</summary>
        public Rect rect { get; } = rect;

        public Node group => button.node.parent ?? button.node;
    }

    /// <summary>Puts the focus on <paramref name="b"/> when it can take it (shown, pressable, in the top panel or on the screen); false otherwise.</summary>
    public bool Focus(Button b)
    {
        if (!Focusable(b)) return false;
        pendingTries = 0;
        movedInScope = true;
        SetFocus(b);
        return true;
    }

    public void Route(EscapeKeyRouter router)
    {
        var top = router.TopOpenPanel();
        var inPlay = FindRegion();
        var available = top == null ? inPlay : null;
        // A board that comes into play (a level starts) takes the focus once the screen is free, wherever it was.
        if (inPlay != null && lastInPlay == null) regionCalls = true;
        lastInPlay = inPlay;
        if (!scopeKnown || top?.node != scope) EnterScope(top, available);
        else if (region != null && region != available) SetRegion(available);
        else if (region == null && focused == null && available != null) SetRegion(available);
        if (regionCalls && available != null)
        {
            regionCalls = false;
            if (region != available) SetRegion(available);
        }
        // A main button that shows late (Continue after the count-ups) takes the focus until the player moves it.
        if (!movedInScope && top?._MainButton is { } main && focused != main && Focusable(main)) SetFocus(main);
        if (focused != null && !Focusable(focused)) FocusLost(available);
        else if (restoreTo != null && focused == null && region == null) Restore();
        // A panel opened while another was still going had nothing to focus yet: look again while it matters.
        else if (focused == null && region == null && Input.keyboardActive) FocusLost(null);
        if (pendingTries > 0) RetryMove();

        bool hidden = !shownLastFrame;
        for (var a = NavAction.Up; a <= NavAction.PreviousGroup; a++)
            if (Input.NavPressed(a) && Act(a, hidden, available, top)) Input.ConsumeNav(a);
        shownLastFrame = Input.keyboardActive;
    }

    private bool Act(NavAction a, bool hidden, IFocusRegion? available, ShellPanel? top)
    {
        if (region != null)
        {
            if (region.Handle(a)) return true;
            if (a is not (NavAction.NextGroup or NavAction.PreviousGroup)) return false;
            Scan();
            if (controls.Count == 0) return true;
            SetFocus(a == NavAction.NextGroup ? FirstOfGroup(0) : FirstOfGroup(groups.Count - 1));
            return true;
        }
        if (a == NavAction.Back) return false;
        if (focused == null)
        {
            // Nothing held the focus (a screen with nothing to press appeared): the first key finds a control.
            if (a == NavAction.Confirm) return false;
            Scan();
            if (controls.Count > 0) SetFocus(Preferred(top));
            return true;
        }
        if (a == NavAction.Confirm)
        {
            // Until the focus shows, Enter stays the panel's main button (the router presses it).
            if (hidden || SpacePeeks(top)) return false;
            var b = focused;
            if (!b.IsInteractable()) return false;
            b.onClick.Invoke();
            return true;
        }
        // The first key after the mouse shows where the focus is rather than moving it.
        if (hidden) return true;
        movedInScope = true;
        if (a is NavAction.NextGroup or NavAction.PreviousGroup) NextGroup(a == NavAction.NextGroup ? 1 : -1, available);
        else Move(a);
        return true;
    }

    // ---- scopes -------------------------------------------------------------

    private void EnterScope(ShellPanel? top, IFocusRegion? available)
    {
        if (scopeKnown && scope == null)
        {
            screenFocus = focused;
            screenOnRegion = region != null;
        }
        scope = top?.node;
        scopeKnown = true;
        movedInScope = false;
        pendingTries = 0;
        if (top != null)
        {
            SetRegion(null);
            Scan();
            SetFocus(controls.Count > 0 ? Preferred(top) : null);
            return;
        }
        // Back on the screen: where the focus was before the panel, if it is still there; under a panel on its
        // way out it is not clickable yet, and the focus waits for it.
        if (screenOnRegion && available != null) SetRegion(available);
        else if (screenFocus != null && Focusable(screenFocus)) SetFocus(screenFocus);
        else if (screenFocus is { isDestroyed: false, node.activeInHierarchy: true })
        {
            SetFocus(null);
            restoreTo = screenFocus;
            restoreFrames = 0;
        }
        else if (available != null) SetRegion(available);
        else
        {
            Scan();
            SetFocus(controls.Count > 0 ? Preferred(null) : null);
        }
        screenFocus = null;
        screenOnRegion = false;
    }

    private void SetRegion(IFocusRegion? next)
    {
        if (next == region) return;
        var old = region;
        region = next;
        old?.FocusChanged(false);
        if (next != null)
        {
            focused = null;
            pendingTries = 0;
            next.FocusChanged(true);
        }
    }

    private void SetFocus(Button? b)
    {
        restoreTo = null;
        SetRegion(null);
        focused = b;
        if (b?.rectTransform is { } rt)
        {
            lastCenter = rt.GetScreenRect().center;
            KeepInView(b);
        }
    }

    private void FocusLost(IFocusRegion? available)
    {
        if (scope == null && available != null)
        {
            SetRegion(available);
            return;
        }
        Scan();
        SetFocus(controls.Count > 0 ? Nearest(lastCenter) : null);
    }

    /// <summary>Where the focus starts on a panel or screen: its main button, else the first control in reading order.</summary>
    private Button Preferred(ShellPanel? top)
    {
        if (top?._MainButton is { } main)
            foreach (var c in controls)
                if (c.button == main) return main;
        return controls[0].button;
    }

    // ---- moves --------------------------------------------------------------

    private void Move(NavAction a)
    {
        Scan();
        var from = focused!.rectTransform!.GetScreenRect();
        // Up and down stay in a list until its end: at the edge of what shows it scrolls on toward the next
        // control and the move waits for it.
        var list = a is NavAction.Up or NavAction.Down ? ScrollOf(focused) : null;
        var next = InDirection(from, a, list);
        if (next == null && list != null)
        {
            if (CanScroll(list, a == NavAction.Down))
            {
                ScrollBy(list, a == NavAction.Down ? from.height * 1.25f : -from.height * 1.25f);
                pendingMove = a;
                pendingTries = ScrollTries;
                return;
            }
            next = InDirection(from, a, null);
        }
        if (next != null) SetFocus(next);
    }

    private static bool CanScroll(ScrollRect list, bool down)
    {
        float at = list.verticalNormalizedPosition;
        return down ? at > 0.0005f : at < 0.9995f;
    }

    private void RetryMove()
    {
        pendingTries--;
        if (focused == null)
        {
            pendingTries = 0;
            return;
        }
        Scan();
        var next = InDirection(focused.rectTransform!.GetScreenRect(), pendingMove, ScrollOf(focused));
        if (next == null) return;
        pendingTries = 0;
        SetFocus(next);
    }

    /// <param name="within">When set, only the controls in this list.</param>
    private Button? InDirection(Rect from, NavAction a, ScrollRect? within)
    {
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in controls)
        {
            if (c.button == focused || (within != null && ScrollOf(c.button) != within)) continue;
            var r = c.rect;
            // It must lie beyond the focused control that way (a little overlap allowed); then the gap along the
            // way counts, and three times as much how far it lies to the side (nothing while the two overlap).
            float slack = 0.25f * MathF.Min(MathF.Min(r.width, r.height), MathF.Min(from.width, from.height));
            float along, aside;
            switch (a)
            {
                case NavAction.Right: along = r.xMin - from.xMax; aside = Gap(r.yMin, r.yMax, from.yMin, from.yMax); break;
                case NavAction.Left: along = from.xMin - r.xMax; aside = Gap(r.yMin, r.yMax, from.yMin, from.yMax); break;
                case NavAction.Up: along = r.yMin - from.yMax; aside = Gap(r.xMin, r.xMax, from.xMin, from.xMax); break;
                default: along = from.yMin - r.yMax; aside = Gap(r.xMin, r.xMax, from.xMin, from.xMax); break;
            }
            if (along < -slack) continue;
            along = MathF.Max(0f, along);
            // Between equals, the nearer centre.
            float score = along + 3f * aside + 0.1f * Vector2.Distance(r.center, from.center);
            if (score < bestScore)
            {
                bestScore = score;
                best = c.button;
            }
        }
        return best;
    }

    private static float Gap(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0f, MathF.Max(aMin - bMax, bMin - aMax));

    private Button Nearest(Vector2 at)
    {
        var best = controls[0].button;
        float bestDistance = float.MaxValue;
        foreach (var c in controls)
        {
            float d = Vector2.DistanceSquared(c.rect.center, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c.button;
            }
        }
        return best;
    }

    private void NextGroup(int step, IFocusRegion? available)
    {
        Scan();
        if (controls.Count == 0) return;
        int at = IndexOf(focused);
        if (at < 0)
        {
            SetFocus(Nearest(lastCenter));
            return;
        }
        // One group alone: Tab goes through its controls in reading order.
        if (groups.Count == 1 && available == null)
        {
            SetFocus(controls[(at + step + controls.Count) % controls.Count].button);
            return;
        }
        int g = groups.IndexOf(controls[at].group);
        int next = g + step;
        // The region takes its turn before the first group and after the last.
        if (available != null && (next < 0 || next >= groups.Count))
        {
            SetRegion(available);
            return;
        }
        SetFocus(FirstOfGroup((next + groups.Count) % groups.Count));
    }

    private int IndexOf(Button? b)
    {
        for (int i = 0; i < controls.Count; i++)
            if (controls[i].button == b) return i;
        return -1;
    }

    private Button FirstOfGroup(int g)
    {
        var group = groups[g];
        foreach (var c in controls)
            if (c.group == group) return c.button;
        return controls[0].button;
    }

    // ---- lists --------------------------------------------------------------

    private static ScrollRect? ScrollOf(Button b)
    {
        for (var n = b.node.parent; n != null; n = n.parent)
            if (n.GetComponent<ScrollRect>() is { enabled: true } s) return s;
        return null;
    }

    /// <summary>Scrolls the list the focused control is in so that all of it shows.</summary>
    private static void KeepInView(Button b)
    {
        if (ScrollOf(b) is not { } list || (list.viewport ?? list.rectTransform) is not { } view) return;
        var r = b.rectTransform!.GetScreenRect();
        var v = view.GetScreenRect();
        const float margin = 24f;
        if (r.yMin < v.yMin + margin) ScrollBy(list, v.yMin + margin - r.yMin);
        else if (r.yMax > v.yMax - margin) ScrollBy(list, v.yMax - margin - r.yMax);
    }

    /// <summary>Moves the list's content up by <paramref name="pixels"/> (showing what lies further down), within its ends.</summary>
    private static void ScrollBy(ScrollRect list, float pixels)
    {
        if (list.content is not { } content || (list.viewport ?? list.rectTransform) is not { } view) return;
        float hidden = content.GetScreenRect().height - view.GetScreenRect().height;
        if (hidden <= 0f) return;
        list.StopMovement();
        list.verticalNormalizedPosition = Math.Clamp(list.verticalNormalizedPosition - pixels / hidden, 0f, 1f);
    }

    // ---- finding the controls ------------------------------------------------

    private bool Focusable(Button b)
    {
        if (b.isDestroyed || !b.node.activeInHierarchy || !b.IsInteractable() || b.rectTransform is not { } rt) return false;
        if (scope != null && !Under(b.node, scope)) return false;
        return Clickable(b, rt.GetScreenRect());
    }

    private static bool Under(Node n, Node root)
    {
        for (var p = n; p != null; p = p.parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>Whether a click at the control's centre lands on it: nothing over it, not clipped out of its list.</summary>
    private static bool Clickable(Button b, Rect r)
    {
        if (r.width <= 0f || r.height <= 0f || !r.Overlaps(Screen)) return false;
        Canvas? canvas = null;
        for (var n = b.node; n != null && canvas == null; n = n.parent) canvas = n.GetComponent<Canvas>();
        if (canvas == null) return false;
        for (var hit = canvas.Raycast(r.center); hit != null; hit = hit.parent)
            if (hit.GetComponent<Button>() is { enabled: true } owner) return owner == b;
        return false;
    }

    private static readonly Rect Screen = new(0, 0, VirtualScreen.Width, VirtualScreen.Height);

    /// <summary>The controls of the scope in reading order, and their groups in the order of their first control.</summary>
    private void Scan()
    {
        controls.Clear();
        groups.Clear();
        if (scope != null) Walk(scope);
        else
        {
            var roots = node.scene.roots;
            for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        }
        controls.Sort(ReadingOrder);
        foreach (var c in controls)
            if (!groups.Contains(c.group)) groups.Add(c.group);
    }

    private void Walk(Node n)
    {
        if (!n.activeSelf) return;
        RectTransform? rt = null;
        Button? button = null;
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled && (g.alpha <= 0f || !g.interactable || !g.blocksRaycasts): return;
                case RectTransform r: rt = r; break;
                case Button b when b.enabled && !b.isDestroyed: button = b; break;
            }
        }
        if (rt != null)
        {
            var r = rt.GetScreenRect();
            // Children lie within their parent, so a rectangle off the screen has nothing to offer below it.
            if (r.width > 0f && r.height > 0f && !r.Overlaps(Screen)) return;
            if (button != null && button.IsInteractable() && Clickable(button, r)) controls.Add(new Control(button, r));
        }
        for (int i = 0; i < n.childCount; i++) Walk(n.GetChild(i));
    }

    /// <summary>Top to bottom by rows (centres within a third of the shorter's height share a row), then left to right.</summary>
    private static int CompareReadingOrder(Control a, Control b)
    {
        float rowTolerance = MathF.Min(a.rect.height, b.rect.height) / 3f;
        float dy = a.rect.center.Y - b.rect.center.Y;
        if (MathF.Abs(dy) > rowTolerance) return dy > 0 ? -1 : 1;
        return a.rect.center.X.CompareTo(b.rect.center.X);
    }

    private IFocusRegion? FindRegion()
    {
        found.Clear();
        node.scene.FindComponents(found);
        IFocusRegion? pick = null;
        foreach (var r in found)
            if (r.canHoldFocus)
            {
                pick = r;
                break;
            }
        found.Clear();
        return pick;
    }

    private readonly List<IKeyHolder> holders = new();

    /// <summary>Space held is the peek on a picture level and in the picture options: there it presses no control.</summary>
    private bool SpacePeeks(ShellPanel? top)
    {
        if (!Input.KeyPressed(Key.Space) || Input.KeyPressed(Key.Enter)) return false;
        holders.Clear();
        node.scene.FindComponents(holders);
        bool held = false;
        foreach (var h in holders) held |= h.Holds(Key.Space, top);
        holders.Clear();
        return held;
    }
}
