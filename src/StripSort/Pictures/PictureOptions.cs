using System.Globalization;
using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Imaging;
using StripSort.Engine.Input;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Pictures;

/// <summary>The panel a tile's press opens: the cut, the number of strips and the direction, then Play.</summary>
/// <remarks>It opens on the choices kept for the picture, or on the defaults for its shape.</remarks>
public sealed class PictureOptions : Component, IKeyHolder
{
    private static readonly Color Chosen = Shell.Palette.Accent;
    private static readonly Color NotChosen = Shell.Palette.Heather;

    public ShellPanel? _Panel;

    /// <inheritdoc/>
    /// <remarks>Space in the options shows the whole picture, as holding Whole does.</remarks>
    public bool Holds(Key key, ShellPanel? top) => key == PicturePeek.PeekKey && top != null && (top.GetComponent<PictureOptions>() == this || _Panel == top);
    public Text? _Title;
    /// <summary>The picture in the preview's frame (the crop frame's own).</summary>
    public Image? _Preview;

    /// <summary>The preview: the board's frame, in which the player moves and zooms the picture.</summary>
    public PictureCropFrame? _CropFrame;
    public Text? _StripsText;
    public Text? _NoteText;

    /// <summary>Shown over the preview while the level is being made.</summary>
    public PictureWait? _Wait;
    public List<Image> _CutFaces = new();
    public List<Image> _DirectionFaces = new();
    public List<Image> _PresetFaces = new();

    /// <summary>Held (or the peek key), shows the whole picture, uncropped, over the card.</summary>
    public Button? _WholeButton;
    public Node? _Whole;
    public Image? _WholeImage;

    /// <summary>The largest the whole picture is shown, in virtual pixels.</summary>
    public static readonly Vector2 WholeBox = new(840, 980);

    private Task<PicturePixels>? wholeDecode;
    private string? wholeOf;

    private PictureFile? file;
    private PieceCutType cut;
    private int strips = PictureChoices.DefaultStrips;
    private DragDirection direction;
    private float aspect = 1;
    private PictureInfo info = new(1, 1, false);

    public PictureChoices choices => new(cut, strips, direction) { crop = _CropFrame?.crop ?? PictureCrop.Centred };

    public string? pictureName => file?.name;

    /// <summary>The named difficulty the choices are now, or -1 when the player set their own.</summary>
    public int preset => PicturePresets.Of(choices, aspect);

    /// <summary>Whether Play was pressed and the level is being made.</summary>
    public bool isLoading => loading;

    private bool loading;

    public void Show(PictureFile picture, Sprite? thumbnail)
    {
        file = picture;
        var kept = PicturePlay.Instance!.ChoicesFor(picture.name).choices;
        info = PicturePlay.Instance.InfoOf(picture.name) ?? new PictureInfo(1, 1, false);
        aspect = info.aspect;
        (cut, strips, direction) = (kept.cut, kept.strips, kept.direction);
        if (_Title != null) _Title.text = PictureLevelMaker.DisplayName(picture.name);
        _CropFrame?.Show(picture.key, info, kept.crop, thumbnail, ZoomLimit());
        if (_NoteText != null) _NoteText.text = "";
        LoadWhole(picture);
        Waiting(false);
        Apply();
        _Panel?.Open();
    }

    /// <summary>Whether the whole picture shows now.</summary>
    public bool showingWhole => _Whole is { activeSelf: true };

    // The whole picture is decoded off the frame loop, at the size it is shown, once per picture shown.
    private void LoadWhole(PictureFile picture)
    {
        if (wholeOf == picture.key) return;
        wholeOf = picture.key;
        if (_WholeImage != null) _WholeImage.sprite = null;
        float a = aspect;
        float w = MathF.Min(WholeBox.X, WholeBox.Y * a);
        int width = Math.Max(1, (int)MathF.Round(w)), height = Math.Max(1, (int)MathF.Round(w / a));
        var path = picture.path;
        wholeDecode = Task.Run(() => PictureDecoder.DecodeCover(path, width, height));
    }

    protected override void Update()
    {
        if (wholeDecode is { IsCompleted: true } done)
        {
            wholeDecode = null;
            // A picture that cannot be decoded has no whole view; Play says why.
            if (done.IsCompletedSuccessfully && _WholeImage != null)
            {
                var p = done.Result;
                var texture = new Texture(p.width, p.height, p.pixels, "whole " + wholeOf);
                _WholeImage.sprite = Sprite.Whole(texture);
                // The same pixels are what the player frames in the preview.
                if (wholeOf != null) _CropFrame?.SetPicture(wholeOf, texture);
            }
        }
        bool want = _Panel is { isOpen: true } && _WholeImage?.sprite != null
            && (_WholeButton is { isPressed: true } || Input.KeyHeld(PicturePeek.PeekKey));
        if (_Whole != null && _Whole.activeSelf != want) _Whole.SetActive(want);

        if (file != null && _Preview is { sprite: null } preview && _Panel is { isOpen: true }) ShowThumbnailWhenMade(preview, file);
        if (!loading) return;
        var play = PicturePlay.Instance;
        if (play == null || _Panel is { isOpen: false })
        {
            // Closed by any road (Esc, the gallery going) while the level was being made: it is not wanted now.
            if (play?.loadingName == file?.name) play?.CancelLoad();
            Waiting(false);
            return;
        }
        if (play.loadingName != null) return;
        Waiting(false);
        if (play.playing == file?.name) _Panel?.Close();
    }

    // Opened from a tile whose thumbnail was still being made: the preview waits for it rather than stay blank.
    private void ShowThumbnailWhenMade(Image preview, PictureFile picture)
    {
        // The gallery under the panel goes on making thumbnails; this only looks for the one it shows.
        if (runtime.GetService<PictureThumbnails>() is not { } thumbnails) return;
        if (thumbnails.SpriteOf(picture) is { } made)
        {
            preview.sprite = made;
            preview.color = Color.white;
        }
        Waiting(loading);
    }

    private void Waiting(bool on)
    {
        loading = on;
        // The ring also stands for a preview still waiting for its thumbnail.
        bool shown = on || (file != null && _Preview is { sprite: null } && runtime.GetService<PictureThumbnails>()?.NoteOf(file) == null);
        if (_Wait != null && _Wait.node.activeSelf != shown) _Wait.node.SetActive(shown);
    }

    public void ChooseCut(PieceCutType value) { cut = value; Apply(); }

    public void ChooseDirection(DragDirection value) { direction = value; Apply(); }

    /// <summary>Sets the cut, strips and direction of a named difficulty; each stays open to change after.</summary>
    public void ChoosePreset(int value)
    {
        (cut, strips, direction) = PicturePresets.For(value, aspect);
        Apply();
    }

    /// <summary>
    /// Stops at the limit: at MaxStrips, Math.Min gives MaxStrips again, so a further press changes
    /// nothing.
    /// </summary>
    public void MoreStrips() { strips = Math.Min(PictureChoices.MaxStrips, strips + 1); Apply(); }

    public void FewerStrips() { strips = Math.Max(PictureChoices.MinStrips, strips - 1); Apply(); }

    private void Apply()
    {
        for (int i = 0; i < _CutFaces.Count; i++) _CutFaces[i].color = i == (int)cut ? Chosen : NotChosen;
        for (int i = 0; i < _DirectionFaces.Count; i++) _DirectionFaces[i].color = i == (int)direction ? Chosen : NotChosen;
        int named = preset;
        for (int i = 0; i < _PresetFaces.Count; i++) _PresetFaces[i].color = i == named ? PicturePresets.Colours[i] : NotChosen;
        if (_StripsText != null) _StripsText.text = strips.ToString(CultureInfo.InvariantCulture);
        // Another cut, number of strips or direction shows the picture at another size: the framing keeps within what it allows.
        _CropFrame?.Limit(ZoomLimit());
    }

    private float ZoomLimit() => BoardCrop.MostZoom(info, PictureLevelMaker.BoardPixels(aspect, new PictureChoices(cut, strips, direction)));

    /// <summary>Makes the level and starts it; a picture that fails says why here.</summary>
    public void OnPlayPressed()
    {
        if (file == null || loading) return;
        if (SoundManager.VibrationOn) Util.Vibrate(HapticKind.LightImpact);
        if (_NoteText != null) _NoteText.text = "";
        var problem = PicturePlay.Instance!.Load(file.name, choices, Refused);
        if (problem != null) Refused(problem);
        else Waiting(true);
    }

    private void Refused(string problem)
    {
        Waiting(false);
        if (_NoteText != null) _NoteText.text = problem;
    }

    public void Cancel()
    {
        if (loading) PicturePlay.Instance?.CancelLoad();
        Waiting(false);
        _Panel?.Close();
    }
}
