using StripSort.Board;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Shell;

/// <summary>Recolours a set of images and labels with the colour of the level being played.</summary>
public sealed class UIColorWithLevel : Component
{
    public List<Color> _Levelcolors = new();
    public List<Image> _Images = new();
    public List<Text> _Texts = new();
    /// <summary>Per level, the text colour: the level colour, corrected at load where it would not stand
    /// out from the pill behind the labels (see <see cref="TextContrast"/>).</summary>
    public List<Color> _TextColors = new();
    public bool _CheckColor;
    public int _SetDebugLevel = 1;
    public int _Level = -1;

    public void SetUI()
    {
        if (LevelManager.Instance != null) ChangeColor(LevelManager.Instance._InternelLevel - 1);
        _CheckColor = false;
    }

    public void ChangeColor(int level)
    {
        if (level < 0 && LevelManager.Instance != null) level = LevelManager.Instance._InternelLevel - 1;
        if (level < 0 || level >= _Levelcolors.Count)
        {
            runtime.log.Line($"UIColorWithLevel: no colour for level index {level}");
            return;
        }
        var colour = _Levelcolors[level];
        foreach (var image in _Images) image.color = colour;
        var textColour = level < _TextColors.Count ? _TextColors[level] : colour;
        foreach (var text in _Texts) text.color = textColour;
    }
}
