using System.Globalization;
using StripSort.Board;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;

namespace StripSort.Pictures;

/// <summary>The panel a tile's press opens: the cut, the number of strips and the direction, then Play.</summary>
/// <remarks>It opens on the choices kept for the picture, or on the defaults for its shape.</remarks>
public sealed class PictureOptions : Component
{
    private static readonly Color Chosen = Screens.Kit.Palette.Accent;
    private static readonly Color NotChosen = Screens.Kit.Palette.Heather;

    public ShellPanel? _Panel;
    public Text? _Title;
    public Image? _Preview;
    public Text? _StripsText;
    public Text? _NoteText;
    public List<Image> _CutFaces = new();
    public List<Image> _DirectionFaces = new();
    public List<Image> _PresetFaces = new();

    private PictureFile? file;
    private PieceCutType cut;
    private int strips = PictureChoices.DefaultStrips;
    private DragDirection direction;
    private float aspect = 1;

    public PictureChoices choices => new(cut, strips, direction);

    public string? pictureName => file?.name;

    /// <summary>The named difficulty the choices are now, or -1 when the player set their own.</summary>
    public int preset => PicturePresets.Of(choices, aspect);

    public void Show(PictureFile picture, Sprite? thumbnail)
    {
        file = picture;
        var kept = PicturePlay.Instance!.ChoicesFor(picture.name).choices;
        aspect = PicturePlay.Instance.AspectOf(picture.name);
        (cut, strips, direction) = (kept.cut, kept.strips, kept.direction);
        if (_Title != null) _Title.text = PictureLevelMaker.DisplayName(picture.name);
        if (_Preview != null)
        {
            _Preview.sprite = thumbnail;
            _Preview.color = thumbnail == null ? Screens.Kit.Palette.Porcelain : Color.white;
        }
        if (_NoteText != null) _NoteText.text = "";
        Apply();
        _Panel?.Open();
    }

    public void ChooseCut(PieceCutType value) { cut = value; Apply(); }

    public void ChooseDirection(DragDirection value) { direction = value; Apply(); }

    /// <summary>Sets the cut, strips and direction of a named difficulty; each stays open to change after.</summary>
    public void ChoosePreset(int value)
    {
        (cut, strips, direction) = PicturePresets.For(value, aspect);
        Apply();
    }

    public void MoreStrips() { strips = Math.Min(PictureChoices.MaxStrips, strips + 1); Apply(); }

    public void FewerStrips() { strips = Math.Max(PictureChoices.MinStrips, strips - 1); Apply(); }

    private void Apply()
    {
        for (int i = 0; i < _CutFaces.Count; i++) _CutFaces[i].color = i == (int)cut ? Chosen : NotChosen;
        for (int i = 0; i < _DirectionFaces.Count; i++) _DirectionFaces[i].color = i == (int)direction ? Chosen : NotChosen;
        int named = preset;
        for (int i = 0; i < _PresetFaces.Count; i++) _PresetFaces[i].color = i == named ? PicturePresets.Colours[i] : NotChosen;
        if (_StripsText != null) _StripsText.text = strips.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Makes the level and starts it; a picture that fails says why here.</summary>
    public void OnPlayPressed()
    {
        if (file == null) return;
        if (SoundManager.Instance is { _Vibration: true }) Util.Vibrate(HapticKind.LightImpact);
        var problem = PicturePlay.Instance!.Play(file.name, choices);
        if (problem != null)
        {
            if (_NoteText != null) _NoteText.text = problem;
            return;
        }
        _Panel?.Close();
    }

    public void Cancel() => _Panel?.Close();
}
