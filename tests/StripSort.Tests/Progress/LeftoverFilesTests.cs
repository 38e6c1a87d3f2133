/*
 * Plants files in a game's data folder between two runs and checks what the next run does with
 * them. Each test starts a game, lets it run briefly, then passes Restart a callback that changes
 * the folder before the game comes up again. The checks read the folder, the log and the save
 * helper only after that restart, so they see the new run's work.
 */
using StripSort.Progress;
using StripSort.Testing;

namespace StripSort.Tests.Progress;

/// <summary>What earlier runs left in the data folder: temporary files of interrupted writes, a save that is not text.</summary>
public class LeftoverFilesTests
{
    /// <summary>
    /// Gives a dot, the target's name, 32 hex digits and .tmp; the fresh Guid keeps two names for
    /// one target apart, as staleSave and fresh need.
    /// </summary>
    private static string TempName(string target) => $".{target}.{Guid.NewGuid():N}.tmp";

    [Fact]
    public void Temporary_files_an_interrupted_write_left_are_removed_at_start_and_one_being_written_is_not()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.2f);
        // A real save has to be on disk before the restart, or readFromFile at the end could not
        // tell that the clean-up spared it.
        Assert.True(GameSaveHelper.Instance!.SaveData());
        string staleSave = TempName("PlayerData.save"), stalePrefs = TempName("prefs.json"), fresh = TempName("PlayerData.save");
        const string other = ".notes.tmp";
        game.Restart(folder =>
        {
            foreach (var name in new[] { staleSave, stalePrefs, fresh, other })
                File.WriteAllText(Path.Combine(folder, name), "half a file");
            var hourAgo = DateTime.UtcNow.AddHours(-1);
            // Only these three are made an hour old; fresh keeps the time it was just written. It
            // is otherwise named like staleSave, so age alone decides between the two, while other
            // is old but lacks the target and the hex digits.
            foreach (var name in new[] { staleSave, stalePrefs, other })
                File.SetLastWriteTimeUtc(Path.Combine(folder, name), hourAgo);
        });

        var left = Directory.GetFiles(game.dataFolder).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(staleSave, left);
        Assert.DoesNotContain(stalePrefs, left);
        // Young enough to belong to a write still going on; and a file the game never names is not its to remove.
        Assert.Contains(fresh, left);
        Assert.Contains(other, left);
        Assert.Contains(game.runtime.log.recentLines, l => l.Contains(staleSave, StringComparison.Ordinal));
        Assert.True(GameSaveHelper.Instance!.readFromFile);
    }

    [Fact]
    public void Temporary_files_of_interrupted_copies_in_the_pictures_folder_and_the_cache_are_removed()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.2f);
        string stalePicture = Path.Combine("pictures", TempName("cat.png")), staleThumb = Path.Combine("cache", "thumbnails", TempName("0123.png"));
        // As a copy of a dropped picture was named before it went through the atomic writer.
        string earlierCopy = Path.Combine("pictures", ".holiday.jpg.tmp");
        game.Restart(folder =>
        {
            foreach (var name in new[] { stalePicture, staleThumb, earlierCopy })
            {
                // The folders may not exist yet in a new data folder; CreateDirectory does nothing
                // when they do.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
                File.WriteAllBytes(Path.Combine(folder, name), new byte[100_000]);
                File.SetLastWriteTimeUtc(Path.Combine(folder, name), DateTime.UtcNow.AddHours(-1));
            }
        });
        // The gallery is opened before the folder is looked at, so the check holds for what start
        // and gallery have removed between them.
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.3f);

        Assert.Empty(Directory.GetFiles(game.dataFolder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_save_file_of_random_bytes_is_not_copied_into_game_log_which_stays_text()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.2f);
        var bytes = new byte[20_000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(5).NextBytes(bytes);
        game.Restart(folder => File.WriteAllBytes(Path.Combine(folder, "PlayerData.save"), bytes));
        game.RunFor(0.2f);
        game.runtime.log.Flush();

        var log = File.ReadAllText(Path.Combine(game.dataFolder, "game.log"));
        // Reading as UTF-8 puts U+FFFD in place of bytes that do not decode, so raw save bytes in
        // the log would show up here.
        Assert.DoesNotContain('\uFFFD', log);
        Assert.DoesNotContain(log, c => char.IsControl(c) && c != '\n' && c != '\r');
        // What a file that does not decipher holds is not the game's: only that it was kept aside, and why.
        Assert.DoesNotContain(log.Split('\n'), l => l.StartsWith("Encrypted:", StringComparison.Ordinal));
        Assert.Contains(log.Split('\n'), l => l.StartsWith("Save file PlayerData.save cannot be read", StringComparison.Ordinal) && l.Contains("kept as", StringComparison.Ordinal));
        Assert.True(log.Length < 20_000, $"{log.Length} characters logged");
    }

    [Theory]
    [InlineData("PlayerData.save")]
    [InlineData("game.log")]
    public void A_save_or_a_log_that_is_a_link_outside_is_neither_read_nor_written_through(string name)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "links are made by an administrator there");
        using var outside = new TempFolder();
        const string secret = "root:$6$secret-hash:19000:0:99999:7:::\n";
        File.WriteAllText(outside.File("shadow"), secret);
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.2f);
        Assert.True(GameSaveHelper.Instance!.SaveData());
        game.Restart(folder =>
        {
            // The real file has to go first, since a link cannot be created over an existing name.
            File.Delete(Path.Combine(folder, name));
            File.CreateSymbolicLink(Path.Combine(folder, name), outside.File("shadow"));
        });
        game.RunFor(0.2f);
        // Saving and logging once more gives both files a chance to write through the link; the
        // outside file is compared afterwards.
        Assert.True(GameSaveHelper.Instance!.SaveData());
        game.runtime.log.Line("a line after the start");
        var lines = game.runtime.log.recentLines.ToList();
        game.Restart();

        Assert.Equal(secret, File.ReadAllText(outside.File("shadow")));
        Assert.DoesNotContain(lines, l => l.Contains("secret-hash", StringComparison.Ordinal));
        var log = Path.Combine(game.dataFolder, "game.log");
        // While game.log is still a link, reading it would show the outside file's own text and
        // prove nothing about what was logged, so only an ordinary file is searched.
        if (new FileInfo(log).LinkTarget == null) Assert.DoesNotContain("secret-hash", File.ReadAllText(log));
        // Read through a link left in place, the save would equal the secret; differing from it
        // shows that the path now leads to other content.
        Assert.NotEqual(secret, File.ReadAllText(game.saveFilePath));
    }
}
