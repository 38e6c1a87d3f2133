/*
 * Stands in for the level screen with plain nodes, so a refresh has real buttons and covers to
 * work on. Build creates the whole tree up front and records buttons and covers in creation order;
 * the ILevelScreen properties then hand out those same lists. The star and value callbacks do
 * nothing, and the animations end at once.
 */
using System.Collections;
using StripSort.Engine.Scene;
using StripSort.Progress.LevelScreen;

namespace StripSort.Benchmarks.Progress;

/// <summary>A level list of real nodes, chapters of ten buttons, that the save's level refresh redraws.</summary>
public sealed class BenchLevelScreen : Component, ILevelScreen
{
    private readonly List<Node> buttons = new();
    private readonly List<Node> covers = new();
    private Node? chapters;

    public static BenchLevelScreen Build(SceneGraph scene, int levels)
    {
        var screen = scene.CreateNode("LevelScreen").AddComponent<BenchLevelScreen>();
        screen.chapters = screen.node.CreateChild("Chapters");
        // Rounds up to whole chapters: 40 levels give 4, while 41 give 5 and so 50 buttons. Button
        // i of chapter c sits at index c * 10 + i.
        for (int c = 0; c * 10 < levels; c++)
        {
            var chapter = screen.chapters.CreateChild("Chapter_" + c);
            var grid = chapter.CreateChild("Level_Grid");
            for (int i = 0; i < 10; i++) screen.buttons.Add(grid.CreateChild("Level").AddComponent<BenchLevelButton>().node);
            screen.covers.Add(chapter.CreateChild("ChapterCover"));
        }
        return screen;
    }

    public IReadOnlyList<Node> levelParents => buttons;

    public IReadOnlyList<Node> chapterCovers => covers;

    public Node? chapterParent => chapters;

    public void MakeRepititiveChapter(int extraLevels) => throw new InvalidOperationException("the benchmark record never nears the end");

    public void UpdateValues() { }

    public void ShowStarsAcquired(int totalStars) { }

    public IEnumerator AnimateStars() { yield break; }

    public IEnumerator AnimateStarCount(int extraStar) { yield break; }
}
