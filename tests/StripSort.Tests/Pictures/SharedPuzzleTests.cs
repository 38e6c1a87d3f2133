/*
 * Plays shared puzzles through the whole game, run headless by GameHarness: buttons are clicked,
 * files dropped, frames run, and the scene, the data folder and the log are then checked. The
 * longest test runs two games in turn, a sender and a player with separate data folders, joined
 * only by the copied file. The others start from a file built with SharedPuzzleFile.Write or
 * SharedPuzzleFileTests.HostileFile, or share from a single game. Snapshot lists a folder before
 * and after a refusal to show what was written, and Label reads a text on the screen.
 */
using StripSort.Pictures;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;
using StripSort.Tests.Pictures.Support;

namespace StripSort.Tests.Pictures;

/// <summary>A puzzle sent as one file: Share on one data folder, played from another on the same start, the sender's
/// result on the end screen; hostile files refused, nothing written outside the pictures folder.</summary>
public class SharedPuzzleTests
{
    private const string EndCard = "Canvas/GameView/EndScreen/Card/PictureEnd";

    /// <summary>
    /// Both ways in must end in the same level: "drop" lets go of the file on the running window,
    /// "open at start" hands the game a PictureStartRequest while its scene is set up.
    /// </summary>
    [Theory]
    [InlineData("drop")]
    [InlineData("open at start")]
    public void A_shared_puzzle_plays_the_senders_start_and_shows_their_result(string how)
    {
        using var tmp = new TempFolder();
        string file;
        // Lies in the test's own folder, which outlives the sender's game; the start, moves and
        // stars are likewise declared out here to be compared once that game is gone.
        var sent = tmp.File("from a friend.stripsort");
        int[] sentStart;
        int sentMoves, sentStars;
        using (var sender = GameHarness.TutorialDone(seed: 5))
        {
            sender.PressOnlyPicture("tall_cat.png", 300, 500);
            sender.Click("Canvas/PictureOptions/Card/ZigZagButton");
            // This single press has to give the 6 strips that the player's choices are checked
            // against below.
            sender.Click("Canvas/PictureOptions/Card/MoreButton");
            sender.Click("Canvas/PictureOptions/Card/PlayButton");
            sender.WaitForPictureLevel();
            sentStart = sender.Order();
            sender.Solve();
            sender.RunToEndScreen();
            // The result is noted from the game itself, not from the shared file, so the later
            // comparison also covers what Share wrote.
            sentMoves = sender.controller._StepsTaken;
            sentStars = sender.rater.starsGiven;
            // The button is not there as soon as the end screen is, so the test waits for it
            // before clicking.
            sender.RunUntil(() => sender.Find(EndCard + "/ShareButton").activeInHierarchy, 10, "the Share button");
            sender.Click(EndCard + "/ShareButton");
            sender.RunFor(0.5f);

            // The file takes the picture's name with its extension replaced: tall_cat.png gives
            // tall_cat.stripsort.
            file = Path.Combine(sender.dataFolder, "shared", "tall_cat.stripsort");
            Assert.True(File.Exists(file), "the puzzle is written into the data folder's shared folder");
            var panel = sender.Find("Canvas/PictureShared");
            Assert.True(panel.activeInHierarchy, "a panel says where the puzzle went");
            Assert.Equal("tall_cat.stripsort", sender.Find("Canvas/PictureShared/Card/File").GetComponent<StripSort.Engine.Widgets.Text>()!.text);
            Assert.Equal(Path.GetDirectoryName(file), sender.Find("Canvas/PictureShared/Card/Folder").GetComponent<StripSort.Engine.Widgets.Text>()!.text);
            sender.Click("Canvas/PictureShared/Card/OkButton");
            sender.RunFor(0.5f);
            Assert.False(panel.activeInHierarchy);
            // Sent on: the file leaves the sender's folder, which goes with the sender.
            File.Copy(file, sent);
        }

        using var player = how == "drop"
            ? GameHarness.TutorialDone(seed: 77)
            : GameHarness.Custom(scene =>
            {
                // Adds the request only if none is registered, so running this setup again would
                // not add a second one.
                if (scene.runtime.GetService<PictureStartRequest>() == null) scene.runtime.AddService(new PictureStartRequest(sent));
            }, prefs: GameHarness.TutorialDonePrefs, seed: 77);
        player.RunFrames(3);
        if (how == "drop") player.headless.DropFiles(sent);
        // Both conditions matter: the picture has to be named as playing, and the controller has
        // to have reached a picture level, before the board can be read.
        player.RunUntil(() => PicturePlay.Instance!.playing != null && player.controller._IsPictureLevel, 10, "the shared puzzle's level");
        player.RunFor(0.5f);

        // The games run with seeds 5 and 77, so an equal start has to come from the file and not
        // from the player's own random numbers.
        Assert.Equal(sentStart, player.Order());
        Assert.Equal(new PictureChoices(StripSort.Board.PieceCutType.ZigZag, 6, StripSort.Board.DragDirection.Vertical), PicturePlay.Instance!.playingChoices);
        // Exactly one file, under the sender's picture name: opening the puzzle saves its picture
        // and leaves no copy or temporary file beside it.
        Assert.Equal(["tall_cat.png"], Directory.GetFiles(Path.Combine(player.dataFolder, "pictures")).Select(Path.GetFileName));
        // One wasted move first (the top strip down a slot), so the two results differ.
        player.DropEntry(0, 1);
        player.RunFor(0.3f);
        player.Solve();
        player.RunToEndScreen();
        int playerMoves = player.controller._StepsTaken;

        Assert.True(player.Find(EndCard + "/Results").activeInHierarchy, "the sender's result shows beside the player's");
        // The wasted move keeps the two counts apart, so labels filled in the wrong way round
        // would fail here.
        Assert.Equal(PictureShare.MovesText(sentMoves), Label(player, EndCard + "/Results/Sender/Moves"));
        Assert.Equal(PictureShare.MovesText(playerMoves), Label(player, EndCard + "/Results/Player/Moves"));
        var share = PicturePlay.Instance._Share!;
        // A row's stars are counted by their sprite: those showing the filled one were earned.
        Assert.Equal(sentStars, share._SenderStars.Count(s => s.sprite == share._StarFilled));
        Assert.Equal(player.rater.starsGiven, share._PlayerStars.Count(s => s.sprite == share._StarFilled));

        // Retried, a sent puzzle starts as it was sent: the sender's start is the one to beat.
        player.RunUntil(() => player.rater._RetryBtn!.activeInHierarchy, 10, "Retry");
        // An own picture gets a new shuffle on Retry, as PictureShuffleTests checks; a sent one
        // must come back to the same order.
        player.Click(player.rater._RetryBtn!);
        player.RunFor(1f);
        Assert.Equal(sentStart, player.Order());
    }

    /// <summary>
    /// One trouble is in reading and the other in writing: the picture to pack is gone, or the
    /// place for the file is taken.
    /// </summary>
    [Theory]
    [InlineData("picture deleted", "no longer there")]
    [InlineData("shared folder is a file", "could not be saved in")]
    public void A_share_that_cannot_be_written_says_why_and_keeps_the_end_screen(string trouble, string note)
    {
        using var game = GameHarness.TutorialDone();
        game.PressOnlyPicture("tall.png", 300, 500);
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();
        game.Solve();
        game.RunToEndScreen();
        game.RunUntil(() => game.Find(EndCard + "/ShareButton").activeInHierarchy, 10, "the Share button");
        // Done only after the level is over, so the play itself goes undisturbed. In the other
        // case a plain file named "shared" holds the name, so no folder of that name can be made.
        if (trouble == "picture deleted") File.Delete(Path.Combine(game.dataFolder, "pictures", "tall.png"));
        else File.WriteAllText(Path.Combine(game.dataFolder, "shared"), "in the way");

        game.Click(EndCard + "/ShareButton");
        game.RunFor(0.5f);

        Assert.Contains(note, Label(game, "Canvas/PictureShared/Card/Note"));
        Assert.Equal("Not saved", Label(game, "Canvas/PictureShared/Card/File"));
        // With nothing saved, no path may be kept as written, and closing the panel must leave the
        // end screen's Continue button in reach.
        Assert.Null(game.Find<PictureShare>().written);
        game.Click("Canvas/PictureShared/Card/OkButton");
        game.RunFor(0.5f);
        Assert.True(game.rater._ContinueBtn!.activeInHierarchy);
    }

    [Fact]
    public void An_own_picture_shows_no_senders_result()
    {
        using var game = GameHarness.TutorialDone();
        game.PressOnlyPicture("tall.png", 300, 500);
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();
        game.Solve();
        game.RunToEndScreen();
        // Waiting for Share first shows that the picture's end card is up; without it, the missing
        // result could just mean the card had not appeared yet.
        game.RunUntil(() => game.Find(EndCard + "/ShareButton").activeInHierarchy, 10, "the Share button");
        Assert.False(game.Find(EndCard + "/Results").activeInHierarchy);
    }

    /// <summary>
    /// Runs the kinds of SharedPuzzleFileTests again through the window, where a refusal must also
    /// leave the gallery open, start no level and save nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(SharedPuzzleFileTests.Hostile), MemberType = typeof(SharedPuzzleFileTests))]
    public void A_hostile_puzzle_dropped_on_the_window_is_refused_with_a_note_and_writes_nothing(string kind, string note)
    {
        using var tmp = new TempFolder();
        using var game = GameHarness.TutorialDone();
        game.RunFrames(3);
        // Taken after a few frames, so files the game makes while starting do not count as written
        // by the drop.
        var before = Snapshot(game.dataFolder);
        var file = tmp.File("gift.stripsort");
        File.WriteAllBytes(file, SharedPuzzleFileTests.HostileFile(kind));
        // Taken once the dropped file exists, so that file belongs to the expected contents and
        // any neighbour added later shows up.
        var around = Snapshot(tmp.path);

        game.headless.DropFiles(file);
        game.RunFor(0.5f);

        Assert.Null(PicturePlay.Instance!.playing);
        Assert.True(game.Gallery().isOpen);
        Assert.Contains(note, game.Gallery()._NoteText!.text);
        // The pictures folder may not exist at all, which counts as empty; listing a missing
        // folder would throw.
        Assert.Empty(Directory.Exists(Path.Combine(game.dataFolder, "pictures")) ? Directory.GetFiles(Path.Combine(game.dataFolder, "pictures")) : []);
        // Only the game's own log and preference files change; nothing appears beside the dropped file.
        var written = Snapshot(game.dataFolder).Except(before).Where(f => !f.StartsWith("game.log", StringComparison.Ordinal) && !f.StartsWith("prefs", StringComparison.Ordinal));
        // Each entry is a path with its length, so a file that is new or has changed size is left
        // over here.
        Assert.Empty(written);
        Assert.Equal(around, Snapshot(tmp.path));
    }

    [Fact]
    public void A_title_that_climbs_out_of_the_folder_lands_inside_the_pictures_folder()
    {
        using var tmp = new TempFolder();
        using var game = GameHarness.TutorialDone();
        game.RunFrames(3);
        var file = tmp.File("climb.stripsort");
        // The title climbs four folders. The level must still open, so the title has to be turned
        // into a usable name rather than refused.
        File.WriteAllBytes(file, SharedPuzzleFile.Write(new SharedPuzzle("../../../../escaped", SharedPuzzleFileTests.Png(200, 300), ".png",
            new PictureChoices(StripSort.Board.PieceCutType.Straight, 4, StripSort.Board.DragDirection.Vertical), 3, -1, -1)));

        game.headless.DropFiles(file);
        game.RunUntil(() => PicturePlay.Instance!.playing != null, 10, "the puzzle's level");

        var name = PicturePlay.Instance!.playing!;
        // GetFileName drops everything up to the last separator, so equality means the name has no
        // folder part.
        Assert.Equal(name, Path.GetFileName(name));
        Assert.True(File.Exists(Path.Combine(game.dataFolder, "pictures", name)));
        // Where the title points, climbed from the pictures folder: nothing.
        for (int up = 1; up <= 4; up++)
        {
            // Tries each height up to the title's four steps: with one step the path is
            // escaped.png in the data folder itself, with two it is beside that folder, and so on.
            var climbed = Path.GetFullPath(Path.Combine(game.dataFolder, "pictures", string.Concat(Enumerable.Repeat("../", up)), "escaped.png"));
            Assert.False(File.Exists(climbed), climbed);
        }
    }

    [Fact]
    public void A_puzzle_dropped_during_a_level_keeps_the_board_and_opens_when_the_level_is_left()
    {
        using var tmp = new TempFolder();
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        // The order is kept to show that the drop leaves the running board as it was.
        var order = game.Order();
        var file = tmp.File("beach.stripsort");
        File.WriteAllBytes(file, SharedPuzzleFile.Write(new SharedPuzzle("beach", SharedPuzzleFileTests.Png(300, 400), ".png",
            new PictureChoices(StripSort.Board.PieceCutType.Straight, 4, StripSort.Board.DragDirection.Vertical), 31, 3, 3)));

        game.headless.DropFiles(file);
        game.RunFor(0.5f);

        // Half a second on, the ordinary level must still be running, with only a notice naming
        // the waiting file.
        Assert.False(game.controller._IsPictureLevel);
        Assert.Equal(order, game.Order());
        Assert.Equal("beach.stripsort opens when you leave this level", game.Find<PictureNotice>()._Text!.text);

        game.Click("Canvas/GameView/TopBar/BackButton");
        // The pattern is simply false while there is no PicturePlay instance, so the wait goes on
        // instead of throwing.
        game.RunUntil(() => PicturePlay.Instance is { playing: "beach.png" } && game.controller._IsPictureLevel, 10, "the puzzle after the level");
        // The expected start is worked out from the file's 4 strips and seed 31, and the sender's
        // 3 moves and 3 stars must have survived the wait as well.
        Assert.Equal(PictureLevelMaker.StartFor(4, 31), game.Order());
        Assert.Equal((3, 3), PicturePlay.Instance!.sender);
    }

    [Fact]
    public void Open_on_the_command_line_plays_a_puzzle_and_refuses_a_hostile_one_with_the_reason()
    {
        using var tmp = new TempFolder();
        var puzzle = tmp.File("beach.stripsort");
        File.WriteAllBytes(puzzle, SharedPuzzleFile.Write(new SharedPuzzle("beach", SharedPuzzleFileTests.Png(300, 200), ".png",
            new PictureChoices(StripSort.Board.PieceCutType.Curved, 5, StripSort.Board.DragDirection.Horizontal), 4242, 6, 3)));
        var data = tmp.File("data");
        Directory.CreateDirectory(data);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Runs the program inside the test process with its own writers. The command line's seed
        // is 3 and the puzzle's is 4242; the log must name 4242, so the puzzle's seed decides the
        // start.
        int code = StripSort.Desktop.Program.Run(["--headless", "--open", puzzle, "--autoplay", "1", "--data-dir", data, "--seed", "3"], stdout, stderr);

        // On failure the message carries both outputs, since the exit code alone does not say what
        // went wrong.
        Assert.True(code == 0, stderr.ToString() + stdout);
        Assert.Contains("picture beach.png:", stdout.ToString());
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains("picture level: beach.png, Curved, 5 strips, Horizontal", log);
        Assert.Contains("seed 4242", log);

        var hostile = tmp.File("bomb.stripsort");
        File.WriteAllBytes(hostile, SharedPuzzleFileTests.HostileFile("zip bomb"));
        // A fresh writer, so nothing printed by the first run can satisfy the checks on the
        // second; the separate data folder keeps the runs apart in the same way.
        stderr = new StringWriter();
        code = StripSort.Desktop.Program.Run(["--headless", "--open", hostile, "--data-dir", tmp.File("other"), "--quit-after", "1"], new StringWriter(), stderr);
        // A puzzle refused on the command line must fail the run with exit code 1 and print the
        // reason, where a refused drop only shows a note and the game goes on.
        Assert.Equal(1, code);
        Assert.Contains("cannot open the puzzle", stderr.ToString());
        Assert.Contains("unpacks to far more than a picture", stderr.ToString());
    }

    /// <summary>
    /// Takes the full scene path of an object that must carry a Text itself; a Text on one of its
    /// children is not looked for.
    /// </summary>
    private static string Label(GameHarness game, string path) => game.Find(path).GetComponent<StripSort.Engine.Widgets.Text>()!.text;

    /// <summary>Every file under the folder, by its relative path, with its length.</summary>
    private static HashSet<string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f) + ":" + new FileInfo(f).Length).ToHashSet();
}
