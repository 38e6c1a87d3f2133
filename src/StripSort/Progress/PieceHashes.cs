using System.Buffers;
using System.IO.Hashing;
using System.Runtime.ExceptionServices;
using StripSort.Engine.Storage;

namespace StripSort.Progress;

/// <summary>Hashes of a file's bytes, one for each piece of <see cref="PieceSize"/> bytes: made as a stream passes
/// the bytes on (<see cref="PieceHashing"/>), or of the whole file with its pieces read on several threads at once,
/// the same either way.</summary>
/// <remarks>Not a guard against a forger, only against a file changed between two reads: a fast hash serves. Every
/// byte is hashed; the pieces only let the second read share the work between threads.</remarks>
internal static class PieceHashes
{
    internal const int PieceSize = 1 << 20;

    /// <summary>The hashes of the pieces of <paramref name="file"/>, then its end checked.</summary>
    /// <exception cref="IOException">A read failed.</exception>
    /// <exception cref="FileRefusedException">The file holds more than its size.</exception>
    public static UInt128[] Of(RegularFile.PlacedRead file)
    {
        long length = file.length;
        var hashes = new UInt128[(int)((length + PieceSize - 1) / PieceSize)];
        try
        {
            Parallel.For(0, hashes.Length, () => ArrayPool<byte>.Shared.Rent(PieceSize), (i, _, buffer) =>
            {
                long at = (long)i * PieceSize;
                int size = (int)Math.Min(PieceSize, length - at), got = 0;
                while (got < size && file.Read(buffer.AsSpan(got, size - got), at + got) is var n and > 0) got += n;
                // A file cut short meanwhile hashes as what it holds now, which tells it apart.
                hashes[i] = XxHash128.HashToUInt128(buffer.AsSpan(0, got));
                return buffer;
            }, buffer => ArrayPool<byte>.Shared.Return(buffer));
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
        file.CheckEnd();
        return hashes;
    }
}

/// <summary>A stream passing on what it reads from another, hashing the bytes in pieces as <see cref="PieceHashes.Of"/> does.</summary>
/// <remarks>Disposing it leaves its source open.</remarks>
internal sealed class PieceHashing(Stream source) : ReadOnlyStream
{
    private readonly XxHash128 hash = new();
    private readonly List<UInt128> pieces = new();
    private int inPiece;

    public override int Read(Span<byte> buffer)
    {
        int n = source.Read(buffer);
        var rest = buffer[..n];
        while (rest.Length > 0)
        {
            int k = Math.Min(rest.Length, PieceHashes.PieceSize - inPiece);
            hash.Append(rest[..k]);
            inPiece += k;
            rest = rest[k..];
            if (inPiece == PieceHashes.PieceSize) EndPiece();
        }
        return n;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    /// <summary>The hashes of every piece read.</summary>
    public UInt128[] Hashes()
    {
        if (inPiece > 0) EndPiece();
        return pieces.ToArray();
    }

    private void EndPiece()
    {
        pieces.Add(hash.GetCurrentHashAsUInt128());
        hash.Reset();
        inPiece = 0;
    }
}
