using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Pictures;

/// <summary>One pooled tile of the gallery: shown for whichever picture scrolls into its place.</summary>
public sealed class PictureTile
{
    internal PictureTile(Node node, Image thumb, Image[] stars, Text name, Text note, Node remove)
    {
        this.node = node;
        this.thumb = thumb;
        this.stars = stars;
        this.name = name;
        this.note = note;
        this.remove = remove;
    }

    public Node node { get; }
    public Image thumb { get; }
    public Image[] stars { get; }
    public Text name { get; }
    public Text note { get; }
    public Node remove { get; }

    /// <summary>Per named difficulty: its letter and best stars ("E3"), or its letter alone on grey before a finish.</summary>
    public Text[] presetStars { get; internal init; } = [];

    internal Image[] presetFaces { get; init; } = [];

    internal readonly int[] shownPresetStars = [-2, -2, -2, -2];

    /// <summary>Shown in place of the thumbnail while it is being made.</summary>
    public PictureWait? wait { get; init; }

    /// <summary>Index of the picture shown, -1 for none.</summary>
    public int index { get; internal set; } = -1;

    /// <summary>The picture the tile shows: what its press opens and its × removes, bound with its name.</summary>
    public PictureFile? file { get; internal set; }

    internal Sprite? shownTexture;
    internal int shownStars = -2;
}
