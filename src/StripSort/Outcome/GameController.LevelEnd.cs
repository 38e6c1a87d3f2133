using System.Collections;
using StripSort.Outcome;
using StripSort.Pictures;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;
using StripSort.Services;
using StripSort.Shell;

namespace StripSort.Board;

// This part of the board controller sits with the outcome code it drives (level end, rating, hints, bonus, box);
// the class stays whole in the Board namespace so the level's state has one owner.

public sealed partial class GameController
{
    public int _BonusPerLevel = 10;
    public bool _OpenMenuOnContinue;
    public int _LevelsPlayedInThisSession;
    public bool _CalledFromContinue;
    public bool _CalledFromTryAgain;
    public PerformanceRating? _PerformanceRater;
    public HintManager? _HintManager;
    public TutorialDragScript? _TutorialScript;
    public ProductLevelPerLevel? _ProductLevelPerLevel;

    private static bool Vibration => SoundManager.VibrationOn;

    private bool TutorialDone => runtime.prefs.GetInt(DataStrings._Tutorial, 0) != 0;

    private static int ExternalLevel => LevelManager.Instance?._ExternalLevel ?? 1;

    private string ProductName => _ProductLevelPerLevel?.ProductName(LevelManager.Instance?._InternelLevel ?? localLevel) ?? "";

    private void StartTutorial() => _TutorialScript?.StartTutorial();

    /// <summary>The board is solved (true) or a bonus level's time ran out (false).</summary>
    public void GameEnd(bool _Completed)
    {
        // A drop in the frames between the solving drop and its completion check (a quick tap) runs a second
        // check that finds the board solved as well: the level would be finished, rated and paid twice.
        if (_GameCompleted) return;
        // A skip pressed between the solving drop and its check has rated the board already: ending it again would
        // mark it completed with no rating to clear the mark, and the end screen's continue would then do nothing.
        if (ratedThisPlay) return;
        // A bonus level can be solved and time out within the same 0.3 s: only the first end counts.
        if (_IsBonusLevel)
        {
            if (bonusLevelEnded) return;
            bonusLevelEnded = true;
        }
        _GameCompleted = true;
        if (Vibration) Util.Vibrate(HapticKind.Selection);
        if (_IsBonusLevel) BonusGameEnd(_Completed);
        if (!_Completed) return;
        var sound = SoundManager.Instance;
        sound?.PlayEffect(sound._LevelCompletion);
        StartRoutine(FillCompletePiece());
    }

    // One board built is one play: it is rated and paid once, and left once (by continue or retry), whatever
    // keys and buttons come in whatever frames. The next board's set-up clears both.
    private bool ratedThisPlay;
    private bool leftThisPlay;

    /// <summary>The board in play has been rated: its level end is under way or over.</summary>
    public bool RatedThisPlay => ratedThisPlay;

    private void StartPlay()
    {
        ratedThisPlay = false;
        leftThisPlay = false;
        Progress.Ledger.CoinLedger.For(runtime).NewPlay();
    }

    /// <summary>The rating has begun: from here the end screen takes presses.</summary>
    public void OnRatingStarted() => _GameCompleted = false;

    public void GiveRating()
    {
        if (ratedThisPlay)
        {
            runtime.log.Line("This board was rated already; not again");
            return;
        }
        ratedThisPlay = true;
        _PerformanceRater?.ShowRating(_IsBonusLevel ? -1 : _StepsTaken);
        if (_IsPictureLevel) return;
        var sdk = PublishingSDKManager.Instance;
        sdk?.LevelCompleteEvent(ExternalLevel, ProductName);
        sdk?.StarAchievedEvent(ExternalLevel, _PerformanceRater?.starsGiven ?? 0);
    }

    public void OnContinueClicked()
    {
        if (_IsPictureLevel)
        {
            if (!_GameCompleted) PicturePlay.Instance?.ReturnToGallery();
            return;
        }
        if (_OpenMenuOnContinue)
        {
            _OpenMenuOnContinue = false;
            OnBackButtonClicked();
            return;
        }
        runtime.log.Line("Clicked Continue : " + Time.time);
        StartRoutine(ContinueGame());
    }

    public IEnumerator ContinueGame()
    {
        if (_GameCompleted || !TutorialDone) yield break;
        // Continued or retried already (two presses in one frame: a click and Enter).
        if (leftThisPlay) yield break;
        // The box on screen is left by its own buttons, which continue once it is opened or skipped.
        if (_MysteryBoxPanel is { activeInHierarchy: true } && !mysteryBoxOpened) yield break;
        if (Vibration) Util.Vibrate(HapticKind.LightImpact);

        var rater = _PerformanceRater;
        if (rater != null && rater.canOpenBox)
        {
            ShowMysteryBoxPanel();
            rater.canOpenBox = false;
            yield break;
        }

        var save = GameSaveHelper.Instance!;
        leftThisPlay = true;
        save.ReleaseLevelEndSaves();
        bool boxDecided = boxDecidedThisEnd;
        boxDecidedThisEnd = false;
        if (save.IsLevelLocked(ExternalLevel + 1))
        {
            runtime.RequestReload();
            runtime.prefs.SetInt(DataStrings._OpenStarRerquirementPanel, 1);
            SaveContinue(save, boxDecided);
            yield break;
        }

        _LevelsPlayedInThisSession += 1;
        save.CountLevelWithoutBonus();
        // Back pressed while the next board is set up leaves the scene before this ends: the count goes with the next write even then.
        save.SaveWithNextWrite();
        // The old screen stays up over the reset and the next level's start (two boards are built).
        Visuals.ScreenHandover.Instance?.Hold(LeavingPanel(), boards: 2);
        yield return StartRoutine(ResetValues(true));

        // Without the level list in the scene there is no button to press; the bookkeeping is still saved.
        var screen = LevelScreenManager.Instance;
        if (save._SavedData._LevelPlayedWithoutBonus < _BonusPerLevel)
        {
            if (_IsBonusLevel)
            {
                _IsBonusLevel = false;
                LevelManager.Instance!._ExternalLevel = save._SavedData._LevelPlayedBeforeBonus;
            }
            runtime.log.Line("Loaded Leve at : " + Time.time);
            int next = LevelManager.Instance!._ExternalLevel;
            PressLevelButton(screen?._LevelParents, next, $"level {next + 1}");
        }
        else
        {
            int bonus = save.BeginBonusLevel(LevelManager.Instance!._ExternalLevel, screen?._BonusLevelParents.Count ?? 0);
            PressLevelButton(screen?._BonusLevelParents, bonus, $"bonus level {bonus}");
        }
        SaveContinue(save, boxDecided);
        yield return null;
    }

    // The box's prize, or the box given up, is written at once, as any reward; otherwise only the count toward the
    // next bonus level changed, which goes with the next write: a kill before it loses no reward.
    private static void SaveContinue(GameSaveHelper save, bool boxDecided)
    {
        if (boxDecided) save.RequestSave();
        else save.SaveWithNextWrite();
    }

    private void PressLevelButton(IReadOnlyList<Engine.Scene.Node>? buttons, int index, string what)
    {
        if (buttons != null && index >= 0 && index < buttons.Count && buttons[index].GetComponent<Engine.Widgets.Button>() is { } button)
            button.onClick.Invoke();
        else runtime.log.Line($"no level button for {what}");
    }

    /// <summary>The panel on top when a level is left for the next board, or null.</summary>
    private Engine.Scene.Node? LeavingPanel()
    {
        foreach (var panel in new[] { _BonusCompletePanel, _MysteryBoxPanel, _TransitionPanel })
            if (panel is { activeInHierarchy: true }) return panel;
        return null;
    }

    /// <summary>The back, shop, skip and hint buttons do nothing in a bonus level and until the tutorial is done.</summary>
    public bool ControlsWait => _IsBonusLevel || !TutorialDone;

    public void OnBackButtonClicked()
    {
        if (ControlsWait || _GameCompleted) return;
        if (Vibration) Util.Vibrate(HapticKind.LightImpact);
        // Back from a player's picture is back to the pictures.
        if (_IsPictureLevel && runtime.prefs.GetInt(DataStrings._OpenShopNextTime, 0) != 1) runtime.prefs.SetInt(PicturePlay.OpenPicturesNextTime, 1);
        runtime.RequestReload();
    }

    public void ResetLevel()
    {
        // After the rating the end screen leads on (retry), not the board's own reset.
        if (_GameCompleted || _IsBonusLevel || ratedThisPlay) return;
        if (Vibration) Util.Vibrate(HapticKind.LightImpact);
        StartRoutine(ResetLevelWhenSettled());
    }

    // The last drop's check dissolves and joins blocks over a few frames, and a reset rebuilds the same lists: run
    // together, the check joins a block into a rebuilt set, which then counts the block as a piece. The reset
    // waits for the check; a drop that solved the board wins, as a reset pressed after the finish is ignored.
    private IEnumerator ResetLevelWhenSettled()
    {
        while (IsSettling) yield return null;
        if (_GameCompleted || _IsBonusLevel || ratedThisPlay) yield break;
        if (!_IsPictureLevel) PublishingSDKManager.Instance?.LevelResetEvent(ExternalLevel);
        yield return StartRoutine(ResetLevelIE());
    }

    public void RetryLevel()
    {
        if (leftThisPlay) return;
        if (Vibration) Util.Vibrate(HapticKind.LightImpact);
        if (_OpenMenuOnContinue)
        {
            _OpenMenuOnContinue = false;
            OnBackButtonClicked();
            return;
        }
        leftThisPlay = true;
        GameSaveHelper.Instance?.ReleaseLevelEndSaves();
        _LevelsPlayedInThisSession += 1;
        if (!_IsPictureLevel) PublishingSDKManager.Instance?.LevelRetryEvent(ExternalLevel);
        else PicturePlay.Instance?.Reshuffle();
        Visuals.ScreenHandover.Instance?.Hold(LeavingPanel(), boards: 1);
        StartRoutine(ResetLevelIE());
    }

    public IEnumerator ResetLevelIE()
    {
        yield return StartRoutine(ResetValues(true));
        var hud = UIManager.Instance;
        if (hud == null) yield break;
        if (_IsBonusLevel) hud.SetProgressBarForBonusLevel();
        else
        {
            var budgets = _PerformanceRater?._StepsRequiredFor3Stars;
            if (budgets != null && localLevel - 1 < budgets.Count) hud.SetProgressBar(budgets[localLevel - 1]);
        }
    }

    /// <summary>Puts the per-level state back and, with <paramref name="initializeAgain"/>, builds the board again.</summary>
    public IEnumerator ResetValues(bool initializeAgain)
    {
        rebuilding = true;
        _BonusIntroPanel?.SetActive(false);
        _TutorialScript?._Hand?.SetActive(false);
        _StepsTaken = 0;
        localLevel = LevelManager.Instance?._InternelLevel ?? localLevel;
        ResetBonusState();
        ResetMysteryBoxScreen();

        UIManager.Instance?.OnLevelReset();
        _PerformanceRater?.OnLevelReset();

        if (_AnimateAtEnd)
        {
            for (int i = 0; i < _SetParents._List.Count && i < _InitialSetParentPos.Count; i++)
                _SetParents._List[i].localPosition = _InitialSetParentPos[i];
            _InitialSetParentPos.Clear();
        }
        foreach (var img in CompleteImages()) img.fillAmount = 0;
        Visuals.FinishShine.Instance?.End();
        Visuals.JoinFlash.Instance?.Clear();

        _TransitionPanel?.SetActive(false);
        _BonusCompletePanel?.SetActive(false);
        _PieceFinishParticles?.SetActive(false);
        if (_PraiseText != null) _PraiseText.text = "";
        _ProductNameObj?.SetActive(true);

        if (initializeAgain && _SetPieces.Count > 0)
        {
            int last = _SetPieces.Count - 1;
            for (int s = 0; s < last; s++)
            {
                _CurrentSetIndex = s;
                StartRoutine(ResetStickiedPieces(true));
            }
            _CurrentSetIndex = last;
            yield return StartRoutine(ResetStickiedPieces(true));
        }

        if (_PieceCutType != PieceCutType.Straight)
            foreach (var list in _SetPieceProperties)
                foreach (var pp in list)
                    pp?.ResetCollider();

        _PreviousMatchingList.Clear();
        _PreviousList.Clear();
        ClearSetLists(pieceProperties: _PieceCutType != PieceCutType.Straight);

        if (initializeAgain) Initialize();
        rebuilding = false;
        yield return null;
    }

    public void SkipLevel()
    {
        if (ControlsWait || _IsPictureLevel || _GameCompleted || ratedThisPlay) return;
        if (Vibration) Util.Vibrate(HapticKind.LightImpact);
        GameSaveHelper.Instance?.HoldSavesForLevelEnd();
        GameSaveHelper.Instance?.SetLevelAsCompleted(ExternalLevel, 3);
        OnLevelSkipped();
        AdManager.Instance?.ShowVideoAd(OnLevelSkipped);
    }

    public void OnLevelSkipped()
    {
        PublishingSDKManager.Instance?.LevelSkipEvent(ExternalLevel, ProductName);
        _TransitionPanel?.SetActive(true);
        // The drag reads the pieces, not the panels over them: hidden as after a finish, so the skipped board
        // cannot be solved under the end screen and rated a second time.
        _PieceParent?.SetActive(false);
        GiveRating();
    }

    public void OpenShopNextTime()
    {
        // Where the way back is shut, the wish for the shop would wait and open it at some later return.
        if (ControlsWait || _GameCompleted || (_PerformanceRater?._IsInRatingProcess ?? false)) return;
        if (Vibration) Util.Vibrate(HapticKind.LightImpact);
        runtime.prefs.SetInt(DataStrings._OpenShopNextTime, 1);
        OnBackButtonClicked();
    }

    public void InterstitialAdShown()
    {
        if (_CalledFromContinue) runtime.RequestReload();
        else if (_CalledFromTryAgain) RetryLevel();
    }
}
