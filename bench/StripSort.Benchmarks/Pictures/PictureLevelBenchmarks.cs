using BenchmarkDotNet.Attributes;
using SkiaSharp;
using StripSort.Board;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Pictures;

namespace StripSort.Benchmarks.Pictures;

/// <summary>A 4000x3000 JPEG to a playable level in the real game scene: read, decode, scale, cut every piece's
/// pixels, the finished picture, and the first frame of the board. The desktop's upload is not part of it.</summary>
[MemoryDiagnoser]
public class PictureLevelBenchmarks
{
    private HeadlessHost host = null!;
    private string folder = "";
    private PicturePlay play = null!;

    [Params(PieceCutType.Straight, PieceCutType.ZigZag, PieceCutType.Curved)]
    public PieceCutType cut;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchPictures.NewDataFolder();
        BenchPictures.WritePhoto(Path.Combine(folder, "pictures", "photo.jpg"), 4000, 3000, SKEncodedImageFormat.Jpeg);
        host = BenchPictures.Game(folder);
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
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
