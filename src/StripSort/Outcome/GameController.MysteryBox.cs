using System.Collections;
using StripSort.Content;
using StripSort.Engine.Device;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Outcome;
using StripSort.Progress;
using StripSort.Progress.Ledger;
using StripSort.Shell;

namespace StripSort.Board;

// This part of the board controller sits with the outcome code it drives (level end, rating, hints, bonus, box);
// the class stays whole in the Board namespace so the level's state has one owner.

public sealed partial class GameController
{
    public List<MysteryBoxReward> _PossibleMysteryBoxRewards = new();
    public Node? _MysteryBoxPanel;
    public Node? _OpenMysteryBoxBtn;
    /// <summary>The skip button; it goes with the open button once the box is opened, as it could only wait dead under the prize.</summary>
    public Node? _SkipMysteryBoxBtn;
    public Image? _MysterBoxImg;
    public Image? _GodRays;
    public Text? _MysteryRewardText;
    public Node? _MysteryCoinIcon;
    public Node? _MysteryHintIcon;
    public Node? _MysteryBtnInteractionBtns;
    /// <summary>The end screen's card (and its shadow's parent is the end screen): hidden while the box panel is up,
    /// whose card is smaller and would let the banner and the retry button show around it.</summary>
    public List<Node> _EndCardParts = new();
    /// <summary>The opening's build-up and the prize's flight to its counter.</summary>
    public Visuals.PrizeReveal? _PrizeReveal;
    public int rewardType;
    public float totalMysteryReward;
    public bool mysteryBoxOpened;

    // Opened or skipped at this level's end: the continue that follows writes the box's outcome.
    private bool boxDecidedThisEnd;

    /// <summary>The end screen first shows the saved box progress, before this level's share is added.</summary>
    private void ShowMysteryBoxProgress()
    {
        var rater = _PerformanceRater;
        var save = GameSaveHelper.Instance;
        if (rater == null || save == null) return;
        float progress = save._SavedData._MysteryBoxProgress;
        // Progress is kept in percent while the fill runs from 0 to 1: a saved 40 gives a fill of
        // 0.4 and the text 40%.
        if (rater._MysteryBoxFillImg != null) rater._MysteryBoxFillImg.fillAmount = progress / 100f;
        if (rater._MysteryBoxProgressText != null) rater._MysteryBoxProgressText.text = PerformanceRating.ProgressText(progress);
    }

    /// <summary>Brings up the box panel over the end screen, whose card it covers whole.</summary>
    private void ShowMysteryBoxPanel()
    {
        foreach (var part in _EndCardParts) part.SetActive(false);
        _MysteryBoxPanel?.SetActive(true);
    }

    private void ResetMysteryBoxScreen()
    {
        mysteryBoxOpened = false;
        foreach (var part in _EndCardParts) part.SetActive(true);
        _OpenMysteryBoxBtn?.SetActive(true);
        _SkipMysteryBoxBtn?.SetActive(true);
        _MysterBoxImg?.node.SetActive(true);
        _GodRays?.node.SetActive(true);
        _MysteryBoxPanel?.SetActive(false);
        if (_MysteryRewardText != null) _MysteryRewardText.text = "";
        if (_MysterBoxImg != null) _MysterBoxImg.color = Color.white;
        if (_GodRays != null) _GodRays.color = Color.white;
        _PrizeReveal?.ResetShow();
    }

    public void OpenMysteryBox()
    {
        var device = runtime.GetService<IDevice>();
        // Offline, the press is ignored and the box stays closed and unspent. With no device
        // service the check is passed over.
        if (device != null && device.internetReachability == NetworkReachability.NotReachable) return;
        if (mysteryBoxOpened) return;
        if (Vibration) Util.Vibrate(HapticKind.LightImpact);
        MysteryBoxOpened();
    }

    public void MysteryBoxOpened()
    {
        mysteryBoxOpened = true;
        boxDecidedThisEnd = true;
        _OpenMysteryBoxBtn?.SetActive(false);
        _SkipMysteryBoxBtn?.SetActive(false);
        var save = GameSaveHelper.Instance!;
        save.EmptyMysteryBox();
        var rater = _PerformanceRater;
        if (rater?._MysteryBoxFillImg != null) rater._MysteryBoxFillImg.fillAmount = 0;
        if (rater?._MysteryBoxProgressText != null) rater._MysteryBoxProgressText.text = "0%";
        StartRoutine(MysteryBoxOpenedIE());
    }

    public IEnumerator MysteryBoxOpenedIE()
    {
        // The half second before the prize builds up to it: the box shakes, harder and harder, and bursts.
        if (_PrizeReveal != null) StartRoutine(_PrizeReveal.ShakeAndBurst(_MysterBoxImg, _GodRays));
        else
        {
            _MysterBoxImg?.DOFade(0, 0.5f);
            _GodRays?.DOFade(0, 0.5f);
        }
        yield return new WaitForSeconds(0.5f);

        _MysterBoxImg?.node.SetActive(false);
        _GodRays?.node.SetActive(false);
        if (_PossibleMysteryBoxRewards.Count == 0)
        {
            runtime.log.Line("Mystery box has no prizes to draw");
            yield break;
        }
        var prize = _PossibleMysteryBoxRewards[runtime.random.Range(0, _PossibleMysteryBoxRewards.Count)];
        rewardType = (int)prize._Type;
        totalMysteryReward = prize.rewardCount;
        _MysteryRewardText?.node.parent?.SetActive(true);
        _MysteryBtnInteractionBtns?.SetActive(true);
        _PieceFinishParticles?.SetActive(false);
        _PieceFinishParticles?.SetActive(true);
        _PerformanceRater?.PlayApplauseSound();

        var save = GameSaveHelper.Instance!;
        var data = save._SavedData;
        int before = prize._Type == MysteryRewardType.Hint ? data._HintsAvailable : data._InGameCurrency;
        switch (prize._Type)
        {
            case MysteryRewardType.Hint:
                _MysteryCoinIcon?.SetActive(false);
                _MysteryHintIcon?.SetActive(true);
                if (_MysteryRewardText != null) _MysteryRewardText.text = "x" + prize.rewardCount;
                save.Reward(LedgerReason.MysteryBox, hints: prize.rewardCount);
                break;
            case MysteryRewardType.Coin:
                _MysteryCoinIcon?.SetActive(true);
                _MysteryHintIcon?.SetActive(false);
                if (_MysteryRewardText != null) _MysteryRewardText.text = "+" + prize.rewardCount;
                save.Reward(LedgerReason.MysteryBox, coins: prize.rewardCount);
                break;
        }
        if (_PrizeReveal != null && prize._Type is MysteryRewardType.Coin or MysteryRewardType.Hint)
            StartRoutine(_PrizeReveal.PopAndFly(prize._Type, before, prize.rewardCount));
        yield return new WaitForSeconds(3f);

        mysteryBoxOpened = true;
        // The prize stays up over the continue's handover until the next board stands.
        Visuals.ScreenHandover.Instance?.Hold(_MysteryBoxPanel, boards: 2);
        _MysteryBoxPanel?.SetActive(false);
        _MysterBoxImg?.node.SetActive(true);
        _GodRays?.node.SetActive(true);
        _MysteryRewardText?.node.parent?.SetActive(false);
        save.EmptyMysteryBox();
        OnContinueClicked();
    }

    public void SkipMysteryBox()
    {
        if (mysteryBoxOpened) return;
        mysteryBoxOpened = true;
        boxDecidedThisEnd = true;
        Visuals.ScreenHandover.Instance?.Hold(_MysteryBoxPanel, boards: 2);
        _MysteryBoxPanel?.SetActive(false);
        _MysterBoxImg?.node.SetActive(true);
        _GodRays?.node.SetActive(true);
        _MysteryRewardText?.node.parent?.SetActive(false);
        GameSaveHelper.Instance!.EmptyMysteryBox();
        OnContinueClicked();
    }
}
