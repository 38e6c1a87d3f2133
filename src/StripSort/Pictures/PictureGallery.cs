using System.Globalization;
using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Device;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;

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
        if (_CountText != null)
            _CountText.text = files.Count == 0 ? "No pictures yet" : files.Count == 1 ? "1 picture" : files.Count.ToString(CultureInfo.InvariantCulture) + " pictures";
        dirty = true;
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
        if (Thumbnails.Pump()) dirty = true;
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
            return;
        }
        var file = files[index];
        if (!tile.node.activeSelf) tile.node.SetActive(true);
        var rt = tile.node.GetComponent<RectTransform>()!;
        int r = index / Columns, c = index % Columns;
        rt.anchoredPosition = new Vector2((c - (Columns - 1) / 2f) * (TileWidth + 30), -(GridTop + r * RowHeight));
        if (tile.index != index) tile.name.text = file.title;
        tile.index = index;

        var note = Thumbnails.NoteOf(file);
        var texture = note == null ? Thumbnails.SpriteOf(file) : null;
        if (!ReferenceEquals(texture, tile.shownTexture))
        {
            tile.thumb.sprite = texture;
            tile.thumb.color = texture == null ? Screens.Kit.Palette.Porcelain : Engine.Mathematics.Color.white;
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
    }

    /// <summary>A tile's press: the choices for its picture, or its note again when it cannot be played.</summary>
    public void OnTilePressed(PictureTile tile)
    {
        if (tile.index < 0 || tile.index >= files.Count) return;
        var file = files[tile.index];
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
        if (tile.index < 0 || tile.index >= files.Count) return;
        Vibrate();
        toRemove = files[tile.index];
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
        if (runtime.GetService<IDevice>()?.OpenFolder(path) != true) ShowNote("The folder could not be opened: " + path);
    }

    private static void Vibrate()
    {
        if (SoundManager.Instance is { _Vibration: true }) Util.Vibrate(HapticKind.LightImpact);
    }
}
