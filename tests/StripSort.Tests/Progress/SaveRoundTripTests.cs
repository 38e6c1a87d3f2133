using System.Text.RegularExpressions;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Progress.Support;
using static StripSort.Tests.Progress.Support.TestRecords;

namespace StripSort.Tests.Progress;

/// <summary>Every record the game's own paths write, and every earlier release's save, loads at the next start
/// with nothing lost; a record that lacks a key reads it at its default.</summary>
public sealed class SaveRoundTripTests
{
    /// <summary>The player's record: perfume bottle 3 stars, sneaker 1 star, 500 coins, a star total of 4.</summary>
    private static SavedData LiveRecord()
    {
        var live = ProgressGame.ShippedRecord();
        var levels = live._ListOfChapters[0]._ListOfLevels;
        levels[0] = Level(LevelState.Completed, 3, "Perfume Bottle");
        levels[1] = Level(LevelState.Completed, 1, "Sneaker");
        live._InGameCurrency = 500;
        live._TotalStarsAchieved = 4;
        return live;
    }

    // Each path's first start: what is on disk and in the scene, and what the game does before the next start.
    public static TheoryData<string> Paths => new() { "packaged layout", "installation copy", "extension", "authored record", "level completed" };

    private static ProgressSetup FirstStart(string path) => path switch
    {
        // Both bring their own star total (the authored 0) while the levels keep the player's 4 stars.
        "packaged layout" => Setup(save: ProgressGame.SaveFileOf(LiveRecord())) with { packagedLayout = Swapped(ProgressGame.ShippedRecord()).ToJson() },
        "installation copy" => Setup(save: ProgressGame.SaveFileOf(LiveRecord())) with { installCopy = ProgressGame.SaveFileOf(Renamed(ProgressGame.ShippedRecord())) },
        // 36 of 40 levels done: the refresh appends repeated chapters and their records.
        "extension" => Setup(save: ProgressGame.SaveFileOf(AuthoredWithCompleted(36, stars: 1))),
        "authored record" or "level completed" => Setup(save: null),
        _ => throw new ArgumentOutOfRangeException(nameof(path)),
    };

    private static ProgressSetup Setup(string? save, string? previous = null) =>
        new() { tutorial = 1, saveFile = save, previousCopy = previous, screenChapters = ProgressSetup.ShippedScreen };

    private static SavedData Swapped(SavedData layout)
    {
        var first = layout._ListOfChapters[0]._ListOfLevels;
        (first[0], first[1]) = (first[1], first[0]);
        layout._HintsAvailable = 9;
        return layout;
    }

    private static SavedData Renamed(SavedData copy)
    {
        foreach (var level in copy.AllLevels()) level._ContentID = "New " + level._ContentID;
        copy._InGameCurrency = 42;
        return copy;
    }

    /// <summary>A start over the files <paramref name="game"/> left, with the same installation content.</summary>
    private static ProgressGame NextStart(ProgressGame game, ProgressSetup first) => new(Setup(
        save: File.ReadAllText(game.saveFilePath),
        previous: File.Exists(game.previousCopyPath) ? File.ReadAllText(game.previousCopyPath) : null) with
    {
        packagedLayout = first.packagedLayout,
        installCopy = File.Exists(game.installCopyPath) ? File.ReadAllText(game.installCopyPath) : null,
    });

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_record_made_by_each_of_the_games_own_paths_loads_at_the_next_starts_with_nothing_lost(string path)
    {
        var setup = FirstStart(path);
        using var first = new ProgressGame(setup);
        if (path == "authored record") Assert.True(first.helper.SaveData());
        if (path == "level completed") first.helper.SetLevelAsCompleted(1, 2);
        first.Frame();
        var written = first.ReadSave();
        Assert.Null(SavedDataCheck.Problem(SavedData.FromSaveFile(first.SavedJson())));

        using var second = NextStart(first, setup);
        Assert.Empty(second.AsideFiles());
        Assert.Null(second.helper.loadNotice);
        Assert.Equal(written.ToJson(), second.record.ToJson());

        // One level later the last good copy is that record, and a third start still finds both sound.
        second.helper.SetLevelAsCompleted(3, 3);
        second.Frame();
        using var third = NextStart(second, setup);
        Assert.Empty(third.AsideFiles());
        Assert.Null(third.helper.loadNotice);
        Assert.Equal(3, third.record.LevelAt(3)._StarsAcquired);
        Assert.Equal(written._InGameCurrency, third.record._InGameCurrency);
        Assert.Null(SavedDataCheck.Problem(SavedData.FromSaveFile(EncryptorClass.Decrypt(File.ReadAllText(second.previousCopyPath)))));
    }

    // Files written by earlier builds, kept as they wrote them: the first release (no last good copy yet) after
    // its first level, and the release that began keeping PlayerData.save.bak after thirteen levels and a bonus level.
    public static TheoryData<string> Releases => new() { "first-release", "last-good-copy-release" };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_save_from_each_earlier_release_loads_in_the_real_game_with_nothing_lost(string release)
    {
        var fixture = Path.Combine(AppContext.BaseDirectory, "Progress", "Fixtures", release);
        var saved = SavedData.FromJson(EncryptorClass.Decrypt(File.ReadAllText(Path.Combine(fixture, SaveFiles.SaveName))));
        Assert.True(saved._LevelsCompleted >= 1);

        using var game = GameHarness.Custom(null, files: folder =>
        {
            foreach (var file in Directory.GetFiles(fixture)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        });
        game.RunFrames(2);

        Assert.Equal(saved.ToJson(), game.saved.ToJson());
        Assert.Empty(Directory.GetFiles(game.dataFolder, "*.unreadable-*"));
        Assert.Null(GameSaveHelper.Instance!.loadNotice);
        Assert.False(game.runtime.log.AnyExceptionLogged());
    }

    private static readonly string Json = TenLevelsAnd250Coins().ToJson();

    private static SavedData TenLevelsAnd250Coins()
    {
        var record = ProgressGame.Recounted(AuthoredWithCompleted(10));
        record._InGameCurrency = 250;
        return record;
    }

    private static string Without(params string[] keys) =>
        keys.Aggregate(Json, (json, key) => Regex.Replace(json, $"\"{key}\":[^,}}]+,?", ""));

    // Records of builds that wrote fewer keys, or that lost one: each key it lacks keeps its default.
    public static TheoryData<string, string> Lacking => new()
    {
        { "a key the game never uses", Without("_LastOpenedLevel") },
        { "the box counter", Without("_MysteryBoxProgress") },
        { "the selected theme", Without("_SelectedBGId") },
        { "the owned items", Regex.Replace(Json, ",\"_ItemsOwned\":\\[[^\\]]*\\]", "") },
        { "the recounted totals", Without("_TotalLevels", "_LevelsCompleted", "_TotalStars") },
        { "a level's stars", Json.Remove(Json.IndexOf("\"_StarsAcquired\":3,", StringComparison.Ordinal), "\"_StarsAcquired\":3,".Length) },
        { "a level's flags", Regex.Replace(Json, ",\"_IsLockedAsPremium\":false,\"_IsLockedAsVideoAd\":false", "") },
    };

    [Theory]
    [MemberData(nameof(Lacking))]
    public void A_record_that_lacks_a_key_loads_with_the_key_at_its_default(string what, string json)
    {
        Assert.NotEqual(Json, json);
        using var game = new ProgressGame(Setup(save: EncryptorClass.Encrypt(json)));

        Assert.NotSame(game.authored, game.record);
        Assert.Empty(game.AsideFiles());
        Assert.Null(game.helper.loadNotice);
        var expected = SavedData.FromJson(json);
        Assert.Equal((250, 10), (game.record._InGameCurrency, game.record._LevelsCompleted));
        Assert.Equal(expected._SelectedBGId, game.record._SelectedBGId);
        Assert.Equal(expected._MysteryBoxProgress, game.record._MysteryBoxProgress);
        Assert.Equal(expected.AllLevels().Select(l => l._StarsAcquired), game.record.AllLevels().Select(l => l._StarsAcquired));
        Assert.Equal(40, game.record._TotalLevels);
        Assert.Equal(30, game.record._TotalStarsAchieved);

        // The next save writes every key again.
        game.helper.SetLevelAsCompleted(11, 2);
        game.Frame();
        Assert.Equal(game.record.ToJson(), game.SavedJson());
        Assert.Contains("\"_LastOpenedLevel\":0", game.SavedJson(), StringComparison.Ordinal);
        Assert.False(game.AnyExceptionLogged(), what);
    }
}
