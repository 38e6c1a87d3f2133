using System.Diagnostics;
using StripSort.Pictures;
using StripSort.Testing;

namespace StripSort.Tests.Pictures.Support;

/// <summary>Steps of the gallery tests.</summary>
public static class PictureSteps
{
    public static PictureGallery Gallery(this GameHarness game) => game.Find<PictureGallery>();

    /// <summary>Puts a picture of that size into an empty pictures folder, opens the gallery from the level list
    /// and presses the picture's tile, which asks for the cut.</summary>
    public static void PressOnlyPicture(this GameHarness game, string name, int width, int height)
    {
        var folder = Path.Combine(game.dataFolder, "pictures");
        Directory.CreateDirectory(folder);
        PictureFiles.Write(Path.Combine(folder, name), width, height);
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.5f);
        game.Click(game.Gallery()._Tiles[0].node.Find("Thumb")!);
        game.RunFor(0.4f);
    }

    /// <summary>The tile that shows the picture <paramref name="name"/> now.</summary>
    public static PictureTile TileOf(this GameHarness game, string name)
    {
        var gallery = game.Gallery();
        foreach (var t in gallery._Tiles)
            if (t.index >= 0 && t.node.activeInHierarchy && gallery.pictures[t.index].name == name) return t;
        throw new InvalidOperationException($"no tile shows {name}");
    }

    public static int StarsShown(this GameHarness game, PictureTile tile) =>
        tile.stars.Count(s => s.sprite == game.Gallery()._StarFilled);

    /// <summary>Runs frames until the level Play asked for is made (or refused), then a few more for it to start.</summary>
    /// <remarks>The level is made on another thread, in wall-clock time: the limit is in real seconds.</remarks>
    public static void WaitForPictureLevel(this GameHarness game, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (PicturePlay.Instance?.loadingName != null)
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"the picture's level was not made within {seconds} s");
            game.Frame();
            Thread.Sleep(1);
        }
        game.RunFor(0.5f);
    }

    /// <summary>Runs frames until every tile in view shows its thumbnail or its note.</summary>
    /// <remarks>Thumbnails are made on another thread, in wall-clock time: a busy machine can take more frames than
    /// a game-time limit allows, so the limit here is in real seconds.</remarks>
    public static void WaitForThumbnails(this GameHarness game, double seconds = 60)
    {
        game.RunFrames(2);
        var watch = Stopwatch.StartNew();
        var gallery = game.Gallery();
        while (gallery.Thumbnails.busy || gallery._Tiles.Any(t => t.node.activeSelf && t.wait!.node.activeSelf))
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"thumbnails not made within {seconds} s");
            game.Frame();
            Thread.Sleep(1);
        }
    }
}
