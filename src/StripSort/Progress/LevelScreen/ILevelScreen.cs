using System.Collections;
using StripSort.Engine.Scene;

namespace StripSort.Progress.LevelScreen;

/// <summary>The level-selection screen as the save helper drives it: its buttons, chapters and star animations.</summary>
/// <remarks>
/// The screen's component (LevelScreenManager) implements this and is set as the helper's
/// <c>_LevelScreenManager</c> in the scene. Without one, the level refresh still recounts and applies the locks
/// to the record, and the screen-only steps are skipped.
/// </remarks>
public interface ILevelScreen
{
    /// <summary>The level buttons in external order: index n − 1 holds the button of external level n.</summary>
    IReadOnlyList<Node> levelParents { get; }

    /// <summary>The cover of chapter i at index i, for the authored chapters.</summary>
    IReadOnlyList<Node> chapterCovers { get; }

    /// <summary>The parent of the chapter nodes; each has a "Level_Grid" child holding its level buttons.</summary>
    Node? chapterParent { get; }

    /// <summary>The button of that index when it exists now; a screen that makes chapters as they near the view
    /// does not make one for this.</summary>
    Node? ShownLevelButton(int index) => index >= 0 && index < levelParents.Count ? levelParents[index] : null;

    /// <summary>Adds to <paramref name="runs"/> the buttons that exist now, as runs of consecutive indices in index
    /// order; a screen that makes every button has one run of them all.</summary>
    void AddShownLevelButtonRuns(List<(int first, int count)> runs)
    {
        if (levelParents.Count > 0) runs.Add((0, levelParents.Count));
    }

    /// <summary>How many chapters the list shows.</summary>
    int chapterCount
    {
        get
        {
            int shown = 0;
            if (chapterParent is { } parent)
                foreach (var chapter in parent.children)
                    if (chapter.activeSelf) shown++;
            return shown;
        }
    }

    /// <summary>The node of chapter <paramref name="index"/> (0-based) when it exists now.</summary>
    Node? ShownChapter(int index) => chapterParent is { } parent && index >= 0 && index < parent.childCount ? parent.GetChild(index) : null;

    /// <summary>The 0-based index of a chapter node of the list, or −1.</summary>
    int ChapterIndexOf(Node chapter) => chapter.parent != null && chapter.parent == chapterParent ? chapter.siblingIndex : -1;

    /// <summary>How many level buttons chapter <paramref name="chapter"/> (0-based) holds, made or not.</summary>
    int LevelCountOfChapter(int chapter) =>
        chapterParent is { } parent && chapter >= 0 && chapter < parent.childCount && parent.GetChild(chapter).Find("Level_Grid") is { } grid
            ? grid.childCount
            : 0;

    /// <summary>Appends whole chapters holding at least <paramref name="extraLevels"/> more level buttons.</summary>
    void MakeRepititiveChapter(int extraLevels);

    /// <summary>Opens the star-requirement panel when the previous scene asked for it.</summary>
    void UpdateValues();

    /// <summary>Shows the player's star total.</summary>
    void ShowStarsAcquired(int totalStars);

    /// <summary>The star flight of an extra-star grant, as a timed routine.</summary>
    IEnumerator AnimateStars();

    /// <summary>The star count-up of an extra-star grant, as a timed routine; it adds the stars and saves.</summary>
    IEnumerator AnimateStarCount(int extraStar);
}
