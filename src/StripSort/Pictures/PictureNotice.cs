using System.Globalization;
using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;

namespace StripSort.Pictures;

/// <summary>A short notice over the board about files dropped while the gallery stays shut (during a level): where
/// the pictures went, or why one was not taken; gone by itself after a few seconds.</summary>
public sealed class PictureNotice : Component
{
    public Node? _Toast;
    public Text? _Text;

    /// <summary>Seconds the notice stays, on the unscaled clock (a drop can come while the level is paused).</summary>
    public float _ShowTime = 4f;

    private float left;

    public static string AddedText(string name) => $"{name} was added to My Pictures";

    public static string AddedText(int count) => $"{count.ToString(CultureInfo.InvariantCulture)} pictures were added to My Pictures";

    /// <summary>What a drop did: the pictures copied in and the refusals, one line each.</summary>
    public static string? Describe(IReadOnlyList<string> added, IReadOnlyList<string> refused)
    {
        var lines = new List<string>();
        if (added.Count == 1) lines.Add(AddedText(added[0]));
        else if (added.Count > 1) lines.Add(AddedText(added.Count));
        lines.AddRange(refused);
        return lines.Count == 0 ? null : string.Join("\n", lines);
    }

    public void Show(string message)
    {
        if (_Toast == null) return;
        if (_Text != null) _Text.text = message;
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
