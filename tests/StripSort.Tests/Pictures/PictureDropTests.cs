/*
 * Drops files on the window of a headless game and checks both the pictures folder and what the
 * player sees. With no level open, a drop opens the gallery with the dropped picture first,
 * whatever the dates of the files. During a level the gallery stays shut, the pieces keep their
 * order, and a toast that goes away by itself tells where the picture went or why it was refused.
 */
using StripSort.Pictures;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Pictures.Support;

namespace StripSort.Tests.Pictures;

/// <summary>Pictures dropped on the window: where they sort, and what the player is told when the gallery stays shut.</summary>
public class PictureDropTests
{
    [Theory]
    // A camera or another machine whose clock ran ahead dated a picture the player put in the folder by hand.
    [InlineData("ahead")]
    // The same file dropped again, long after it was first copied in.
    [InlineData("again")]
    public void A_dropped_picture_comes_first_in_the_gallery(string folderHolds)
    {
        using var tmp = new TempFolder();
        using var game = GameHarness.TutorialDone();
        var folder = Path.Combine(game.dataFolder, "pictures");
        Directory.CreateDirectory(folder);
        var drop = PictureFiles.Write(tmp.File("cat.png"), 320, 240);
        if (folderHolds == "ahead")
        {
            // Dated a day ahead, this picture would still come before the dropped one if the
            // gallery went by file dates alone.
            var camera = PictureFiles.Write(Path.Combine(folder, "camera.png"), 300, 400);
            File.SetLastWriteTimeUtc(camera, DateTime.UtcNow.AddDays(1));
        }
        else
        {
            // This copy is a week old and beach.png an hour, so cat.png can lead only if dropping
            // a file already there moves it to the front.
            File.Copy(drop, Path.Combine(folder, "cat.png"));
            File.SetLastWriteTimeUtc(Path.Combine(folder, "cat.png"), DateTime.UtcNow.AddDays(-7));
            PictureFiles.Write(Path.Combine(folder, "beach.png"), 300, 400);
            File.SetLastWriteTimeUtc(Path.Combine(folder, "beach.png"), DateTime.UtcNow.AddHours(-1));
        }
        game.RunFrames(3);

        game.headless.DropFiles(drop);
        game.RunFor(0.5f);

        Assert.True(game.Gallery().isOpen);
        // Two in both cases: in "again" the dropped file is already in the folder and must not be
        // added a second time.
        Assert.Equal(2, game.Gallery().pictures.Count);
        Assert.Equal("cat.png", game.Gallery().pictures[0].name);
    }

    [Theory]
    [InlineData("level")]
    [InlineData("picture level")]
    public void A_drop_during_a_level_keeps_the_board_and_says_where_the_picture_went(string during)
    {
        using var tmp = new TempFolder();
        using var game = GameHarness.TutorialDone();
        if (during == "level") game.OpenLevel(1);
        else
        {
            game.PressOnlyPicture("tall.png", 300, 500);
            game.Click("Canvas/PictureOptions/Card/PlayButton");
            game.WaitForPictureLevel();
            game.WaitForPictureLevel();
        }
        // Taken before the drop, to be compared once the notice shows and again after it has gone.
        var order = BoardOrder(game);

        game.headless.DropFiles(PictureFiles.Write(tmp.File("My Dog.jpg"), 640, 480));
        game.RunFor(0.3f);

        Assert.True(File.Exists(Path.Combine(game.dataFolder, "pictures", "My Dog.jpg")));
        Assert.False(game.Gallery().isOpen, "the board is not pulled away from under the player");
        Assert.Equal(order, BoardOrder(game));
        var toast = game.Find("Canvas/PictureNotice/Toast");
        Assert.True(toast.activeInHierarchy, "the drop is told");
        Assert.Equal(PictureNotice.AddedText("My Dog.jpg"), game.Find<PictureNotice>()._Text!.text);

        // Nothing is pressed here; the toast has to close within the limit of 10 on its own.
        game.RunUntil(() => !toast.activeInHierarchy, 10, "the notice gone by itself");
        Assert.Equal(order, BoardOrder(game));
    }

    [Fact]
    public void A_drop_refused_during_a_level_says_why_without_leaving_the_board()
    {
        using var tmp = new TempFolder();
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(1);
        var letter = tmp.File("letter.txt");
        File.WriteAllText(letter, "hello");

        game.headless.DropFiles(letter);
        game.RunFor(0.3f);

        Assert.False(game.Gallery().isOpen);
        Assert.True(game.Find("Canvas/PictureNotice/Toast").activeInHierarchy);
        Assert.StartsWith("letter.txt: This is not a picture", game.Find<PictureNotice>()._Text!.text);
    }

    /// <summary>
    /// Joins the names of the first set's pieces in list order, so two equal strings mean that no
    /// piece has changed places.
    /// </summary>
    private static string BoardOrder(GameHarness game) =>
        string.Join(",", game.controller._SetPieces[0]._List.Select(p => p.name));
}
