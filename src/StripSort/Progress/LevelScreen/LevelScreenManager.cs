using System.Collections;
using System.Globalization;
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;
using StripSort.Progress.Record;
using StripSort.Shell;

namespace StripSort.Progress.LevelScreen;

/// <summary>The level-selection screen: a scrolling list of chapters of level buttons that grows with repeated chapters without end.</summary>
/// <remarks>
/// <para>The level refresh of <see cref="GameSaveHelper"/> redraws it from the saved record after every load and save.
/// A level button's press records the level (<see cref="SetLocalLevel"/>) and starts it (<see cref="StartGame"/>).</para>
/// <para>The board, the level numbers and analytics live outside this screen; the scene connects them through
/// <see cref="ChapterSelected"/>, <see cref="ExternalLevelSelected"/>, <see cref="LevelStartRequested"/> and
/// <see cref="LevelStarted"/>, and the star sound and haptic through <see cref="StarCollected"/>.</para>
/// <para>A faithful player's list grows without bound, so a repeated chapter is made (copied from its authored
/// chapter, numbered on and drawn from the record) only as it nears the view or when one of its buttons is asked
/// for, and taken down when more than <see cref="MadeChapterBudget"/> are made (its node kept to be bound again to a
/// chapter coming into view); the list keeps each run of the
/// others as one node of their height, so it scrolls and looks as if every chapter were there. Chapters are read by
/// index through <see cref="Chapter"/>, <see cref="ShownChapter"/> and <see cref="chapterCount"/>, not as children.</para>
/// </remarks>
public sealed class LevelScreenManager : Component, ILevelScreen
{
    public static LevelScreenManager? Instance => Singleton<LevelScreenManager>.Instance;

    public ScrollRect? _ScrollRect;

    /// <summary>The scroll view's content node.</summary>
    public Node? _Content;

    /// <summary>Cover of chapter i at index i, for the authored chapters.</summary>
    public List<Node> _ChapterCovers = new();

    /// <summary>Shows the player's star total.</summary>
    public Text? _StarsAcquiredText;

    /// <summary>Where the flying stars start.</summary>
    public RectTransform? _StarVideoBtn;

    /// <summary>Where the flying stars end.</summary>
    public RectTransform? _StarTarget;

    /// <summary>The star image nodes that fly.</summary>
    public List<Node> _Stars = new();

    /// <summary>Seconds of one star's flight.</summary>
    public float _StarAnimateTime = 0.8f;

    /// <summary>Gets the <see cref="ScrollViewItem"/> of every copied chapter.</summary>
    public ScrollViewPerformanceHelper? _ScrollViewPerformanceHelper;

    /// <summary>Number of authored chapters that copies cycle through; must be positive.</summary>
    public int _UniqueChapCount;

    /// <summary>Index into <see cref="_LevelParents"/> from which repeated chapters' buttons are decorated anew.</summary>
    public int _LastLevel = 1;

    /// <summary>Parent of the chapter nodes: the authored ones first, then hidden spare chapters, then the repeated
    /// chapters that are made, with nodes of room for the others between them.</summary>
    public Node? _ChapParent;

    /// <summary>Hidden chapter nodes under <see cref="_ChapParent"/>, shown before any copy is made.</summary>
    public List<Node> _RepititiveChapters = new();

    // Templates of the five decorations, made under a level button that lacks one.
    public Node? _RaysPrefab;
    public Node? _LockStatePrefab;
    public Node? _UnlockStatePrefab;
    public Node? _CompletedStatePrefab;
    public Node? _FramePrefab;

    // Names of the five decoration nodes of a level button.
    public string _UnlockStateString = "Unlocked";
    public string _LockStateString = "Locked";
    public string _ParticleRayString = "Rays";
    public string _CompletedStateString = "Completed";
    public string _FrameString = "Frame";

    /// <summary>The bonus level buttons.</summary>
    public List<Node> _BonusLevelParents = new();

    /// <summary>The level buttons in external order: index n − 1 holds the button of external level n.</summary>
    /// <remarks>A repeated chapter's buttons are made when asked for (see <see cref="LevelButtonList"/>).</remarks>
    public LevelButtonList _LevelParents;

    /// <summary>The wait between steps of both star animations.</summary>
    public WaitForSeconds ws = new(0.1f);

    /// <summary>Number of shown chapter nodes, counted while a chapter is added.</summary>
    public int nextChapNumber;

    /// <summary>Chapter number of the level last pressed: the board's selected chapter.</summary>
    public event Action<int>? ChapterSelected;

    /// <summary>External level number read from the label of the button last pressed: the board's external level.</summary>
    public event Action<int>? ExternalLevelSelected;

    /// <summary>Starts the level of a key node: the board's local level is set from it, then its game is built.</summary>
    public event Action<Node>? LevelStartRequested;

    /// <summary>A level has started, with its external level number (the level-started analytics event).</summary>
    public event Action<int>? LevelStarted;

    /// <summary>A flying star has been sent off: the star sound plays, and a light haptic when vibration is on.</summary>
    public event Action? StarCollected;

    /// <summary>The external level number last recorded by <see cref="SetLocalLevel"/>.</summary>
    public int externalLevel { get; private set; } = 1;

    /// <summary>The game view this screen gives way to when a level starts from it.</summary>
    public Node? _GameView;

    /// <summary>The level button of the press now being handled (null once taken, and for a bonus level).</summary>
    private Node? pressedButton;

    /// <summary>Last on a level button's press: the list gives way to the game view.</summary>
    /// <remarks>The list stays over the board's first frames and gives way as the board comes in under it. Pressed
    /// by the player on the list (not by the continue flow, nor for a new player before the list was ever shown),
    /// the board grows out of the button as the list's picture lifts.</remarks>
    public void GiveWayToBoard()
    {
        var pressed = pressedButton;
        pressedButton = null;
        bool shown = node.activeInHierarchy;
        if (shown && Input.pointerReleased && pressed is { activeInHierarchy: true } && pressed.GetComponent<RectTransform>() is { } button)
            Visuals.BoardZoom.Instance?.From(button.GetScreenRect(), HeldFrame.FadeTime / 2);
        if (shown) runtime.renderer.HoldLastFrame(runtime.drawList);
        node.SetActive(false);
        _GameView?.SetActive(true);
    }

    /// <summary>The chapter number last recorded by <see cref="SetLocalLevel"/>.</summary>
    public int selectedChapter { get; private set; } = 1;

    public IReadOnlyList<Node> levelParents => _LevelParents;

    public IReadOnlyList<Node> chapterCovers => _ChapterCovers;

    public Node? chapterParent => _ChapParent;

    public Node? ShownLevelButton(int index) => _LevelParents.TryGetMade(index, out var button) ? button : null;

    public void AddShownLevelButtonRuns(List<(int first, int count)> runs)
    {
        if (_LevelParents.alwaysMade > 0) runs.Add((0, _LevelParents.alwaysMade));
        int from = runs.Count;
        foreach (var made in madeChapters) runs.Add((made.firstButton, made.buttonCount));
        runs.Sort(from, runs.Count - from, null);
    }

    /// <summary>Chapters on the list: the authored and shown spare ones, then the repeated ones.</summary>
    public int chapterCount => FirstRepeated() + _LevelParents.repeated.Count;

    /// <summary>The node of chapter <paramref name="index"/> (0-based), a repeated chapter made first when it is not there.</summary>
    public Node Chapter(int index)
    {
        int first = FirstRepeated();
        if (index < first) return _ChapParent!.GetChild(index);
        var copy = _LevelParents.repeated[index - first];
        Fill(copy);
        return copy.chapter!;
    }

    public Node? ShownChapter(int index)
    {
        if (_ChapParent == null || index < 0) return null;
        int first = FirstRepeated();
        if (index < first) return _ChapParent.GetChild(index);
        var copies = _LevelParents.repeated;
        return index - first < copies.Count ? copies[index - first].chapter : null;
    }

    public int ChapterIndexOf(Node chapter)
    {
        foreach (var made in madeChapters)
            if (made.chapter == chapter) return FirstRepeated() + made.index;
        return chapter.parent == _ChapParent && chapter.siblingIndex < FirstRepeated() ? chapter.siblingIndex : -1;
    }

    public int LevelCountOfChapter(int chapter)
    {
        if (_ChapParent == null || chapter < 0) return 0;
        int first = FirstRepeated();
        var copies = _LevelParents.repeated;
        if (chapter >= first) return chapter - first < copies.Count ? copies[chapter - first].buttonCount : 0;
        return _ChapParent.GetChild(chapter).Find("Level_Grid")?.childCount ?? 0;
    }

    // The repeated chapters follow the authored and spare ones, as made chapters and runs of room between them.
    private int FirstRepeated() => _ChapParent == null ? 0 : _ChapParent.childCount - repeatedPart.Count;

    private Node? staging;

    // The repeated chapters that exist as nodes, and the clock of their last use.
    private readonly List<RepeatedChapter> madeChapters = new();
    private long useClock;

    // The list's children after the authored and spare chapters, in order: made chapters and the room between them.
    private readonly List<Node> repeatedPart = new();
    private readonly List<Node> spareRoom = new();

    // Top-to-top distance from the first repeated chapter to repeated chapter i, for i up to their count.
    private readonly List<double> repeatedOffsets = new() { 0 };

    // What the list stood at when the chapters near the screen were last looked for.
    private float seenContentY = float.NaN;
    private int seenChapters = -1;
    private int seenArrangement = -1;
    private int arrangement;

    /// <summary>Repeated chapters kept made at most: those near the screen, and a few more lately asked for.</summary>
    public const int MadeChapterBudget = 16;

    /// <summary>Chapter nodes taken down that are kept, out of the list, to be bound again at most.</summary>
    public const int KeptChapterBudget = 24;

    // The repeated chapters whose node is kept, the one taken down longest ago first.
    private readonly List<RepeatedChapter> keptChapters = new();

    private static SavedData? record => GameSaveHelper.Instance?._SavedData;

    public LevelScreenManager() => _LevelParents = new LevelButtonList(this);

    protected override void Awake() => Singleton<LevelScreenManager>.Claim(this);

    /// <summary>First frame: scrolls the list towards the last played level.</summary>
    protected override void Start()
    {
        if (record is { } data && _ScrollRect != null && data._TotalLevels > 0)
        {
            int last = data._LastPlayedLevel;
            _ScrollRect.verticalNormalizedPosition = 1f - (last / 14f + (last - 2)) / data._TotalLevels;
        }
        _LastLevel = _LevelParents.Count;
        ShowChapterRequirements();
    }

    // ---- pressing a level -------------------------------------------------

    /// <summary>Records the pressed level: its chapter, and its external level number read from the button's label.</summary>
    public void SetLocalLevel(Node touchedObj, int _chapter)
    {
        selectedChapter = _chapter;
        pressedButton = touchedObj;
        ChapterSelected?.Invoke(_chapter);
        var label = touchedObj.Find(_UnlockStateString + "/LevelNumber")?.GetComponent<Text>();
        if (label == null)
        {
            runtime.log.Line("Couldn't parse level number");
            return;
        }
        int level = int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        externalLevel = level;
        ExternalLevelSelected?.Invoke(level);
        if (record is { } data) data._LastPlayedLevel = level - 1;
    }

    /// <summary>Starts the level whose key node is <paramref name="_Ref"/>, reports it, and remembers where the list was.</summary>
    public void StartGame(Node _Ref)
    {
        LevelStartRequested?.Invoke(_Ref);
        LevelStarted?.Invoke(externalLevel);
        if (_Content != null) runtime.prefs.SetFloat(DataStrings._LastScrollPos, _Content.position.Y);
    }

    // ---- the level refresh's pieces ----------------------------------------

    /// <summary>Shows the star total, and the star requirement on every chapter cover.</summary>
    public void ShowStarsAcquired(int totalStars)
    {
        if (_StarsAcquiredText != null) _StarsAcquiredText.text = totalStars.ToString(CultureInfo.InvariantCulture);
        ShowChapterRequirements();
    }

    /// <summary>Opens the star-requirement panel of the chapter after the last played level, when the previous scene asked for it.</summary>
    public void UpdateValues()
    {
        var prefs = runtime.prefs;
        if (prefs.GetInt(DataStrings._OpenStarRerquirementPanel, 0) != 1) return;
        prefs.SetInt(DataStrings._OpenStarRerquirementPanel, 0);
        if (record is not { } data) return;
        int index = data._LastPlayedLevel + 1;
        // The last level of the list has no next chapter to show.
        if (index < 0 || index >= _LevelParents.Count) return;
        var chapter = _LevelParents[index].parent?.parent;
        if (chapter == null) return;
        int c = ChapterIndexOf(chapter);
        var cover = c < _ChapterCovers.Count ? _ChapterCovers[c] : chapter.Find("ChapterCover");
        cover?.GetComponent<Button>()?.onClick.Invoke();
    }

    // ---- repeated chapters ------------------------------------------------

    /// <summary>Appends whole chapters holding at least <paramref name="extraLevels"/> more level buttons.</summary>
    public void MakeRepititiveChapter(int extraLevels)
    {
        int added = 0;
        nextChapNumber = CountShownChapters();
        foreach (var chapter in _RepititiveChapters)
        {
            if (added >= extraLevels) break;
            if (chapter.activeSelf) continue;
            if (chapter.Find("Level_Grid") is { } grid)
            {
                foreach (var button in grid.children)
                {
                    _LevelParents.Add(button);
                    added++;
                }
            }
            // Decorated while still hidden, so only the looks it ends up with wake (see SpawnExtraChapters).
            SetChildOfRepititiveLevels(_LastLevel);
            chapter.SetActive(true);
            nextChapNumber++;
            SetChapterNumber(chapter, nextChapNumber);
        }
        if (added < extraLevels) SpawnExtraChapters(extraLevels - added);
        _LastLevel = _LevelParents.Count;
    }

    /// <summary>Appends repeated chapters, copies of the authored ones in turn, until they hold at least <paramref name="extraLevels"/> buttons.</summary>
    /// <remarks>Only listed here: a repeated chapter is made when it nears the view or a button of it is asked for
    /// (<see cref="Fill"/>); until then the room of its run stands in for it.</remarks>
    private void SpawnExtraChapters(int extraLevels)
    {
        if (extraLevels <= 0 || _ChapParent == null) return;
        if (_UniqueChapCount <= 0)
        {
            runtime.log.Line("No authored chapters to copy (_UniqueChapCount is " + _UniqueChapCount.ToString(CultureInfo.InvariantCulture) + ")");
            return;
        }
        int added = 0;
        while (added < extraLevels)
        {
            var source = _ChapParent.GetChild(nextChapNumber % _UniqueChapCount);
            int buttons = source.Find("Level_Grid")?.childCount ?? 0;
            if (buttons == 0)
            {
                // A chapter without buttons would be copied for ever.
                runtime.log.Line("Chapter " + nextChapNumber.ToString(CultureInfo.InvariantCulture) + " has no level buttons to copy");
                return;
            }
            nextChapNumber++;
            var copy = new RepeatedChapter(source, buttons, nextChapNumber, ChapterHeight(source));
            _LevelParents.AddRepeated(copy);
            repeatedOffsets.Add(repeatedOffsets[^1] + copy.height + ListSpacing());
            added += buttons;
        }
        Arrange();
    }

    private static float ChapterHeight(Node chapter)
    {
        var rt = chapter.GetComponent<RectTransform>();
        float min = rt != null ? LayoutUtility.GetMinHeight(rt) : 0f;
        return MathF.Max(min, rt?.sizeDelta.Y ?? 0f) * chapter.localScale.Y;
    }

    private float ListSpacing() => _ChapParent?.GetComponent<VerticalLayoutGroup>()?.spacing ?? 0f;

    /// <summary>Puts the made repeated chapters in their places, each run of the others between them taken by one
    /// node of their height, so the list is as long and each chapter stands where it would if all were there.</summary>
    private void Arrange()
    {
        if (_ChapParent == null) return;
        arrangement++;
        var copies = _LevelParents.repeated;
        madeChapters.Sort(static (x, y) => x.index.CompareTo(y.index));
        foreach (var n in repeatedPart)
            if (n.name == RoomName) spareRoom.Add(n);
        repeatedPart.Clear();
        int next = 0;
        float spacing = ListSpacing();
        foreach (var made in madeChapters)
        {
            if (made.index > next) repeatedPart.Add(Room(next, made.index, spacing));
            repeatedPart.Add(made.chapter!);
            next = made.index + 1;
        }
        if (next < copies.Count) repeatedPart.Add(Room(next, copies.Count, spacing));
        // Off the list at once: the count of its children tells where the repeated chapters begin. Kept for the next
        // arrangement (there are never more than one more than the chapters made).
        foreach (var n in spareRoom)
            if (n.parent == _ChapParent) n.SetParent(Staging(), keepWorld: false);
        int first = _ChapParent.childCount;
        foreach (var n in repeatedPart) if (n.parent == _ChapParent) first--;
        for (int i = 0; i < repeatedPart.Count; i++)
        {
            var n = repeatedPart[i];
            if (n.parent != _ChapParent) n.SetParent(_ChapParent, keepWorld: false);
            if (n.siblingIndex != first + i) n.siblingIndex = first + i;
        }
    }

    private const string RoomName = "Room";

    /// <summary>A node as tall as repeated chapters <paramref name="from"/> to <paramref name="to"/> (exclusive) with their spacing.</summary>
    private Node Room(int from, int to, float spacing)
    {
        float height = (float)(repeatedOffsets[to] - repeatedOffsets[from]) - spacing;
        Node room;
        if (spareRoom.Count > 0)
        {
            room = spareRoom[^1];
            spareRoom.RemoveAt(spareRoom.Count - 1);
        }
        else
        {
            room = node.scene.CreateNode(RoomName, _ChapParent);
            var rt = room.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            room.AddComponent<LayoutElement>();
        }
        room.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0f, height);
        room.GetComponent<LayoutElement>()!.minHeight = height;
        return room;
    }

    /// <summary>A hidden chapter node like <paramref name="source"/>, without its children, under <paramref name="list"/>.</summary>
    /// <remarks>Only the chapter node and its parts are copied, which is quicker than a copy of the chapter and its
    /// buttons; the contents are copied in after it.</remarks>
    private Node BareCopy(Node source, Node list)
    {
        var copy = node.scene.InstantiateBare(source, list);
        copy.SetActive(false);
        return copy;
    }

    /// <summary>Makes the contents of a repeated chapter: its source's, numbered on, drawn from the record.</summary>
    /// <summary>Makes a repeated chapter: its source's node and contents, numbered on, drawn from the record, in its place.</summary>
    /// <param name="requested">Asked for by its buttons (not made for the view): such a chapter outlasts those made
    /// while the list scrolls, so a button held by its caller while the list scrolls to it stays.</param>
    internal void Fill(RepeatedChapter copy, bool requested = true)
    {
        copy.lastUsed = ++useClock;
        copy.requested |= requested;
        if (copy.chapter != null) return;
        // Made and decorated out of sight, then put in its place: only the looks each button ends up with wake. A
        // chapter node taken down earlier is bound again, its own first (its numbers are still right), else one of
        // another chapter of the same source, so a list scrolling through its chapters makes and destroys nothing.
        Node chapter;
        Node[] buttons;
        bool numbered = false;
        if (KeptLike(copy) is { } kept)
        {
            chapter = kept.kept!;
            buttons = kept.keptButtons!;
            kept.kept = null;
            kept.keptButtons = null;
            keptChapters.Remove(kept);
            numbered = kept == copy;
            chapter.SetActive(true);
            if (!numbered) LikeSource(chapter, copy.source);
        }
        else
        {
            chapter = BareCopy(copy.source, Staging());
            chapter.SetActive(true);
            foreach (var part in copy.source.children) Instantiate(part, chapter);
            var grid = chapter.Find("Level_Grid");
            buttons = new Node[copy.buttonCount];
            for (int i = 0; i < buttons.Length; i++)
                buttons[i] = grid != null && i < grid.childCount ? grid.GetChild(i) : node.scene.CreateNode("Missing", chapter);
        }
        for (int i = 0; i < buttons.Length; i++) Decorate(buttons[i], copy.firstButton + i, numbered);
        if (!numbered) SetChapterNumber(chapter, copy.number);
        copy.chapter = chapter;
        copy.buttons = buttons;
        madeChapters.Add(copy);
        while (madeChapters.Count > MadeChapterBudget) TakeDown(LeastLately(except: copy));
        Arrange();
        if (chapter.GetComponent<ScrollViewItem>() is { } item && _ScrollViewPerformanceHelper != null)
        {
            // In list order, which lets the opacity check look only near the view.
            var items = _ScrollViewPerformanceHelper._ScrollItems;
            int at = items.Count, place = chapter.siblingIndex;
            while (at > 0 && items[at - 1] is { isDestroyed: false } before && before.node.parent == _ChapParent && before.node.siblingIndex > place) at--;
            items.Insert(at, item);
            _ScrollViewPerformanceHelper.ItemsChanged();
        }
        if (chapter.GetComponent<ScrollViewItem>() is { } own)
        {
            // Drawn or not by its own place, at once: the opacity it was copied with is its source's, which lies far
            // off screen, and a list come to rest sends no scroll to check it.
            node.GetComponentInParent<Canvas>()?.UpdateLayout();
            own.CheckPosition(Vector2.Zero, 0f);
        }
        int c = FirstRepeated() + copy.index;
        if (!numbered && record is { } data && c < data._ListOfChapters.Count
            && chapter.Find("ChapterCover/Requirement/Count")?.GetComponent<Text>() is { } label)
            label.text = data._ListOfChapters[c]._NumberOfStarsRequired.ToString(CultureInfo.InvariantCulture);
        GameSaveHelper.Instance?.ShowChapter(c);
    }

    // Chapters made for the view go first, the one seen longest ago; then those asked for, likewise.
    private RepeatedChapter LeastLately(RepeatedChapter except)
    {
        RepeatedChapter? oldest = null;
        foreach (var made in madeChapters)
        {
            if (made == except) continue;
            if (oldest == null || (oldest.requested && !made.requested)
                || (oldest.requested == made.requested && made.lastUsed < oldest.lastUsed)) oldest = made;
        }
        return oldest!;
    }

    /// <summary>Removes a repeated chapter's node; the room of its neighbours takes its place.</summary>
    private void TakeDown(RepeatedChapter copy)
    {
        madeChapters.Remove(copy);
        var chapter = copy.chapter!;
        copy.kept = chapter;
        copy.keptButtons = copy.buttons;
        copy.chapter = null;
        copy.buttons = null;
        copy.requested = false;
        if (chapter.GetComponent<ScrollViewItem>() is { } item && _ScrollViewPerformanceHelper != null)
        {
            _ScrollViewPerformanceHelper._ScrollItems.Remove(item);
            _ScrollViewPerformanceHelper.ItemsChanged();
        }
        repeatedPart.Remove(chapter);
        chapter.SetActive(false);
        chapter.SetParent(Staging(), keepWorld: false);
        // A press or a punch half-way is over; what it leaves is drawn anew when the node is bound again.
        foreach (var button in copy.keptButtons ?? []) runtime.tweens.Kill(button, complete: true);
        keptChapters.Add(copy);
        while (keptChapters.Count > KeptChapterBudget)
        {
            var oldest = keptChapters[0];
            keptChapters.RemoveAt(0);
            var gone = oldest.kept!;
            oldest.kept = null;
            oldest.keptButtons = null;
            Destroy(gone);
        }
    }

    /// <summary>A kept chapter node to bind <paramref name="copy"/> to: its own, else, once as many are kept as may be,
    /// the one of the same source kept longest; null to make a new one.</summary>
    /// <remarks>Taken from another chapter only when the budget is full: a list scrolled back and forth over fewer
    /// chapters than are made and kept then finds each chapter's own node, numbers and all.</remarks>
    private RepeatedChapter? KeptLike(RepeatedChapter copy)
    {
        if (copy.kept is { isDestroyed: false }) return copy;
        if (keptChapters.Count < KeptChapterBudget) return null;
        foreach (var kept in keptChapters)
            if (kept.source == copy.source && kept.kept is { isDestroyed: false }) return kept;
        return null;
    }

    /// <summary>What the level refresh may leave unset on a chapter node bound to another chapter, as a new copy of
    /// its source has it: the cover and its star requirement.</summary>
    private static void LikeSource(Node chapter, Node source)
    {
        if (chapter.Find("ChapterCover") is { } cover && source.Find("ChapterCover") is { } authored)
        {
            cover.SetActive(authored.activeSelf);
            if (cover.Find("Requirement/Count")?.GetComponent<Text>() is { } label
                && authored.Find("Requirement/Count")?.GetComponent<Text>() is { } own) label.text = own.text;
        }
    }

    /// <summary>Makes the repeated chapters near the view, when the list moved or grew.</summary>
    protected override void Update()
    {
        var copies = _LevelParents.repeated;
        if (copies.Count == 0 || _Content == null || _ChapParent == null || repeatedPart.Count == 0) return;
        float y = _Content.localPosition.Y;
        bool changed = copies.Count != seenChapters || arrangement != seenArrangement;
        if (y == seenContentY && !changed) return;
        // After a change the chapters stand where the layout puts them once it has run; a scroll only moves the list.
        if (changed) node.GetComponentInParent<Canvas>()?.UpdateLayout();
        seenContentY = _Content.localPosition.Y;
        seenChapters = copies.Count;
        var m = _ChapParent.localToWorldMatrix;
        if (m.M22 <= 1e-6f) return;
        // A quarter of a screen above and below the view, so a chapter is made just before it scrolls in.
        float reach = VirtualScreen.Height / 4f;
        float lo = (-reach - m.M42) / m.M22, hi = (VirtualScreen.Height + reach - m.M42) / m.M22;
        // The first repeated node's top is the first repeated chapter's; the others stand at their offsets below it.
        var head = repeatedPart[0];
        var headRect = head.GetComponent<RectTransform>();
        if (headRect == null) return;
        double top = head.localPosition.Y + headRect.rect.yMax * head.localScale.Y;
        // Chapters whose span meets [lo, hi]: top(i) = top - offset(i), bottom(i) = top(i) - height(i).
        int a = 0, b = copies.Count;
        while (a < b)
        {
            int mid = (a + b) >> 1;
            if (top - repeatedOffsets[mid] - copies[mid].height > hi) a = mid + 1; else b = mid;
        }
        for (int i = a; i < copies.Count && top - repeatedOffsets[i] >= lo; i++) Fill(copies[i], requested: false);
        seenArrangement = arrangement;
    }

    /// <summary>Gives every existing level button from <paramref name="index"/> on a fresh look: locked, with its external level number.</summary>
    /// <remarks>A decoration a button lacks is made from its template. A repeated level has earned no stars yet,
    /// so the star icons a copy carries over from its authored button are hidden too.</remarks>
    private void SetChildOfRepititiveLevels(int index)
    {
        for (int i = Math.Max(0, index); i < _LevelParents.Count; i++)
        {
            if (!_LevelParents.TryGetMade(i, out var button)) continue;
            Decorate(button!, i);
        }
    }

    /// <param name="numbered">The button shows level <paramref name="i"/>'s number already (a node bound again to its
    /// own chapter): only its looks are put back.</param>
    private void Decorate(Node button, int i, bool numbered = false)
    {
        var rays = Decoration(button, _ParticleRayString, _RaysPrefab, 0, out _);
        var locked = Decoration(button, _LockStateString, _LockStatePrefab, 1, out _);
        var open = Decoration(button, _UnlockStateString, _UnlockStatePrefab, 2, out _);
        var completed = Decoration(button, _CompletedStateString, _CompletedStatePrefab, 3, out var madeCompleted);
        var frame = Decoration(button, _FrameString, _FramePrefab, 4, out _);
        rays?.SetActive(false);
        locked?.SetActive(true);
        open?.SetActive(false);
        completed?.SetActive(false);
        frame?.SetActive(true);
        // Breathes only when the level refresh marks it as the one to play next.
        if (open?.GetComponent<Visuals.Pulse>() is { } pulse) pulse.enabled = false;
        if (!numbered)
        {
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (open?.Find("LevelNumber")?.GetComponent<Text>() is { } label) label.text = number;
            if (completed?.Find("LevelNumber")?.GetComponent<Text>() is { } done) done.text = number;
        }

        if (button.GetComponent<LevelDetailScript>() is { } detail)
        {
            detail._LockStateObj = locked ?? detail._LockStateObj;
            detail._UnlockStateObj = open ?? detail._UnlockStateObj;
            detail._CompletedStateObj = completed ?? detail._CompletedStateObj;
            // A completed look made from its template brings its own star icons, under "Stars".
            if (madeCompleted && completed!.Find("Stars") is { } stars) detail._Stars = new List<Node>(stars.children);
            foreach (var star in detail._Stars) star.SetActive(false);
            detail.totalStars = 0;
        }
    }

    private Node? Decoration(Node button, string name, Node? template, int place, out bool made)
    {
        made = false;
        var found = button.Find(name);
        if (found != null || template == null) return found;
        var copy = Instantiate(template, button);
        copy.name = name;
        copy.siblingIndex = place;
        made = true;
        return copy;
    }

    private Node Staging()
    {
        if (staging is { isDestroyed: false }) return staging;
        staging = node.scene.CreateNode("ChapterStaging", node);
        staging.SetActive(false);
        return staging;
    }

    private int CountShownChapters()
    {
        int shown = 0;
        if (_ChapParent == null) return 0;
        int first = FirstRepeated();
        for (int i = 0; i < first; i++)
            if (_ChapParent.GetChild(i).activeSelf) shown++;
        return shown + _LevelParents.repeated.Count;
    }

    private static void SetChapterNumber(Node chapter, int number)
    {
        if (chapter.Find("Heading/ChapterNumber")?.GetComponent<Text>() is { } label)
            label.text = "Chapter " + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes each chapter's star requirement on its cover ("ChapterCover/Requirement/Count").</summary>
    private void ShowChapterRequirements()
    {
        if (_ChapParent == null || record is not { } data) return;
        var chapters = data._ListOfChapters;
        int count = chapterCount;
        for (int c = 0; c < chapters.Count && c < count; c++)
        {
            if (ShownChapter(c)?.Find("ChapterCover/Requirement/Count")?.GetComponent<Text>() is { } label)
                label.text = chapters[c]._NumberOfStarsRequired.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ---- extra-star animations --------------------------------------------

    /// <summary>Flies the star icons from the extra-star button to the star total, one every 0.1 s.</summary>
    public IEnumerator AnimateStars()
    {
        var end = Vector2.Zero;
        if (_StarTarget != null && _StarTarget.node.activeSelf)
        {
            end = _StarTarget.GetScreenRect().center;
            runtime.log.Line("End POS : " + Format(end));
        }
        var start = _StarVideoBtn != null ? _StarVideoBtn.GetScreenRect().center : Vector2.Zero;
        float t = _StarAnimateTime;
        // Over the panel they fly out of, which came up over the list when it opened.
        if (_Stars.Count > 0) _Stars[0].parent?.SetAsLastSibling();
        foreach (var star in _Stars)
        {
            star.DOKill();
            star.SetActive(true);
            var image = star.GetComponent<Image>();
            if (image != null)
            {
                image.color = Color.white;
                runtime.tweens.To(star, () => image.alpha, a => image.alpha = a, 0f, t * 1.5f);
            }
            star.DORotate(new Vector3(0f, 180f, 0f), t * 0.5f);
            star.DORotate(Vector3.Zero, t * 0.5f).SetDelay(t * 0.5f);
            star.position = new Vector3(start, star.position.Z);
            star.DOMove(new Vector3(end, star.position.Z), t);
            yield return ws;
            StarCollected?.Invoke();
        }
    }

    /// <summary>Adds <paramref name="extraStar"/> stars at once and counts the star total up to them, a tenth (at least 1) every 0.1 s, then saves.</summary>
    public IEnumerator AnimateStarCount(int extraStar)
    {
        var data = record;
        if (data == null) yield break;
        float step = extraStar / 10f;
        int current = data._TotalStarsAchieved;
        data._TotalStarsAchieved = Counter.Add(data._TotalStarsAchieved, extraStar);
        if (step == 0f)
        {
            SetStarLabel(current + extraStar);
            yield break;
        }
        if (step < 1f) step = 1f;
        int whole = (int)step;
        while (true)
        {
            SetStarLabel(current);
            if (extraStar < 0)
            {
                // The save's level refresh puts the exact total on the label.
                GameSaveHelper.Instance?.SaveData();
                yield break;
            }
            current += whole;
            extraStar -= whole;
            yield return ws;
        }
    }

    private void SetStarLabel(int value)
    {
        if (_StarsAcquiredText == null) return;
        bool changed = _StarsAcquiredText.text != value.ToString(CultureInfo.InvariantCulture);
        _StarsAcquiredText.text = value.ToString(CultureInfo.InvariantCulture);
        // The count answers each star that lands: a quick punch of the number.
        if (!changed) return;
        var n = _StarsAcquiredText.node;
        n.DOKill(complete: true);
        n.localScale = new Vector3(1.3f, 1.3f, 1f);
        n.DOScale(Vector3.One, 0.15f);
    }

    private static string Format(Vector2 p) =>
        "(" + p.X.ToString("F1", CultureInfo.InvariantCulture) + ", " + p.Y.ToString("F1", CultureInfo.InvariantCulture) + ")";
}
