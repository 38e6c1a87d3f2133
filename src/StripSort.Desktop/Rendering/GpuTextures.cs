using Raylib_cs;
using Texture = StripSort.Engine.Rendering.Texture;

namespace StripSort.Desktop.Rendering;

/// <summary>GPU copies of the engine's textures: uploaded on first use, again when the texture's version changes,
/// freed once they have not been drawn for a while.</summary>
/// <remarks>
/// Pixels are premultiplied on upload, so bilinear filtering and mipmaps never pull in the black of transparent
/// texels (no dark fringes around scaled art). Mipmaps keep art crisp when it is drawn well below its own size
/// (a small window); they are made the first time a texture is drawn that small, because a mipmapped texture
/// costs more to switch to on software OpenGL, and art drawn at its own size does not need them.
/// </remarks>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D gpu;
        public int version;
        public double lastUsed;
        public bool repeat;
        public bool mipmapped;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private readonly List<int> stale = new();
    private byte[] scratch = [];
    private int lastId;
    private Entry? lastEntry;
    private double lastSweep;

    /// <summary>Seconds a texture may go undrawn before its GPU copy is freed (it is uploaded again if drawn later).</summary>
    public double evictAfterSeconds { get; set; } = 30;

    public int count => entries.Count;

    /// <summary>Drawn at a smaller size than this (as a fraction of its own), a texture gets mipmaps.</summary>
    public const float MipmapBelow = 0.75f;

    /// <param name="texture">The engine texture.</param>
    /// <param name="now">Seconds, for the eviction of unused copies.</param>
    /// <param name="drawnScale">Drawn size over texture size on the axis most shrunk (below <see cref="MipmapBelow"/>: mipmaps).</param>
    /// <param name="repeat">Wrap around (a tiled pattern) instead of clamping at the edges.</param>
    public Texture2D Get(Texture texture, double now, float drawnScale = 1f, bool repeat = false)
    {
        Entry? e = texture.id == lastId ? lastEntry : null;
        if (e == null && !entries.TryGetValue(texture.id, out e))
        {
            e = new Entry();
            Upload(texture, e);
            entries[texture.id] = e;
        }
        else if (e.version != texture.version)
        {
            Raylib.UnloadTexture(e.gpu);
            Upload(texture, e);
        }
        if (drawnScale < MipmapBelow && !e.mipmapped)
        {
            Raylib.GenTextureMipmaps(ref e.gpu);
            if (e.gpu.Mipmaps > 1) Raylib.SetTextureFilter(e.gpu, TextureFilter.Trilinear);
            e.mipmapped = true;
        }
        if (repeat && !e.repeat)
        {
            Raylib.SetTextureWrap(e.gpu, TextureWrap.Repeat);
            e.repeat = true;
        }
        e.lastUsed = now;
        lastId = texture.id;
        lastEntry = e;
        return e.gpu;
    }

    private void Upload(Texture t, Entry e)
    {
        int n = t.width * t.height * 4;
        if (scratch.Length < n) scratch = new byte[n];
        var src = t.pixels;
        for (int i = 0; i < n; i += 4)
        {
            int a = src[i + 3];
            scratch[i] = (byte)((src[i] * a + 127) / 255);
            scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            scratch[i + 3] = (byte)a;
        }
        fixed (byte* p = scratch)
        {
            var image = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(e.gpu, TextureFilter.Bilinear);
        // Clamped, so a quad's edge never samples the opposite side of the picture.
        Raylib.SetTextureWrap(e.gpu, TextureWrap.Clamp);
        e.repeat = false;
        e.mipmapped = false;
        e.version = t.version;
    }

    /// <summary>Frees copies not drawn for <see cref="evictAfterSeconds"/>; cheap to call every frame.</summary>
    public void Sweep(double now)
    {
        if (now - lastSweep < 2) return;
        lastSweep = now;
        stale.Clear();
        foreach (var (id, e) in entries)
            if (now - e.lastUsed > evictAfterSeconds) stale.Add(id);
        foreach (var id in stale)
        {
            Raylib.UnloadTexture(entries[id].gpu);
            entries.Remove(id);
        }
        if (stale.Count > 0) { lastId = 0; lastEntry = null; }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.gpu);
        entries.Clear();
        lastEntry = null;
    }
}
