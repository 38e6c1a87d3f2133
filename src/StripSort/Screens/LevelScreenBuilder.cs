using System.Globalization;
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Screens.Kit;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Screens;

/// <summary>Builds the level-selection screen: star total, the scrolling chapters of level buttons, the star-requirement panel and the flying stars.</summary>
/// <remarks>
/// <para>Layout, in virtual pixels of the 1080x1920 screen: a white header (star total, title), then the list,
/// whose content holds the chapter nodes directly (<see cref="LevelScreenManager._Content"/> is also
/// <see cref="LevelScreenManager._ChapParent"/>). A chapter is a white card with its heading, a grid of level
/// buttons in five columns and a cover over the grid while it is locked.</para>
/// <para>Paths under the parent the scene may want: "Header" (room on its right for the scene's own buttons),
/// "LevelList/Viewport/Content", "StarRequirementPanel", "BonusLevels", "FlyingStars".</para>
/// </remarks>
public static class LevelScreenBuilder
{
    /// <summary>Names of the five decorations of a level button.</summary>
    public const string RaysName = "Rays", LockedName = "Locked", UnlockedName = "Unlocked", CompletedName = "Completed", FrameName = "Frame";

    private const float HeaderHeight = 220f;
    private const float ListSide = 40f;
    private const float ChapterSpacing = 48f;
    private const float HeadingHeight = 120f;
    private const float Cell = 170f;
    private const float CellGapX = 24f;
    private const float CellGapY = 56f;
    private const int Columns = 5;
    private const float GridBottom = 60f;
    private const int FlyingStarCount = 5;
    // What the level frame's rims cover of each side of a level button (15.5 of its art's 160 units), rounded up.
    private const float FrameRim = Cell * 15.5f / 160f + 1f;

    /// <summary>Builds the screen under <paramref name="parent"/>, a full-screen widget on the canvas, and returns its manager.</summary>
    /// <param name="authoredChapters">Chapters made from the authored levels; copies cycle through them.</param>
    /// <param name="levelsPerChapter">Level buttons per chapter.</param>
    /// <param name="levelKeyNodes">Key node of each authored level layout: the button of external level n starts <c>levelKeyNodes[n - 1]</c>.</param>
    /// <param name="icon">The interface picture of that art name ("level-open", "star-filled", ...).</param>
    /// <param name="onLevelButtonPressed">Runs last on a level button's press, with its key node: the scene switches to the game view.</param>
    /// <param name="bonusLevels">Key node and time limit of each bonus level, in the order the continue flow takes them.</param>
    /// <param name="bonusStarter">Starts a bonus level from its key node with its time limit; needed when there are bonus levels.</param>
    /// <param name="saveHelper">When given, its screen, star-requirement panel and message, and level-1 button are set to this screen's.</param>
    /// <param name="spareChapters">Hidden chapter nodes (copies of the authored ones in turn) shown before any chapter is copied.</param>
    /// <param name="extraStarGrant">Stars granted by the extra-star button of the star-requirement panel.</param>
    /// <exception cref="ArgumentException">Too few key nodes for the authored levels, no chapters or levels, or bonus levels without a starter.</exception>
    public static LevelScreenManager Build(
        Node parent,
        int authoredChapters,
        int levelsPerChapter,
        IReadOnlyList<Node> levelKeyNodes,
        Func<string, Sprite> icon,
        Action<Node> onLevelButtonPressed,
        IReadOnlyList<(Node keyNode, float timeLimit)>? bonusLevels = null,
        Action<Node, float>? bonusStarter = null,
        GameSaveHelper? saveHelper = null,
        int spareChapters = 0,
        int extraStarGrant = 10)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(levelKeyNodes);
        ArgumentNullException.ThrowIfNull(icon);
        ArgumentNullException.ThrowIfNull(onLevelButtonPressed);
        if (authoredChapters <= 0) throw new ArgumentException("at least one authored chapter is needed", nameof(authoredChapters));
        if (levelsPerChapter <= 0) throw new ArgumentException("a chapter needs at least one level", nameof(levelsPerChapter));
        if (levelKeyNodes.Count < authoredChapters * levelsPerChapter)
            throw new ArgumentException($"{levelKeyNodes.Count} key nodes for {authoredChapters * levelsPerChapter} authored levels", nameof(levelKeyNodes));
        bonusLevels ??= Array.Empty<(Node, float)>();
        if (bonusLevels.Count > 0 && bonusStarter == null)
            throw new ArgumentException("bonus levels need a starter", nameof(bonusStarter));

        if (parent.GetComponent<RectTransform>() == null) parent.AddComponent<RectTransform>();
        var screen = parent.AddComponent<LevelScreenManager>();
        screen._UnlockStateString = UnlockedName;
        screen._LockStateString = LockedName;
        screen._ParticleRayString = RaysName;
        screen._CompletedStateString = CompletedName;
        screen._FrameString = FrameName;
        screen._UniqueChapCount = authoredChapters;

        var art = new Art(icon);
        var list = BuildList(parent, screen);
        BuildHeader(parent, screen, art);

        var chapterHeight = ChapterHeight(levelsPerChapter);
        for (int c = 0; c < authoredChapters; c++)
        {
            var chapter = BuildChapter(screen, art, c, levelsPerChapter, chapterHeight, levelKeyNodes, onLevelButtonPressed);
            screen._ChapterCovers.Add(chapter.Find("ChapterCover")!);
            foreach (var button in chapter.Find("Level_Grid")!.children) screen._LevelParents.Add(button);
        }
        for (int s = 0; s < spareChapters; s++)
        {
            var chapter = BuildChapter(screen, art, s % authoredChapters, levelsPerChapter, chapterHeight, levelKeyNodes, onLevelButtonPressed);
            chapter.name = "Spare_" + (s + 1).ToString(CultureInfo.InvariantCulture);
            chapter.SetActive(false);
            screen._RepititiveChapters.Add(chapter);
        }
        foreach (var chapter in screen._ChapParent!.children)
            if (chapter.GetComponent<ScrollViewItem>() is { } item) list._ScrollItems.Add(item);
        // Copies decorate their buttons from here on; the authored ones are drawn by the level refresh.
        screen._LastLevel = screen._LevelParents.Count;

        BuildBonusLevels(parent, screen, art, bonusLevels, bonusStarter, onLevelButtonPressed);
        BuildTemplates(parent, screen, art);
        var (panel, message) = BuildStarRequirementPanel(parent, screen, art, extraStarGrant, saveHelper);
        BuildFlyingStars(parent, screen, art);

        if (saveHelper != null)
        {
            saveHelper._LevelScreenManager = screen;
            saveHelper._starRequirementPanel = panel;
            saveHelper._StarRequiredText = message;
            saveHelper._FirstLvlBtn = screen._LevelParents[0].GetComponent<Button>();
        }
        return screen;
    }

    /// <summary>The height of a chapter node of <paramref name="levels"/> buttons.</summary>
    public static float ChapterHeight(int levels)
    {
        int rows = (levels + Columns - 1) / Columns;
        return HeadingHeight + rows * Cell + (rows - 1) * CellGapY + GridBottom;
    }

    // ---- the list ----------------------------------------------------------

    private static ScrollViewPerformanceHelper BuildList(Node parent, LevelScreenManager screen)
    {
        var view = Stretch(parent, "LevelList", top: HeaderHeight);
        var scroll = view.node.AddComponent<ScrollRect>();
        var viewport = Stretch(view.node, "Viewport");
        viewport.node.AddComponent<RectMask>();
        var content = Widget(viewport.node, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var layout = content.node.AddComponent<VerticalLayoutGroup>();
        layout.spacing = ChapterSpacing;
        layout.padding = new RectOffset(ListSide, ListSide, 44f, 260f);
        layout.fitHeightToContent = true;
        scroll.viewport = viewport;
        scroll.content = content;
        // A wheel step moves a row of buttons, eased; a long list is travelled in reasonable time.
        scroll.scrollSensitivity = Cell + CellGapY;
        scroll.glideTime = Ui.WheelGlideTime;

        var helper = view.node.AddComponent<ScrollViewPerformanceHelper>();
        helper._ScrollRect = scroll;
        helper._Content = content.node;
        scroll.onValueChanged.AddListener(helper.OnListScrolled);

        screen._ScrollRect = scroll;
        screen._Content = content.node;
        screen._ChapParent = content.node;
        screen._ScrollViewPerformanceHelper = helper;
        return helper;
    }

    private static void BuildHeader(Node parent, LevelScreenManager screen, Art art)
    {
        var header = Widget(parent, "Header", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, HeaderHeight));
        var shade = Stretch(header.node, "Shadow", bottom: -14f, top: 14f);
        Paint(shade, Palette.ListShadow);
        Paint(Stretch(header.node, "Bar"), Color.white);

        var pill = Widget(header.node, "StarTotal", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, -6f), new Vector2(300f, 112f));
        Paint(pill, Palette.Ice).cornerRadius = 56f;
        var star = Widget(pill.node, "StarIcon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(62f, 2f), new Vector2(104f, 104f));
        Picture(star, art["star-filled"]).raycastTarget = false;
        var count = Widget(pill.node, "Count", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(-140f, 0f));
        var total = Label(count, "0", 64f, Palette.NavyInk, TextAlign.Center);
        total.bestFit = true;
        total.minFontSize = 30f;

        // Centred, and narrow enough to stay clear of the star pill on the left and the buttons on the right.
        var title = Widget(header.node, "Title", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(380f, 120f));
        Label(title, "Levels", 76f, Palette.NavyInk, TextAlign.Center);

        screen._StarTarget = star;
        screen._StarsAcquiredText = total;
    }

    // ---- chapters and level buttons ----------------------------------------

    private static Node BuildChapter(LevelScreenManager screen, Art art, int authoredIndex, int levels, float height,
        IReadOnlyList<Node> keys, Action<Node> onPressed)
    {
        var content = screen._ChapParent!;
        int number = content.childCount + 1;
        var chapter = Widget(content, "Chapter_" + number.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, height));
        chapter.node.AddComponent<LayoutElement>().minHeight = height;
        chapter.node.AddComponent<CanvasGroup>();
        chapter.node.AddComponent<ScrollViewItem>();

        Paint(Stretch(chapter.node, "Shadow", bottom: -12f, top: 12f), Palette.ListShadow).cornerRadius = 48f;
        Paint(Stretch(chapter.node, "Card"), Color.white).cornerRadius = 48f;

        var heading = Widget(chapter.node, "Heading", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, HeadingHeight));
        var title = Stretch(heading.node, "ChapterNumber", top: 14f);
        Label(title, "Chapter " + number.ToString(CultureInfo.InvariantCulture), 58f, Palette.NavyInk, TextAlign.Center);

        float gridHeight = height - HeadingHeight - GridBottom;
        var gridRect = Widget(chapter.node, "Level_Grid", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -HeadingHeight), new Vector2(Columns * Cell + (Columns - 1) * CellGapX, gridHeight));
        var grid = gridRect.node.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(Cell, Cell);
        grid.spacing = new Vector2(CellGapX, CellGapY);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = Columns;
        grid.childAlignment = TextAlign.Top;

        int chapterNumber = authoredIndex + 1;
        for (int l = 0; l < levels; l++)
        {
            int external = authoredIndex * levels + l + 1;
            BuildLevelButton(gridRect.node, screen, art, external, chapterNumber, keys[external - 1], onPressed);
        }
        BuildCover(chapter.node, art, gridHeight);
        return chapter.node;
    }

    private static void BuildLevelButton(Node grid, LevelScreenManager screen, Art art, int external, int chapterNumber, Node key, Action<Node> onPressed)
    {
        var rt = Widget(grid, "Level_" + external.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Cell, Cell));
        var node = rt.node;
        var button = node.AddComponent<Button>();
        var detail = node.AddComponent<LevelDetailScript>();
        var click = node.AddComponent<LevelClickUIHelper>();

        var rays = MakeRays(node, art);
        var locked = MakeLocked(node, art);
        var open = MakeUnlocked(node, art, external);
        var completed = MakeCompleted(node, art, external);
        MakeFrame(node, art);
        rays.SetActive(false);
        locked.SetActive(false);
        completed.SetActive(false);

        detail._ChapterIndex = chapterNumber;
        detail._LockStateObj = locked;
        detail._UnlockStateObj = open;
        detail._CompletedStateObj = completed;
        detail._Stars = new List<Node>(completed.Find("Stars")!.children);
        detail._ThisBtn = button;

        // Bound to the button's own helper, so a chapter copy's button reads its own label; the key node stays,
        // so the copy plays the same authored level.
        button.onClick.AddListener(click.SetLocalLevel);
        button.onClick.AddListener(() => screen.StartGame(key));
        button.onClick.AddListener(() => onPressed(key));
    }

    private static Node MakeRays(Node button, Art art)
    {
        var rays = Widget(button, RaysName, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Cell * 1.8f, Cell * 1.8f));
        Picture(rays, art["rays"]).raycastTarget = false;
        return rays.node;
    }

    private static Node MakeLocked(Node button, Art art)
    {
        var look = Stretch(button, LockedName);
        Picture(look, art["level-locked"]);
        return look.node;
    }

    private static Node MakeUnlocked(Node button, Art art, int external)
    {
        var look = Stretch(button, UnlockedName);
        Picture(look, art["level-open"]);
        NumberLabel(look.node, external, Palette.Royal);
        // Breathes while it shows, once the level refresh marks it as the one to play next.
        look.node.AddComponent<Visuals.Pulse>(p => p.enabled = false);
        return look.node;
    }

    private static Node MakeCompleted(Node button, Art art, int external)
    {
        var look = Stretch(button, CompletedName);
        Picture(look, art["level-completed"]);
        NumberLabel(look.node, external, Palette.Copper);
        // Empty slots under the earned stars, in an arc along the bottom edge.
        var slots = Stretch(look.node, "StarSlots");
        var stars = Stretch(look.node, "Stars");
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2((i - 1) * 58f, i == 1 ? 6f : -4f);
            var slot = Widget(slots.node, "Slot" + (i + 1), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), at, new Vector2(58f, 58f));
            Picture(slot, art["star-empty"]).raycastTarget = false;
            var star = Widget(stars.node, "Star" + (i + 1), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), at, new Vector2(62f, 62f));
            Picture(star, art["star-filled"]).raycastTarget = false;
            star.node.SetActive(false);
        }
        return look.node;
    }

    private static Node MakeFrame(Node button, Art art)
    {
        var frame = Stretch(button, FrameName);
        Picture(frame, art["level-frame"]).raycastTarget = false;
        return frame.node;
    }

    private static void NumberLabel(Node look, int external, Color outline)
    {
        // The face of the button art sits a little above its centre, over the darker bottom edge. The frame drawn
        // over the button covers its rim, and the outline reaches past the letters: the number shrinks to fit
        // inside both, so six digits still read whole.
        const float outlineWidth = 5f;
        float side = FrameRim + outlineWidth;
        var rt = Stretch(look, "LevelNumber", left: side, right: side, bottom: 12f);
        var label = Label(rt, external.ToString(CultureInfo.InvariantCulture), 70f, Color.white, TextAlign.Center);
        label.outlineColor = outline;
        label.outlineWidth = outlineWidth;
        label.bestFit = true;
        label.minFontSize = 24f;
    }

    private static void BuildCover(Node chapter, Art art, float gridHeight)
    {
        var rt = Widget(chapter, "ChapterCover", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -HeadingHeight + 10f), new Vector2(Columns * Cell + (Columns - 1) * CellGapX + 30f, gridHeight + 40f));
        Picture(rt, art["chapter-cover"]).preserveAspect = false;
        var button = rt.node.AddComponent<Button>();
        button.pressedScale = 0.98f;
        button.onClick.AddListener(button.OpenStarRequirement);

        var padlock = Widget(rt.node, "Padlock", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(170f, 170f));
        Picture(padlock, art["padlock"]).raycastTarget = false;

        var pill = Widget(rt.node, "Requirement", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -95f), new Vector2(250f, 92f));
        var back = Paint(pill, Palette.CoverPill);
        back.cornerRadius = 46f;
        back.raycastTarget = false;
        var star = Widget(pill.node, "Star", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(56f, 2f), new Vector2(74f, 74f));
        Picture(star, art["star-filled"]).raycastTarget = false;
        var count = Widget(pill.node, "Count", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(44f, 0f), new Vector2(-110f, 0f));
        var label = Label(count, "0", 56f, Color.white, TextAlign.Center);
        label.outlineColor = Palette.CoverOutline;
        label.outlineWidth = 4f;
        label.bestFit = true;
        label.minFontSize = 28f;
    }

    // A handler bound to the cover's own button: a chapter copy's cover is rebound to the copy, so it opens the
    // panel of its own chapter.
    private static void OpenStarRequirement(this Button cover) => GameSaveHelper.Instance?.ShowChapterStarRequirement(cover.node);

    // ---- bonus levels, templates, panel, stars ------------------------------

    private static void BuildBonusLevels(Node parent, LevelScreenManager screen, Art art,
        IReadOnlyList<(Node keyNode, float timeLimit)> bonusLevels, Action<Node, float>? starter, Action<Node> onPressed)
    {
        // Pressed from code by the continue flow, never by the player.
        var holder = Widget(parent, "BonusLevels", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Cell, Cell));
        holder.node.SetActive(false);
        for (int i = 0; i < bonusLevels.Count; i++)
        {
            var (key, limit) = bonusLevels[i];
            var rt = Widget(holder.node, "Bonus_" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Cell, Cell));
            Picture(rt, art["level-open"]);
            var button = rt.node.AddComponent<Button>();
            button.onClick.AddListener(() => starter!(key, limit));
            button.onClick.AddListener(() => onPressed(key));
            screen._BonusLevelParents.Add(rt.node);
        }
    }

    private static void BuildTemplates(Node parent, LevelScreenManager screen, Art art)
    {
        var holder = Widget(parent, "Templates", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Cell, Cell));
        holder.node.SetActive(false);
        screen._RaysPrefab = MakeRays(holder.node, art);
        screen._LockStatePrefab = MakeLocked(holder.node, art);
        screen._UnlockStatePrefab = MakeUnlocked(holder.node, art, 0);
        screen._CompletedStatePrefab = MakeCompleted(holder.node, art, 0);
        screen._FramePrefab = MakeFrame(holder.node, art);
    }

    private static (Node panel, Text message) BuildStarRequirementPanel(Node parent, LevelScreenManager screen, Art art, int grant, GameSaveHelper? saveHelper)
    {
        var (panel, card) = PopupPanel.Build(parent, "StarRequirementPanel", new Vector2(920f, 980f), EscapeAnswer.Close, cardY: 40f, look: PopupLook.OverList);

        var title = Widget(card, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(-80f, 100f));
        Label(title, "Chapter Locked", 68f, Palette.NavyInk, TextAlign.Center);
        var padlock = Widget(card, "Padlock", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(200f, 200f));
        Picture(padlock, art["padlock"]).raycastTarget = false;

        var messageRect = Widget(card, "Message", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -380f), new Vector2(-100f, 200f));
        var message = Label(messageRect, "", 44f, Palette.SoftNavyInk, TextAlign.Center);
        message.wordWrap = true;

        var get = ChunkyButton(card, "GetStarsButton", new Vector2(0f, 230f), new Vector2(600f, 150f), Palette.Lime, Palette.Grass, Palette.Pine);
        var getStar = Widget(get.node.Find("Face")!, "Star", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(110f, 0f), new Vector2(96f, 96f));
        Picture(getStar, art["star-filled"]).raycastTarget = false;
        var getText = Widget(get.node.Find("Face")!, "Text", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(50f, 0f), new Vector2(-200f, 0f));
        var getLabel = Label(getText, "+" + grant.ToString(CultureInfo.InvariantCulture) + " Stars", 64f, Color.white, TextAlign.Center);
        getLabel.outlineColor = Palette.Evergreen;
        getLabel.outlineWidth = 5f;
        get.onClick.AddListener(() => (saveHelper ?? GameSaveHelper.Instance)?.GetExtraStars(grant));
        panel._MainButton = get;

        StripSort.Screens.Ui.CloseButton(card, "CloseButton", new Vector2(-70f, -70f), art["close"]).onClick.AddListener(panel.Close);

        screen._StarVideoBtn = get.GetComponent<RectTransform>();
        return (panel.node, message);
    }

    private static void BuildFlyingStars(Node parent, LevelScreenManager screen, Art art)
    {
        var layer = Stretch(parent, "FlyingStars");
        for (int i = 0; i < FlyingStarCount; i++)
        {
            var star = Widget(layer.node, "Star" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
            Picture(star, art["star-filled"]).raycastTarget = false;
            star.node.SetActive(false);
            screen._Stars.Add(star.node);
        }
    }

    /// <summary>A pill-shaped button with a gradient face, anchored at the bottom centre of its parent.</summary>
    private static Button ChunkyButton(Node parent, string name, Vector2 fromBottom, Vector2 size, Color top, Color bottom, Color edge) =>
        new PushButton(top) { faceBottom = bottom, edge = edge, cornerRadius = size.Y / 2f, faceCornerRadius = (size.Y - 10f) / 2f, lift = 10f }
            .Build(parent, name, new Vector2(0.5f, 0f), fromBottom, size, pivot: new Vector2(0.5f, 0f));

    // ---- widget helpers -----------------------------------------------------

    private static RectTransform Widget(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = parent.CreateChild(name).AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A widget filling its parent, inset by the given amounts (negative values reach outside it).</summary>
    private static RectTransform Stretch(Node parent, string name, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var rt = parent.CreateChild(name).AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(-(left + right), -(bottom + top));
        rt.anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return rt;
    }

    private static Image Paint(RectTransform rt, Color color)
    {
        var image = rt.node.AddComponent<Image>();
        image.color = color;
        return image;
    }

    private static Image Picture(RectTransform rt, Sprite sprite)
    {
        var image = rt.node.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        return image;
    }

    private static Text Label(RectTransform rt, string text, float size, Color color, TextAlign align)
    {
        var label = rt.node.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        return label;
    }

    /// <summary>The interface pictures, each asked of the scene once.</summary>
    private sealed class Art(Func<string, Sprite> icon)
    {
        private readonly Dictionary<string, Sprite> cache = new();

        public Sprite this[string name]
        {
            get
            {
                if (!cache.TryGetValue(name, out var sprite)) cache[name] = sprite = icon(name);
                return sprite;
            }
        }
    }
}
