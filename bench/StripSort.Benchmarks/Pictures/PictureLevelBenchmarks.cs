using BenchmarkDotNet.Attributes;
using SkiaSharp;
using StripSort.Board;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Pictures;
using StripSort.Testing;

namespace StripSort.Benchmarks.Pictures;

/// <summary>A 4000x3000 JPEG to a playable level in the real game scene: read, decode, scale, cut every piece's
/// pixels, the finished picture, and the first frame of the board. The desktop's upload is not part of it.</summary>
[MemoryDiagnoser]
public class PictureLevelBenchmarks
{
    private GameHarness game = null!;
    private HeadlessHost host = null!;
    private PicturePlay play = null!;

    [Params(PieceCutType.Straight, PieceCutType.ZigZag, PieceCutType.Curved)]
    public PieceCutType cut;

    [GlobalSetup]
    public void Setup()
    {
        game = GameHarness.Custom(null, prefs: GameHarness.TutorialDonePrefs, files: folder =>
            PictureFiles.WritePhoto(Path.Combine(Directory.CreateDirectory(Path.Combine(folder, "pictures")).FullName, "photo.jpg"),
                4000, 3000, SKEncodedImageFormat.Jpeg));
        host = game.headless;
        host.RunFrames(5);
        play = PicturePlay.Instance!;
    }

    [Benchmark]
    public long PictureToPlayableLevel()
    {
        var problem = play.Play("photo.jpg", new PictureChoices(cut, 6, DragDirection.Horizontal));
        if (problem != null) throw new InvalidOperationException(problem);
        long bytes = 0;
        // Pieces and the finished picture are made when first drawn: made here, as the first frame's upload would.
        foreach (var list in GameController.Instance!._SetPieces)
            foreach (var piece in list._List)
                bytes += piece.GetComponent<SpriteRenderer>()!.sprite!.texture.pixels.Length;
        host.Frame();
        return bytes;
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
