namespace StripSort.Progress;

/// <summary>A stream passing everything written into it on to another, counting the bytes and keeping the first of them.</summary>
/// <remarks>For the save's log lines, which show the start of a record written a piece at a time and its length.
/// The buffer is kept across uses.</remarks>
internal sealed class StreamHead(int kept) : Stream
{
    private readonly byte[] head = new byte[kept];
    private Stream target = Null;

    /// <summary>Bytes passed on since <see cref="Begin"/>.</summary>
    public long count { get; private set; }

    /// <summary>The first bytes passed on since <see cref="Begin"/>, at most the number kept.</summary>
    public ReadOnlySpan<byte> first => head.AsSpan(0, (int)Math.Min(count, head.Length));

    /// <summary>Starts over, passing on into <paramref name="next"/>.</summary>
    public StreamHead Begin(Stream next)
    {
        target = next;
        count = 0;
        return this;
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (count < head.Length)
        {
            var n = (int)Math.Min(buffer.Length, head.Length - count);
            buffer[..n].CopyTo(head.AsSpan((int)count));
        }
        count += buffer.Length;
        target.Write(buffer);
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void WriteByte(byte value) => Write([value]);

    public override void Flush() => target.Flush();

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => count;
    public override long Position { get => count; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
