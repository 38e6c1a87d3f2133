using System.Globalization;
using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;
using StripSort.Testing;

namespace StripSort.Tests.Progress.LevelScreen;

/// <summary>A chapter node taken down as the list scrolls on is bound again to a chapter coming into view: it shows
/// that chapter's own state, nothing left over from the one it showed before.</summary>
public sealed class ChapterReuseTests
{
    /// <summary><paramref name="depth"/> levels deep, with stars that differ from level to level, chapters played
    /// half-way, and now and then a chapter whose cover still locks it (asking more stars than the player has).</summary>
    private static SavedData Varied(int depth)
    {
        var record = SaveFiles.Deep(depth, GameHarness.InstallFolder);
        var chapters = record._ListOfChapters;
        int stars = 0;
        for (int c = 0; c < chapters.Count - 1; c++)
        {
            var levels = chapters[c]._ListOfLevels;
            bool locked = c > 10 && c % 7 == 3, half = c > 10 && c % 5 == 1;
            for (int l = 0; l < levels.Count; l++)
            {
                var level = levels[l];
                if (locked || (half && l >= 4))
                {
                    level._UnlockState = locked ? LevelState.Locked : l == 4 ? LevelState.Unlocked : LevelState.Locked;
                    level._IsLevelCompleted = false;
                    level._StarsAcquired = 0;
                }
                else level._StarsAcquired = 1 + (c * 10 + l) * 7 % 3;
                stars += level._StarsAcquired;
            }
            if (locked) chapters[c]._NumberOfStarsRequired = int.MaxValue / 2;
        }
        record._TotalStarsAchieved = stars;
        return record;
    }

    private static readonly string[] Looks = ["Locked", "Unlocked", "Completed"];

    /// <summary>Checks a made repeated chapter in view against the record; returns its heading.</summary>
    private static string AssertShowsItsOwnChapter(LevelScreenManager screen, SavedData record, Node chapter)
    {
        int c = screen.ChapterIndexOf(chapter);
        Assert.InRange(c, 0, record._ListOfChapters.Count - 1);
        var heading = chapter.Find("Heading/ChapterNumber")!.GetComponent<Text>()!.text;
        Assert.Equal("Chapter " + (c + 1).ToString(CultureInfo.InvariantCulture), heading);
        Assert.Equal(1f, chapter.GetComponent<CanvasGroup>()!.alpha);
        var chapterRecord = record._ListOfChapters[c];
        var levels = chapterRecord._ListOfLevels;
        bool coverLocked = levels[0]._UnlockState != LevelState.Completed && record._TotalStarsAchieved < chapterRecord._NumberOfStarsRequired;
        Assert.True(coverLocked == chapter.Find("ChapterCover")!.activeSelf, $"{heading}'s cover");
        if (coverLocked)
            Assert.Equal(chapterRecord._NumberOfStarsRequired.ToString(CultureInfo.InvariantCulture),
                chapter.Find("ChapterCover/Requirement/Count")!.GetComponent<Text>()!.text);
        int first = record._ListOfChapters.Take(c).Sum(x => x._ListOfLevels.Count);
        var buttons = chapter.Find("Level_Grid")!.children;
        Assert.Equal(levels.Count, buttons.Count);
        for (int l = 0; l < levels.Count; l++)
        {
            var button = buttons[l];
            string number = (first + l + 1).ToString(CultureInfo.InvariantCulture);
            var state = levels[l]._UnlockState;
            string look = state switch { LevelState.Locked => "Locked", LevelState.Unlocked => "Unlocked", _ => "Completed" };
            foreach (var other in Looks)
                Assert.True((other == look) == button.Find(other)!.activeSelf, $"level {number} shows {other}, the record says {state}");
            if (look != "Locked") Assert.Equal(number, button.Find(look + "/LevelNumber")!.GetComponent<Text>()!.text);
            var detail = button.GetComponent<LevelDetailScript>()!;
            int starsShown = detail._Stars.Count(s => s.activeSelf);
            Assert.True((state == LevelState.Completed ? levels[l]._StarsAcquired : 0) == starsShown, $"level {number} shows {starsShown} stars");
            Assert.Equal(Vector3.One, button.localScale);
        }
        return heading;
    }

    // Deep in the game the level refresh draws only the chapters that exist: every other one is drawn as it is made.
    [Theory]
    [InlineData(2_000)]
    [InlineData(100_000)]
    public void A_chapter_node_bound_again_shows_its_new_chapters_numbers_stars_locks_and_opacity(int depth)
    {
        using var game = GameHarness.Custom(null, prefs: GameHarness.TutorialDonePrefs,
            files: folder => SaveFiles.Write(folder, Varied(depth)));
        var screen = LevelScreenManager.Instance ?? throw new InvalidOperationException("no level list");
        game.RunUntil(() => screen.node.activeInHierarchy, 5, "the level list shown");
        game.RunFor(0.5f);
        var record = GameSaveHelper.Instance!._SavedData;
        var view = screen._ScrollRect!.viewport!.GetScreenRect();
        game.headless.PointerMove(view.center);
        // Each node and the chapters it was seen showing.
        var shownBy = new Dictionary<Node, HashSet<string>>();
        int checkedChapters = 0;

        // Up the list past many budgets of made and kept chapters, then back down over the same ones.
        foreach (float notch in new[] { 1f, -1f })
        {
            for (int frame = 0; frame < 700; frame++)
            {
                game.headless.Wheel(notch);
                game.Frame();
                if (frame % 6 != 0) continue;
                foreach (var chapter in screen._ChapParent!.children)
                {
                    if (!chapter.activeSelf || chapter.GetComponent<ScrollViewItem>() == null || screen.ChapterIndexOf(chapter) < 3) continue;
                    var at = chapter.GetComponent<RectTransform>()!.GetScreenRect();
                    if (!at.Overlaps(view)) continue;
                    var heading = AssertShowsItsOwnChapter(screen, record, chapter);
                    if (!shownBy.TryGetValue(chapter, out var headings)) shownBy[chapter] = headings = new HashSet<string>();
                    headings.Add(heading);
                    checkedChapters++;
                }
            }
        }

        Assert.True(checkedChapters > 100, $"only {checkedChapters} chapters were seen in view");
        Assert.Contains(shownBy.Values, h => h.Count >= 3);
        Assert.False(game.runtime.log.Contains("Exception in"));
    }
}
