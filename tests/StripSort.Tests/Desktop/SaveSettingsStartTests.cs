/*
 * Runs the program in-process, headless, on temporary data folders to see what a start does with
 * saves encrypted under other settings. WriteUnderOtherKey prepares such a folder for the first
 * two tests: one start must refuse and leave the files alone, the other, given the start-anew
 * option, must set them aside and play. The third test passes the same option with a readable
 * save, which must stay in place. Each test compares the files' text before and after the run.
 */
using StripSort.Desktop;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Progress;
using StripSort.Tests.Progress.Support;

namespace StripSort.Tests.Desktop;

public sealed class SaveSettingsStartTests
{
    /// <summary>
    /// Spoils the two files in different ways: the save uses another key with this build's vector,
    /// the previous copy this build's key with another vector. Neither can therefore stand in for
    /// the other. Returns both encrypted texts so the tests can compare them with what is on disk
    /// afterwards.
    /// </summary>
    private static (string save, string previous) WriteUnderOtherKey(TempFolder tmp)
    {
        var record = ProgressGame.Recounted(TestRecords.AuthoredWithCompleted(5));
        var save = EncryptorClass.Encrypt(record.ToJson(), SaveSettingsTests.OtherKey, EncryptorClass._IV);
        var previous = EncryptorClass.Encrypt(record.ToJson(), EncryptorClass._Key, SaveSettingsTests.VectorChangedAt(3));
        File.WriteAllText(tmp.File(SaveFiles.SaveName), save);
        File.WriteAllText(tmp.File(SaveFiles.SaveName + GameSaveHelper.PreviousCopySuffix), previous);
        SaveFiles.WritePrefs(tmp.path, GameHarness.TutorialDonePrefs);
        return (save, previous);
    }

    [Fact]
    public void A_save_and_last_good_copy_under_other_build_settings_stop_the_start_with_code_5_naming_the_settings_and_write_nothing()
    {
        using var tmp = new TempFolder();
        var (save, previous) = WriteUnderOtherKey(tmp);
        // Taken after the files are written and before the start, so anything the start adds shows
        // up in the comparison at the end.
        var before = tmp.Files();
        var stderr = new StringWriter();

        int code = Program.Run(["--headless", "--quit-after", "1", "--data-dir", tmp.path], new StringWriter(), stderr);

        Assert.Equal(ExitCodes.SaveSettings, code);
        // Compares the whole error output, so one extra line, such as a stack trace, fails the
        // test.
        Assert.Equal("StripSort: " + SaveSettingsCheck.Message + Environment.NewLine, stderr.ToString());
        Assert.Contains("build-settings.json", SaveSettingsCheck.Message);
        Assert.Contains(SaveSettingsCheck.StartAnewOption, SaveSettingsCheck.Message);
        Assert.Equal(save, File.ReadAllText(tmp.File(SaveFiles.SaveName)));
        Assert.Equal(previous, File.ReadAllText(tmp.File(SaveFiles.SaveName + GameSaveHelper.PreviousCopySuffix)));
        // Only the one-copy lock, which every start takes, is new.
        Assert.Equal(before, tmp.Files().Where(f => f != "StripSort.lock"));
    }

    [Fact]
    public void Starting_anew_by_choice_keeps_both_files_aside_byte_for_byte_and_plays_a_new_game()
    {
        using var tmp = new TempFolder();
        var (save, previous) = WriteUnderOtherKey(tmp);
        var stderr = new StringWriter();

        int code = Program.Run(["--headless", "--quit-after", "1", "--data-dir", tmp.path, SaveSettingsCheck.StartAnewOption], new StringWriter(), stderr);

        Assert.True(code == ExitCodes.Ok, stderr.ToString());
        Assert.Contains("starting a new game", stderr.ToString());
        // The pattern takes in both the save and its .bak copy once they are renamed; the prefix
        // PlayerData.save.bak then tells them apart.
        var aside = Directory.GetFiles(tmp.path, "PlayerData.save*.other-settings-*").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(2, aside.Length);
        Assert.Equal(save, File.ReadAllText(tmp.File(aside.Single(a => !a!.StartsWith("PlayerData.save.bak", StringComparison.Ordinal))!)));
        Assert.Equal(previous, File.ReadAllText(tmp.File(aside.Single(a => a!.StartsWith("PlayerData.save.bak", StringComparison.Ordinal))!)));
        // The files must be set aside as belonging to other settings, not under the name for
        // unreadable ones.
        Assert.Empty(Directory.GetFiles(tmp.path, "*.unreadable-*"));
    }

    /// <summary>
    /// The option alone must not cost a player their progress: with a save that reads, the start
    /// succeeds, the file keeps its text and nothing is set aside.
    /// </summary>
    [Fact]
    public void Start_anew_is_ignored_when_the_save_reads()
    {
        using var tmp = new TempFolder();
        SaveFiles.Write(tmp.path, TestRecords.AuthoredWithCompleted(3));
        var save = File.ReadAllText(tmp.File(SaveFiles.SaveName));

        Assert.Equal(ExitCodes.Ok, Program.Run(["--headless", "--quit-after", "0", "--data-dir", tmp.path, SaveSettingsCheck.StartAnewOption], new StringWriter(), new StringWriter()));

        Assert.Equal(save, File.ReadAllText(tmp.File(SaveFiles.SaveName)));
        Assert.Empty(Directory.GetFiles(tmp.path, "*.other-settings-*"));
    }
}
