using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using StripSort.Engine.Storage;

namespace StripSort.Engine.Security;

/// <summary>Reads the Base64 text of a cipher text and gives its bytes: white space skipped as
/// <see cref="Convert.FromBase64String"/> skips it, anything else that is not Base64 refused.</summary>
/// <remarks>At the end, a cipher text that is empty or not a whole number of blocks is refused before the
/// decryptor reading from this stream looks at the padding, as the whole-text read tells them apart.</remarks>
internal sealed class Base64Decoding(Stream input) : ReadOnlyStream
{
    private const int BlockSize = 16;

    private static readonly SearchValues<byte> WhiteSpace = SearchValues.Create(" \t\r\n"u8);

    private readonly byte[] text = ArrayPool<byte>.Shared.Rent(64 * 1024);
    private int start, end;
    private bool inputDone, finished;
    private long decoded;
    private bool disposed;

    public override int Read(Span<byte> buffer)
    {
        if (spillStart < spillEnd || (buffer.Length < 3 && buffer.Length > 0)) return ReadSmall(buffer);
        if (finished || buffer.Length == 0) return 0;
        while (true)
        {
            int available = end - start;
            if (inputDone)
            {
                if (available == 0)
                {
                    finished = true;
                    if (decoded == 0 || decoded % BlockSize != 0)
                        throw new CipherException($"the cipher text is {decoded} bytes, not a whole number of blocks (cut short?)", null);
                    return 0;
                }
                if (available % 4 != 0) throw NotBase64();
            }
            // The last quad may hold the padding: it is decoded only once the text is known to end there.
            int quads = Math.Min(available / 4 - (inputDone ? 0 : 1), buffer.Length / 3);
            if (quads <= 0)
            {
                Fill();
                continue;
            }
            bool last = inputDone && quads * 4 == available;
            var status = Base64.DecodeFromUtf8(text.AsSpan(start, quads * 4), buffer, out int consumed, out int written, isFinalBlock: last);
            if (status != OperationStatus.Done) throw NotBase64();
            start += consumed;
            decoded += written;
            if (written > 0) return written;
        }
    }

    private static CipherException NotBase64() => new("the cipher text is not valid Base64", null);

    // Fewer than three bytes asked for: a quad is decoded aside and handed out from there.
    private readonly byte[] spill = new byte[3];
    private int spillStart, spillEnd;

    private int ReadSmall(Span<byte> buffer)
    {
        if (spillStart == spillEnd)
        {
            spillStart = 0;
            spillEnd = Read(spill.AsSpan());
            if (spillEnd == 0) return 0;
        }
        int n = Math.Min(buffer.Length, spillEnd - spillStart);
        spill.AsSpan(spillStart, n).CopyTo(buffer);
        spillStart += n;
        return n;
    }

    // Keeps what is left of the text at the front and reads more after it, without its white space.
    private void Fill()
    {
        if (start > 0)
        {
            text.AsSpan(start, end - start).CopyTo(text);
            end -= start;
            start = 0;
        }
        int n = input.Read(text.AsSpan(end));
        if (n == 0)
        {
            inputDone = true;
            return;
        }
        // The game's own files hold no white space: the text read is looked through at once, not byte by byte.
        int first = text.AsSpan(end, n).IndexOfAny(WhiteSpace);
        if (first < 0)
        {
            end += n;
            return;
        }
        int kept = end + first;
        for (int i = kept; i < end + n; i++)
        {
            byte b = text[i];
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') continue;
            text[kept++] = b;
        }
        end = kept;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    protected override void Dispose(bool disposing)
    {
        if (disposing && !disposed)
        {
            disposed = true;
            ArrayPool<byte>.Shared.Return(text);
            input.Dispose();
        }
        base.Dispose(disposing);
    }

    public override long Position { get => decoded; set => throw new NotSupportedException(); }
}

/// <summary>The deciphered bytes of a <see cref="Base64Decoding"/> stream, a failed padding check given as the
/// whole-text read gives it.</summary>
internal sealed class Deciphering(Stream cipherText, ICryptoTransform decryptor) : ReadOnlyStream
{
    private const int BlockSize = 16;
    private readonly byte[] input = ArrayPool<byte>.Shared.Rent(64 * 1024);
    private readonly byte[] output = ArrayPool<byte>.Shared.Rent(64 * 1024 + BlockSize);
    private int filled, outStart, outEnd;
    private bool done, disposed;

    public override int Read(Span<byte> buffer)
    {
        while (outStart == outEnd)
        {
            if (done) return 0;
            outStart = outEnd = 0;
            int n = cipherText.Read(input.AsSpan(filled, input.Length - filled));
            if (n == 0)
            {
                done = true;
                byte[] last;
                try { last = decryptor.TransformFinalBlock(input, 0, filled); }
                catch (CryptographicException e) { throw new CipherException("the cipher text does not decipher: wrong key or vector, or damaged", e, otherSettings: true); }
                last.CopyTo(output, 0);
                outEnd = last.Length;
                filled = 0;
                continue;
            }
            filled += n;
            int whole = filled / BlockSize * BlockSize;
            // The decryptor holds back the last block until it knows whether the padding is in it.
            if (whole > 0) outEnd = decryptor.TransformBlock(input, 0, whole, output, 0);
            input.AsSpan(whole, filled - whole).CopyTo(input);
            filled -= whole;
        }
        int count = Math.Min(buffer.Length, outEnd - outStart);
        output.AsSpan(outStart, count).CopyTo(buffer);
        outStart += count;
        return count;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    protected override void Dispose(bool disposing)
    {
        if (disposing && !disposed)
        {
            disposed = true;
            ArrayPool<byte>.Shared.Return(input);
            ArrayPool<byte>.Shared.Return(output);
            decryptor.Dispose();
            cipherText.Dispose();
        }
        base.Dispose(disposing);
    }

}
