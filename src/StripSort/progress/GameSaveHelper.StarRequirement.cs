using System.Collections;
using System.Globalization;
using System.Numerics;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;
using StripSort.shell;

namespace StripSort.progress;

// The panel that tells how many stars a locked chapter still needs, and the grant of extra stars from it.
public sealed partial class GameSaveHelper
{
    /// <summary>The panel that says how many stars are missing.</summary>
    public Node? _starRequirementPanel;

    /// <summary>The message on that panel.</summary>
    public Text? _StarRequiredText;

    private static bool Vibration => SoundManager.Instance is { _Vibration: true };

    /// <summary>Opens the star-requirement panel for the chapter of the pressed cover.</summary>
    /// <remarks>A cover of a chapter the record does not hold yet (a copy appended ahead of its record) opens nothing.</remarks>
    public void ShowChapterStarRequirement(Node cover)
    {
        if (cover.parent is not { } chapter) return;
        var index = chapter.siblingIndex;
        var chapters = _SavedData._ListOfChapters;
        if (index < 0 || index >= chapters.Count) return;

        var missing = chapters[index]._NumberOfStarsRequired - _SavedData._TotalStarsAchieved;
        if (_StarRequiredText != null)
            _StarRequiredText.text = "You need " + missing.ToString(CultureInfo.InvariantCulture)
                + " more stars to unlock this Chapter. Play previous levels and collect more stars!";
        if (Vibration) Util.Vibrate(HapticKind.MediumImpact);

        if (_starRequirementPanel is not { } panel) return;
        panel.localScale = new Vector3(0.01f);
        panel.SetActive(true);
        panel.DOKill();
        runtime.tweens.Sequence().SetTarget(panel)
            .Append(panel.DOScale(1.2f, 0.36f).SetEase(Ease.InQuad))
            .Append(panel.DOScale(1f, 0.06f).SetEase(Ease.InQuad));
    }

    /// <summary>Grants <paramref name="stars"/> extra stars at once, with the star flight and count-up; no advert is shown.</summary>
    public void GetExtraStars(int stars)
    {
        if (Vibration) Util.Vibrate(HapticKind.LightImpact);
        extraStars = stars;
        StartRoutine(VideoWatchForStars());
    }

    /// <summary>The completion callback for a rewarded video; grants the amount stored last.</summary>
    private void OnVideoWatchedForExtraStars() => StartRoutine(VideoWatchForStars());

    private IEnumerator VideoWatchForStars()
    {
        if (_LevelScreenManager != null) StartRoutine(_LevelScreenManager.AnimateStars());
        yield return new WaitForSeconds(0.5f);
        if (_LevelScreenManager != null) StartRoutine(_LevelScreenManager.AnimateStarCount(extraStars));
        _starRequirementPanel?.SetActive(false);
    }
}
