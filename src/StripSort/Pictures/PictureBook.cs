namespace StripSort.Pictures;

/// <summary>The whole of pictures.json: one entry per picture that has been played or set up.</summary>
[Serializable]
public sealed class PictureBook
{
    public List<PictureEntry> _Pictures = new();
}
