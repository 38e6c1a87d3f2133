using Raylib_cs;
using Texture = StripSort.Engine.Rendering.Texture;

namespace StripSort.Desktop.Rendering;

/// <summary>GPU copies of the engine's textures: uploaded on first use, again when the texture's version changes,
/// freed once they have not been drawn for a while.</summary>
/// <remarks>
/// Pixels are premultiplied on upload, so bilinear filtering and mipmaps never pull in the black of transparent
/// texels (no dark fringes around scaled art). Mipmaps keep art crisp when it is drawn well below its own size
/// (a small window); they are made the first time a texture is drawn that small, because a mipmapped texture
/// costs more to switch to on software OpenGL, and art drawn at its own size does not need them. A texture drawn
/// small from the start gets its chain made here with the premultiplying and uploaded with it: a software driver
/// takes about 0.1 s to make the chain of a board picture itself, and that would hold up the first frame.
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
            Upload(texture, e, withMipmaps: drawnScale < MipmapBelow);
            entries[texture.id] = e;
        }
        else if (e.version != texture.version)
        {
            Raylib.UnloadTexture(e.gpu);
            Upload(texture, e, withMipmaps: e.mipmapped || drawnScale < MipmapBelow);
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

    /// <summary>Whether <paramref name="texture"/>'s GPU copy is up to date (drawing it uploads nothing).</summary>
    public bool IsUploaded(Texture texture) => entries.TryGetValue(texture.id, out var e) && e.version == texture.version;

    private void Upload(Texture t, Entry e, bool withMipmaps)
    {
        int w = t.width, h = t.height;
        int levels = withMipmaps ? MipLevels(w, h) : 1;
        int total = 0;
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += lw * lh * 4;
        if (scratch.Length < total) scratch = new byte[total];
        var src = t.pixels;
        int n = w * h * 4;
        for (int i = 0; i < n; i += 4)
        {
            int a = src[i + 3];
            scratch[i] = (byte)((src[i] * a + 127) / 255);
            scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            scratch[i + 3] = (byte)a;
        }
        if (levels > 1) BuildMipChain(scratch, w, h, levels);
        fixed (byte* p = scratch)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.gpu = Raylib.LoadTextureFromImage(image);
        }
        e.mipmapped = levels > 1 && e.gpu.Mipmaps > 1;
        Raylib.SetTextureFilter(e.gpu, e.mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        // Clamped, so a quad's edge never samples the opposite side of the picture.
        Raylib.SetTextureWrap(e.gpu, TextureWrap.Clamp);
        e.repeat = false;
        e.version = t.version;
        // The GPU holds it now; a texture that can remake its pixels lets the memory go.
        t.ReleasePixels();
    }

    /// <summary>Levels of a full chain down to 1x1.</summary>
    internal static int MipLevels(int w, int h)
    {
        int levels = 1;
        for (int side = Math.Max(w, h); side > 1; side /= 2) levels++;
        return levels;
    }

    /// <summary>
    /// Writes each level after the one before it in <paramref name="data"/> (the layout the upload reads), each
    /// texel the mean of the 2x2 block above it; an odd last row or column is left out, as the halved sizes round down.
    /// </summary>
    internal static void BuildMipChain(byte[] data, int w, int h, int levels)
    {
        int from = 0, fw = w, fh = h;
        for (int l = 1; l < levels; l++)
        {
            int tw = Math.Max(1, fw / 2), th = Math.Max(1, fh / 2);
            int to = from + fw * fh * 4;
            for (int y = 0; y < th; y++)
            {
                int y0 = Math.Min(2 * y, fh - 1), y1 = Math.Min(2 * y + 1, fh - 1);
                for (int x = 0; x < tw; x++)
                {
                    int x0 = Math.Min(2 * x, fw - 1), x1 = Math.Min(2 * x + 1, fw - 1);
                    int a = from + (y0 * fw + x0) * 4, b = from + (y0 * fw + x1) * 4;
                    int c = from + (y1 * fw + x0) * 4, d = from + (y1 * fw + x1) * 4;
                    int o = to + (y * tw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                }
            }
            from = to;
            fw = tw;
            fh = th;
        }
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
