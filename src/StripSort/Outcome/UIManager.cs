/*
 * Drives the widgets around the board by writing values into labels and fill images and by running
 * routines that count coins up, fly coin icons and tick the bonus timer. A normal level gets its
 * step bar from SetProgressBar and later FillProgressBar calls; a bonus level swaps that panel for
 * a countdown that ends the game when time runs out. Coin rewards are booked in the save first and
 * animated afterwards. OnLevelReset returns the bars and the timer flag to their starting state
 * for the next level.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.Ledger;
using StripSort.Progress.Record;
using StripSort.Shell;

namespace StripSort.Outcome;

/// <summary>The heads-up display around the board: title, move bar, bonus timer, hint count and coin counter.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance => Singleton<UIManager>.Instance;

    public Text? _CurrentLvlText;
    public Node? _ProgressPanel;
    public Image? _ProgressFillImage;
    public Node? _StripParent;
    public Node? _StripPrefab;
    public float _XLeft;
    /// <summary>
    /// Width of one star's share of the bar; SetProgressBar lays out four shares, starting from
    /// _XLeft.
    /// </summary>
    public float _XDist = 100;
    public int _StepsFor3Star;
    public List<Node> _Strips = new();
    public Node? _BonusProgressParent;
    public Image? _BonusProgressImage;
    public Text? _BonusLevelTimeText;
    public float _BonusLevelStartTime;
    public float _BonusLevelTotalTime;
    public int _TimeLeft;
    public Node? _FreeHintsIconObj;
    public Text? _HintsAvailableTxt;
    public Text? _CoinsTextOnMainScreen;
    public Node? _CoinOnMainScreen;
    public List<Node> _Coins = new();
    public float _CoinAnimateTime = 0.8f;
    public Color _CoinNormalColor = Color.white;
    /// <summary>
    /// Running figure for the count-up, not the balance itself; the saved currency has the last
    /// word.
    /// </summary>
    public int currentMoney;

    /// <summary>
    /// Null while there is no save helper, so readers test it or supply a fallback.
    /// </summary>
    private static SavedData? Data => GameSaveHelper.Instance?._SavedData;
    private static bool Vibration => SoundManager.VibrationOn;

    protected override void Awake() => Singleton<UIManager>.Claim(this);

    protected override void Start()
    {
        if (_CoinsTextOnMainScreen != null && Data != null) _CoinsTextOnMainScreen.text = Text(Data._InGameCurrency);
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the title; the bar's fill is handled by FillProgressBar. Without a level manager the
    /// title falls back to level 1.
    /// </summary>
    public void UpdateProgressBarUI()
    {
        if (_CurrentLvlText == null) return;
        // A player's own picture has no level number: it is not one of the chapters' levels.
        _CurrentLvlText.text = GameController.Instance is { _IsPictureLevel: true } ? "My Picture" : "Level " + Text(LevelManager.Instance?._ExternalLevel ?? 1);
    }

    /// <summary>
    /// Rebuilds the divider strips, one per step across four star shares. With a budget of 5 and
    /// the default distance of 100, steps lie 20 apart; steps 5, 10, 15 and 20 are skipped as share
    /// boundaries, leaving 16 strips. A budget of 0 makes no strips, and the loop's division is
    /// never reached.
    /// </summary>
    public void SetProgressBar(int stepFor3Star)
    {
        _StripParent?.SetActive(true);
        _StepsFor3Star = stepFor3Star;
        DestroyStrips();
        int s = stepFor3Star;
        float x = _XLeft;
        if (_StripPrefab == null || _StripParent == null) return;
        for (int i = 1; i <= 4 * s; i++)
        {
            x += _XDist / s;
            if (s < 1 || i % s == 0) continue;
            var strip = Instantiate(_StripPrefab, _StripPrefab.parent);
            strip.SetActive(true);
            var rect = strip.GetComponent<RectTransform>();
            if (rect != null) rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
            _Strips.Add(strip);
            // Reparented after placing, keeping the world position, because x was set relative to
            // the prefab's parent.
            strip.SetParent(_StripParent, keepWorld: true);
        }
    }

    private void DestroyStrips()
    {
        foreach (var strip in _Strips) Destroy(strip);
        _Strips.Clear();
    }

    /// <summary>
    /// OnLevelReset swaps the two panels back, but the strip parent stays hidden until
    /// SetProgressBar shows it.
    /// </summary>
    public void SetProgressBarForBonusLevel()
    {
        if (_CurrentLvlText != null) _CurrentLvlText.text = "Bonus Level";
        _StripParent?.SetActive(false);
        _ProgressPanel?.SetActive(false);
        _BonusProgressParent?.SetActive(true);
        DestroyStrips();
    }

    /// <summary>
    /// Tweens from the current fill to the target, and starts nothing when the bar is already
    /// there. The tween is tied to the image's node, which is how OnLevelReset can stop it.
    /// </summary>
    public void FillProgressBar(float timeToFill, float _FillAmount)
    {
        var img = _ProgressFillImage;
        if (img == null || img.fillAmount == _FillAmount) return;
        runtime.tweens.To(img.node, () => img.fillAmount, v => img.fillAmount = v, _FillAmount, timeToFill);
    }

    public void FillProgressBar(float timeToFill) => FillProgressBar(timeToFill, 1f);

    public void OnLevelReset()
    {
        bonusTimerStarted = false;
        DestroyStrips();
        if (_ProgressFillImage != null)
        {
            // Killed before the refill; a tween still running would pull the bar down again.
            _ProgressFillImage.node.DOKill();
            _ProgressFillImage.fillAmount = 1;
        }
        if (_BonusLevelTimeText != null) _BonusLevelTimeText.text = "";
        if (_BonusProgressImage != null) _BonusProgressImage.fillAmount = 1;
        _BonusProgressParent?.SetActive(false);
        _ProgressPanel?.SetActive(true);
    }

    public void UpdateOwnedItemsUI()
    {
        // Runs before the data check, so the icon is hidden even when there is no save.
        if (_FreeHintsIconObj is { activeSelf: true }) _FreeHintsIconObj.SetActive(false);
        var data = Data;
        if (data == null) return;
        if (_HintsAvailableTxt != null)
        {
            _HintsAvailableTxt.node.SetActive(true);
            _HintsAvailableTxt.text = Text(data._HintsAvailable);
        }
        if (_CoinsTextOnMainScreen != null) _CoinsTextOnMainScreen.text = Text(data._InGameCurrency);
    }

    public void AddCurrency(int amount)
    {
        // Must come before the routine, which starts counting from currentMoney.
        currentMoney = GameSaveHelper.Instance!.AddCoins(LedgerReason.VideoCoins, amount);
        StartRoutine(AnimateMoneyCount(amount));
    }

    public void AddCurrency(int amount, Vector3 _AnimStartPos)
    {
        AddCurrency(amount);
        StartRoutine(AnimateCoins(_AnimStartPos));
    }

    public void UpdateUI(bool animate) { }

    /// <summary>
    /// Counts in about five steps of a tenth of a second, then shows the saved balance. For 100 the
    /// step is 20: the label is written at 100, 80, 60, 40, 20 and 0 left, and at -20 the saved
    /// figure replaces the running one.
    /// </summary>
    public IEnumerator AnimateMoneyCount(int extraMoney)
    {
        var label = _CoinsTextOnMainScreen;
        if (label == null) yield break;
        float step = extraMoney / 5f;
        if (step == 0)
        {
            label.text = Text(Counter.Add(currentMoney, extraMoney));
            yield break;
        }
        // Small rewards still advance by one: 3 gives 0.6, which would floor to 0 and never
        // finish. A negative amount also lands here and goes straight to the saved balance.
        if (step < 1) step = 1;
        int whole = (int)MathF.Floor(step);
        while (true)
        {
            if (extraMoney < 0)
            {
                label.text = Text(Data?._InGameCurrency ?? currentMoney);
                yield break;
            }
            label.text = Text(currentMoney);
            if (Vibration) Util.Vibrate(HapticKind.LightImpact);
            currentMoney = Counter.Add(currentMoney, whole);
            extraMoney -= whole;
            yield return new WaitForSeconds(0.1f);
        }
    }

    public IEnumerator AnimateCoins(Vector3 _AnimStartPos)
    {
        // Stays at the world origin when the counter's coin is missing or inactive.
        var end = Vector3.Zero;
        if (_CoinOnMainScreen != null && _CoinOnMainScreen.activeInHierarchy)
        {
            var c = Utilities.Instance!.WidgetToScreenRect(_CoinOnMainScreen).center;
            end = new Vector3(c, 0);
            runtime.log.Line("End POS : " + string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", end.X, end.Y, end.Z));
        }
        float T = _CoinAnimateTime;
        foreach (var coin in _Coins)
        {
            // The same coins are reused for each reward, so tweens from an earlier flight are
            // stopped first.
            coin.DOKill();
            coin.SetActive(true);
            var img = coin.GetComponent<Image>();
            if (img != null) img.color = _CoinNormalColor;
            coin.DORotate(new Vector3(0, 180, 0), T / 2);
            coin.DORotate(Vector3.Zero, T / 2).SetDelay(T / 2);
            // The fade outlasts the move, 1.2 against 0.8 seconds by default, so a coin is still
            // partly visible on arrival.
            img?.DOFade(0, 1.5f * T);
            // Placed after SetActive, since a coin's first placement puts it at its anchor and
            // would undo this.
            coin.position = _AnimStartPos;
            coin.DOMove(end, T);
            yield return new WaitForSeconds(0.1f);
            var sound = SoundManager.Instance;
            sound?.PlayEffect(sound._StarCollect);
            if (Vibration) Util.Vibrate(HapticKind.LightImpact);
        }
    }

    /// <summary>Whether the bonus timer of the level in play was started; until it is, no second is left to pay.</summary>
    public bool bonusTimerStarted { get; private set; }

    /// <summary>Bound to the bonus intro panel's start control; once per level.</summary>
    public void StartBonusTimer()
    {
        // A second timer loop would restart the clock and run beside the first.
        if (bonusTimerStarted) return;
        StartRoutine(StartBonusTimerIE());
    }

    public IEnumerator StartBonusTimerIE()
    {
        var gc = GameController.Instance!;
        bonusTimerStarted = true;
        _BonusLevelTotalTime = gc._BonusLevelTime;
        _BonusLevelStartTime = Time.time;
        while (true)
        {
            // Checked before the deadline, so a level already completed is not ended again as
            // lost.
            if (gc._GameCompleted) yield break;
            float now = Time.time;
            // With 30 seconds in total and 12.5 gone, 17.5 remain: the bar shows about 0.58 and
            // the label 18. Rounding up keeps the label at 1 until the time is really over. A
            // total of 0 empties the bar and ends the level on the first pass.
            float remaining = _BonusLevelStartTime + _BonusLevelTotalTime - now;
            if (_BonusProgressImage != null) _BonusProgressImage.fillAmount = _BonusLevelTotalTime > 0 ? remaining / _BonusLevelTotalTime : 0;
            if (_BonusLevelTimeText != null) _BonusLevelTimeText.text = Text((int)MathF.Ceiling(remaining));
            if (now >= _BonusLevelStartTime + _BonusLevelTotalTime)
            {
                gc.GameEnd(false);
                yield break;
            }
            yield return null;
        }
    }
}
