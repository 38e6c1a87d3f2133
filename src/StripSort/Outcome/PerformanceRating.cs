using System.Collections;
using System.Globalization;
using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Audio;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.Ledger;
using StripSort.Progress.Record;
using StripSort.Shell;

namespace StripSort.Outcome;

/// <summary>Turns a finished level into stars and coins, and keeps the move bar's star markers during play.</summary>
public sealed class PerformanceRating : Component
{
    public List<int> _StepsRequiredFor3Stars = new();
    /// <summary>Coins for 0, 1, 2 and 3 stars; the scene fills it from the tables.</summary>
    public List<int> _CoinsForStar = new();
    public float _ScaleTime = 0.3f;
    public float _FillTime = 0.3f;
    public float _CoinAnimateTime = 0.8f;
    public Color _CoinNormalColor = Color.white;
    public float _AnimatedScale = 1.15f;

    /// <summary>Seconds a bonus level's end shows before the game goes on by itself (the idle benchmark holds it
    /// longer, to measure it at rest).</summary>
    public float _BonusHandOverTime = 2f;
    public float _AnimationTime = 0.5f;

    public Node? _StarPanel;
    public List<Node> _Stars = new();
    public List<Image> _StarFills = new();
    public List<Node> _StarsParticles = new();
    public Node? _StarConfettiParticles;
    public Image? _EmojiPlaceholder;
    public List<Sprite> _EmojiForStars = new();
    public Node? _CenterCoinImg;
    public Node? _BonusCenterCoinImg;
    public Text? _CenterCoinCountText;
    /// <summary>The amount under the bonus end panel's big coin; the bonus level's counterpart of <see cref="_CenterCoinCountText"/>.</summary>
    public Text? _BonusCenterCoinCountText;
    public List<Node> _Coins = new();
    public Node? _CoinTargetPos;
    public Node? _BonusCoinTargetPos;
    public Text? _TotalCoinText;
    public Text? _TotalCoinInBonus;
    public Text? _TotalCoinInGameplay;
    public List<Node> _StarProgressFillImg = new();
    public AudioSource? _ApplauseAudioSource;
    public Node? _ContinueBtn;
    public Node? _RetryBtn;
    public Node? _EndScreenPanel;
    public Node? _ClaimExtraPanel;
    public Node? _Claim3XBtn;
    public Node? _Claim5XBtn;

    /// <summary>
    /// How many normal level ends fill the box: 10 adds 10 percent for each.
    /// </summary>
    public int _MysteryBoxPerLevel = 10;
    public Node? _MysteryBoxProgressPanel;
    public Text? _MysteryBoxProgressText;
    public Image? _MysteryBoxFillImg;
    /// <summary>
    /// Set when the progress reaches 100 and cleared by ContinueGame as it shows the box.
    /// OnLevelReset leaves it alone, so a full box is still due after a retry.
    /// </summary>
    public bool canOpenBox;

    /// <summary>
    /// -1 means not worked out yet for this level; Thresholds fills all three values together.
    /// </summary>
    public int _StepsRequiredFor3Star = -1;
    public int _StepFor2Star = -1;
    public int _StepFor1Star = -1;
    /// <summary>
    /// Known as soon as ShowRating runs, since GiveRating reports it straight afterwards.
    /// </summary>
    public int starsGiven;
    /// <summary>
    /// Set only when the star animation is over; the coin amount and the emoji are taken from it.
    /// </summary>
    public int stars;
    public int multiplier = 1;
    /// <summary>
    /// True from ShowRating until the coin total has finished counting; OpenShopNextTime refuses to
    /// act meanwhile.
    /// </summary>
    public bool _IsInRatingProcess;
    /// <summary>
    /// The balance before the payout, which AnimateMoneyCount then counts upwards. It serves the
    /// display only; the real balance is in the save data.
    /// </summary>
    public float currentMoney;
    /// <summary>
    /// Shared by the two counts that run side by side: AnimateMoneyCount rewrites it while
    /// AnimateMiddleCoin is reading it.
    /// </summary>
    public float coinStepVal;
    public Routine? ShowStarsIE;

    private static GameController GC => GameController.Instance!;
    private static SavedData Data => GameSaveHelper.Instance!._SavedData;
    private static bool Vibration => SoundManager.VibrationOn;

    // The amount shows beside the big coin of the panel in view: the end card sits hidden under the bonus panel.
    private Text? CoinCountText => GC._IsBonusLevel && _BonusCenterCoinCountText != null ? _BonusCenterCoinCountText : _CenterCoinCountText;

    /// <summary>
    /// Takes a selector instead of a clip so that the clip is looked up only when a SoundManager
    /// exists.
    /// </summary>
    private static void Play(Func<SoundManager, AudioClip?> clip)
    {
        var sound = SoundManager.Instance;
        if (sound != null) sound.PlayEffect(clip(sound));
    }

    /// <summary>
    /// Works the limits out once per level and keeps them until OnLevelReset. A budget of 10 gives
    /// 3 stars up to 10 moves, 2 up to 20 and 1 up to 30. A level outside the list gets a budget of
    /// 0, so any move at all leaves it without stars.
    /// </summary>
    private void Thresholds()
    {
        if (_StepsRequiredFor3Star != -1) return;
        int level = (LevelManager.Instance?._InternelLevel ?? GC.localLevel) - 1;
        int a = level >= 0 && level < _StepsRequiredFor3Stars.Count ? _StepsRequiredFor3Stars[level] : 0;
        _StepsRequiredFor3Star = a;
        _StepFor2Star = 2 * a;
        _StepFor1Star = 3 * a;
    }

    /// <summary>Stars for <paramref name="moves"/> against a 3-star budget of <paramref name="a"/>.</summary>
    public static int StarCount(int moves, int a) => moves <= a ? 3 : moves <= 2 * a ? 2 : moves <= 3 * a ? 1 : 0;

    /// <summary>The box progress as shown: whole percent, never above 100.</summary>
    public static string ProgressText(float progress) =>
        (progress > 100 ? 100 : MathF.Round(progress)).ToString(CultureInfo.InvariantCulture) + "%";

    public void ShowRating(int stepsTaken)
    {
        _IsInRatingProcess = true;
        Thresholds();
        if (stepsTaken == -1)
        {
            starsGiven = 3;
            _StarPanel?.SetActive(false);
        }
        else starsGiven = StarCount(stepsTaken, _StepsRequiredFor3Star);
        ShowStarsIE = StartRoutine(ShowStars(starsGiven));
        SetCoins();
        if (GC._IsPictureLevel) GameController.OnPictureRated(starsGiven);
        else if (GameSaveHelper.Instance is { } save)
        {
            // The completion, the coins and the box's share go to the disk as one write, once all are given.
            save.HoldSavesForLevelEnd();
            save.SetLevelAsCompleted(LevelManager.Instance?._ExternalLevel ?? 1, starsGiven);
        }
        GC.OnRatingStarted();
    }

    public IEnumerator ShowStars(int numberOfStars)
    {
        // Waits a frame so that ShowRating has recorded the result and released the controls
        // before anything is shown or paid.
        yield return null;
        if (GC._IsBonusLevel)
        {
            if (_BonusCenterCoinImg != null) _BonusCenterCoinImg.localScale = Vector3.One;
            if (CoinCountText is { } bonusAmount) bonusAmount.text = GC._BonusLevelTotalReward.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(0.4f);
            // A bonus level pays by its joins, not by stars, so the controller takes over here and
            // the star steps below are skipped.
            GC.OnClaimedBonusReward();
            yield break;
        }
        if (_StarPanel != null)
        {
            _StarPanel.SetActive(false);
            _StarPanel.SetActive(true);
            _StarPanel.DOScale(Vector3.One, _ScaleTime).SetEase(Ease.OutCirc);
        }
        yield return new WaitForSeconds(_FillTime);
        // An earned star takes two beats of _ScaleTime and a missing one takes a single beat. With
        // the default times and three stars in the list, a 2-star result needs 0.3 + 0.6 + 0.6 +
        // 0.3 = 1.8 seconds.
        for (int i = 0; i < _Stars.Count; i++)
        {
            if (numberOfStars >= i + 1)
            {
                Play(s => s._StarCollect);
                var star = _Stars[i];
                // The star starts at ten times its size and shrinks into place.
                star.localScale = new Vector3(10, 10, 10);
                star.SetActive(true);
                star.DOScale(Vector3.One, _ScaleTime).SetEase(Ease.OutCirc);
                yield return new WaitForSeconds(_ScaleTime);
                if (i < _StarsParticles.Count) _StarsParticles[i].SetActive(true);
                yield return new WaitForSeconds(_ScaleTime);
            }
            else yield return new WaitForSeconds(_ScaleTime);
        }
        // Must come before GiveLevelReward and the picture end screen, or they would work with the
        // stars of the level before.
        stars = numberOfStars;
        if (GC._IsPictureLevel)
        {
            StartRoutine(GC.PictureEndScreen(stars));
            yield break;
        }
        if (_CenterCoinImg != null) _CenterCoinImg.localScale = Vector3.One;
        // The star count is the index, so the table needs an entry for each count from 0 to 3; a
        // shorter one throws here.
        if (_CenterCoinCountText != null) _CenterCoinCountText.text = _CoinsForStar[stars].ToString(CultureInfo.InvariantCulture);
        GiveLevelReward(1);
    }

    public void GiveLevelReward(int multi)
    {
        if (Vibration) Util.Vibrate(HapticKind.LightImpact);
        multiplier = multi;
        _ClaimExtraPanel?.SetActive(false);
        int amount = _CoinsForStar[stars] * multiplier;
        AddCurrency(amount, LedgerReason.LevelEnd);
        StartRoutine(RewardMultiplier(amount));
    }

    private IEnumerator RewardMultiplier(int amount)
    {
        // Waits for the last coin to be launched, not for the total to finish counting, which runs
        // as a routine of its own.
        yield return StartRoutine(AnimateCoinIcons(amount));
        StartRoutine(ShowEndScreen(stars));
    }

    public void ShowBonusRewardScreen(int muliplier) => StartRoutine(ShowBonusEndScreenIE(muliplier));

    public IEnumerator ShowBonusEndScreenIE(int multiplier)
    {
        int amount = GC._BonusLevelTotalReward * multiplier;
        AddCurrency(amount, LedgerReason.BonusLevel);
        // A bonus level's coins are all it gives.
        GameSaveHelper.Instance?.ReleaseLevelEndSaves();
        yield return StartRoutine(AnimateCoinIcons(amount));
        if (amount > 0 && GC._BonusFeedback is { } headline) headline.node.DOScale(Vector3.One, _ScaleTime).SetEase(Ease.OutCirc);
        StartRoutine(ShowEndScreen(0));
    }

    /// <summary>Pays <paramref name="amount"/> coins for <paramref name="why"/> and saves.</summary>
    public void AddCurrency(int amount, LedgerReason why) => currentMoney = GameSaveHelper.Instance!.AddCoins(why, amount);

    public void SetCoins()
    {
        var save = GameSaveHelper.Instance;
        if (save == null) return;
        var text = save._SavedData._InGameCurrency.ToString(CultureInfo.InvariantCulture);
        if (_TotalCoinText != null) _TotalCoinText.text = text;
        if (_TotalCoinInGameplay != null) _TotalCoinInGameplay.text = text;
        if (_TotalCoinInBonus != null) _TotalCoinInBonus.text = text;
    }

    public IEnumerator AnimateCoinIcons(int money)
    {
        bool bonus = GC._IsBonusLevel;
        var bigCoin = bonus ? _BonusCenterCoinImg : _CenterCoinImg;
        var total = bonus ? _TotalCoinInBonus : _TotalCoinText;
        var target = bonus ? _BonusCoinTargetPos : _CoinTargetPos;
        var util = Utilities.Instance!;

        coinStepVal = money / 10f;
        Vector2 start = Vector2.Zero;
        if (bigCoin != null)
        {
            bigCoin.localScale = Vector3.One;
            start = util.WidgetToScreenRect(bigCoin).center;
        }
        if (CoinCountText is { } amount)
        {
            amount.text = money.ToString(CultureInfo.InvariantCulture);
            amount.node.SetActive(true);
        }
        for (int i = 0; i < 3; i++) yield return new WaitForSeconds(0.2f);

        if (total != null) StartRoutine(AnimateMoneyCount(money, total));
        float scaleStep = (bigCoin?.localScale.Z ?? 1f) / 10f;
        var end = target != null ? util.WidgetToScreenRect(target).center : Vector2.Zero;
        StartRoutine(AnimateMiddleCoin(money, false));

        float T = _CoinAnimateTime;
        for (int i = 0; i < 10 && i < _Coins.Count; i++)
        {
            // Nothing earned (a time-up with no joins): the same beats pass, but no coin flies.
            if (money <= 0)
            {
                yield return new WaitForSeconds(0.1f);
                continue;
            }
            var coin = _Coins[i];
            coin.DOKill();
            // Woken first: a coin's first placement puts it at its anchor, and would undo the move to the reward.
            coin.SetActive(true);
            coin.position = new Vector3(start, 0);
            var img = coin.GetComponent<Image>();
            if (img != null) img.color = _CoinNormalColor;
            coin.DORotate(new Vector3(0, 180, 0), T / 2);
            coin.DORotate(Vector3.Zero, T / 2).SetDelay(T / 2);
            img?.DOFade(0, 1.5f * T);
            coin.DOMove(new Vector3(end, 0), T);
            if (_CenterCoinImg != null) _CenterCoinImg.localScale = new Vector3((9 - i) * scaleStep);
            yield return new WaitForSeconds(0.1f);
        }
    }

    public IEnumerator AnimateMoneyCount(float extraMoney, Text txt)
    {
        ShowTotal(txt, Shown(currentMoney));
        yield return new WaitForSeconds(_CoinAnimateTime / 2);
        coinStepVal = extraMoney / 20f;
        if (coinStepVal == 0)
        {
            ShowTotal(txt, Shown(MathF.Floor(currentMoney) + MathF.Floor(extraMoney)));
            _IsInRatingProcess = false;
            yield break;
        }
        if (coinStepVal < 1) coinStepVal = 1;
        while (true)
        {
            if (extraMoney < 0)
            {
                ShowTotal(txt, Data._InGameCurrency.ToString(CultureInfo.InvariantCulture));
                _IsInRatingProcess = false;
                yield break;
            }
            ShowTotal(txt, Shown(currentMoney));
            if (Vibration) Util.Vibrate(HapticKind.LightImpact);
            currentMoney += coinStepVal;
            extraMoney -= coinStepVal;
            yield return new WaitForSeconds(0.05f);
        }
    }

    // Every coin counter on screen (the game view's, the end panel's, the bonus end's) climbs with the one the
    // coins fly into, so none shows the old balance beside it.
    private void ShowTotal(Text total, string shown)
    {
        total.text = shown;
        if (_TotalCoinInGameplay is { } hud && hud != total) hud.text = shown;
        if (_TotalCoinText is { } end && end != total) end.text = shown;
        if (_TotalCoinInBonus is { } bonus && bonus != total) bonus.text = shown;
    }

    // Near the counter's limit a float count passes 2^31; the text stops at the limit instead of wrapping round.
    private static string Shown(float coins) =>
        ((int)Math.Clamp(Math.Floor((double)coins), 0, int.MaxValue)).ToString(CultureInfo.InvariantCulture);

    public IEnumerator AnimateMiddleCoin(float extraMoney, bool increase)
    {
        float m = extraMoney;
        // With nothing to count down, the amount is simply cleared.
        if (extraMoney / 20f == 0)
        {
            if (CoinCountText is { } done) done.text = "";
            yield break;
        }
        while (true)
        {
            if (m <= 0)
            {
                if (CoinCountText is { } done) done.text = "";
                yield break;
            }
            Play(s => s._CoinCollect);
            if (CoinCountText is { } left) left.text = ((int)MathF.Floor(m)).ToString(CultureInfo.InvariantCulture);
            // Reads the shared step afresh at each tick, so the pace changes when
            // AnimateMoneyCount replaces it.
            m -= coinStepVal;
            yield return new WaitForSeconds(0.05f);
        }
    }

    public IEnumerator ShowEndScreen(int numberOfStars)
    {
        yield return new WaitForSeconds(_ScaleTime);
        _StarConfettiParticles?.SetActive(true);
        if (!GC._IsBonusLevel) SetEmoji(numberOfStars);
        PlayApplauseSound();
        // The box takes its share on a normal level's end screen; the other ends have given all they give.
        if (GC._OpenMenuOnContinue || GC._IsBonusLevel) GameSaveHelper.Instance?.ReleaseLevelEndSaves();
        if (GC._OpenMenuOnContinue)
        {
            yield return new WaitForSeconds(1.2f);
            GC.OnContinueClicked();
        }
        else if (GC._IsBonusLevel)
        {
            yield return new WaitForSeconds(_BonusHandOverTime);
            GC.OnContinueClicked();
        }
        else StartRoutine(CheckMysteryBoxProgress());
    }

    public void SetEmoji(int starNumber)
    {
        if (_EmojiPlaceholder == null || _EmojiForStars.Count == 0) return;
        // 3 stars pick the third sprite, while 0 and 1 star share the first. The clamp also keeps
        // a short list in range.
        _EmojiPlaceholder.sprite = _EmojiForStars[Math.Clamp(starNumber - 1, 0, _EmojiForStars.Count - 1)];
        _EmojiPlaceholder.node.localScale = new Vector3(0.1f);
        _EmojiPlaceholder.node.SetActive(true);
        AnimateObj(_EmojiPlaceholder.node, 1, 0.5f, false);
    }

    /// <summary>Seconds between the states a looping call to press shows.</summary>
    public const float LoopStep = 1f / 15f;

    /// <summary>Seconds a looping call to press rests between two breaths.</summary>
    public const float LoopRest = 2f;

    public void AnimateObj(Node _Obj, float scale, float time, bool loop)
    {
        var seq = runtime.tweens.Sequence().SetId(_Obj);
        seq.Append(_Obj.DOScale(new Vector3(scale), time));
        seq.Append(_Obj.DOScale(Vector3.One, time));
        // A button that calls for the press for as long as it shows breathes and rests in steps, as the menu's next
        // level does: a screen left alone is then drawn a few times a second, not every frame.
        if (loop) seq.AppendInterval(LoopRest).SetLoops(-1).SetStep(LoopStep);
    }

    public void PlayApplauseSound()
    {
        var sound = SoundManager.Instance;
        if (sound?._Applause == null || _ApplauseAudioSource == null) return;
        // The applause is an effect: it follows the Effects switch.
        _ApplauseAudioSource.volume = sound._SFXVolume;
        // Stopped first so that the clip starts from the beginning when it is already playing, as
        // a box prize soon after the end screen may cause.
        _ApplauseAudioSource.Stop();
        _ApplauseAudioSource.Play();
    }

    /// <summary>During play: empties the bar by one step per move and each star marker once, past its threshold.</summary>
    public void StarProgress(float stepsTaken)
    {
        Thresholds();
        int a = _StepsRequiredFor3Star;
        // The bar is empty at four times the budget. With a budget of 10 it stands at 0.75 after
        // 10 moves, 0.5 after 20 and 0.25 after 30.
        UIManager.Instance?.FillProgressBar(0.5f, a > 0 ? 1 - stepsTaken / (4f * a) : 0);
        // The inner tests let a marker empty only on the first move past its limit. With a budget
        // of 10, marker 2 goes at move 11, marker 1 at move 21 and marker 0 at move 31.
        if (stepsTaken > 3 * a) { if (stepsTaken <= 3 * a + 1) EmptyMarker(0); }
        else if (stepsTaken > 2 * a) { if (stepsTaken <= 2 * a + 1) EmptyMarker(1); }
        else if (stepsTaken > a) { if (stepsTaken <= a + 1) EmptyMarker(2); }
    }

    private void EmptyMarker(int k)
    {
        if (k >= _StarProgressFillImg.Count) return;
        var marker = _StarProgressFillImg[k];
        // Relies on the order of the marker's children: the first carries the fill image and the
        // second, if there is one, the effect.
        var img = marker.childCount > 0 ? marker.GetChild(0).GetComponent<Image>() : null;
        if (img != null) img.fillAmount = 0;
        if (marker.childCount > 1)
        {
            var effect = marker.GetChild(1);
            // Off and on again, so that the effect plays from its start.
            effect.SetActive(false);
            effect.SetActive(true);
        }
    }

    public void OnLevelReset()
    {
        SetCoins();
        if (_ApplauseAudioSource is { isPlaying: true }) _ApplauseAudioSource.Stop();
        StopRoutine(ShowStarsIE);
        _ClaimExtraPanel?.SetActive(false);
        _ContinueBtn?.SetActive(false);
        _RetryBtn?.SetActive(false);
        _MysteryBoxProgressPanel?.SetActive(false);
        foreach (var coin in new[] { _CenterCoinImg, _BonusCenterCoinImg })
        {
            if (coin == null) continue;
            coin.DOKill();
            // Scaled to nothing instead of being switched off; ShowStars and AnimateCoinIcons
            // bring the coin back by setting the scale to 1.
            coin.localScale = Vector3.Zero;
        }
        if (_CenterCoinCountText != null) _CenterCoinCountText.text = "";
        if (_BonusCenterCoinCountText != null) _BonusCenterCoinCountText.text = "";
        foreach (var fill in _StarFills)
        {
            fill.fillAmount = 1;
            fill.node.SetActive(false);
        }
        foreach (var marker in _StarProgressFillImg)
        {
            var img = marker.childCount > 0 ? marker.GetChild(0).GetComponent<Image>() : null;
            if (img != null) img.fillAmount = 1;
            marker.SetActive(true);
        }
        foreach (var p in _StarsParticles) p.SetActive(false);
        _StarConfettiParticles?.SetActive(true);
        _StarConfettiParticles?.SetActive(false);
        if (_EmojiPlaceholder != null)
        {
            _EmojiPlaceholder.sprite = null;
            _EmojiPlaceholder.node.SetActive(false);
        }
        // Makes Thresholds look up the budget again. Without this the next level would be rated
        // against the limits of this one.
        _StepsRequiredFor3Star = _StepFor2Star = _StepFor1Star = -1;
        GC._PictureNoCoinsNote?.SetActive(false);
    }

    /// <summary>End of a normal level's end screen: the box takes its share, then continue and retry appear.</summary>
    public IEnumerator CheckMysteryBoxProgress()
    {
        var save = GameSaveHelper.Instance!;
        float before = save._SavedData._MysteryBoxProgress;
        if (_MysteryBoxProgressText != null) _MysteryBoxProgressText.text = ProgressText(before);
        float now = save.FillMysteryBox(100f / _MysteryBoxPerLevel);
        save.ReleaseLevelEndSaves();
        if (now >= 100) canOpenBox = true;
        yield return new WaitForSeconds(0.5f);

        int maxLevel = LevelManager.Instance?._MaxLevel ?? 0;
        bool belowMax = runtime.prefs.GetInt(DataStrings._Level, 1) < maxLevel;
        if (belowMax) _MysteryBoxProgressPanel?.SetActive(true);
        yield return new WaitForSeconds(0.25f);
        if (_MysteryBoxFillImg != null)
        {
            var img = _MysteryBoxFillImg;
            runtime.tweens.To(img.node, () => img.fillAmount, v => img.fillAmount = v, now / 100f, 0.5f);
        }
        yield return new WaitForSeconds(0.25f);

        if (SoundManager.VibrationOn) Util.Vibrate(HapticKind.MediumImpact);
        if (belowMax)
        {
            if (_ContinueBtn != null)
            {
                // The pulse loops for ever: the one of the previous level end would still run beside the new one.
                _ContinueBtn.DOKill();
                _ContinueBtn.localScale = Vector3.One;
                _ContinueBtn.SetActive(true);
                AnimateObj(_ContinueBtn, _AnimatedScale, _AnimationTime, true);
            }
            _RetryBtn?.SetActive(true);
            if (_MysteryBoxProgressText != null) _MysteryBoxProgressText.text = ProgressText(now);
            yield break;
        }
        runtime.prefs.SetInt(DataStrings._Level, runtime.prefs.GetInt(DataStrings._Level, 1) - 1);
        yield return new WaitForSeconds(1f);
        _EndScreenPanel?.SetActive(true);
        _MysteryBoxProgressPanel?.SetActive(false);
        if (_MysteryBoxProgressText != null) _MysteryBoxProgressText.text = ProgressText(now);
    }
}
