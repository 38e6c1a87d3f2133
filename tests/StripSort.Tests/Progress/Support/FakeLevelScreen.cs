/*
 * Plays the level screen for the save helper and notes the helper's requests in public lists and
 * counters for the tests to read. Build must come first, as it creates the chapter container the
 * other members rely on. The helper then asks for extra levels, value updates and star animations;
 * AnimateStarCount works back on the helper's record and saves it.
 */
using System.Collections;
using StripSort.Engine.Scene;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;

namespace StripSort.Tests.Progress.Support;

/// <summary>A level-selection screen of real nodes: chapter nodes with a "Level_Grid" of buttons and a
/// "ChapterCover", hidden spare chapters of ten shown first, then new chapters of a fixed size appended.</summary>
public sealed class FakeLevelScreen : Component, ILevelScreen
{
    /// <summary>
    /// Kept in level order, since Button finds external level n at index n - 1; with chapters of
    /// ten, level 11 is the first button of the second chapter.
    /// </summary>
    public readonly List<Node> buttons = new();
    public readonly List<Node> covers = new();
    public readonly List<int> makeCalls = new();
    public readonly List<int> starTotalsShown = new();
    public Node? chapters;
    public int copyLevels = 10;
    public int updateValuesCalls;

    /// <summary>Builds the screen: the authored chapters (covers listed), then hidden spare chapters.</summary>
    public static FakeLevelScreen Build(SceneGraph scene, IReadOnlyList<int> authoredChapterSizes, int hiddenChapters = 0, int copyLevels = 10)
    {
        var root = scene.CreateNode("LevelScreen");
        var screen = root.AddComponent<FakeLevelScreen>();
        screen.copyLevels = copyLevels;
        screen.chapters = root.CreateChild("Chapters");
        // Covers are listed only here, so chapters shown or appended later have no entry in
        // covers.
        foreach (var size in authoredChapterSizes)
            screen.covers.Add(screen.AddChapter(size).Find("ChapterCover")!);
        for (int i = 0; i < hiddenChapters; i++)
        {
            // Spare chapters are not listed as buttons until they are shown.
            var spare = screen.MakeChapterNode(10);
            spare.SetActive(false);
        }
        return screen;
    }

    public IReadOnlyList<Node> levelParents => buttons;

    public IReadOnlyList<Node> chapterCovers => covers;

    public Node? chapterParent => chapters;

    public int chapterCount => chapters!.childCount;

    public FakeLevelButton Button(int externalLevel) => buttons[externalLevel - 1].GetComponent<FakeLevelButton>()!;

    public bool CoverShown(int chapterIndex) => chapters!.GetChild(chapterIndex).Find("ChapterCover")!.activeSelf;

    /// <summary>
    /// Works in whole chapters, so it can add more than was asked: 15 extra levels with one spare
    /// chapter and a copy size of 10 give 20 buttons.
    /// </summary>
    public void MakeRepititiveChapter(int extraLevels)
    {
        makeCalls.Add(extraLevels);
        int added = 0;
        foreach (var chapter in chapters!.children)
        {
            if (added >= extraLevels) break;
            if (chapter.activeSelf) continue;
            chapter.SetActive(true);
            var grid = chapter.Find("Level_Grid")!;
            foreach (var b in grid.children) { buttons.Add(b); added++; }
        }
        // A chapter without levels would never raise the count, and the loop below would not end.
        if (copyLevels <= 0) return;
        while (added < extraLevels) added += AddChapter(copyLevels).Find("Level_Grid")!.childCount;
    }

    public void UpdateValues() => updateValuesCalls++;

    public void ShowStarsAcquired(int totalStars) => starTotalsShown.Add(totalStars);

    public IEnumerator AnimateStars()
    {
        yield return null;
    }

    /// <summary>
    /// The stars go into the record at the first step and are saved one step later.
    /// GameSaveHelper.Instance must be set when the routine starts to run.
    /// </summary>
    public IEnumerator AnimateStarCount(int extraStar)
    {
        var helper = GameSaveHelper.Instance!;
        helper._SavedData._TotalStarsAchieved += extraStar;
        yield return null;
        helper.SaveData();
    }

    private Node AddChapter(int levels)
    {
        var chapter = MakeChapterNode(levels);
        foreach (var b in chapter.Find("Level_Grid")!.children) buttons.Add(b);
        return chapter;
    }

    /// <summary>
    /// Leaves the buttons unlisted so that a spare chapter can stay hidden; the callers list them.
    /// The child names must match those passed to Find in this class.
    /// </summary>
    private Node MakeChapterNode(int levels)
    {
        var chapter = chapters!.CreateChild("Chapter_" + chapters.childCount);
        chapter.CreateChild("Heading").CreateChild("ChapterNumber");
        var grid = chapter.CreateChild("Level_Grid");
        for (int i = 0; i < levels; i++) grid.CreateChild("Level_" + i).AddComponent<FakeLevelButton>();
        chapter.CreateChild("ChapterCover");
        return chapter;
    }
}
