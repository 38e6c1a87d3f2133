/*
 * Fills a tiny mounted disk while the game runs and compares what can be read afterwards with what
 * was saved just before the filling. The first test plays random steps in process through
 * GameHarness: Round fills the disk once, from a frame handler or after the chosen step, restarts
 * the game after most steps, then frees the space and saves again. The second starts the desktop
 * program as a separate process, fills its disk at a random delay and judges its exit code and
 * error output. Both work from seeds and skip when no disk can be mounted.
 */
using System.Diagnostics;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Shell;
using StripSort.Shop;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;
using StripSort.Tests.Outcome.Support;
using StripSort.Tests.Proof.Support;

namespace StripSort.Tests.Proof;

/// <summary>The game on a data folder that is a disk of 1 MB of its own, filled to the last byte at a random moment
/// of play (a level, a purchase, a quit): nothing already saved is lost, the player is told, nothing throws, and once
/// space is freed the next save works.</summary>
[Trait("Proof", "FullDisk")]
public sealed class FullDiskProofTests(ITestOutputHelper output)
{
    private const int DiskKilobytes = 1024;
    /// <summary>
    /// The limit for one round, not for the whole test.
    /// </summary>
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(180);

    [Fact]
    public void A_disk_filled_at_any_moment_of_play_loses_nothing_saved_and_tells_the_player()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && Environment.UserName == "root", "mounting a tiny disk needs root on Linux");
        int rounds = ProofScale.Pick(8, 100);
        var random = new Random(ProofScale.Seed(1));
        var watch = Stopwatch.StartNew();
        int failedSaves = 0, quitsOnFullDisk = 0;
        for (int round = 0; round < rounds; round++)
        {
            // A seed per round lets a failed round be replayed alone; the message below carries
            // it.
            int seed = random.Next();
            try
            {
                Bounded.Run(CaseLimit, () =>
                {
                    var (failed, quits) = Round(seed);
                    failedSaves += failed;
                    quitsOnFullDisk += quits;
                });
            }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"round {round} (seed {seed}): {e}"); }
        }
        output.WriteLine($"{rounds} rounds in {watch.Elapsed.TotalSeconds:0} s; {failedSaves} saves refused by the full disk, {quitsOnFullDisk} quits on a full disk");
    }

    /// <summary>
    /// Quit has no branch of its own in the switch, because the restart after each step other than
    /// Wait is the quit.
    /// </summary>
    private enum Step { Level, Purchase, Quit, Wait }

    /// <returns>The saves the full disk refused and the quits made on it.</returns>
    private static (int failedSaves, int quitsOnFullDisk) Round(int seed)
    {
        int failedSaves = 0, quitsOnFullDisk = 0;
        var random = new Random(seed);
        TinyDisk? disk = null;
        string whyNot = "";
        // The disk has to be mounted before the preferences are written, or the mount would hide
        // them. The callback hands the disk and the reason for a failed mount out through captured
        // variables.
        using var game = GameHarness.Custom(null, files: folder =>
        {
            disk = TinyDisk.TryMount(folder, DiskKilobytes, out whyNot);
            SaveFiles.WritePrefs(folder, GameHarness.TutorialDonePrefs);
        });
        Assert.SkipWhen(disk == null, whyNot);
        // Declared after the game and so disposed before it, which is why the finally block first
        // makes the game restart away from this disk.
        using var mounted = disk!;
        try
        {
            game.RunFor(0.3f);
            // Puts a good save on the disk before anything can fill it, so that the snapshot at
            // the filling has a file to read.
            Assert.True(GameSaveHelper.Instance!.SaveData());
            // Gives 3 to 7 steps, with the filling placed in one of them.
            int steps = random.Next(3, 8), fillAt = random.Next(steps);
            // Filled during the step, at a random frame of it, or just before it.
            int fillFrame = random.Next(0, 400);
            bool filled = false, told = false, failing = false;
            SavedData? atFill = null;
            int frame = 0;
            void Watch()
            {
                // The handler belongs to the runtime in place at this moment, so Watch is called
                // again after each restart.
                game.runtime.FrameStarted += () =>
                {
                    // Both flags stay set once seen, since the failure or the notice may be over
                    // by the time the step ends.
                    if (GameSaveHelper.Instance is { saveFailing: true }) failing = true;
                    if (game.scene.FindComponent<SaveNotice>() is { _Toast.activeSelf: true, _Text.text: SaveNotice.CannotSaveText }) told = true;
                    if (filled || fillAt < 0 || frame++ != fillFrame) return;
                    // The snapshot is read before the filling and is the baseline: whatever it
                    // holds must survive from here on.
                    atFill = game.ReadSaveFile();
                    disk.Fill();
                    filled = true;
                };
            }
            Watch();
            for (int i = 0; i < steps; i++)
            {
                // Frames are counted from the start of the chosen step. In earlier steps the count
                // starts at int.MinValue, so it cannot reach fillFrame, which is 0 to 399.
                if (i == fillAt) frame = 0;
                else if (i < fillAt) frame = int.MinValue;
                var step = (Step)random.Next(4);
                switch (step)
                {
                    case Step.Level:
                        // Plays the next level not yet completed, but none beyond level 9: with 3
                        // completed it opens 4, with 20 it opens 9.
                        int level = Math.Min(game.saved._LevelsCompleted + 1, 9);
                        game.OpenLevel(level);
                        game.Solve();
                        game.RunToEndScreen();
                        game.RunFor(1);
                        break;
                    case Step.Purchase:
                        // The added coins are saved before the shop is opened, so a single
                        // purchase step gives the full disk more than one save to refuse.
                        game.saved._InGameCurrency = Counter.Add(game.saved._InGameCurrency, 500);
                        GameSaveHelper.Instance!.SaveData();
                        game.Click("Canvas/LevelSelection/Header/ShopButton");
                        game.RunFor(0.5f);
                        game.Click(game.Find<ShopUIManager>()._HintPacks[random.Next(2)].node);
                        game.RunFor(0.5f);
                        game.Click(game.Find<ShopScreen>().confirmButton!.node);
                        game.RunFor(0.5f);
                        break;
                    case Step.Wait:
                        game.RunFor((float)random.NextDouble() * 2);
                        break;
                }
                // A step can end before fillFrame is reached, for example a short wait. Filling
                // here ensures that the disk is full from this step on.
                if (i == fillAt && !filled)
                {
                    atFill = game.ReadSaveFile();
                    disk.Fill();
                    filled = true;
                }
                CheckNothingSavedLost(game, atFill);
                if (step != Step.Wait)
                {
                    // Every step but a wait ends with a quit and a new start, on whatever the disk holds.
                    if (filled) quitsOnFullDisk++;
                    if (failing) Assert.True(told, "a save failed and the player was not told");
                    // Counts stretches between two starts in which a save failed, so several
                    // refused saves before one quit add only 1.
                    if (failing) failedSaves++;
                    failing = told = false;
                    game.Restart();
                    Watch();
                    game.RunFor(0.3f);
                    CheckNothingSavedLost(game, atFill);
                    // The check above reads the file; this one looks at the record the new start
                    // actually loaded.
                    if (atFill != null) Assert.True(game.saved._LevelsCompleted >= atFill._LevelsCompleted, "the start lost levels saved before the disk filled");
                }
            }
            if (failing) Assert.True(told, "a save failed and the player was not told");

            disk.Free();
            // One more coin makes the record differ from what is on the disk, so an old file left
            // in place cannot pass the comparison below.
            game.saved._InGameCurrency = Counter.Add(game.saved._InGameCurrency, 1);
            Assert.True(GameSaveHelper.Instance!.SaveData(), "the save did not work once space was freed");
            Assert.Equal(game.saved._InGameCurrency, game.ReadSaveFile()._InGameCurrency);
            Assert.DoesNotContain(game.runtime.log.recentLines, l => l.StartsWith("Exception in", StringComparison.Ordinal));
            return (failedSaves, quitsOnFullDisk);
        }
        finally
        {
            // The game lets go of its files before the disk goes.
            game.Restart(_ => mounted.Free());
        }
    }

    /// <summary>
    /// Reads the save file afresh and requires it to be a sound record. With a snapshot it must
    /// also hold no less progress; null means the disk has not been filled yet.
    /// </summary>
    private static void CheckNothingSavedLost(GameHarness game, SavedData? atFill)
    {
        Assert.DoesNotContain(game.runtime.log.recentLines, l => l.StartsWith("Exception in", StringComparison.Ordinal));
        var disk = game.ReadSaveFile();
        Assert.Null(SavedDataCheck.Problem(disk));
        if (atFill != null)
        {
            Assert.True(disk._LevelsCompleted >= atFill._LevelsCompleted, "a level saved before the disk filled is gone from the file");
            // Coins may fall if they were spent: going from 700 to 600 passes only when the file
            // also holds more items or more hints than the snapshot.
            Assert.True(disk._InGameCurrency >= atFill._InGameCurrency || disk._ItemsOwned.Count > atFill._ItemsOwned.Count || disk._HintsAvailable > atFill._HintsAvailable,
                "coins saved before the disk filled are gone from the file");
        }
    }

    [Fact]
    public async Task The_game_quits_on_a_full_disk_without_aborting()
    {
        var disk = TinyDisk.TryMount(Directory.CreateTempSubdirectory("stripsort-fulldisk-").FullName, DiskKilobytes, out var whyNot);
        Assert.SkipWhen(disk == null, whyNot);
        using var mounted = disk!;
        int runs = ProofScale.Pick(3, 24);
        var random = new Random(ProofScale.Seed(2));
        var codes = new List<int>();
        for (int run = 0; run < runs; run++)
        {
            // Empties the folder but keeps the folder itself, which is the mount point, so that
            // each run starts without a save.
            foreach (var f in Directory.GetFileSystemEntries(mounted.folder)) if (File.Exists(f)) File.Delete(f); else Directory.Delete(f, true);
            using var game = DesktopProcess.Start(null, "--headless", "--autoplay", "12", "--data-dir", mounted.folder);
            // Reading starts at once and goes on in the background; an error pipe that nobody
            // reads could fill up and block the game.
            var stderr = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            // Filled once the first level is played, at a random moment of the next ones or of the quit.
            await game.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken);
            await Task.Delay(random.Next(0, 800), TestContext.Current.CancellationToken);
            mounted.Fill();
            // The rest of the output is drained for the same reason while the game runs on.
            var rest = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            // Waiting ends after 120 seconds or when the test run is cancelled, whichever comes
            // first, and then throws.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
            limit.CancelAfter(TimeSpan.FromSeconds(120));
            await game.WaitForExitAsync(limit.Token);
            var errors = await stderr;
            await rest;
            codes.Add(game.ExitCode);
            // Both a normal end and an orderly failure pass. An abort would show as another code,
            // on Linux usually 134, which is 128 plus signal 6.
            Assert.True(game.ExitCode is 0 or 1, $"run {run}: exit {game.ExitCode}: {errors}");
            Assert.DoesNotContain("Unhandled exception", errors);
            mounted.Free();
        }
        output.WriteLine($"{runs} headless runs filled at random: exit codes {string.Join(", ", codes)}");
    }
}
