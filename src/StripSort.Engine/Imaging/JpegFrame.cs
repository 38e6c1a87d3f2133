using System.Buffers.Binary;

namespace StripSort.Engine.Imaging;

/// <summary>What a JPEG's frame header says about the memory its decoding takes.</summary>
/// <remarks>A progressive JPEG is decoded by gathering every coefficient of the whole picture first (two bytes for
/// each sample of each component, however small it is decoded), so its cost grows with its full size.</remarks>
internal static class JpegFrame
{
    /// <summary>Whether the bytes reach the JPEG's frame header (a start of the file may end before it).</summary>
    public static bool HasFrame(ReadOnlySpan<byte> file) => Walk(file, out _) >= 0;

    /// <summary>The bytes of coefficients a progressive JPEG's decoding holds, or 0 for a baseline one (or not a JPEG).</summary>
    public static long ProgressiveCoefficientBytes(ReadOnlySpan<byte> file) => Math.Max(0, Walk(file, out _));

    // The coefficient bytes (0 for a baseline frame) once the frame header is found; -1 when the bytes end first.
    private static long Walk(ReadOnlySpan<byte> file, out int frameAt)
    {
        frameAt = -1;
        if (file.Length < 4 || file[0] != 0xFF || file[1] != 0xD8) return -1;
        int at = 2;
        while (at + 4 <= file.Length)
        {
            if (file[at] != 0xFF) return -1;
            byte marker = file[at + 1];
            if (marker == 0xFF) { at++; continue; }
            if (marker is 0xD8 or 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { at += 2; continue; }
            int length = BinaryPrimitives.ReadUInt16BigEndian(file[(at + 2)..]);
            if (length < 2 || at + 2 + length > file.Length) return -1;
            bool frame = marker >= 0xC0 && marker <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                frameAt = at;
                if (marker is not (0xC2 or 0xC6 or 0xCA or 0xCE)) return 0;
                var sof = file.Slice(at + 4, length - 2);
                if (sof.Length < 6) return 0;
                int height = BinaryPrimitives.ReadUInt16BigEndian(sof[1..]);
                int width = BinaryPrimitives.ReadUInt16BigEndian(sof[3..]);
                int components = sof[5];
                if (sof.Length < 6 + 3 * components || components == 0) return 0;
                int hMax = 1, vMax = 1;
                for (int c = 0; c < components; c++)
                {
                    hMax = Math.Max(hMax, sof[6 + 3 * c + 1] >> 4);
                    vMax = Math.Max(vMax, sof[6 + 3 * c + 1] & 15);
                }
                long bytes = 0;
                for (int c = 0; c < components; c++)
                {
                    int h = Math.Max(1, sof[6 + 3 * c + 1] >> 4), v = Math.Max(1, sof[6 + 3 * c + 1] & 15);
                    // Whole blocks of 8x8 samples, rounded up to the component's share of a full coding unit.
                    long blocksAcross = (((long)width * h + hMax * 8 - 1) / (hMax * 8) + h - 1) / h * h;
                    long blocksDown = (((long)height * v + vMax * 8 - 1) / (vMax * 8) + v - 1) / v * v;
                    bytes += blocksAcross * blocksDown * 64 * 2;
                }
                return bytes;
            }
            if (marker == 0xDA) return -1;
            at += 2 + length;
        }
        return -1;
    }
}
