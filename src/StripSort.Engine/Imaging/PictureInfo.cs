namespace StripSort.Engine.Imaging;

/// <summary>What a picture file's header says: its size in pixels (SVG: its own units) and whether it is vector art.</summary>
public readonly record struct PictureInfo(int width, int height, bool vector)
{
    /// <summary>Width over height.</summary>
    public float aspect => (float)width / height;
}
