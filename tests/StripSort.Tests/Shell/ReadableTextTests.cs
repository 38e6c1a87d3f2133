/*
 * Measures text in the real shell scene: its contrast with what is drawn behind it, its size in
 * window pixels and its fit in its box. For contrast, Backdrop collects the flat panels under a
 * label, Layered blends them over a theme colour, and WorstRatio keeps the lowest ratio for the
 * tests to compare with Needed. Size checks multiply the drawn font size by the node scales and
 * the window scale. PlaceAll has to run before rectangles or drawn sizes of panels that have not
 * been shown are read.
 */
using System.Globalization;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;
using StripSort.Shop;
using StripSort.Testing;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shell;

/// <summary>Every label of the shipped game stands out from what is behind it, on every theme and level colour.</summary>
public class ReadableTextTests
{
    [Theory]
    [InlineData("#fff200", "#ffffff")]
    [InlineData("#f2e6c9", "#ffffff")]
    [InlineData("#2b2d42", "#1d1e2c")]
    [InlineData("#7f7fd5", "#3a2c80")]
    public void A_colour_that_would_not_read_is_corrected_and_one_that_reads_is_kept(string text, string background)
    {
        var t = Color.FromHex(text);
        var b = Color.FromHex(background);
        // The result is judged by its ratio, not by an exact colour, so the correction may pick
        // another shade as long as it reaches the minimum.
        var fixedColour = TextContrast.ReadableOn(t, b);
        Assert.True(TextContrast.Ratio(fixedColour, b) >= TextContrast.Minimum, $"{text} on {background}");
        var good = Color.FromHex("#1b4332");
        // A dark green on white already reads, so it must come back equal: the correction may not
        // touch colours that pass.
        Assert.Equal(good, TextContrast.ReadableOn(good, Color.white));
    }

    [Fact]
    public void Every_label_reaches_its_contrast_on_every_theme_and_level_colour()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        var themes = ShopCatalogueLoader.Load(GameHarness.InstallFolder).themes;
        var colours = game.Find<UIColorWithLevel>();
        var texts = new List<Text>();
        // Inactive nodes are included because most panels are closed at this point, and their
        // labels must be readable once opened.
        game.Find("Canvas").GetComponentsInChildren(texts, includeInactive: true);
        Assert.NotEmpty(texts);

        // The worst case of each label: its ratio, the theme and the level colour.
        var faults = new SortedDictionary<string, (float ratio, string where)>(StringComparer.Ordinal);
        // Every rectangle placed from the top down first, so a widget of a panel never shown is where it would show.
        PlaceAll(game.Find("Canvas"));
        for (int level = 0; level < colours._Levelcolors.Count; level++)
        {
            // The level colour is set on the scene itself, while a theme is only passed as data to
            // WorstRatio. The ratios for one level therefore have to be taken before the next
            // call.
            colours.ChangeColor(level);
            foreach (var text in texts)
                foreach (var theme in themes)
                {
                    float ratio = WorstRatio(text, theme);
                    var key = $"{text.node.path} '{text.text}'";
                    // A label is recorded once, with its lowest failing ratio. After 3.9 and then
                    // 3.2, a later 3.5 leaves 3.2 in place. Labels sharing both path and text
                    // share one entry.
                    if (ratio < Needed(text) && (!faults.TryGetValue(key, out var seen) || ratio < seen.ratio))
                        faults[key] = (ratio, $"{theme.id}, level colour {level + 1}");
                }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} unreadable:\n" + string.Join("\n",
            faults.Select(f => $"{f.Key} {f.Value.ratio.ToString("0.00", CultureInfo.InvariantCulture)}:1 ({f.Value.where})")));
    }

    /// <summary>A large display number (a count, a reward, a level number) reads at 3:1; every other text needs 4.5:1.</summary>
    private static float Needed(Text text) =>
        text.drawnFontSize * Scale(text.node) >= TextContrast.LargeSize && text.text.Length > 0
            && text.text.All(c => char.IsDigit(c) || c is '+' or 'x' or '%' or '/' or ' ')
            ? TextContrast.LargeMinimum : TextContrast.Minimum;

    [Fact]
    public void Dialog_text_is_at_least_18_pixels_in_the_default_window()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        PlaceAll(game.Find("Canvas"));
        var texts = new List<Text>();
        game.Find("Canvas").GetComponentsInChildren(texts, includeInactive: true);
        // 540x960 shows the 1080x1920 virtual screen at half size.
        const float windowScale = 960f / 1920f;
        // At half size, 18 window pixels are 36 virtual units after node scaling: a 40 unit font
        // on a node scaled to 0.9 passes with exactly 18. The 0.01 absorbs rounding in the
        // product.
        var small = texts
            .Where(t => t.text.Length > 0 && InDialog(t.node))
            .Where(t => t.drawnFontSize * Scale(t.node) * windowScale < 18f - 0.01f)
            .Select(t => $"{t.node.path} '{t.text}' {(t.drawnFontSize * Scale(t.node) * windowScale).ToString("0.0", CultureInfo.InvariantCulture)} px")
            .ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Fact]
    public void The_gallery_path_count_and_chooser_and_the_end_panels_small_buttons_read_at_24_pixels_in_the_smallest_window()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.5f);
        // The gallery is open, but the end screen and the mystery box are not, so their labels
        // still need placing before their drawn size is read.
        PlaceAll(game.Find("Canvas"));
        const float windowScale = 960f / 1920f;
        foreach (var path in new[]
        {
            "Canvas/PictureGallery/Body/Header/Count", "Canvas/PictureGallery/Body/List/Viewport/Content/AddTile/Folder",
            "Canvas/PictureGallery/Body/List/Viewport/Content/AddTile/ChooseButton/Label",
            "Canvas/GameView/EndScreen/Card/RetryButton/Label", "Canvas/GameView/MysteryBox/Card/Buttons/SkipButton/Label",
        })
        {
            var text = game.Find(path).GetComponentInChildren<Text>(includeInactive: true)!;
            Assert.NotEmpty(text.text);
            float px = text.drawnFontSize * Scale(text.node) * windowScale;
            // At this window scale 24 pixels are 48 virtual units.
            Assert.True(px >= 24f, $"{path} '{text.text}' is {px:0.0} px");
        }
    }

    [Fact]
    public void Five_digits_of_coins_fit_the_pill_beside_its_icon_and_five_digit_levels_fit_their_buttons()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        var coins = game.Find("Canvas/GameView/TopBar/Coins/CoinText").GetComponent<Text>()!;
        var icon = game.Find("Canvas/GameView/TopBar/Coins/CoinIcon").GetComponent<RectTransform>()!.GetScreenRect();
        coins.text = "99999";
        // The box is read after the text is set, so that a box depending on its content would be
        // measured with the five digits in it.
        var box = coins.rectTransform!.GetScreenRect();
        Assert.True(box.xMin >= icon.xMax, $"the coin text box starts at {box.xMin}, under the icon ending at {icon.xMax}");
        Assert.True(game.runtime.textMetrics.Measure(coins.text, coins.drawnFontSize).X <= box.width + 0.5f, "five digits overflow the pill");

        var numbers = new List<Text>();
        game.Find("Canvas/LevelSelection").GetComponentsInChildren(numbers, includeInactive: true);
        // One level label stands for the others; it is given longer numbers than its own and
        // measured at the font size it is drawn with.
        var label = numbers.First(t => t.node.name == "LevelNumber");
        foreach (var digits in new[] { "1000", "12345" })
        {
            label.text = digits;
            var width = game.runtime.textMetrics.Measure(digits, label.drawnFontSize).X;
            Assert.True(width <= label.rectTransform!.rect.width + 0.5f, $"{digits} is {width} wide in a {label.rectTransform.rect.width} button");
        }
    }

    [Fact]
    public void The_level_selection_title_is_centred_and_clear_of_the_header_buttons()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        var header = game.Find("Canvas/LevelSelection/Header");
        var title = header.Find("Title")!.GetComponent<RectTransform>()!.GetScreenRect();
        // 540 is half of the 1080 unit virtual width; one unit of deviation is accepted.
        Assert.Equal(540f, title.center.X, 1f);
        foreach (var other in new[] { "StarTotal", "ShopButton", "SettingsButton" })
        {
            var r = header.Find(other)!.GetComponent<RectTransform>()!.GetScreenRect();
            // Two spans overlap when each starts before the other ends. Only the horizontal axis
            // is compared, so a button above or below the title would also count as overlapping.
            Assert.False(r.xMin < title.xMax && title.xMin < r.xMax, $"the title overlaps {other}");
        }
    }

    /// <summary>
    /// The nearest ancestor with one of the three names decides, and the search ends there. A Card
    /// directly under a Chapter_ node belongs to the level list and is not a dialog, even if a
    /// dialog name occurs higher up.
    /// </summary>
    private static bool InDialog(Node n)
    {
        for (var p = n.parent; p != null; p = p.parent)
            if (p.name is "Card" or "ConfirmPanel" or "CoinsShortPanel") return p.parent?.name != "Chapter_1" && !IsChapter(p.parent);
        return false;
    }

    private static bool IsChapter(Node? n) => n != null && n.name.StartsWith("Chapter_", StringComparison.Ordinal);

    /// <summary>
    /// Product of the vertical scales from the node itself up to the root: 0.5 on a card inside a
    /// parent at 0.8 gives 0.4.
    /// </summary>
    private static float Scale(Node n)
    {
        float s = 1;
        for (var p = n; p != null; p = p.parent) s *= p.localScale.Y;
        return s;
    }

    /// <summary>
    /// The rectangle is thrown away: the call is made for the placing it causes. A parent goes
    /// before its children, since their rectangles depend on its own.
    /// </summary>
    private static void PlaceAll(Node n)
    {
        _ = n.GetComponent<RectTransform>()?.GetScreenRect();
        for (int i = 0; i < n.childCount; i++) PlaceAll(n.GetChild(i));
    }

    /// <summary>The theme's own colours: a label on no panel stands on these.</summary>
    private static IEnumerable<Color> ThemeColours(CatalogueTheme theme)
    {
        yield return theme.color;
        yield return theme.bottomColor;
        // The pattern colour counts only when the theme has a pattern; otherwise it is never on
        // screen.
        if (theme.pattern != null) yield return theme.patternColor;
    }

    /// <summary>
    /// Lowest ratio of the label over all theme colours and the panels under its centre. A
    /// translucent text colour is blended with its ground first, because the blend is what the eye
    /// sees.
    /// </summary>
    private static float WorstRatio(Text text, CatalogueTheme theme)
    {
        var behind = Backdrop(text.node, text.rectTransform!.GetScreenRect().center);
        float worst = float.MaxValue;
        // A thick, mostly opaque outline surrounds the glyphs, so the text is then compared with
        // the outline blended over the ground. Thinner or fainter outlines are ignored.
        bool outlined = text.outlineWidth >= 2 && text.outlineColor.a >= 0.5f;
        foreach (var ground in ThemeColours(theme))
            foreach (var under in behind.Count == 0 ? new[] { ground } : Layered(behind, ground))
            {
                var edge = outlined ? TextContrast.Over(text.outlineColor, under) : under;
                worst = MathF.Min(worst, TextContrast.Ratio(TextContrast.Over(text.color, under), edge));
            }
        return worst;
    }

    /// <summary>The flat panels under the point, nearest last, each painted over the ones before.</summary>
    private static IEnumerable<Color> Layered(List<Image> panels, Color ground)
    {
        IEnumerable<Color> colours = new[] { ground };
        foreach (var panel in panels)
        {
            // A gradient is represented by its two end colours, so it can double the candidates:
            // two gradients over one ground give up to four colours, and equal ones are merged.
            var tops = panel.gradientBottom is { } bottom ? new[] { panel.color, bottom } : new[] { panel.color };
            var under = colours.ToList();
            // The blend must be computed at once with ToList, since the next panel is painted over
            // these results.
            colours = under.SelectMany(u => tops.Select(t => TextContrast.Over(t, u))).Distinct().ToList();
        }
        return colours;
    }

    /// <summary>The flat panels drawn before the label that cover its middle, farthest first.</summary>
    private static List<Image> Backdrop(Node label, System.Numerics.Vector2 point)
    {
        var found = new List<Image>();
        // Climbs from the label to the root. At each step it takes the ancestor's own panel, then
        // the earlier siblings, which are drawn before it and so lie behind. Later siblings are
        // drawn in front and are skipped.
        for (var n = label; n != null; n = n.parent)
        {
            // An image on the label's own node is not counted as its background.
            if (n != label && Panel(n, point) is { } own) found.Add(own);
            var parent = n.parent;
            if (parent == null) break;
            int index = 0;
            while (parent.GetChild(index) != n) index++;
            for (int i = index - 1; i >= 0; i--)
            {
                var inside = new List<Image>();
                Shown(parent.GetChild(i), inside);
                // Shown lists a subtree in drawing order, so searching from the end finds its
                // topmost panel under the point. Each sibling subtree contributes at most that
                // one.
                for (int k = inside.Count - 1; k >= 0; k--)
                    if (Panel(inside[k].node, point) is { } p) { found.Add(p); break; }
            }
        }
        // Panels were gathered nearest first, but Layered paints in list order and needs the
        // farthest first.
        found.Reverse();
        return found;
    }

    // A shop tile shows one of these layers at a time: one never lies behind another's label.
    private static readonly HashSet<string> TileStates = new(StringComparer.Ordinal) { "ForSale", "Owned", "Locked", "Selected" };

    /// <summary>The images of a subtree that show when its panel does (hidden parts left out).</summary>
    private static void Shown(Node n, List<Image> into)
    {
        // Returning here drops the whole subtree, not just the node, as a hidden parent hides its
        // children.
        if (!n.activeSelf || TileStates.Contains(n.name)) return;
        if (n.GetComponent<Image>() is { } img) into.Add(img);
        for (int i = 0; i < n.childCount; i++) Shown(n.GetChild(i), into);
    }

    private static Image? Panel(Node n, System.Numerics.Vector2 point)
    {
        var img = n.GetComponent<Image>();
        // Counts only flat images that noticeably tint what is below: one with a sprite has no
        // single colour to compare with, and one under 0.3 alpha is disregarded.
        if (img == null || img.sprite != null || img.color.a < 0.3f || img.rectTransform == null) return null;
        if (n.name == "CardShadow" || n.name == "Shadow") return null;
        return img.rectTransform.GetScreenRect().Contains(point) ? img : null;
    }
}
