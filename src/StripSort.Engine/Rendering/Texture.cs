namespace StripSort.Engine.Rendering;

/// <summary>A bitmap the hosts can draw: RGBA8 pixels, unpremultiplied, rows top to bottom.</summary>
/// <remarks>The desktop host uploads it once per <see cref="version"/>; the headless host never looks at the pixels.</remarks>
public sealed class Texture
{
    private static int nextId;

    public Texture(int width, int height, byte[] pixels, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        id = Interlocked.Increment(ref nextId);
        this.width = width;
        this.height = height;
        this.pixels = pixels;
        this.name = name;
    }

    /// <summary>A unique handle, the key of the host's GPU copy.</summary>
    public int id { get; }

    public int width { get; }

    public int height { get; }

    public byte[] pixels { get; private set; }

    public string name { get; }

    /// <summary>Raised when the pixels change, so that hosts upload again.</summary>
    public int version { get; private set; }

    public void Replace(byte[] newPixels)
    {
        if (newPixels.Length != pixels.Length) throw new ArgumentException("pixel buffer does not match the size", nameof(newPixels));
        pixels = newPixels;
        version++;
    }

    /// <summary>A plain white 1x1 texture, the base of flat-coloured shapes.</summary>
    public static Texture Solid(string name = "white") => new(1, 1, new byte[] { 255, 255, 255, 255 }, name);
}
