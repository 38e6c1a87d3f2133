using System.Globalization;
using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;
using StripSort.Outcome;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Services;
using StripSort.Shell;

namespace StripSort.Board;

// This part of the board controller sits with the outcome code it drives (level end, rating, hints, bonus, box);
// the class stays whole in the Board namespace so the level's state has one owner.

public sealed partial class GameController
{
    public bool _IsBonusLevel;
    public float _BonusLevelTime;
    public int _CoinPerPiece = 5;
    public int _LevelCompleteBonus = 50;
    public int _CoinPerSecond = 2;
    public int _BonusLevelTotalReward;
    public int bonusMultiplier = 1;
    public bool bonusClaimed;
    public Node? _RewardPrefab;
    public Node? _BonusIntroPanel;
    public Text? _BonusFeedback;
    public Node? _BonusBtns;
    public Node? _BonusCloseBtn;
    public Node? _TimeupFeedback;

    /// <summary>Height of the "+N" label's start above the screen's middle, in virtual pixels.</summary>
    public const float RewardLabelStart = 360f;

    /// <summary>Set by the first end of a bonus level, so a second one is ignored.</summary>
    private bool bonusLevelEnded;

    private int bonusLevelsStarted;

    /// <summary>A bonus level's button was pressed: the level keeps the external number, and its board starts as
    /// any other, with <paramref name="time"/> seconds on the clock.</summary>
    public void StartBonusLevel(Node key, float time)
    {
        SetAsBonusLevel(time);
        StartLevel(key);
    }

    /// <summary>Bound to a bonus level's button: the next board is timed and pays per joined piece.</summary>
    public void SetAsBonusLevel(float time)
    {
        _BonusLevelTime = time;
        _IsBonusLevel = true;
        bonusLevelEnded = false;
        bonusLevelsStarted++;
        GameSaveHelper.Instance?.NextBonusLevel(LevelScreenManager.Instance?._BonusLevelParents.Count ?? 0);
        _BonusIntroPanel?.SetActive(true);
    }

    private void ResetBonusState()
    {
        _BonusLevelTime = 0;
        bonusLevelEnded = false;
        bonusClaimed = false;
        _BonusLevelTotalReward = 0;
        bonusMultiplier = 1;
    }

    /// <summary>Shows a floating "+N" label; with <paramref name="addMoney"/> the amount joins the level's total.</summary>
    public void AnimateRewardText(int bonusMoney, List<Node>? pieceList, bool addMoney)
    {
        var mean = Vector3.Zero;
        if (pieceList is { Count: > 0 })
        {
            foreach (var p in pieceList) mean += p.position;
            mean /= pieceList.Count;
        }
        runtime.log.Line("World Pos for reward text : " + string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", mean.X, mean.Y, mean.Z));
        if (addMoney) _BonusLevelTotalReward += bonusMoney;
        if (_RewardPrefab == null) return;

        var parent = _TransitionPanel?.parent ?? _RewardPrefab.parent;
        var copy = Instantiate(_RewardPrefab, parent);
        copy.SetActive(true);
        var rect = copy.GetComponent<RectTransform>();
        // Low enough that the risen, grown label stays under the praise word and the timer bar.
        if (rect != null) rect.anchoredPosition = new Vector2(0, RewardLabelStart);
        var label = copy.Find("Text")?.GetComponent<Text>();
        if (label != null) label.text = "+" + bonusMoney;
        rect?.DOAnchorPosY(RewardLabelStart + 120, 1f);
        copy.DOScale(new Vector3(1.5f, 1.5f, 1.5f), 1f);
        runtime.tweens.Sequence().AppendInterval(1f).AppendCallback(() => Destroy(copy));
    }

    /// <summary>The bonus steps of the level end, first come first served.</summary>
    private void BonusGameEnd(bool completed)
    {
        var hud = UIManager.Instance;
        if (completed)
        {
            // Seconds are paid only off a timer that ran, and never fewer than none.
            int left = hud is not { bonusTimerStarted: true } ? 0
                : Math.Max(0, (int)MathF.Ceiling(hud._BonusLevelStartTime + hud._BonusLevelTotalTime - Time.time));
            if (hud != null) hud._TimeLeft = left;
            _BonusLevelTotalReward += _LevelCompleteBonus + left * _CoinPerSecond;
            SetBonusFeedback();
            ShowClaims();
            return;
        }
        SetBonusFeedback();
        ShowClaims();
        _PieceParent?.SetActive(false);
        _ProductNameObj?.SetActive(false);
        _BonusCompletePanel?.SetActive(true);
        GiveRating();
    }

    // Both ends say which claim shows: the buttons go once the claim is made, and a solved end would otherwise
    // show whatever the previous bonus level left.
    private void ShowClaims()
    {
        bool earned = _BonusLevelTotalReward != 0;
        _BonusBtns?.SetActive(earned);
        _BonusCloseBtn?.SetActive(!earned);
        _TimeupFeedback?.SetActive(!earned);
    }

    private void SetBonusFeedback()
    {
        if (_BonusFeedback == null) return;
        bool earned = _BonusLevelTotalReward != 0;
        _BonusFeedback.text = earned ? "Collected" : "Better Luck Next Time!";
        // "Collected" waits for the coins to reach the total (the rating pops it in then); the other news shows at once.
        _BonusFeedback.node.DOKill();
        _BonusFeedback.node.localScale = earned ? Vector3.Zero : Vector3.One;
    }

    /// <summary>A claim button: x1 claims at once; a multiplied claim pays its multiple only when its video has been
    /// watched, and until then the automatic claim pays the total once.</summary>
    public void ClaimBonusReward(int multiplier)
    {
        if (bonusClaimed) return;
        if (multiplier == 1)
        {
            bonusMultiplier = 1;
            OnClaimedBonusReward();
            if (Vibration) Util.Vibrate(HapticKind.LightImpact);
            return;
        }
        int level = bonusLevelsStarted;
        AdManager.Instance?.ShowVideoAd(() =>
        {
            // A video that reports back late belongs to a bonus level that is over.
            if (bonusClaimed || level != bonusLevelsStarted) return;
            bonusMultiplier = multiplier;
            OnClaimedBonusReward();
        });
    }

    public void OnClaimedBonusReward()
    {
        if (bonusClaimed) return;
        bonusClaimed = true;
        // Claimed: the claim buttons would stand dead until the level goes on.
        _BonusBtns?.SetActive(false);
        _BonusCloseBtn?.SetActive(false);
        _PerformanceRater?.ShowBonusRewardScreen(bonusMultiplier);
    }
}
