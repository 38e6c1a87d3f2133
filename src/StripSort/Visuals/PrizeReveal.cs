using System.Collections;
using System.Globalization;
using System.Numerics;
using StripSort.Board;
using StripSort.Content;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;
using StripSort.Outcome;
using StripSort.Shell;

namespace StripSort.Visuals;

/// <summary>The mystery box's opening: the box shakes harder and harder and bursts, the prize pops out, and its
/// coins (or hints) fly into their counter, which climbs as each lands.</summary>
/// <remarks>Every part ends: once the prize has landed nothing on the panel moves but the rays' stepped spin.</remarks>
public sealed class PrizeReveal : Component
{
    /// <summary>Seconds the box shakes before it bursts.</summary>
    public const float ShakeTime = 0.35f;

    /// <summary>Seconds of the burst, which ends with the box gone.</summary>
    public const float BurstTime = 0.15f;

    private const float ShakeDegrees = 12f;
    private const float ShakesPerSecond = 9f;
    private const float PopTime = 0.3f;
    private const float FlightTime = 0.6f;
    private const float FlightGap = 0.08f;

    public Node? _Box;
    public Node? _Rays;
    public Node? _Prize;
    /// <summary>The counter the coins land in (over the game view's coin counter) and its text.</summary>
    public Node? _CoinCounter;
    public Text? _CoinCounterText;
    /// <summary>The counter the hints land in (over the game view's hint button) and its text.</summary>
    public Node? _HintCounter;
    public Text? _HintCounterText;
    /// <summary>The icons that fly; each shows the prize's own picture.</summary>
    public List<Image> _Fliers = new();
    public Sprite? _CoinSprite;
    public Sprite? _HintSprite;
    /// <summary>Shows a count on the game view's own counter of that kind, under the dim, so none shows the old one.</summary>
    public Action<MysteryRewardType, int>? _ShowCount;

    /// <summary>Shakes the box, growing, then bursts it: it swells and fades away. Lasts <see cref="ShakeTime"/> + <see cref="BurstTime"/>.</summary>
    public IEnumerator ShakeAndBurst(Image? box, Image? rays)
    {
        float t = 0;
        while (t < ShakeTime)
        {
            float grow = t / ShakeTime;
            if (_Box != null)
            {
                _Box.localEulerAngles = new Vector3(0, 0, ShakeDegrees * grow * MathF.Sin(t * ShakesPerSecond * 2 * MathF.PI));
                float s = 1 + 0.08f * grow;
                _Box.localScale = new Vector3(s, s, 1);
            }
            yield return null;
            t += Time.deltaTime;
        }
        if (_Box != null) _Box.localEulerAngles = Vector3.Zero;
        t = 0;
        while (t < BurstTime)
        {
            float u = t / BurstTime;
            if (_Box != null)
            {
                float s = 1.08f + 0.5f * u;
                _Box.localScale = new Vector3(s, s, 1);
            }
            if (box != null) box.color = box.color with { a = 1 - u };
            if (rays != null) rays.color = rays.color with { a = 1 - u };
            yield return null;
            t += Time.deltaTime;
        }
        if (box != null) box.color = box.color with { a = 0 };
        if (rays != null) rays.color = rays.color with { a = 0 };
        if (_Box != null) _Box.localScale = Vector3.One;
    }

    /// <summary>Pops the prize out and flies <paramref name="count"/> of <paramref name="type"/> into its counter,
    /// which climbs from <paramref name="before"/> as they land.</summary>
    public IEnumerator PopAndFly(MysteryRewardType type, int before, int count)
    {
        var counter = type == MysteryRewardType.Hint ? _HintCounter : _CoinCounter;
        var text = type == MysteryRewardType.Hint ? _HintCounterText : _CoinCounterText;
        (type == MysteryRewardType.Hint ? _CoinCounter : _HintCounter)?.SetActive(false);
        if (counter == null || text == null || count <= 0)
        {
            yield return StartRoutine(Pop());
            yield break;
        }
        text.text = Shown(before);
        counter.SetActive(true);
        yield return StartRoutine(Pop());

        var util = Utilities.Instance;
        var icon = counter.Find("Icon");
        if (util == null || _Prize == null || icon == null) yield break;
        var from = util.WidgetToScreenRect(_Prize).center;
        var to = util.WidgetToScreenRect(icon).center;
        int fliers = Math.Min(count, _Fliers.Count);
        var sprite = type == MysteryRewardType.Hint ? _HintSprite : _CoinSprite;
        for (int i = 0; i < fliers; i++)
        {
            var flier = _Fliers[i];
            flier.sprite = sprite;
            flier.color = Engine.Mathematics.Color.white;
            var n = flier.node;
            n.DOKill();
            n.SetActive(true);
            n.position = new Vector3(from, 0);
            n.localScale = Vector3.One;
            n.DOMove(new Vector3(to, 0), FlightTime).SetEase(Ease.InQuad);
            int landed = i + 1;
            int shown = before + (int)((long)count * landed / fliers);
            StartRoutine(Land(n, text, shown, icon, () => _ShowCount?.Invoke(type, shown)));
            yield return new Engine.Routines.WaitForSeconds(FlightGap);
        }
    }

    private static IEnumerator Land(Node flier, Text text, int shown, Node icon, Action landed)
    {
        yield return new Engine.Routines.WaitForSeconds(FlightTime);
        flier.SetActive(false);
        text.text = Shown(shown);
        landed();
        // The counter's icon bumps as each one lands.
        icon.localScale = new Vector3(1.2f, 1.2f, 1);
        icon.DOScale(Vector3.One, 0.15f);
        var sound = SoundManager.Instance;
        sound?.PlayEffect(sound._CoinCollect);
    }

    private IEnumerator Pop()
    {
        if (_Prize == null) yield break;
        float t = 0;
        while (t < PopTime)
        {
            float s = 0.3f + 0.7f * PanelBackdrop.OutBack(t / PopTime);
            _Prize.localScale = new Vector3(s, s, 1);
            yield return null;
            t += Time.deltaTime;
        }
        _Prize.localScale = Vector3.One;
    }

    /// <summary>Puts the box panel back as it was before the opening.</summary>
    public void ResetShow()
    {
        if (_Box != null)
        {
            _Box.localEulerAngles = Vector3.Zero;
            _Box.localScale = Vector3.One;
        }
        if (_Prize != null) _Prize.localScale = Vector3.One;
        _CoinCounter?.SetActive(false);
        _HintCounter?.SetActive(false);
        foreach (var f in _Fliers)
        {
            f.node.DOKill();
            f.node.SetActive(false);
        }
    }

    private static string Shown(int n) => Math.Max(0, n).ToString(CultureInfo.InvariantCulture);
}
