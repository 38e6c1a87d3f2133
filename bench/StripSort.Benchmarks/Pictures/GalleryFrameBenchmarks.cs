using BenchmarkDotNet.Attributes;
using SkiaSharp;
using StripSort.Engine.Hosting;
using StripSort.Pictures;
using StripSort.Testing;

namespace StripSort.Benchmarks.Pictures;

/// <summary>A frame of the "My Pictures" gallery in the real game scene, at rest and while the wheel scrolls it,
/// with 10 pictures, 200 and 1,000: beyond a screenful of tiles the count costs nothing.</summary>
[MemoryDiagnoser]
public class GalleryFrameBenchmarks
{
    private GameHarness game = null!;
    private HeadlessHost host = null!;
    private float wheel = 1f;

    [Params(10, 200, 1000)]
    public int pictures;

    [GlobalSetup]
    public void Setup()
    {
        game = GameHarness.Custom(null, prefs: GameHarness.TutorialDonePrefs, files: folder =>
        {
            var pictureFolder = Directory.CreateDirectory(Path.Combine(folder, "pictures")).FullName;
            for (int i = 0; i < pictures; i++)
                PictureFiles.WritePhoto(Path.Combine(pictureFolder, $"photo {i:000}.jpg"), 320, 240, SKEncodedImageFormat.Jpeg);
        });
        host = game.headless;
        host.RunFrames(5);
        var gallery = host.runtime.scene.FindComponent<PictureGallery>()!;
        gallery.Open();
        // Thumbnails are made once; then the list is scrolled to its middle, far from both ends.
        host.RunUntil(() => !gallery.Thumbnails.busy, 1200);
        gallery._ScrollRect!.verticalNormalizedPosition = 0.5f;
        host.PointerMove(new System.Numerics.Vector2(540, 900));
        host.RunFrames(120);
        // The rows scrolled to get their thumbnails too, and the ones a step away: then nothing is left to make.
        host.Wheel(4);
        host.RunFrames(2);
        host.Wheel(-4);
        host.RunFrames(2);
        WaitForThumbnails(gallery);
        // So do the rows a steady scroll passes over: one stroke there and back, and again once they are made.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < 2 * StrokeFrames; i++) ScrollingSteadily();
            WaitForThumbnails(gallery);
        }
        host.RunFrames(60);
    }

    private void WaitForThumbnails(PictureGallery gallery)
    {
        while (gallery.Thumbnails.busy)
        {
            Thread.Sleep(5);
            host.Frame();
        }
    }

    [Benchmark]
    public int Frame()
    {
        host.Frame();
        return host.runtime.drawList.count;
    }

    /// <summary>The wheel moves the list a step down, then a step up: tiles are moved and refilled.</summary>
    [Benchmark]
    public int ScrollingFrame()
    {
        wheel = -wheel * 1.0f;
        host.Wheel(wheel * 4);
        host.Frame();
        return host.runtime.drawList.count;
    }

    private const int StrokeFrames = 90;
    private int stroke;

    /// <summary>The wheel turned one way for 90 frames, then the other: rows keep coming into view and their tiles
    /// are rebound, as when a player looks through the pictures (a turn and its undoing in two frames, eased, move
    /// the list less than a row).</summary>
    [Benchmark]
    public int ScrollingSteadily()
    {
        host.Wheel(stroke++ / StrokeFrames % 2 == 0 ? -1f : 1f);
        host.Frame();
        return host.runtime.drawList.count;
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
