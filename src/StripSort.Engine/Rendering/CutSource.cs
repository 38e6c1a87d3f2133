namespace StripSort.Engine.Rendering;

/// <summary>A texture that others are cut from when they are first drawn: its pixels stay in memory while cuts
/// still wait to be made, and are let go once each has been (a texture that can remake them does so for a later cut).</summary>
/// <remarks>Without it, every picture cut once keeps its pixels for the whole run, though only its cuts are drawn.</remarks>
public sealed class CutSource
{
    private readonly List<bool> made = new();
    private int waiting;

    public CutSource(Texture texture) => this.texture = texture;

    public Texture texture { get; }

    /// <summary>Registers one cut to be made; returns its number for <see cref="Cut"/>.</summary>
    public int Add()
    {
        made.Add(false);
        waiting++;
        return made.Count - 1;
    }

    /// <summary>Makes cut <paramref name="number"/> from the texture's pixels.</summary>
    public byte[] Cut(int number, Func<Texture, byte[]> cut)
    {
        var pixels = cut(texture);
        if (!made[number])
        {
            made[number] = true;
            waiting--;
        }
        if (waiting == 0) texture.ReleasePixels();
        return pixels;
    }
}
