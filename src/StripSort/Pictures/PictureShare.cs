using System.Globalization;
using StripSort.Engine.Device;
using StripSort.Engine.Imaging;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Storage;
using StripSort.Engine.Widgets;
using StripSort.Shell;

namespace StripSort.Pictures;

/// <summary>The end screen's share of a picture level: Share writes the puzzle just played, with the player's best on
/// it, as one .stripsort file into the data folder's shared folder and says where; a puzzle that was sent to the
/// player shows the sender's result beside the player's.</summary>
public sealed class PictureShare : Component
{
    public const string FolderName = "shared";

    public Node? _ShareButton;

    /// <summary>The end screen's Retry, moved aside for Share in picture levels.</summary>
    public Node? _RetryButton;
    public ShellPanel? _Panel;
    public Text? _FileText;
    public Text? _FolderText;
    public Text? _NoteText;

    /// <summary>The two results side by side, shown on the end screen of a puzzle that was sent.</summary>
    public Node? _Results;
    public Text? _SenderText;
    public Text? _PlayerText;
    public Image[] _SenderStars = [];
    public Image[] _PlayerStars = [];
    public Sprite? _StarFilled;
    public Sprite? _StarEmpty;

    /// <summary>The file the last Share wrote, or null.</summary>
    public string? written { get; private set; }

    public string SharedFolder => Path.Combine(runtime.options.dataFolder, FolderName);

    private static PicturePlay Play => PicturePlay.Instance ?? throw new InvalidOperationException("no PicturePlay in the scene");

    /// <summary>At the end screen of a picture level, before its buttons come: the sender's result beside this play's.</summary>
    public void ShowResults(int moves, int stars)
    {
        _ShareButton?.SetActive(false);
        var sender = Play.sender;
        _Results?.SetActive(sender != null);
        if (sender is not { } s) return;
        if (_SenderText != null) _SenderText.text = s.moves >= 0 ? MovesText(s.moves) : "not finished";
        if (_PlayerText != null) _PlayerText.text = MovesText(moves);
        Fill(_SenderStars, s.stars);
        Fill(_PlayerStars, stars);
    }

    /// <summary>With the end screen's continue and retry.</summary>
    public void ShowButton()
    {
        if (_RetryButton?.GetComponent<RectTransform>() is { } retry) retry.anchoredPosition = new System.Numerics.Vector2(-170, 62);
        _ShareButton?.SetActive(true);
    }

    public static string MovesText(int moves) => moves == 1 ? "1 move" : moves.ToString(CultureInfo.InvariantCulture) + " moves";

    private void Fill(Image[] stars, int count)
    {
        for (int i = 0; i < stars.Length; i++) stars[i].sprite = i < count ? _StarFilled : _StarEmpty;
    }

    /// <summary>Share: the puzzle in play, as its board shows it, into the shared folder; the panel says where.</summary>
    public void OnSharePressed()
    {
        if (SoundManager.VibrationOn) Util.Vibrate(HapticKind.LightImpact);
        string? problem = null;
        try { written = Write(); }
        catch (PictureRefusedException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "The puzzle could not be saved in " + SharedFolder;
            runtime.log.Line($"share not written: {e.Message}");
        }
        if (problem != null) written = null;
        if (_FileText != null) _FileText.text = written != null ? Path.GetFileName(written) : "Not saved";
        if (_FolderText != null) _FolderText.text = SharedFolder;
        if (_NoteText != null) _NoteText.text = problem ?? "";
        _Panel?.Open();
    }

    /// <summary>Writes the puzzle file; returns its path.</summary>
    private string Write()
    {
        var play = Play;
        if (play.playing is not { } name || play.playingChoices is not { } choices)
            throw new PictureRefusedException("There is no puzzle to share");
        var puzzle = new SharedPuzzle(Path.GetFileNameWithoutExtension(name), play.PictureAsPlayed(), ".png",
            choices, play.seed, play.bestMoves, play.bestStars);
        var bytes = SharedPuzzleFile.Write(puzzle);
        Directory.CreateDirectory(SharedFolder);
        // One file per picture: sharing it again sends the newest start and result.
        var path = Path.Combine(SharedFolder, PictureFolder.SafeName(puzzle.title + SharedPuzzleFile.Extension));
        AtomicFile.WriteAllBytes(path, bytes);
        runtime.log.Line($"puzzle shared: {path}, seed {puzzle.seed}, {puzzle.senderMoves} moves");
        return path;
    }

    /// <summary>Opens the shared folder in the system's file manager.</summary>
    public void OpenFolder()
    {
        if (SoundManager.VibrationOn) Util.Vibrate(HapticKind.LightImpact);
        try { Directory.CreateDirectory(SharedFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        bool opened = runtime.GetService<IDevice>()?.OpenFolder(SharedFolder) == true;
        if (_NoteText != null) _NoteText.text = opened ? "" : "The folder could not be opened: look for it yourself";
    }

    public void Close() => _Panel?.Close();
}
