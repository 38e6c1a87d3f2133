using System.Collections;
using System.Globalization;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;

namespace StripSort.Progress;

// A locked chapter's cover tells how many stars are missing; the panel it opens can grant extra stars.
public sealed partial class GameSaveHelper
{
    /// <summary>The panel that says how many stars are missing.</summary>
    public Node? _starRequirementPanel;

    /// <summary>The message on <see cref="_starRequirementPanel"/>.</summary>
    public Text? _StarRequiredText;

    /// <summary>The star-requirement panel has opened: a medium haptic when vibration is on.</summary>
    public event Action? ChapterStarRequirementShown;

    /// <summary>Extra stars were asked for: a light haptic when vibration is on.</summary>
    public event Action? ExtraStarsRequested;

    /// <summary>Opens the star-requirement panel for the chapter of the pressed cover.</summary>
    /// <remarks>A chapter the record has no entry for yet (a copy appended before its record) opens nothing.</remarks>
    public void ShowChapterStarRequirement(Node cover)
    {
        var chapter = cover.parent;
        if (chapter == null) return;
        int index = _LevelScreenManager?.ChapterIndexOf(chapter) ?? chapter.siblingIndex;
        var chapters = _SavedData._ListOfChapters;
        if (index < 0 || index >= chapters.Count) return;
        // A record can hold more stars than a chapter still shown locked asks for: then none are missing.
        int missing = Math.Max(0, chapters[index]._NumberOfStarsRequired - _SavedData._TotalStarsAchieved);
        if (_StarRequiredText != null)
            _StarRequiredText.text = "You need " + missing.ToString(CultureInfo.InvariantCulture)
                + " more stars to unlock this Chapter. Play previous levels and collect more stars!";
        ChapterStarRequirementShown?.Invoke();

        // It pops open like every other pop-up, and Esc and Enter find it through the key router.
        _starRequirementPanel?.GetComponent<ShellPanel>()?.Open();
    }

    /// <summary>Grants <paramref name="stars"/> extra stars: they fly to the star total, which counts up to them and saves.</summary>
    /// <remarks>No advert is shown; the stars are granted at once.</remarks>
    public void GetExtraStars(int stars)
    {
        ExtraStarsRequested?.Invoke();
        extraStars = stars;
        StartRoutine(VideoWatchForStars());
    }

    /// <summary>Completion callback for a rewarded video: grants the amount stored last. Not wired in the game.</summary>
    private void OnVideoWatchedForExtraStars() => StartRoutine(VideoWatchForStars());

    private IEnumerator VideoWatchForStars()
    {
        var screen = _LevelScreenManager;
        if (screen != null) StartRoutine(screen.AnimateStars());
        yield return new WaitForSeconds(0.5f);
        if (screen != null) StartRoutine(screen.AnimateStarCount(extraStars));
        // Closes the way its close button closes it, not in one frame.
        _starRequirementPanel?.GetComponent<ShellPanel>()?.Close();
    }
}
