/*
 * Checks the automatic player in two ways: by running the whole program with its command-line
 * switches, and by stepping an AutoPlayer on a game harness inside the test. The program runs are
 * judged from outside, by exit code, output lines, save file or log. In the harness runs a frame
 * is always the same pair: the player's Step gives the input, which is applied to the headless
 * host, and then the game advances by one Frame. The player's exitCode stays null while it is
 * playing, so the loops stop on it or on a limit of frames, and the assertions after them tell
 * success from running out of time.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using StripSort.Board;
using StripSort.Desktop;
using StripSort.Desktop.Autoplay;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;
using StripSort.Tests.Outcome.Support;

namespace StripSort.Tests.Desktop;

public class AutoplayTests
{
    /// <summary>
    /// Limits the two tests that go through DesktopProcess.Run; the harness tests are bounded by
    /// counted frames instead.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);
    /// <summary>
    /// Groups 1 to 4 are level, moves, stars and coins, as in "level 7: 12 moves, 3 stars, 40
    /// coins". The anchor at the start keeps lines that begin with "bonus level" from matching.
    /// </summary>
    internal static readonly Regex LevelLine = new(@"^level (\d+): (\d+) moves, ([0-3]) stars, (\d+) coins$");

    [Fact]
    public void Headless_autoplay_of_three_levels_from_a_fresh_data_folder_exits_0_with_a_line_per_level()
    {
        using var tmp = new TempFolder();

        var r = DesktopProcess.Run(Timeout, "--headless", "--autoplay", "3", "--data-dir", tmp.path, "--seed", "11");

        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        // Trimming together with dropping empty entries removes carriage returns and the blank
        // piece after the last newline, so the count below is of real lines.
        var lines = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        for (int i = 0; i < 3; i++)
        {
            var m = LevelLine.Match(lines[i]);
            Assert.True(m.Success, $"not a level line: {lines[i]}");
            Assert.Equal(i + 1, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            Assert.Equal("3", m.Groups[3].Value);
        }
        var data = SaveFiles.Read(Path.Combine(tmp.path, SaveFiles.SaveName));
        Assert.Equal(3, data._LevelsCompleted);
        // Three levels at three stars each.
        Assert.Equal(9, data._TotalStarsAchieved);
        // Read as well as the exit code, so that an exception which was only logged still fails
        // the test.
        Assert.DoesNotContain("Exception", File.ReadAllText(Path.Combine(tmp.path, "game.log")));
    }

    [Fact]
    public void Headless_autoplay_by_keys_solves_every_shipped_level_with_three_stars()
    {
        using var tmp = new TempFolder();

        // Forty-four levels from a fresh start: the forty authored ones and the three bonus levels, the first twice.
        var r = DesktopProcess.Run(Timeout, "--headless", "--autoplay", "44", "--autoplay-keys", "--data-dir", tmp.path, "--seed", "11");

        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        var lines = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(44, lines.Length);
        // Lines of bonus levels do not match and drop out here; with 44 lines in all and 40
        // matches required next, four are left for the bonus levels.
        var levels = lines.Select(l => LevelLine.Match(l)).Where(m => m.Success).ToList();
        // Compares the order too: each level from 1 to 40 once, with no replay in between.
        Assert.Equal(Enumerable.Range(1, 40), levels.Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)));
        Assert.All(levels, m => Assert.Equal("3", m.Groups[3].Value));
        // The text before the colon names the level, and Distinct folds the repeated first bonus
        // level into one entry.
        Assert.Equal(new[] { "bonus level 1", "bonus level 2", "bonus level 3" }, lines.Where(l => l.StartsWith("bonus", StringComparison.Ordinal)).Select(l => l.Split(':')[0]).Distinct());
        Assert.DoesNotContain("Exception", File.ReadAllText(Path.Combine(tmp.path, "game.log")));
    }

    [Fact]
    public void The_key_player_never_drags_with_the_pointer_and_its_moves_count_as_the_pointer_players()
    {
        var lines = new Dictionary<bool, IReadOnlyList<string>>();
        foreach (bool keys in new[] { false, true })
        {
            // A new game for each way of playing, so that the second run does not carry on from
            // the progress of the first.
            using var game = GameHarness.TutorialDone();
            using var player = new AutoPlayer(game.runtime, 3, new StringWriter()) { useKeys = keys };
            bool pointerDragged = false, keyMoved = false;
            // At most 7200 frames, which is 120 seconds at 60 frames a second. If they run out,
            // exitCode is still null and the first assertion below fails.
            for (int f = 0; f < 120 * 60 && player.exitCode == null; f++)
            {
                player.Step().ApplyTo(game.headless);
                game.Frame();
                // Looked at after every frame and gathered with "or", because a drag may be over
                // long before the run ends. The pattern is simply false while there is no
                // DragScript instance.
                pointerDragged |= DragScript.Instance is { _IsOnPart: true, _ByKeys: false };
                keyMoved |= BoardKeys.holding;
            }
            Assert.True(player.exitCode == 0, player.failure);
            // Both directions are checked: the pointer run must drag with the pointer and hold no
            // keys, the key run the reverse.
            Assert.Equal(!keys, pointerDragged);
            Assert.Equal(keys, keyMoved);
            lines[keys] = player.levelLines;
        }
        // The lines carry moves, stars and coins, so equal lists mean that both ways are counted
        // and paid alike.
        Assert.Equal(lines[false], lines[true]);
    }

    [Fact]
    public void Autoplay_stopped_before_its_levels_are_played_exits_1_with_the_reason()
    {
        using var tmp = new TempFolder();
        var stderr = new StringWriter();

        // Called inside the test process, unlike the runs above, so that its error output lands in
        // the writer.
        int code = Program.Run(["--headless", "--autoplay", "3", "--quit-after", "4", "--data-dir", tmp.path], new StringWriter(), stderr);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("autoplay: stopped after", stderr.ToString());
    }

    /// <summary>Runs the player on the harness's host until it is done or the game time runs out.</summary>
    private static void Run(GameHarness game, AutoPlayer player, float seconds)
    {
        // Game time is counted in frames at 60 a second. Running out is not reported here: the
        // caller sees it as an exitCode that is still null.
        for (int f = 0; f < seconds * 60 && player.exitCode == null; f++)
        {
            player.Step().ApplyTo(game.headless);
            game.Frame();
        }
    }

    [Fact]
    public void The_player_fails_on_a_logged_exception_and_on_a_level_it_cannot_finish_in_time()
    {
        using (var game = GameHarness.TutorialDone())
        {
            using var player = new AutoPlayer(game.runtime, 2, new StringWriter());
            Run(game, player, 2);
            game.runtime.log.Exception(new InvalidOperationException("boom"), "a test");
            // One Step without a frame is enough, since the player looks for logged exceptions
            // there.
            player.Step();
            Assert.Equal(ExitCodes.Failure, player.exitCode);
            Assert.Contains("an exception was logged", player.failure);
            Assert.Contains("boom", player.failure);
        }
        using (var game = GameHarness.TutorialDone())
        {
            // The limit of 1 second lies well inside the 10 seconds of game time run below, so it
            // is the player that gives up and not the loop.
            using var player = new AutoPlayer(game.runtime, 1, new StringWriter(), levelTimeLimit: 1);
            Run(game, player, 10);
            Assert.Equal(ExitCodes.Failure, player.exitCode);
            Assert.Contains("not finished within 1 s", player.failure);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_opens_a_full_mystery_box_and_goes_on_to_the_next_level(bool byKeys)
    {
        using var game = GameHarness.TutorialDone();
        game.saved._MysteryBoxProgress = 90;
        var output = new StringWriter();
        using var player = new AutoPlayer(game.runtime, 2, output) { useKeys = byKeys };

        Run(game, player, 120);

        Assert.True(player.exitCode == 0, player.failure);
        Assert.Equal(2, player.levelLines.Count);
        Assert.StartsWith("level 1: ", player.levelLines[0]);
        Assert.StartsWith("level 2: ", player.levelLines[1]);
        // Started at 90, the progress can only end at 10 if the box was emptied on the way; the 3
        // is the number of decimals compared.
        Assert.Equal(10, game.saved._MysteryBoxProgress, 3);
        // The prize: coins beyond the two ratings, or hints beyond the three the record starts with.
        int ratingCoins = 2 * game.Rater()._CoinsForStar[3];
        Assert.True(game.saved._InGameCurrency > ratingCoins || game.saved._HintsAvailable > 3, "no prize was paid");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_starts_a_bonus_level_from_its_intro_and_plays_it(bool byKeys)
    {
        using var game = GameHarness.TutorialDone();
        var gc = game.controller;
        game.OpenBonus(0);
        // The intro is already open before the player exists, so the player has to start from it
        // and not from the menu.
        Assert.True(gc._BonusIntroPanel!.activeSelf);
        using var player = new AutoPlayer(game.runtime, 1, new StringWriter()) { useKeys = byKeys };

        Run(game, player, 90);

        Assert.True(player.exitCode == 0, player.failure);
        var line = Assert.Single(player.levelLines);
        Assert.StartsWith("bonus level 1: ", line);
        Assert.False(gc._BonusIntroPanel.activeSelf);
        Assert.True(game.saved._InGameCurrency > 0);
    }
}
