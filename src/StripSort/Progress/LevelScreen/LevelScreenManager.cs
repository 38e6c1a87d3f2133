using System.Collections;
using System.Globalization;
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;
using StripSort.Progress.Record;

namespace StripSort.Progress.LevelScreen;

/// <summary>The level-selection screen: a scrolling list of chapters of level buttons that grows with repeated chapters without end.</summary>
/// <remarks>
/// <para>The level refresh of <see cref="GameSaveHelper"/> redraws it from the saved record after every load and save.
/// A level button's press records the level (<see cref="SetLocalLevel"/>) and starts it (<see cref="StartGame"/>).</para>
/// <para>The board, the level numbers and analytics live outside this screen; the scene connects them through
/// <see cref="ChapterSelected"/>, <see cref="ExternalLevelSelected"/>, <see cref="LevelStartRequested"/> and
/// <see cref="LevelStarted"/>, and the star sound and haptic through <see cref="StarCollected"/>.</para>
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

    /// <summary>Parent of the chapter nodes: the authored ones first, then hidden spare chapters, then copies.</summary>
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
    public List<Node> _LevelParents = new();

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

    /// <summary>The chapter number last recorded by <see cref="SetLocalLevel"/>.</summary>
    public int selectedChapter { get; private set; } = 1;

    public IReadOnlyList<Node> levelParents => _LevelParents;

    public IReadOnlyList<Node> chapterCovers => _ChapterCovers;

    public Node? chapterParent => _ChapParent;

    private Node? staging;

    private static SavedData? record => GameSaveHelper.Instance?._SavedData;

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
        int c = chapter.siblingIndex;
        var cover = c < _ChapterCovers.Count ? _ChapterCovers[c] : chapter.Find("ChapterCover");
        cover?.GetComponent<Button>()?.onClick.Invoke();
    }

    // ---- repeated chapters ------------------------------------------------

    /// <summary>Appends whole chapters holding at least <paramref name="extraLevels"/> more level buttons.</summary>
    public void MakeRepititiveChapter(int extraLevels)
    {
        int added = 0;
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
            nextChapNumber = CountShownChapters();
            SetChapterNumber(chapter, nextChapNumber);
        }
        if (added < extraLevels) SpawnExtraChapters(extraLevels - added);
        _LastLevel = _LevelParents.Count;
    }

    /// <summary>Appends copies of the authored chapters, in turn, until they hold at least <paramref name="extraLevels"/> buttons.</summary>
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
            nextChapNumber = CountShownChapters();
            var source = _ChapParent.GetChild(nextChapNumber % _UniqueChapCount);
            // The copy is made and decorated out of sight, then shown as the last chapter: only the looks it ends
            // up with wake, where a look woken and hidden again before its first frame would wait for it for ever.
            var copy = Instantiate(source, Staging());
            int before = added;
            if (copy.Find("Level_Grid") is { } grid)
            {
                foreach (var button in grid.children)
                {
                    _LevelParents.Add(button);
                    added++;
                }
            }
            SetChapterNumber(copy, nextChapNumber + 1);
            SetChildOfRepititiveLevels(_LastLevel);
            copy.SetParent(_ChapParent, keepWorld: false);
            copy.SetAsLastSibling();
            copy.SetActive(true);
            if (copy.GetComponent<ScrollViewItem>() is { } item) _ScrollViewPerformanceHelper?._ScrollItems.Add(item);
            if (added == before)
            {
                // A chapter without buttons would be copied for ever.
                runtime.log.Line("Chapter " + nextChapNumber.ToString(CultureInfo.InvariantCulture) + " has no level buttons to copy");
                return;
            }
        }
    }

    /// <summary>Gives every level button from <paramref name="index"/> on a fresh look: locked, with its external level number.</summary>
    /// <remarks>A decoration a button lacks is made from its template. A repeated level has earned no stars yet,
    /// so the star icons a copy carries over from its authored button are hidden too.</remarks>
    private void SetChildOfRepititiveLevels(int index)
    {
        for (int i = Math.Max(0, index); i < _LevelParents.Count; i++)
        {
            var button = _LevelParents[i];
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
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (open?.Find("LevelNumber")?.GetComponent<Text>() is { } label) label.text = number;
            if (completed?.Find("LevelNumber")?.GetComponent<Text>() is { } done) done.text = number;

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
        foreach (var chapter in _ChapParent.children)
            if (chapter.activeSelf) shown++;
        return shown;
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
        for (int c = 0; c < chapters.Count && c < _ChapParent.childCount; c++)
        {
            if (_ChapParent.GetChild(c).Find("ChapterCover/Requirement/Count")?.GetComponent<Text>() is { } label)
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
        data._TotalStarsAchieved += extraStar;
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
