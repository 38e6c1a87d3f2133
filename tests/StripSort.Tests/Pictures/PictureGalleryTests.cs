/*
 * Plays the picture feature from end to end in a headless game: files are dropped or written into
 * the data folder, buttons are clicked by their scene paths, and results are read from the scene,
 * the save and the disk. Each test builds its own GameHarness and disposes it at the end, so no
 * state passes between tests. Input and animations take effect only as frames run, which is why
 * clicks are followed by RunFrames, RunFor or a Wait call before anything is asserted. The usual
 * path is menu, gallery, options card, picture level, end screen and back to the gallery. The
 * scroll tests also watch the pool of tiles that the gallery binds again as rows move.
 */
using StripSort.Board;
using StripSort.Desktop.Autoplay;
using StripSort.Pictures;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;
using StripSort.Tests.Pictures.Support;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Pictures;

/// <summary>The player's own pictures through the real scene: dropped, listed, cut, played, rated and removed.</summary>
public class PictureGalleryTests
{
    [Fact]
    public void A_dropped_photo_is_kept_listed_played_with_the_pointer_and_its_stars_stay_after_a_restart()
    {
        // Declared before the game, so it is disposed after it: the dropped source file outlives
        // the running scene.
        using var tmp = new TempFolder();
        using var game = GameHarness.TutorialDone();
        game.RunFrames(3);
        // Noted before any play, because the finish must leave the currency exactly as it was, not
        // merely low.
        long coins = game.saved._InGameCurrency;
        var photo = PictureFiles.Write(tmp.File("My Cat.jpg"), 1200, 900);

        game.headless.DropFiles(photo);
        game.RunFor(0.5f);

        Assert.True(game.Gallery().isOpen, "a drop on the menu opens the gallery");
        Assert.True(File.Exists(Path.Combine(game.dataFolder, "pictures", "My Cat.jpg")), "the dropped file is copied into the pictures folder");
        game.WaitForThumbnails();
        game.RunFrames(2);
        var tile = game.TileOf("My Cat.jpg");
        Assert.Equal("My Cat", tile.name.text);
        Assert.NotNull(tile.thumb.sprite);
        Assert.Equal(0, game.StarsShown(tile));

        game.Click(tile.node.Find("Thumb")!);
        game.RunFor(0.4f);
        var options = game.Find<PictureOptions>();
        Assert.True(options._Panel!.isOpen);
        // A wide photo defaults to strips that stand upright and slide sideways.
        Assert.Equal(DragDirection.Horizontal, options.choices.direction);
        game.Click("Canvas/PictureOptions/Card/CurvedButton");
        // One press of Fewer is what brings the cut to the 4 pieces asserted on the board and
        // again after the restart; a second press would break both.
        game.Click("Canvas/PictureOptions/Card/FewerButton");
        game.RunFor(1f);
        // Counted just before Play and compared on the end screen, so the events of menu and
        // options do not matter and starting, solving and finishing the level must add none.
        int analyticsBefore = game.Analytics().Count;
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();

        var gc = game.controller;
        Assert.True(gc._IsPictureLevel);
        Assert.Equal(PieceCutType.Curved, gc._PieceCutType);
        Assert.Equal(DragDirection.Horizontal, gc._DragDirection);
        Assert.Equal(4, gc._SetPieces[0]._List.Count);
        Assert.False(game.Find("Canvas/GameView/BottomBar/SkipButton").activeSelf);
        game.Solve();
        game.RunToEndScreen();

        Assert.True(game.Find("Canvas/GameView/EndScreen/Card/PictureEnd/PictureNote").activeInHierarchy, "the end screen says picture levels pay no coins");
        // Held in a local because the tile is compared with it twice, once after Continue and once
        // after the restart. The exact number is left open, anything from 1 to 3.
        int stars = game.Rater().starsGiven;
        Assert.InRange(stars, 1, 3);
        Assert.Equal(coins, game.saved._InGameCurrency);
        Assert.Equal(0, game.saved._LevelsCompleted);
        Assert.True(analyticsBefore == game.Analytics().Count, "a picture level reports nothing to analytics");

        game.Click(game.Rater()._ContinueBtn!);
        game.RunFor(1f);
        Assert.True(game.Gallery().isOpen, "continue goes back to the gallery");
        Assert.Equal(stars, game.StarsShown(game.TileOf("My Cat.jpg")));

        // Starts the scene again on the same data folder, so what is shown from here on must come
        // from disk. The tile is looked up anew, as the one held belongs to the scene before the
        // restart.
        game.Restart();
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.5f);
        tile = game.TileOf("My Cat.jpg");
        Assert.Equal(stars, game.StarsShown(tile));
        // The thumbnail was kept in the cache folder: after the restart it shows at once, with nothing to make.
        Assert.Single(Directory.GetFiles(Path.Combine(game.dataFolder, "cache", "thumbnails"), "*.png"));
        Assert.NotNull(tile.thumb.sprite);
        // There is deliberately no WaitForThumbnails after this reopening: waiting would hide a
        // thumbnail being made again.
        Assert.False(game.Gallery().Thumbnails.busy);

        // The choices are kept: the same picture opens on the same cut.
        game.Click(tile.node.Find("Thumb")!);
        game.RunFor(0.4f);
        Assert.Equal(new PictureChoices(PieceCutType.Curved, 4, DragDirection.Horizontal), game.Find<PictureOptions>().choices);
    }

    [Fact]
    public void Removing_a_picture_asks_first_then_deletes_the_file_and_its_stars_only()
    {
        // The harness is already running when the pictures and their stars are written, so the
        // restart below is needed for the scene to begin with them in place.
        using var game = GameHarness.TutorialDone();
        var pictures = Path.Combine(game.dataFolder, "pictures");
        Directory.CreateDirectory(pictures);
        PictureFiles.Write(Path.Combine(pictures, "keep.png"), 300, 400);
        PictureFiles.Write(Path.Combine(pictures, "gone.png"), 300, 400);
        File.WriteAllText(Path.Combine(game.dataFolder, "pictures.json"),
            """{"_Pictures":[{"file":"keep.png","stars":3,"cut":0,"strips":5,"direction":0,"seed":1},{"file":"gone.png","stars":2,"cut":0,"strips":5,"direction":0,"seed":1}]}""");
        game.Restart();
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.5f);

        // Keep is tried first, which shows that the × alone deletes nothing and leaves the file
        // there for the second round, where Remove is pressed.
        game.Click(game.TileOf("gone.png").remove);
        game.RunFor(0.4f);
        game.Click("Canvas/PictureRemoveConfirm/Card/KeepButton");
        game.RunFor(0.4f);
        Assert.True(File.Exists(Path.Combine(pictures, "gone.png")), "Keep keeps it");

        game.Click(game.TileOf("gone.png").remove);
        game.RunFor(0.4f);
        game.Click("Canvas/PictureRemoveConfirm/Card/RemoveButton");
        game.RunFor(0.4f);

        Assert.False(File.Exists(Path.Combine(pictures, "gone.png")));
        Assert.True(File.Exists(Path.Combine(pictures, "keep.png")));
        var json = File.ReadAllText(Path.Combine(game.dataFolder, "pictures.json"));
        Assert.DoesNotContain("gone.png", json);
        // Matched as raw text, so it relies on the file being written without spaces and with
        // stars directly after file. The 3 shows that the other picture's record was not touched
        // or reset.
        Assert.Contains("\"file\":\"keep.png\",\"stars\":3", json);
        Assert.Equal(3, game.StarsShown(game.TileOf("keep.png")));
    }

    [Fact]
    public void The_add_tile_names_the_folder_and_opens_it_through_the_device()
    {
        // Records the folders it is asked to open, so the test can check the request without a
        // file manager appearing.
        var device = new FakeDevice(StripSort.Engine.Device.PlatformKind.Other);
        using var game = GameHarness.Custom(scene =>
        {
            // Added only when the scene has no device yet. If another one were already registered,
            // the click would go there and openedFolders would stay empty.
            if (scene.runtime.GetService<StripSort.Engine.Device.IDevice>() == null) scene.runtime.AddService<StripSort.Engine.Device.IDevice>(device);
        }, prefs: new Dictionary<string, int> { [DataStrings._Tutorial] = 1 });
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.5f);

        var folder = Path.Combine(game.dataFolder, "pictures");
        Assert.Equal(folder, game.Gallery()._FolderText!.text);
        game.Click("Canvas/PictureGallery/Body/List/Viewport/Content/AddTile/OpenFolderButton");

        Assert.Equal([folder], device.openedFolders);
        // Nothing in the test creates this folder, so its existence shows that the game made it by
        // the time it was opened.
        Assert.True(Directory.Exists(folder));
    }
}

/// <summary>The gallery with many pictures: a fixed pool of tiles, filled for the rows in view.</summary>
public class PictureGalleryScrollTests
{
    [Fact]
    public void Two_hundred_pictures_scroll_through_one_small_pool_of_tiles()
    {
        using var game = GameHarness.TutorialDone();
        var folder = Path.Combine(game.dataFolder, "pictures");
        Directory.CreateDirectory(folder);
        // Padding to three digits gives 200 distinct names from pic 000 to pic 199. The images are
        // tiny to keep writing and decoding them cheap.
        for (int i = 0; i < 200; i++) PictureFiles.Write(Path.Combine(folder, $"pic {i:000}.png"), 48, 48);
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.5f);
        var gallery = game.Find<PictureGallery>();
        var content = game.Find("Canvas/PictureGallery/Body/List/Viewport/Content");
        // Counted once the gallery is open and compared again at the bottom of the list: scrolling
        // has to reuse these nodes, not add to them.
        int nodes = content.childCount;

        Assert.Equal(200, gallery.pictures.Count);
        // The 1 is the add tile, which lives under the same Content node; the rest allows at most
        // eight rows of tiles, however many pictures there are.
        Assert.True(nodes <= 1 + 8 * PictureGallery.Columns, $"{nodes} tile nodes for 200 pictures");
        Assert.Contains(gallery._Tiles, t => t.index == 0 && t.node.activeSelf);

        // The wheel over the list, as a player scrolls to the bottom.
        game.headless.PointerMove(new System.Numerics.Vector2(540, 900));
        for (int i = 0; i < 40; i++)
        {
            // A frame follows every turn of the wheel so that the list takes them one by one.
            // Forty turns of 20 are meant to be more than enough to reach the end.
            game.headless.Wheel(-20);
            game.Frame();
        }
        game.RunFor(1f);

        Assert.Equal(nodes, content.childCount);
        // A tile's index is its picture's position in gallery.pictures, so 199 is the last of 200.
        // Single also fails if two tiles are bound to the same picture.
        var last = gallery._Tiles.Single(t => t.index == 199);
        Assert.Equal(gallery.pictures[199].title, last.name.text);
        Assert.True(last.node.GetComponent<StripSort.Engine.Widgets.RectTransform>()!.GetScreenRect().yMax > 0, "the last tile is on the screen");
        // The tile that showed the first picture must have been given another one, which is the
        // pool at work.
        Assert.DoesNotContain(gallery._Tiles, t => t.index == 0);
    }

    [Fact]
    public void Scrolling_over_pictures_whose_thumbnails_are_made_allocates_nothing()
    {
        using var game = GameHarness.TutorialDone();
        var folder = Path.Combine(game.dataFolder, "pictures");
        Directory.CreateDirectory(folder);
        for (int i = 0; i < 60; i++) PictureFiles.Write(Path.Combine(folder, $"pic {i:000}.png"), 48, 48);
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.WaitForThumbnails();
        var gallery = game.Gallery();
        game.headless.PointerMove(new System.Numerics.Vector2(540, 900));

        // The wheel one way to the bottom and back to the top, as a player looks through the pictures: every row
        // comes into view and has its tiles rebound.
        int stroke = 0, rebinds = 0;
        // One pass is 120 frames. With stroke from 0 to 59 the division gives 0 and the wheel
        // turns by -1, down the list; from 60 to 119 it gives 1 and the wheel turns back up. A
        // pass ends with stroke at a multiple of 120, so the next one starts downwards again.
        void Pass()
        {
            for (int i = 0; i < 120; i++)
            {
                int first = gallery._Tiles[0].index;
                game.headless.Wheel(stroke++ / 60 % 2 == 0 ? -1f : 1f);
                game.Frame();
                // A changed index on the first pooled tile is taken as the sign that the rows
                // moved on and tiles were bound to other pictures.
                if (gallery._Tiles[0].index != first) rebinds++;
            }
        }
        // The first pass makes every thumbnail (on a spare thread, once per picture) and takes each from the cache.
        Pass();
        // Lets the thumbnails asked for in the first pass finish, so the second pass can bind them
        // and the measured third pass finds everything already made.
        game.WaitForThumbnails();
        Pass();

        rebinds = 0;
        // This counter covers the calling thread only, the one that runs the frames. The
        // difference is taken before any assertion, since building messages and LINQ queries
        // allocates too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Pass();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty success: zero bytes would prove nothing if the list had not
        // moved and no tile had been bound again.
        Assert.True(rebinds >= 20, $"the tiles were rebound {rebinds} times");
        Assert.Equal(0, allocated);
        // Checks that the cheap rebinding is also right: every visible tile holds the very sprite
        // object cached for its own file.
        Assert.All(gallery._Tiles.Where(t => t.node.activeSelf), t => Assert.Same(gallery.Thumbnails.SpriteOf(t.file!), t.thumb.sprite));
    }
}

/// <summary>A picture level is a level like the others: hints, retry and Esc work on it.</summary>
public class PictureLevelPlayTests
{
    [Fact]
    public void Hints_retry_and_a_second_finish_work_and_the_best_stars_are_kept()
    {
        using var game = GameHarness.TutorialDone();
        game.PressOnlyPicture("tall.png", 300, 500);
        // Upright pictures slide up and down unless the player turns them.
        Assert.Equal(DragDirection.Vertical, game.Find<PictureOptions>().choices.direction);
        game.Click("Canvas/PictureOptions/Card/ZigZagButton");
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();
        game.Solve();
        game.RunToEndScreen();
        game.Click(game.Rater()._RetryBtn!);
        game.RunFor(1f);
        Assert.True(game.controller._IsPictureLevel);
        Assert.False(game.controller._GameCompleted);
        // Retry must start the same picture afresh, not return to the solved board; the steps
        // count towards a new result.
        Assert.Equal(0, game.controller._StepsTaken);

        // A poor second finish: the first, better stars stay.
        var first = PicturePlay.Instance!.Stars.StarsOf("tall.png");
        // Wastes up to 12 moves by dropping the last entry at the front, to earn fewer stars. The
        // entries are read anew each time because a drop can change their number, and the loop
        // stops early if a move happens to finish the board.
        for (int i = 0; i < 12 && !game.controller._GameCompleted; i++)
        {
            var entries = BoardReader.Read(game.controller)[0].entries.Count;
            game.DropEntry(entries - 1, 0);
        }
        if (!game.controller._GameCompleted) game.Solve();
        game.RunToEndScreen();
        // Strictly fewer stars are required here; with an equal result the next check could not
        // tell keeping the best from storing the latest.
        Assert.True(game.Rater().starsGiven < first, $"the second finish earned {game.Rater().starsGiven} stars, the first {first}");
        Assert.Equal(first, PicturePlay.Instance!.Stars.StarsOf("tall.png"));
        Assert.Contains("\"file\":\"tall.png\",\"stars\":" + first, File.ReadAllText(Path.Combine(game.dataFolder, "pictures.json")));

        game.Click(game.Rater()._RetryBtn!);
        game.RunFor(1f);
        // Read after the retry and just before the click, so the drop by one below belongs to this
        // hint alone.
        int hints = game.saved._HintsAvailable;
        Assert.True(hints > 0);
        game.Click("Canvas/GameView/BottomBar/HintButton");
        game.RunFor(0.5f);
        Assert.True(game.controller._HintManager!._IsHintActive, "the hint shows a move on the picture's board");
        Assert.Equal(hints - 1, game.saved._HintsAvailable);
    }

    [Fact]
    public void Back_from_a_picture_level_is_back_to_the_gallery()
    {
        using var game = GameHarness.TutorialDone();
        game.PressOnlyPicture("tall.png", 300, 500);
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();
        // Confirmed before going back, so that the false afterwards is a change made by the button
        // and not a level that never started.
        Assert.True(game.controller._IsPictureLevel);

        game.Click("Canvas/GameView/TopBar/BackButton");
        game.RunFor(1f);

        Assert.False(game.controller._IsPictureLevel);
        Assert.True(game.Gallery().isOpen);
    }

    [Fact]
    public void Esc_closes_the_gallery_back_to_the_level_list()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.6f);
        // The list is really inactive under the open gallery, so finding it active after Esc shows
        // that closing brought it back.
        Assert.False(game.Find("Canvas/LevelSelection").activeSelf, "the list is put away under the gallery");

        game.headless.PressKey(StripSort.Engine.Input.Key.Escape);
        game.RunFor(0.5f);

        Assert.False(game.Find<PictureGallery>().isOpen);
        Assert.True(game.Find("Canvas/LevelSelection").activeInHierarchy);
    }
}
