using System.Globalization;
using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Device;
using StripSort.Engine.Imaging;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Pictures;

/// <summary>The "My Pictures" screen: a tile per picture of the pictures folder with its thumbnail and best stars.</summary>
/// <remarks>
/// Only the tiles of the rows near the viewport exist: a small pool of tiles is moved and refilled as the list
/// scrolls, so the screen costs the same with 10 pictures or 200. The folder is read when the screen opens
/// (and after a drop or a removal), not every frame.
/// </remarks>
public sealed class PictureGallery : Component
{
    public const int Columns = 3;
    public const float TileWidth = 300f;
    public const float TileHeight = 410f;
    public const float RowHeight = 440f;
    public const float GridTop = 480f;

    public ShellPanel? _Panel;

    /// <summary>The level-selection screen under the gallery: put away while the gallery covers it, so it costs nothing.</summary>
    public Node? _Menu;

    /// <summary>The list's opacity: it fades out as the gallery fades in over the same theme, and back.</summary>
    public CanvasGroup? _MenuFade;

    /// <summary>The game view: a level that starts by any road closes the gallery over it.</summary>
    public Node? _GameView;
    public ScrollRect? _ScrollRect;
    public RectTransform? _Content;
    public RectTransform? _Viewport;
    public Text? _NoteText;
    public Text? _FolderText;
    public Text? _CountText;
    public Sprite? _StarFilled;
    public Sprite? _StarEmpty;
    public PictureOptions? _Options;
    public ShellPanel? _ConfirmPanel;
    public Text? _ConfirmName;
    public List<PictureTile> _Tiles = new();

    private List<PictureFile> files = new();
    private PictureThumbnails? thumbnails;
    private int firstRow = -1;
    private bool dirty = true;
    private PictureFile? toRemove;
    private int shownCount = -1;
    private string? folderNote;

    public IReadOnlyList<PictureFile> pictures => files;

    public bool isOpen => _Panel != null && _Panel.isOpen;

    private static PicturePlay Play => PicturePlay.Instance ?? throw new InvalidOperationException("no PicturePlay in the scene");

    public PictureThumbnails Thumbnails
    {
        get
        {
            if (thumbnails != null) return thumbnails;
            thumbnails = runtime.GetService<PictureThumbnails>();
            if (thumbnails == null)
            {
                thumbnails = new PictureThumbnails(runtime.options.dataFolder);
                runtime.AddService(thumbnails);
            }
            return thumbnails;
        }
    }

    /// <summary>Reads the folder and shows the screen over the level list.</summary>
    public void Open()
    {
        Refresh();
        if (_FolderText != null) _FolderText.text = Play.Folder.path;
        ShowNote(Play.Stars.problem);
        _Panel?.Open();
    }

    public void Close()
    {
        // Back before the gallery fades, so the list shows through it as it goes.
        if (_Menu != null && !_Menu.activeSelf) _Menu.SetActive(true);
        _Panel?.Close();
    }

    /// <summary>A note for the whole gallery (a refused drop, an unreadable stars file); null clears it.</summary>
    public void ShowNote(string? note)
    {
        note ??= Play.Stars.problem;
        if (_NoteText != null) _NoteText.text = note ?? "";
    }

    /// <summary>Reads the folder again and redraws every tile.</summary>
    public void Refresh()
    {
        files = Play.Folder.List();
        int rows = (files.Count + Columns - 1) / Columns;
        if (_Content != null) _Content.sizeDelta = new Vector2(_Content.sizeDelta.X, GridTop + rows * RowHeight + 120);
        dirty = true;
        Count();
    }

    /// <summary>The header counts the pictures: a file the game cannot show as one (a text file, a damaged
    /// picture) has its tile and its note, but is not one of them.</summary>
    private void Count()
    {
        int count = 0;
        foreach (var f in files)
            if (PictureDecoder.HasPictureExtension(f.name) && Thumbnails.NoteOf(f) == null) count++;
        if (count == shownCount || _CountText == null) return;
        shownCount = count;
        _CountText.text = count == 0 ? "No pictures yet" : count == 1 ? "1 picture" : count.ToString(CultureInfo.InvariantCulture) + " pictures";
    }

    protected override void OnEnable() => runtime.FocusChanged += OnFocusChanged;

    protected override void OnDisable()
    {
        runtime.FocusChanged -= OnFocusChanged;
        if (_MenuFade != null) _MenuFade.alpha = 1f;
    }

    // Back from the file manager (the folder opened from here): what the player added, removed or replaced shows.
    private void OnFocusChanged(bool focused)
    {
        if (focused && isOpen) Refresh();
    }

    protected override void Update()
    {
        if (_Content == null) return;
        if (_GameView is { activeInHierarchy: true } && isOpen)
        {
            _Panel!.Close();
            return;
        }
        if (_Menu != null && _Menu.activeSelf && _Panel is { openness: >= 1f, isOpen: true }) _Menu.SetActive(false);
        if (_MenuFade != null && _Panel != null)
        {
            // The list is gone by the time the gallery is half there: the two never stand long one through the other.
            float menu = MathF.Max(0f, 1f - 2f * _Panel.openness);
            if (_MenuFade.alpha != menu) _MenuFade.alpha = menu;
        }
        if (Thumbnails.Pump())
        {
            dirty = true;
            Count();
        }
        float offset = _Content.anchoredPosition.Y;
        int row = Math.Max(0, (int)MathF.Floor((offset - GridTop) / RowHeight) - 1);
        if (row == firstRow && !dirty)
        {
            // Thumbnails whose file was already on disk appear without a rebind.
            return;
        }
        firstRow = row;
        dirty = false;
        for (int k = 0; k < _Tiles.Count; k++) Bind(_Tiles[k], row * Columns + k);
    }

    private void Bind(PictureTile tile, int index)
    {
        if (index >= files.Count)
        {
            if (tile.node.activeSelf) tile.node.SetActive(false);
            tile.index = -1;
            tile.file = null;
            return;
        }
        var file = files[index];
        if (!tile.node.activeSelf) tile.node.SetActive(true);
        var rt = tile.node.GetComponent<RectTransform>()!;
        int r = index / Columns, c = index % Columns;
        rt.anchoredPosition = new Vector2((c - (Columns - 1) / 2f) * (TileWidth + 30), -(GridTop + r * RowHeight));
        // Name, picture, stars and the × are bound together: a removal or a drop shifts pictures under tiles that stay.
        if (!ReferenceEquals(tile.file, file)) tile.name.text = file.title;
        tile.index = index;
        tile.file = file;

        var note = Thumbnails.NoteOf(file);
        var texture = note == null ? Thumbnails.SpriteOf(file, Play.Stars.ChoicesOf(file.name)?.choices) : null;
        if (!ReferenceEquals(texture, tile.shownTexture))
        {
            tile.thumb.sprite = texture;
            tile.thumb.color = texture == null ? Shell.Palette.Porcelain : Engine.Mathematics.Color.white;
            tile.shownTexture = texture;
        }
        tile.note.text = note ?? "";
        bool waiting = note == null && texture == null;
        if (tile.wait is { } wait && wait.node.activeSelf != waiting) wait.node.SetActive(waiting);
        int stars = Play.Stars.StarsOf(file.name);
        if (stars != tile.shownStars)
        {
            for (int i = 0; i < tile.stars.Length; i++) tile.stars[i].sprite = i < stars ? _StarFilled : _StarEmpty;
            tile.shownStars = stars;
        }
        for (int d = 0; d < tile.presetStars.Length; d++)
        {
            int best = Play.Stars.StarsOf(file.name, d);
            if (best == tile.shownPresetStars[d]) continue;
            tile.presetStars[d].text = best < 0 ? PicturePresets.Letters[d] : PicturePresets.Letters[d] + PresetDigits[best];
            tile.presetStars[d].color = best < 0 ? Palette.Ink : Engine.Mathematics.Color.white;
            tile.presetFaces[d].color = best < 0 ? Palette.Heather : PicturePresets.Colours[d];
            tile.shownPresetStars[d] = best;
        }
    }

    private static readonly string[] PresetDigits = ["0", "1", "2", "3"];

    /// <summary>A tile's press: the choices for its picture, or its note again when it cannot be played.</summary>
    public void OnTilePressed(PictureTile tile)
    {
        if (tile.file is not { } file) return;
        if (Thumbnails.NoteOf(file) is { } note)
        {
            ShowNote($"{file.name}: {note}");
            return;
        }
        Vibrate();
        _Options?.Show(file, tile.shownTexture);
    }

    public void OnRemovePressed(PictureTile tile)
    {
        if (tile.file is not { } file) return;
        Vibrate();
        toRemove = file;
        if (_ConfirmName != null) _ConfirmName.text = toRemove.name;
        _ConfirmPanel?.Open();
    }

    /// <summary>The confirmation's "Remove": the file is deleted from the folder, with its stars and thumbnail.</summary>
    public void ConfirmRemove()
    {
        _ConfirmPanel?.Close();
        if (toRemove is not { } file) return;
        toRemove = null;
        if (Play.loadingName == file.name) Play.CancelLoad();
        if (Play.Folder.Remove(file.name))
        {
            Play.Stars.Forget(file.name);
            Thumbnails.Forget(file);
            ShowNote(null);
        }
        else ShowNote($"{file.name} could not be deleted");
        Refresh();
    }

    public void CancelRemove()
    {
        toRemove = null;
        _ConfirmPanel?.Close();
    }

    /// <summary>Opens the pictures folder in the system's file manager (made first if it is missing).</summary>
    public void OpenFolder()
    {
        Vibrate();
        var path = Play.Folder.path;
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (runtime.GetService<IDevice>()?.OpenFolder(path) != true)
        {
            folderNote = "The folder could not be opened: " + path;
            ShowNote(folderNote);
        }
        else if (folderNote != null && _NoteText != null && _NoteText.text == folderNote)
        {
            // Only the failure this button reported goes: a note about a refused drop stays.
            folderNote = null;
            ShowNote(null);
        }
    }

    /// <summary>"Choose a picture…": the system's own file dialog, or the folder where the system has none.</summary>
    public void ChoosePicture()
    {
        if (Play.isPicking) return;
        Vibrate();
        if (!Play.ChooseFile()) OpenFolderInstead();
    }

    /// <summary>Where no dialog can be shown: the folder, and a word on what to do with it.</summary>
    public void OpenFolderInstead()
    {
        OpenFolder();
        if (folderNote == null || _NoteText?.text != folderNote) ShowNote(PutThemThereNote);
    }

    public const string PutThemThereNote = "No file chooser here: put your pictures in this folder.";

    private static void Vibrate()
    {
        if (SoundManager.VibrationOn) Util.Vibrate(HapticKind.LightImpact);
    }
}
