/*
 * Reads a PNG held in memory one row at a time. TryOpen walks the chunks, notes where the
 * compressed pieces lie and returns a reader only for headers it can follow. Each ReadRow then
 * inflates one filtered row, undoes its filter against the row above and converts the result to
 * premultiplied RGBA8. Rows come strictly in file order, because each may depend on the one before
 * and the inflating stream only moves forward. The file's byte array is read throughout, so it
 * must stay unchanged until the last row is read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using StripSort.Engine.Storage;

namespace StripSort.Engine.Imaging;

/// <summary>A PNG's pixels one row at a time, premultiplied RGBA8: a large PNG averaged down never exists at full
/// size in memory (Skia decodes a PNG whole or not at all).</summary>
/// <remarks>
/// Every colour type and bit depth of a plain (not interlaced) PNG; 16-bit samples keep their high byte. An
/// interlaced PNG, or one whose header this reader does not follow, is left to Skia (<see cref="TryOpen"/> is null).
/// The compressed rows are read straight out of the file's bytes, chunk after chunk, without a copy.
/// </remarks>
internal sealed class PngRows : IDisposable
{
    private readonly ZLibStream inflater;
    /// <summary>
    /// stride is the bytes of one packed row without its leading filter byte; pixelBytes is how far
    /// back the filters look for the left neighbour.
    /// </summary>
    private readonly int colourType, depth, channels, stride, pixelBytes;
    /// <summary>
    /// RGBA, not premultiplied. It has all 256 entries whatever the file supplies, so any 8-bit
    /// index stays in range; entries the file leaves out are opaque black.
    /// </summary>
    private readonly byte[] palette = new byte[256 * 4];
    /// <summary>
    /// The one colour to treat as fully transparent, in samples as stored: one value for gray,
    /// three for RGB, null when there is none.
    /// </summary>
    private readonly int[]? transparent;
    /// <summary>
    /// The two buffers swap on every ReadRow. Both start as zeros, which is what the filters expect
    /// above the first row.
    /// </summary>
    private byte[] row, previous;

    private PngRows(byte[] file, List<(int start, int length)> data, int width, int height, int colourType, int depth, byte[]? plte, byte[]? trns)
    {
        this.width = width;
        this.height = height;
        this.colourType = colourType;
        this.depth = depth;
        channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Rounds up to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2. The product is taken
        // as long so that a wide picture does not overflow it.
        stride = (int)(((long)width * channels * depth + 7) / 8);
        // At least 1, since pixels smaller than a byte are filtered against the previous byte;
        // 16-bit RGB gives 3 * 16 / 8 = 6.
        pixelBytes = Math.Max(1, channels * depth / 8);
        row = new byte[stride];
        previous = new byte[stride];
        inflater = new ZLibStream(new ChunkStream(file, data), CompressionMode.Decompress);
        for (int i = 0; i < 256; i++) palette[i * 4 + 3] = 255;
        if (plte != null)
            for (int i = 0; i < Math.Min(256, plte.Length / 3); i++)
                (palette[i * 4], palette[i * 4 + 1], palette[i * 4 + 2]) = (plte[i * 3], plte[i * 3 + 1], plte[i * 3 + 2]);
        // What tRNS holds depends on the colour type: an alpha per palette entry, or a single
        // 16-bit sample per channel to match.
        if (trns != null && colourType == 3)
            for (int i = 0; i < Math.Min(256, trns.Length); i++) palette[i * 4 + 3] = trns[i];
        else if (trns != null && colourType == 0 && trns.Length >= 2) transparent = [BinaryPrimitives.ReadUInt16BigEndian(trns)];
        else if (trns != null && colourType == 2 && trns.Length >= 6)
            transparent = [BinaryPrimitives.ReadUInt16BigEndian(trns), BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)), BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4))];
    }

    public int width { get; }

    public int height { get; }

    /// <summary>A reader of the PNG in <paramref name="file"/>, or null when it is not a plain PNG this reader follows.</summary>
    public static PngRows? TryOpen(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // 33 bytes are the signature (8) and a whole IHDR chunk (12 + 13).
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(signature)) return null;
        int at = 8, width = 0, height = 0, depth = 0, colourType = -1;
        byte[]? plte = null, trns = null;
        var data = new List<(int, int)>();
        while (at + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            // The sum is done in long, so a huge length cannot wrap past the check. A chunk that
            // overruns the file ends the walk, and the chunks found before it are still used.
            if (length < 0 || at + 12L + length > file.Length) break;
            var type = file.AsSpan(at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return null;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                colourType = body[9];
                // Compression, filter method, interlace: only the plain form is read here.
                if (body[10] != 0 || body[11] != 0 || body[12] != 0) return null;
            }
            else if (type.SequenceEqual("PLTE"u8)) plte = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) trns = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) data.Add((at + 8, length));
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        // Without an IHDR, colourType is still -1 and falls to false; a palette picture also needs
        // its PLTE.
        bool known = colourType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8 && plte != null,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!known || width <= 0 || height <= 0 || data.Count == 0) return null;
        return new PngRows(file, data, width, height, colourType, depth, plte, trns);
    }

    /// <summary>The next row as premultiplied RGBA8 into <paramref name="rgba"/> (<see cref="width"/> x 4 bytes).</summary>
    /// <exception cref="PictureRefusedException">The rows end early or are damaged.</exception>
    public void ReadRow(Span<byte> rgba)
    {
        (row, previous) = (previous, row);
        int filter;
        try
        {
            // Each row starts with one byte naming its filter; -1 means the stream has ended.
            filter = inflater.ReadByte();
            if (filter < 0 || !ReadAll(row)) throw new PictureRefusedException("This picture is cut short: the file is incomplete");
        }
        catch (InvalidDataException e) { throw new PictureRefusedException("This picture is damaged and cannot be read", e); }
        // The filter must be undone in place first: Expand needs the real samples, and the next
        // row needs them as its previous.
        Unfilter(filter);
        Expand(rgba);
    }

    private bool ReadAll(byte[] into)
    {
        int read = 0;
        while (read < into.Length)
        {
            // A read may return fewer bytes than asked before the end, so only 0 counts as cut
            // short.
            int n = inflater.Read(into, read, into.Length - read);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    private void Unfilter(int filter)
    {
        int bpp = pixelBytes;
        var r = row;
        var p = previous;
        // Sums wrap modulo 256, as the format requires: 250 + 10 gives 4. Going left to right
        // means r[i - bpp] is already restored when it is used.
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < r.Length; i++) r[i] += r[i - bpp]; break;
            case 2: for (int i = 0; i < r.Length; i++) r[i] += p[i]; break;
            case 3:
                // The sum is an int, so it does not wrap before halving: 200 and 100 average to
                // 150.
                for (int i = 0; i < r.Length; i++) r[i] += (byte)(((i >= bpp ? r[i - bpp] : 0) + p[i]) / 2);
                break;
            case 4:
                for (int i = 0; i < r.Length; i++)
                {
                    int a = i >= bpp ? r[i - bpp] : 0, b = p[i], c = i >= bpp ? p[i - bpp] : 0;
                    // Distances of a + b - c from each neighbour, simplified. With a = 10, b = 20,
                    // c = 12 they are 8, 2 and 6, so b is chosen; ties go to a, then b.
                    int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
                    r[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new PictureRefusedException("This picture is damaged and cannot be read");
        }
    }

    private void Expand(Span<byte> rgba)
    {
        var r = row;
        // Bytes per sample. It is 0 below 8 bits, but only the colour types limited to 8 or 16 use
        // it.
        int step = depth / 8;
        for (int x = 0; x < width; x++)
        {
            byte cr, cg, cb, ca = 255;
            switch (colourType)
            {
                case 0:
                    {
                        int v = Sample(r, x);
                        byte g = Scale(v);
                        cr = cg = cb = g;
                        // Compared before scaling, since different 16-bit samples can share a high
                        // byte.
                        if (transparent != null && v == transparent[0]) ca = 0;
                        break;
                    }
                case 3:
                    {
                        int i = Sample(r, x) * 4;
                        (cr, cg, cb, ca) = (palette[i], palette[i + 1], palette[i + 2], palette[i + 3]);
                        break;
                    }
                case 2:
                    {
                        int o = x * 3 * step;
                        cr = r[o]; cg = r[o + step]; cb = r[o + 2 * step];
                        if (transparent != null && Raw(r, o) == transparent[0] && Raw(r, o + step) == transparent[1] && Raw(r, o + 2 * step) == transparent[2]) ca = 0;
                        break;
                    }
                case 4:
                    {
                        int o = x * 2 * step;
                        cr = cg = cb = r[o];
                        ca = r[o + step];
                        break;
                    }
                default:
                    {
                        int o = x * 4 * step;
                        cr = r[o]; cg = r[o + step]; cb = r[o + 2 * step]; ca = r[o + 3 * step];
                        break;
                    }
            }
            int d = x * 4;
            // Opaque pixels skip the multiplication, which would give the same values. Otherwise
            // 127 rounds to nearest: 200 at alpha 128 becomes 25727 / 255 = 100.
            if (ca == 255) { rgba[d] = cr; rgba[d + 1] = cg; rgba[d + 2] = cb; }
            else
            {
                rgba[d] = (byte)((cr * ca + 127) / 255); rgba[d + 1] = (byte)((cg * ca + 127) / 255); rgba[d + 2] = (byte)((cb * ca + 127) / 255);
            }
            rgba[d + 3] = ca;
        }
    }

    // A gray or palette sample of 1 to 16 bits at pixel x, as stored.
    private int Sample(byte[] r, int x)
    {
        if (depth == 16) return r[x * 2] << 8 | r[x * 2 + 1];
        if (depth == 8) return r[x];
        int bit = x * depth;
        // The leftmost pixel sits in the highest bits. At depth 2, pixel 5 starts at bit 10: byte
        // 1, shifted right by 8 - 2 - 2 = 4, masked with 3.
        return (r[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
    }

    private int Raw(byte[] r, int o) => depth == 16 ? r[o] << 8 | r[o + 1] : r[o];

    /// <summary>
    /// Small depths are stretched so that their largest value becomes 255: a 2-bit 2 gives 2 * 255
    /// / 3 = 170.
    /// </summary>
    private byte Scale(int v) => depth switch
    {
        16 => (byte)(v >> 8),
        8 => (byte)v,
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };

    public void Dispose() => inflater.Dispose();

    /// <summary>The IDAT chunks' bodies read one after another, as the one stream they make.</summary>
    private sealed class ChunkStream(byte[] file, List<(int start, int length)> parts) : ReadOnlyStream
    {
        private int part, offset;

        public override int Read(byte[] buffer, int at, int count)
        {
            // Steps over finished and empty chunks in a loop, because returning 0 for an empty one
            // would look like the end of the stream.
            while (part < parts.Count && offset == parts[part].length)
            {
                part++;
                offset = 0;
            }
            if (part >= parts.Count) return 0;
            // One call never crosses a chunk's end; the caller gets a short read and asks again.
            int n = Math.Min(count, parts[part].length - offset);
            Buffer.BlockCopy(file, parts[part].start + offset, buffer, at, n);
            offset += n;
            return n;
        }

    }
}
