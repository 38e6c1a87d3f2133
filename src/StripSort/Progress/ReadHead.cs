namespace StripSort.Progress;

/// <summary>A stream passing on what it reads from another, counting the bytes and keeping the first of them.</summary>
/// <remarks>Disposing it leaves its source open and its head readable. For the load's log lines, without the
/// whole file in memory. A UTF-8 byte-order mark at the start is left out, as a text read leaves it out; with
/// <c>asciiOnly</c> every byte above 127 reads as '?', as the cipher's ASCII text decoding gives it.</remarks>
internal sealed class ReadHead(int kept, bool asciiOnly = false) : Stream
{
    private readonly byte[] head = new byte[kept];
    private Stream source = Null;
    private bool started;

    /// <summary>Bytes read since <see cref="Begin"/>.</summary>
    public long count { get; private set; }

    /// <summary>The first bytes read since <see cref="Begin"/>, at most the number kept.</summary>
    public ReadOnlySpan<byte> first => head.AsSpan(0, (int)Math.Min(count, head.Length));

    /// <summary>The first bytes as text (they are ASCII whenever the file is the game's).</summary>
    public string firstText => System.Text.Encoding.ASCII.GetString(first);

    /// <summary>Starts over, reading from <paramref name="from"/>.</summary>
    public ReadHead Begin(Stream from)
    {
        source = from;
        count = 0;
        started = false;
        return this;
    }

    public override int Read(Span<byte> buffer)
    {
        int n = source.Read(buffer);
        if (!started && n > 0)
        {
            started = true;
            n = WithoutByteOrderMark(buffer, n);
        }
        var read = buffer[..n];
        if (asciiOnly && read.IndexOfAnyInRange((byte)128, (byte)255) >= 0)
            foreach (ref var b in read)
                if (b > 127) b = (byte)'?';
        if (count < head.Length)
        {
            int k = (int)Math.Min(n, head.Length - count);
            read[..k].CopyTo(head.AsSpan((int)count));
        }
        count += n;
        return n;
    }

    private int WithoutByteOrderMark(Span<byte> buffer, int n)
    {
        // A mark cut across two reads is not one this game's files ever have; the Base64 read refuses it.
        if (n >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF)
        {
            buffer[3..n].CopyTo(buffer);
            n -= 3;
            if (n == 0) return source.Read(buffer);
        }
        return n;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    /// <summary>Reads to the end, so that what the end of the source checks is checked.</summary>
    public void ReadToEnd()
    {
        // In large pieces: deep in the game the rest is megabytes.
        var rest = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 20);
        try { while (Read(rest.AsSpan()) > 0) { } }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(rest); }
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => count; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
