/*
 * Covers what happens to a player's progress when the save file is locked, damaged, missing or not
 * a regular file. Loading runs while ProgressGame is being constructed, so Setup passes faults and
 * prepared files in beforehand. The load is expected to try the save first, then the last good
 * copy, then stay on the authored record, and to move a file it could not use aside instead of
 * overwriting it. The tests compare coins and level counts to tell which source won, and compare
 * the kept files text for text.
 */
using StripSort.Engine.Storage;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Progress.Support;

namespace StripSort.Tests.Progress;

public sealed class SaveRecoveryTests
{
    /// <summary>
    /// Recounting makes the stored totals agree with the levels. Without that the load check could
    /// reject the record for a reason the test did not intend.
    /// </summary>
    private static SavedData Progress(int completed, int coins)
    {
        var record = ProgressGame.Recounted(TestRecords.AuthoredWithCompleted(completed));
        record._InGameCurrency = coins;
        return record;
    }

    private static readonly string Good = ProgressGame.SaveFileOf(Progress(10, 250));

    private static ProgressSetup Setup(Action<FileStore>? files = null, string? save = null, string? previous = null) => new()
    {
        tutorial = 1,
        saveFile = save,
        previousCopy = previous,
        files = files,
        screenChapters = ProgressSetup.ShippedScreen,
    };

    /// <summary>
    /// Makes a read fault for one file name. Without a condition every matching read is refused;
    /// with one, it receives the number of the matching read, starting at 1. The counter belongs to
    /// the returned function, so two calls of Denied count separately, and reads of other files are
    /// not counted.
    /// </summary>
    private static Func<string, Exception?> Denied(string name, Func<int, bool>? when = null)
    {
        int calls = 0;
        return path => Path.GetFileName(path) == name && (when?.Invoke(++calls) ?? true)
            ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : null;
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_retried_kept_aside_and_never_replaced()
    {
        int reads = 0;
        var denied = Denied(ProgressGame.SaveName);
        using var game = new ProgressGame(Setup(save: Good, files: f => f.readFault = path =>
        {
            // Counted before the refusal, so the number includes the attempts that failed.
            if (Path.GetFileName(path) == ProgressGame.SaveName) reads++;
            return denied(path);
        }));

        Assert.Equal(GameSaveHelper.OpenAttempts, reads);
        Assert.Same(game.authored, game.record);
        var aside = Assert.Single(game.AsideFiles());
        // Only reading through the game's file store is refused, so the move succeeds, and
        // File.ReadAllText, which goes past the store, can check the content.
        Assert.Equal(Good, File.ReadAllText(Path.Combine(game.dataFolder, aside)));
        Assert.True(game.Logged("cannot be opened"));
        Assert.NotNull(game.helper.loadNotice);

        game.runtime.files.readFault = null;
        // The new save must go to the usual name and leave the file kept aside untouched, with its
        // 250 coins.
        game.helper.SetLevelAsCompleted(1, 1);
        game.Frame();

        Assert.Equal(Good, File.ReadAllText(Path.Combine(game.dataFolder, aside)));
        Assert.Equal(250, SavedData.FromJson(EncryptorClass.Decrypt(File.ReadAllText(Path.Combine(game.dataFolder, aside))))._InGameCurrency);
    }

    [Fact]
    public void A_save_held_for_a_moment_is_read_on_a_retry()
    {
        // Only the first read fails. The second gives the 250 coins, and a delay that was overcome
        // leaves no notice and no file aside.
        using var game = new ProgressGame(Setup(save: Good, files: f => f.readFault = Denied(ProgressGame.SaveName, call => call == 1)));

        Assert.Equal(250, game.record._InGameCurrency);
        Assert.Empty(game.AsideFiles());
        Assert.Null(game.helper.loadNotice);
    }

    [Fact]
    public void A_save_that_can_be_neither_opened_nor_moved_is_not_written_over_until_it_can_be_kept()
    {
        using var game = new ProgressGame(Setup(save: Good, files: f =>
        {
            f.readFault = Denied(ProgressGame.SaveName);
            // With the move refused as well, the original stays under the save's own name, where
            // the next save would normally replace it.
            f.moveFault = path => new IOException("held by another program");
        }));
        Assert.Same(game.authored, game.record);
        Assert.True(game.Logged("it will not be written over"));

        // A save then fails as any failed write does: the progress stays in memory and the player is told.
        Assert.False(game.helper.SaveData());
        Assert.True(game.Logged("Progress cannot be saved"));
        // The refused save must leave the old text as it was, since it is still the only copy of
        // that progress.
        Assert.Equal(Good, File.ReadAllText(game.saveFilePath));

        // Once the other program lets go, the next save keeps the file aside before writing its own.
        game.runtime.files.moveFault = null;
        game.runtime.files.readFault = null;
        Assert.True(game.helper.SaveData());
        var aside = Assert.Single(game.AsideFiles());
        Assert.Equal(Good, File.ReadAllText(Path.Combine(game.dataFolder, aside)));
        Assert.Equal(game.record._TotalLevels, game.ReadSave()._TotalLevels);
    }

    [Fact]
    public void Every_save_keeps_the_file_it_replaces_as_the_last_good_copy()
    {
        using var game = new ProgressGame(Setup());
        game.helper.SetLevelAsCompleted(1, 2);
        game.Frame();
        // The first save had no file to replace, so no copy exists until the second one.
        Assert.False(File.Exists(game.previousCopyPath));
        var first = File.ReadAllText(game.saveFilePath);

        game.helper.SetLevelAsCompleted(2, 3);
        game.Frame();

        // The copy is the complete text of the save before, so it always lags one save behind the
        // current file.
        Assert.Equal(first, File.ReadAllText(game.previousCopyPath));
        Assert.Equal(3, game.ReadSave().LevelAt(2)._StarsAcquired);
        Assert.Empty(Directory.GetFiles(game.dataFolder, "*.tmp", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(game.dataFolder, ".*.tmp")));
    }

    public static TheoryData<string, string> Damaged()
    {
        var json = Progress(10, 250).ToJson();
        // Replaces everything from the colon to the next comma or closing brace, which suits plain
        // values but not lists or texts with commas. For example, "_HintsAvailable":3 becomes
        // "_HintsAvailable":-1.
        string Set(string key, string value) => System.Text.RegularExpressions.Regex.Replace(json, $"\"{key}\":[^,}}]+", $"\"{key}\":{value}");
        // The record needs a level with three stars, or the index is -1 and Remove throws. The 18
        // characters removed are exactly the length of "_StarsAcquired":3.
        var firstStars = json.IndexOf("\"_StarsAcquired\":3", StringComparison.Ordinal);
        // Each row is readable JSON with one kind of fault, so it is the load check and not the
        // parser that has to refuse it. The level state row changes every level whose state is 2,
        // not just one.
        return new()
        {
            { "negative coins", Set("_InGameCurrency", "-2147483621") },
            { "negative hints", Set("_HintsAvailable", "-1") },
            { "a negative star total", Set("_TotalStarsAchieved", "-30") },
            { "a completed count that disagrees", Set("_LevelsCompleted", "3") },
            { "a level count that disagrees", Set("_TotalLevels", "41") },
            { "seven stars on a level", json.Remove(firstStars, 18).Insert(firstStars, "\"_StarsAcquired\":7") },
            { "an unknown level state", json.Replace("\"_UnlockState\":2", "\"_UnlockState\":6") },
            { "a box that is not a number", Set("_MysteryBoxProgress", "\"NaN\"") },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_record_that_fails_the_load_check_falls_back_to_the_last_good_copy_and_is_kept_aside(string what, string json)
    {
        var bad = EncryptorClass.Encrypt(json);
        // The copy holds 9 levels and 225 coins against 10 and 250 in the damaged file, so the
        // assertions show which one was loaded.
        var previous = ProgressGame.SaveFileOf(Progress(9, 225));
        using var game = new ProgressGame(Setup(save: bad, previous: previous));

        Assert.Equal(9, game.record._LevelsCompleted);
        Assert.Equal(225, game.record._InGameCurrency);
        var aside = Assert.Single(game.AsideFiles());
        Assert.Equal(bad, File.ReadAllText(Path.Combine(game.dataFolder, aside)));
        Assert.True(game.Logged("Playing on the last good copy"), what);
        Assert.NotNull(game.helper.loadNotice);

        // The next save writes a new file beside the copy, which stays as it was.
        game.helper.SetLevelAsCompleted(10, 3);
        game.Frame();
        Assert.Equal(10, game.ReadSave()._LevelsCompleted);
        // The damaged save was moved away at load, so this save had no file to turn into a new
        // copy, and the older good one survives.
        Assert.Equal(previous, File.ReadAllText(game.previousCopyPath));
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Without_a_last_good_copy_a_record_that_fails_the_check_leaves_the_authored_one(string what, string json)
    {
        var bad = EncryptorClass.Encrypt(json);
        using var game = new ProgressGame(Setup(save: bad));

        Assert.Same(game.authored, game.record);
        Assert.Equal(bad, File.ReadAllText(Path.Combine(game.dataFolder, Assert.Single(game.AsideFiles()))));
        Assert.True(game.Logged("fails the load check"), what);
    }

    [Fact]
    public void A_bad_last_good_copy_is_kept_aside_as_well()
    {
        // The save deciphers and parses but has negative coins, while the copy is plain text that
        // was never enciphered, so the two fail at different steps.
        var bad = EncryptorClass.Encrypt("{\"_InGameCurrency\":-5}");
        using var game = new ProgressGame(Setup(save: bad, previous: "damaged"));

        Assert.Same(game.authored, game.record);
        Assert.Single(game.AsideFiles());
        // The rejected copy gets its own name pattern, and AsideFiles, which found one file above,
        // does not count it.
        Assert.Single(Directory.GetFiles(game.dataFolder, ProgressGame.SaveName + ".bak.unreadable-*"));
        Assert.False(File.Exists(game.previousCopyPath));
    }

    [Fact]
    public void A_stop_between_the_two_renames_of_a_save_leaves_the_last_good_copy_which_is_played_on()
    {
        // A save moves the current file to the copy's name and then the new file into place.
        // Stopping in between leaves a copy but no save, which is the state set up here.
        using var game = new ProgressGame(Setup(previous: Good));

        Assert.Equal(250, game.record._InGameCurrency);
        Assert.Empty(game.AsideFiles());
        // Nothing was damaged or set aside, so the player gets no notice; only the log tells of
        // it.
        Assert.Null(game.helper.loadNotice);
        Assert.True(game.Logged("No save file; playing on the last good copy"));
    }

    [Fact]
    public void Deleting_the_save_deletes_its_last_good_copy_too()
    {
        using var game = new ProgressGame(Setup(save: Good));
        // The save turns the loaded file into the last good copy, so both files exist before the
        // deletion.
        game.helper.SaveData();
        Assert.True(File.Exists(game.previousCopyPath));

        game.helper._DeleteDataFile = true;
        game.Frame();

        Assert.False(game.SaveExists);
        Assert.False(File.Exists(game.previousCopyPath));
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("the endless /dev/zero")]
    public void A_save_that_is_no_regular_file_is_kept_aside_without_being_read(string what)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "named pipes and /dev/zero are Unix things");
        using var game = new ProgressGame(Setup(files: f =>
        {
            // The pipe or link must be in place before the load looks for the save. Opening a pipe
            // that nobody writes to would block, and /dev/zero never ends, so a load that read
            // either one would hang.
            var path = f.FullPath(FileLocation.Persistent, ProgressGame.SaveName);
            if (what.Contains("pipe")) Fifo.Make(path);
            else File.CreateSymbolicLink(path, "/dev/zero");
        }));

        Assert.Same(game.authored, game.record);
        Assert.Single(game.AsideFiles());
        // A link is refused as a link before what it points to is looked at.
        Assert.True(game.Logged(what.Contains("pipe") ? "is not a regular file" : "it is a link"), what);
    }
}
