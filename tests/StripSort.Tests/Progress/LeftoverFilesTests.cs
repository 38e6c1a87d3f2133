/*
 * Checks how a start copes with what earlier runs left in the data folder. Each test runs a game
 * that is past its tutorial, then calls Restart with a callback that plants files in the folder,
 * and judges the new run by the folder's contents and the log. Planting has to happen in that
 * callback, so that the start that follows finds the files.
 */
using StripSort.Progress;
using StripSort.Testing;

namespace StripSort.Tests.Progress;

/// <summary>What earlier runs left in the data folder: temporary files of interrupted writes, a save that is not text.</summary>
public class LeftoverFilesTests
{
    /// <summary>
    /// For prefs.json this gives ".prefs.json.", 32 hex digits and ".tmp"; the new Guid keeps
    /// staleSave and fresh apart though both name PlayerData.save.
    /// </summary>
    private static string TempName(string target) => $".{target}.{Guid.NewGuid():N}.tmp";

    [Fact]
    public void Temporary_files_an_interrupted_write_left_are_removed_at_start_and_one_being_written_is_not()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.2f);
        Assert.True(GameSaveHelper.Instance!.SaveData());
        string staleSave = TempName("PlayerData.save"), stalePrefs = TempName("prefs.json"), fresh = TempName("PlayerData.save");
        const string other = ".notes.tmp";
        game.Restart(folder =>
        {
            foreach (var name in new[] { staleSave, stalePrefs, fresh, other })
                File.WriteAllText(Path.Combine(folder, name), "half a file");
            var hourAgo = DateTime.UtcNow.AddHours(-1);
            // fresh is left out here and keeps the time of its writing, so age alone separates it
            // from staleSave.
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
    public void A_save_file_of_random_bytes_is_logged_escaped_and_short_so_game_log_stays_text()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.2f);
        var bytes = new byte[20_000];
        new Random(5).NextBytes(bytes);
        game.Restart(folder => File.WriteAllBytes(Path.Combine(folder, "PlayerData.save"), bytes));
        game.RunFor(0.2f);
        game.runtime.log.Flush();

        var log = File.ReadAllText(Path.Combine(game.dataFolder, "game.log"));
        // ReadAllText decodes bytes that are not valid UTF-8 as U+FFFD, so one such character
        // would show raw bytes in the log.
        Assert.DoesNotContain('\uFFFD', log);
        Assert.DoesNotContain(log, c => char.IsControl(c) && c != '\n' && c != '\r');
        var line = Assert.Single(log.Split('\n'), l => l.StartsWith("Encrypted:", StringComparison.Ordinal));
        Assert.Contains("characters, not text", line);
        Assert.True(line.Length < 2000, $"{line.Length} characters logged");
    }
}
