using StripSort.Engine.Security;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Progress.Support;

namespace StripSort.Tests.Progress;

/// <summary>A save and its last good copy that were both written under other build settings (another cipher key,
/// or one byte of the vector changed) are the installation's fault, not the player's: they stay as they are and
/// nothing is written over them.</summary>
public sealed class SaveSettingsTests
{
    private static SavedData Progress(int completed, int coins)
    {
        var record = ProgressGame.Recounted(TestRecords.AuthoredWithCompleted(completed));
        record._InGameCurrency = coins;
        return record;
    }

    /// <summary>The build's vector with the character at <paramref name="at"/> changed by one bit.</summary>
    internal static string VectorChangedAt(int at) =>
        EncryptorClass._IV[..at] + (char)(EncryptorClass._IV[at] ^ 1) + EncryptorClass._IV[(at + 1)..];

    internal static string OtherKey => "0123456789abcdefghijklmnopqrstuv";

    public static TheoryData<string, string, string> OtherSettings => new()
    {
        { "another key", OtherKey, EncryptorClass._IV },
        { "the vector's first byte", EncryptorClass._Key, VectorChangedAt(0) },
        { "the vector's eighth byte", EncryptorClass._Key, VectorChangedAt(7) },
        { "the vector's last byte", EncryptorClass._Key, VectorChangedAt(15) },
    };

    private static string Sealed(SavedData record, string key, string iv) => EncryptorClass.Encrypt(ProgressGame.Recounted(record).ToJson(), key, iv);

    [Theory]
    [MemberData(nameof(OtherSettings))]
    public void A_save_and_last_good_copy_both_under_other_settings_are_left_as_they_are_and_never_written_over(string what, string key, string iv)
    {
        var save = Sealed(Progress(10, 250), key, iv);
        var previous = Sealed(Progress(9, 225), key, iv);
        using var game = new ProgressGame(new() { tutorial = 1, saveFile = save, previousCopy = previous, screenChapters = ProgressSetup.ShippedScreen });

        Assert.True(game.helper.savesUnderOtherSettings, what);
        Assert.Same(game.authored, game.record);
        Assert.Equal(GameSaveHelper.OtherSettingsNotice, game.helper.loadNotice);
        Assert.True(game.Logged("deciphers under this installation's build settings"));

        // Play goes on, but no save touches the files.
        game.helper.SetLevelAsCompleted(1, 3);
        Assert.False(game.helper.SaveData());
        game.RunFrames(2);
        Assert.Equal(save, File.ReadAllText(game.saveFilePath));
        Assert.Equal(previous, File.ReadAllText(game.previousCopyPath));
        Assert.Empty(game.AsideFiles());
        Assert.Equal([ProgressGame.SaveName, ProgressGame.SaveName + GameSaveHelper.PreviousCopySuffix],
            Directory.GetFiles(game.dataFolder, ProgressGame.SaveName + "*").Select(Path.GetFileName).Order());
    }

    [Theory]
    [MemberData(nameof(OtherSettings))]
    public void With_one_good_file_the_other_under_other_settings_is_kept_aside_and_the_good_one_played_on(string what, string key, string iv)
    {
        var bad = Sealed(Progress(10, 250), key, iv);
        using var game = new ProgressGame(new()
        {
            tutorial = 1,
            saveFile = bad,
            previousCopy = ProgressGame.SaveFileOf(Progress(9, 225)),
            screenChapters = ProgressSetup.ShippedScreen,
        });

        Assert.False(game.helper.savesUnderOtherSettings, what);
        Assert.Equal((9, 225), (game.record._LevelsCompleted, game.record._InGameCurrency));
        Assert.Equal(bad, File.ReadAllText(Path.Combine(game.dataFolder, Assert.Single(game.AsideFiles()))));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(15)]
    public void A_lone_save_under_a_changed_vector_is_not_read_as_a_record_without_its_coins(int at)
    {
        // Only the first block differs: the coins' key reads as another, and the rest of the record is whole.
        var bad = Sealed(Progress(10, 250), EncryptorClass._Key, VectorChangedAt(at));
        using var game = new ProgressGame(new() { tutorial = 1, saveFile = bad, screenChapters = ProgressSetup.ShippedScreen });

        Assert.Same(game.authored, game.record);
        Assert.Equal(bad, File.ReadAllText(Path.Combine(game.dataFolder, Assert.Single(game.AsideFiles()))));
        Assert.True(game.Logged("written under other build settings"));
    }

    [Fact]
    public void A_file_under_another_key_whose_padding_happens_to_come_out_right_is_still_seen_as_under_other_settings()
    {
        // About one key in 256 leaves bytes that end like padding; the text is then noise from its first block on.
        var json = Progress(10, 250).ToJson();
        var found = Enumerable.Range(0, 20_000)
            .Select(i => EncryptorClass.Encrypt(json, $"{i:D32}", EncryptorClass._IV))
            .Where(text =>
            {
                try { EncryptorClass.Decrypt(text); return true; }
                catch (CipherException) { return false; }
            })
            .Take(20)
            .ToList();
        Assert.NotEmpty(found);

        Assert.All(found, text => Assert.True(Assert.Throws<CipherException>(() => EncryptorClass.DecryptRecord(text)).otherSettings));
    }
}
