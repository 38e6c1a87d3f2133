namespace StripSort.Engine.Rendering;

/// <summary>A bitmap the hosts can draw: RGBA8 pixels, unpremultiplied, rows top to bottom.</summary>
/// <remarks>
/// The desktop host uploads it once per <see cref="version"/>; the headless host never looks at the pixels.
/// A texture can be made from a pixel source instead of pixels: its size is known at once and the pixels are
/// made on first use (rasterising art only for what is actually drawn), and can be let go again after an upload.
/// </remarks>
public sealed class Texture
{
    private static int nextId;
    private byte[]? data;
    private readonly Func<byte[]>? source;

    /// <summary>A texture whose pixels <paramref name="pixelSource"/> makes when they are first needed.</summary>
    public Texture(int width, int height, Func<byte[]> pixelSource, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        id = Interlocked.Increment(ref nextId);
        this.width = width;
        this.height = height;
        source = pixelSource;
        this.name = name;
    }

    public Texture(int width, int height, byte[] pixels, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        id = Interlocked.Increment(ref nextId);
        this.width = width;
        this.height = height;
        data = pixels;
        this.name = name;
    }

    /// <summary>A unique handle, the key of the host's GPU copy.</summary>
    public int id { get; }

    public int width { get; }

    public int height { get; }

    public byte[] pixels
    {
        get
        {
            if (data != null) return data;
            var made = source!();
            if (made.Length != width * height * 4) throw new InvalidOperationException($"pixel source of {name} made the wrong size");
            return data = made;
        }
    }

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool hasPixels => data != null;

    /// <summary>Lets go of the pixels of a texture that can make them again (after the host has uploaded them).</summary>
    public void ReleasePixels()
    {
        if (source != null) data = null;
    }

    /// <summary>Hands the pixels to <paramref name="use"/>; pixels made for the call are let go after it, so a
    /// texture made from this one does not keep both in memory.</summary>
    public T UsePixels<T>(Func<byte[], T> use)
    {
        bool had = hasPixels;
        try { return use(pixels); }
        finally
        {
            if (!had) ReleasePixels();
        }
    }

    public string name { get; }

    /// <summary>Raised when the pixels change, so that hosts upload again.</summary>
    public int version { get; private set; }

    public void Replace(byte[] newPixels)
    {
        if (newPixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(newPixels));
        data = newPixels;
        version++;
    }

    /// <summary>A plain white 1x1 texture, the base of flat-coloured shapes.</summary>
    public static Texture Solid(string name = "white") => new(1, 1, new byte[] { 255, 255, 255, 255 }, name);
}
