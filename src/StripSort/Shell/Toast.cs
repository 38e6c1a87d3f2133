using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;

namespace StripSort.Shell;

/// <summary>A short card over every screen that pops in with its words and goes by itself after a few seconds.</summary>
public abstract class Toast : Component
{
    /// <summary>The card; inactive while hidden.</summary>
    public Node? _Toast;

    /// <summary>The card's words.</summary>
    public Text? _Text;

    /// <summary>Seconds the card stays, on the unscaled clock (what it tells of can happen while the game is paused).</summary>
    public float _ShowTime = 4f;

    private float left;

    /// <summary>Pops the card in with <paramref name="message"/>, wrapped to the card unless
    /// <paramref name="keepLines"/>, and starts its time again.</summary>
    protected void Pop(string message, bool keepLines)
    {
        if (_Toast == null) return;
        if (_Text != null)
        {
            _Text.text = message;
            _Text.wordWrap = !keepLines;
        }
        _Toast.SetActive(true);
        // Over whatever screen opened since the canvas was built.
        node.SetAsLastSibling();
        _Toast.DOKill();
        _Toast.localScale = new Vector3(0.6f, 0.6f, 1);
        _Toast.DOScale(1f, 0.25f).SetEase(Ease.OutCirc);
        left = _ShowTime;
    }

    protected override void Update()
    {
        if (left <= 0 || _Toast == null) return;
        left -= Time.unscaledDeltaTime;
        if (left > 0) return;
        _Toast.DOKill();
        _Toast.DOScale(0.6f, 0.15f).OnComplete(() => _Toast.SetActive(false));
    }
}
