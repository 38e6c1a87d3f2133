using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;

namespace StripSort.Shell;

/// <summary>A short notice over every screen that progress cannot be saved; shown when the save helper reports
/// the first failed save of a run of them, and gone by itself after a few seconds.</summary>
public sealed class SaveFailureNotice : Component
{
    /// <summary>The notice's node; inactive while hidden.</summary>
    public Node? _Toast;

    /// <summary>Seconds the notice stays, on the unscaled clock (a failed save can happen while paused).</summary>
    public float _ShowTime = 4f;

    private float left;

    /// <summary>Bound to the save helper's failure report; the reason is for the log, not the player.</summary>
    public void Show(string reason)
    {
        if (_Toast == null) return;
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
