/*
 * Supplies what a picture benchmark needs before it can measure: a data folder, a game running on
 * it, and image files to play with. NewDataFolder comes first, since Game takes its path and
 * starts a headless host there, with the shipped content as install folder. WritePhoto is
 * independent of both and writes to whatever path it is given. Nothing here deletes the folder or
 * disposes the host, so both belong to the caller.
 */
using System.Numerics;
using SkiaSharp;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Text;
using StripSort.Progress;

namespace StripSort.Benchmarks.Pictures;

/// <summary>The real game scene on the headless host over a data folder of the player's own pictures.</summary>
internal static class BenchPictures
{
    private sealed class HalfEm : ITextMetrics
    {
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    }

    public static string InstallFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A data folder with the tutorial done, as a player who has found the gallery has it.</summary>
    public static string NewDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stripsort-bench-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "pictures"));
        var prefs = new StripSort.Engine.Storage.PreferenceStore(Path.Combine(folder, "prefs.json"));
        prefs.SetInt(DataStrings._Tutorial, 1);
        // Flushed before the path is returned, so the setting is on disk when a host starts on
        // this folder.
        prefs.Flush();
        return folder;
    }

    public static HeadlessHost Game(string dataFolder)
    {
        var art = SvgTextureCache.ForFolder(InstallFolder);
        return new HeadlessHost(new RuntimeOptions { dataFolder = dataFolder, installFolder = InstallFolder }, scene =>
        {
            // Registered before BuildScene runs, and only when the runtime has no such cache yet,
            // so an existing one is kept.
            if (scene.runtime.GetService<SvgTextureCache>() == null) scene.runtime.AddService(art);
            GameBootstrap.BuildScene(scene);
        }, new HalfEm());
    }

    /// <summary>A photo-like picture: gradients and circles, encoded as <paramref name="format"/>.</summary>
    public static void WritePhoto(string path, int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var paint = new SKPaint();
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height),
                [SKColors.OrangeRed, SKColors.Gold, SKColors.SeaGreen, SKColors.SteelBlue], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, paint);
            // The fixed seed repeats the same dots for a given size, so runs encode the same
            // picture.
            var random = new Random(5);
            using var dot = new SKPaint { IsAntialias = true };
            for (int i = 0; i < 400; i++)
            {
                dot.Color = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 160);
                // The radius range needs width / 12 to be at least 10, so width must be 120 or
                // more; at 119 the bound is 9 and Next throws.
                canvas.DrawCircle(random.Next(width), random.Next(height), random.Next(10, width / 12), dot);
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        File.WriteAllBytes(path, data.ToArray());
    }
}
