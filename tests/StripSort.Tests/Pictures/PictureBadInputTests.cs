/*
 * Starts the game on pictures folders, star files and drops that hold things it cannot play, and
 * checks that the player is told why while good pictures and recorded stars survive. Some tests go
 * through a whole headless game: files are written into its data folder, or dropped on its window,
 * and the notes are then read from the gallery. The others call PictureStarsFile and PictureFolder
 * directly, on a temporary folder where they need one.
 */
using StripSort.Pictures;
using StripSort.Testing;
using StripSort.Tests.Pictures.Support;

namespace StripSort.Tests.Pictures;

/// <summary>Files a player may have in the pictures folder or drop on the window that the game cannot play.</summary>
public class PictureBadInputTests
{
    /// <summary>
    /// The game is made first because prepare needs its data folder; the restart then makes it
    /// start over with the files written there. The caller owns the returned game and disposes of
    /// it.
    /// </summary>
    private static GameHarness OpenGallery(Action<string> prepare)
    {
        var game = GameHarness.TutorialDone();
        prepare(game.dataFolder);
        game.Restart();
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.WaitForThumbnails();
        return game;
    }

    [Fact]
    public void Each_bad_file_shows_a_note_on_its_tile_and_the_good_pictures_keep_their_stars()
    {
        using var game = OpenGallery(data =>
        {
            var folder = Path.Combine(data, "pictures");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "shopping: milk, eggs");
            File.WriteAllText(Path.Combine(folder, "fake.png"), "not a png");
            var jpeg = File.ReadAllBytes(PictureFiles.Write(Path.Combine(folder, "whole.jpg"), 800, 600));
            // The first third of a real JPEG still begins like one, which is why the note expected
            // below is "incomplete" and not "not a picture", as for the text in fake.png.
            File.WriteAllBytes(Path.Combine(folder, "cut short.jpg"), jpeg[..(jpeg.Length / 3)]);
            File.Delete(Path.Combine(folder, "whole.jpg"));
            PictureFiles.Write(Path.Combine(folder, "dot.png"), 1, 1);
            PictureFiles.WriteHugeHeader(Path.Combine(folder, "huge.png"), 30_000, 30_000);
            PictureFiles.Write(Path.Combine(folder, "Ünïcødé 🐱 & 'quotes' (1).png"), 400, 300);
            PictureFiles.Write(Path.Combine(folder, "good.png"), 400, 300);
            // huge.png gets stars too, so that the end of the test can see whether the record of a
            // picture that cannot be played outlives a run.
            File.WriteAllText(Path.Combine(data, "pictures.json"),
                """{"_Pictures":[{"file":"good.png","stars":2,"cut":0,"strips":5,"direction":0,"seed":1},{"file":"huge.png","stars":3,"cut":0,"strips":5,"direction":0,"seed":1}]}""");
        });

        Assert.Contains("not a picture", game.TileOf("notes.txt").note.text);
        Assert.Contains("not a picture", game.TileOf("fake.png").note.text);
        Assert.Contains("incomplete", game.TileOf("cut short.jpg").note.text);
        Assert.Contains("too small", game.TileOf("dot.png").note.text);
        Assert.Contains("too large", game.TileOf("huge.png").note.text);
        Assert.Equal("", game.TileOf("Ünïcødé 🐱 & 'quotes' (1).png").note.text);
        Assert.Equal("", game.TileOf("good.png").note.text);
        Assert.Equal(2, game.TileOf("good.png").stars.Count(s => s.sprite == game.Gallery()._StarFilled));

        // Pressing a bad tile says why again instead of opening the cut.
        game.Click(game.TileOf("huge.png").node.Find("Thumb")!);
        game.RunFor(0.3f);
        Assert.False(game.Find<PictureOptions>()._Panel!.isOpen);
        Assert.Contains("huge.png", game.Gallery()._NoteText!.text);

        // The odd name plays like any other.
        game.Click(game.TileOf("Ünïcødé 🐱 & 'quotes' (1).png").node.Find("Thumb")!);
        game.RunFor(0.3f);
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();
        Assert.True(game.controller._IsPictureLevel);
        // The file is read after another picture has been started, so whatever was saved on the
        // way must have carried both earlier records along, the one for huge.png included.
        var json = File.ReadAllText(Path.Combine(game.dataFolder, "pictures.json"));
        Assert.Contains("\"file\":\"good.png\",\"stars\":2", json);
        Assert.Contains("\"file\":\"huge.png\",\"stars\":3", json);
    }

    [Fact]
    public void An_unreadable_stars_file_is_kept_aside_and_the_gallery_says_so()
    {
        using var game = OpenGallery(data =>
        {
            var folder = Path.Combine(data, "pictures");
            Directory.CreateDirectory(folder);
            PictureFiles.Write(Path.Combine(folder, "good.png"), 400, 300);
            File.WriteAllText(Path.Combine(data, "pictures.json"), "{\"_Pictures\":[{\"file\":\"good.png\",\"stars\":");
        });

        Assert.Contains("could not be read", game.Gallery()._NoteText!.text);
        var aside = Directory.GetFiles(game.dataFolder, "pictures.json.unreadable-*");
        Assert.Single(aside);
        Assert.Equal("{\"_Pictures\":[{\"file\":\"good.png\",\"stars\":", File.ReadAllText(aside[0]));
        Assert.Equal("", game.TileOf("good.png").note.text);
    }

    [Fact]
    public void A_bad_stars_file_in_a_second_that_already_set_one_aside_is_kept_too_and_the_new_stars_are_kept()
    {
        using var tmp = new TempFolder();
        // Files set aside this second and the next one, in this build's naming and in the one before.
        var now = DateTime.UtcNow;
        // The clock may pass into the next second before PictureStarsFile picks its name, so names
        // for both seconds are taken beforehand.
        foreach (var t in new[] { now, now.AddSeconds(1) })
        {
            File.WriteAllText(tmp.File(PictureStarsFile.FileName + StripSort.Engine.Storage.SetAside.Suffix(t)), "earlier");
            File.WriteAllText(tmp.File(PictureStarsFile.FileName + ".unreadable-" + t.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)), "earlier");
        }
        File.WriteAllText(tmp.File(PictureStarsFile.FileName), "{\"_Pictures\":[{\"file\":");

        var stars = new PictureStarsFile(tmp.path, log: null);
        stars.RecordStars("cat.png", 3);

        Assert.Contains("the old file is kept as", stars.problem);
        // The planted files match this pattern as well, so they are told apart by content: the one
        // that does not say "earlier" is the broken file.
        Assert.Single(Directory.GetFiles(tmp.path, PictureStarsFile.FileName + ".unreadable-*"), f => File.ReadAllText(f) != "earlier");
        // A new instance has to read the file from disk, which shows that the stars were written
        // and not only held in memory.
        Assert.Equal(3, new PictureStarsFile(tmp.path, log: null).StarsOf("cat.png"));
    }

    [Fact]
    public void A_dropped_file_that_is_not_a_picture_is_not_copied_and_the_gallery_says_why()
    {
        using var tmp = new TempFolder();
        using var game = GameHarness.TutorialDone();
        game.RunFrames(3);
        var text = tmp.File("readme.txt");
        File.WriteAllText(text, "hello");
        var fake = tmp.File("broken.jpg");
        File.WriteAllText(fake, "hello");
        var good = PictureFiles.Write(tmp.File("sunset.webp"), 500, 400);

        game.headless.DropFiles(text, fake, good, tmp.path);
        game.RunFor(0.5f);

        var folder = Path.Combine(game.dataFolder, "pictures");
        Assert.Equal(["sunset.webp"], Directory.GetFiles(folder).Select(Path.GetFileName));
        var note = game.Gallery()._NoteText!.text;
        // Both bad files hold the same text, so the different wording comes from their names: .txt
        // is no picture type, .jpg is one whose content fails.
        Assert.Contains("readme.txt: This is not a picture", note);
        Assert.Contains("broken.jpg: This file is not a picture", note);
        Assert.Contains("folder cannot be added", note);
    }

    /// <summary>
    /// Each character a desktop may refuse becomes an underscore: the five in
    /// "a&lt;b&gt;c:d|e?.PNG" give "a_b_c_d_e_", and the extension is put in lower case. Leading
    /// dots go, a reserved Windows device name such as CON gets an underscore in front, and a name
    /// with nothing before its extension becomes "picture". Letters beyond ASCII and emoji stay.
    /// </summary>
    [Theory]
    [InlineData("holiday.png", "holiday.png")]
    [InlineData("a<b>c:d|e?.PNG", "a_b_c_d_e_.png")]
    [InlineData("..hidden.jpg", "hidden.jpg")]
    [InlineData("CON.png", "_CON.png")]
    [InlineData("\u0001bell.svg", "_bell.svg")]
    [InlineData(".png", "picture.png")]
    [InlineData("chat 🐱 été.webp", "chat 🐱 été.webp")]
    public void Dropped_names_are_kept_where_safe_on_every_desktop(string name, string kept) =>
        Assert.Equal(kept, PictureFolder.SafeName(name));

    [Fact]
    public void A_second_drop_of_the_same_name_does_not_replace_the_first_and_the_same_file_is_not_copied_twice()
    {
        using var tmp = new TempFolder();
        var folder = new PictureFolder(tmp.File("data"));
        var a = PictureFiles.Write(Path.Combine(Directory.CreateDirectory(tmp.File("a")).FullName, "cat.png"), 100, 100);
        var b = PictureFiles.Write(Path.Combine(Directory.CreateDirectory(tmp.File("b")).FullName, "cat.png"), 200, 100);

        Assert.Equal("cat.png", folder.Add(a));
        Assert.Equal("cat (2).png", folder.Add(b));
        Assert.Equal(new FileInfo(a).Length, new FileInfo(Path.Combine(folder.path, "cat.png")).Length);
        // The same file again gets the name it already has, so after three calls the folder holds
        // two files.
        Assert.Equal("cat.png", folder.Add(a));
        Assert.Equal(2, Directory.GetFiles(folder.path).Length);
        Assert.False(folder.Remove("../pictures.json"));
    }
}
