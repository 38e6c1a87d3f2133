#:project ../src/StripSort.Engine/StripSort.Engine.csproj
// Draws the release builds' icon files from the game's icon art: `dotnet run packaging/make-icons.cs` from the
// repository root after changing content/art/ui/app-icon.svg. Writes StripSort.png (256 px, for Linux desktops),
// StripSort.ico (16 to 256 px, PNG-compressed entries, for the Windows executable) and macos/StripSort.icns
// (16 to 1024 px PNG entries, for the macOS app bundle).
using SkiaSharp;
using StripSort.Engine.Rendering.Svg;

var root = Directory.GetCurrentDirectory();
var svgPath = Path.Combine(root, "content", "art", "ui", "app-icon.svg");
var svg = SvgRasterizer.Parse(File.ReadAllText(svgPath), svgPath);
int[] sizes = [16, 24, 32, 48, 64, 128, 256];
var pngs = sizes.Select(s => Png(svg, s)).ToArray();
File.WriteAllBytes(Path.Combine(root, "packaging", "linux", "StripSort.png"), pngs[^1]);

using var ico = new MemoryStream();
using (var w = new BinaryWriter(ico))
{
    w.Write((short)0);
    w.Write((short)1);
    w.Write((short)sizes.Length);
    int offset = 6 + 16 * sizes.Length;
    for (int i = 0; i < sizes.Length; i++)
    {
        w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write((short)1);
        w.Write((short)32);
        w.Write(pngs[i].Length);
        w.Write(offset);
        offset += pngs[i].Length;
    }
    foreach (var p in pngs) w.Write(p);
}
File.WriteAllBytes(Path.Combine(root, "packaging", "StripSort.ico"), ico.ToArray());

// An .icns file is "icns" and its whole length, then entries of a four-letter type, the entry's length (its
// 8-byte head included) and the data, big-endian; each of these types holds a PNG of one pixel size (the @2x
// types are the retina forms of the half size).
(string type, int size)[] icnsEntries =
[
    ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
    ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
];
var icnsPngs = icnsEntries.Select(e => e.size).Distinct().ToDictionary(s => s, s => Png(svg, s));
using var icns = new MemoryStream();
WriteBigEndian(icns, "icns", 8 + icnsEntries.Sum(e => 8 + icnsPngs[e.size].Length));
foreach (var (type, size) in icnsEntries)
{
    WriteBigEndian(icns, type, 8 + icnsPngs[size].Length);
    icns.Write(icnsPngs[size]);
}
Directory.CreateDirectory(Path.Combine(root, "packaging", "macos"));
File.WriteAllBytes(Path.Combine(root, "packaging", "macos", "StripSort.icns"), icns.ToArray());
Console.WriteLine($"icons written for sizes {string.Join(", ", sizes)}; icns for {string.Join(", ", icnsPngs.Keys.Order())}");

static void WriteBigEndian(Stream to, string type, int length)
{
    to.Write(System.Text.Encoding.ASCII.GetBytes(type));
    Span<byte> n = stackalloc byte[4];
    System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(n, length);
    to.Write(n);
}

static byte[] Png(SvgPicture svg, int size)
{
    var texture = SvgRasterizer.Rasterize(svg, size, size);
    var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
    using var bitmap = new SKBitmap(info);
    System.Runtime.InteropServices.Marshal.Copy(texture.pixels, 0, bitmap.GetPixels(), texture.pixels.Length);
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    return data.ToArray();
}
