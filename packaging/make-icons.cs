#:project ../src/StripSort.Engine/StripSort.Engine.csproj
// Draws the release builds' icon files from the game's icon art: `dotnet run packaging/make-icons.cs` from the
// repository root after changing content/art/ui/app-icon.svg. Writes StripSort.png (256 px, for Linux desktops)
// and StripSort.ico (16 to 256 px, PNG-compressed entries, for the Windows executable).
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
Console.WriteLine($"icons written for sizes {string.Join(", ", sizes)}");

static byte[] Png(SvgPicture svg, int size)
{
    var texture = SvgRasterizer.Rasterize(svg, size, size);
    var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
    using var bitmap = new SKBitmap(info);
    System.Runtime.InteropServices.Marshal.Copy(texture.pixels, 0, bitmap.GetPixels(), texture.pixels.Length);
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    return data.ToArray();
}
