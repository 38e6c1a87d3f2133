using StripSort.Progress;

namespace StripSort.Shell;

/// <summary>A short notice over every screen about the save: that progress cannot be saved (at the first failed save
/// of a run of them), or what the start found wrong with the save file; gone by itself after a few seconds.</summary>
public sealed class SaveNotice : Toast
{
    public const string CannotSaveText = "Progress cannot be saved.\nIt is kept while the game runs.";

    /// <summary>The save helper whose reports it shows.</summary>
    public GameSaveHelper? _Save;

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

    /// <summary>Shows <paramref name="message"/>; one with its own line breaks keeps them, a longer one is wrapped to the card.</summary>
    public void ShowMessage(string message) => Pop(message, keepLines: message.Contains('\n'));
}
