using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;
using StripSort.Progress;

namespace StripSort.Shell;

/// <summary>A short notice over every screen about the save: that progress cannot be saved (at the first failed save
/// of a run of them), or what the start found wrong with the save file; gone by itself after a few seconds.</summary>
public sealed class SaveNotice : Component
{
    public const string CannotSaveText = "Progress cannot be saved.\nIt is kept while the game runs.";

    /// <summary>The notice's node; inactive while hidden.</summary>
    public Node? _Toast;

    /// <summary>The notice's words.</summary>
    public Text? _Text;

    /// <summary>The save helper whose reports it shows.</summary>
    public GameSaveHelper? _Save;

    /// <summary>Seconds the notice stays, on the unscaled clock (a failed save can happen while paused).</summary>
    public float _ShowTime = 4f;

    private float left;

    protected override void Start()
    {
        if (_Save == null) return;
        _Save.SaveFailed += Show;
        // The load ran before the screens were built; a save set aside or restored is told at the first frame.
        if (_Save.loadNotice is { } found) ShowMessage(found);
    }

    protected override void OnDestroy()
    {
        if (_Save != null) _Save.SaveFailed -= Show;
    }

    /// <summary>Bound to the save helper's failure report; the reason is for the log, not the player.</summary>
    public void Show(string reason) => ShowMessage(CannotSaveText);

    public void ShowMessage(string message)
    {
        if (_Toast == null) return;
        if (_Text != null)
        {
            _Text.text = message;
            // A message with its own line breaks keeps them; a longer one is wrapped to the card.
            _Text.wordWrap = !message.Contains('\n');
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
