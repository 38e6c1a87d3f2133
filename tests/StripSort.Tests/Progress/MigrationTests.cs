/*
 * Exercises how a player's progress moves into a new record layout when the game starts, with the
 * layout given as packaged JSON or as an installation copy. A test builds the records, hands them
 * to ProgressGame through its setup object, then reads the outcome from game.record and from the
 * disk. LiveRecord supplies the player's side with values the layouts do not share, so an
 * assertion can tell which source a field came from. A packaged layout is matched by product name,
 * an installation copy by position, and without a player's file neither is applied.
 */
using StripSort.Engine.Hosting;
using StripSort.Progress.Record;
using StripSort.Tests.Progress.Support;
using static StripSort.Tests.Progress.Support.TestRecords;

namespace StripSort.Tests.Progress;

public sealed class MigrationTests
{
    /// <summary>The player's file: perfume bottle 3 stars, smartphone 1 star, 500 coins, chapter 2 asked 25 stars.</summary>
    private static SavedData LiveRecord()
    {
        var live = ProgressGame.ShippedRecord();
        var levels = live._ListOfChapters[0]._ListOfLevels;
        levels[0] = Level(LevelState.Completed, 3, "Perfume Bottle");
        levels[1] = Level(LevelState.Completed, 1, "Smartphone");
        // The flag is set on the Smartphone alone, so a test can see whether it travels with its
        // level's stars or stays at the old place.
        levels[1]._IsLockedAsVideoAd = true;
        live._ListOfChapters[1]._NumberOfStarsRequired = 25;
        live._ListOfChapters[1]._IsUnlocked = true;
        live._InGameCurrency = 500;
        live._TotalStarsAchieved = 4;
        return live;
    }

    [Fact]
    public void A_packaged_layout_carries_progress_over_by_product_name_and_brings_its_own_other_fields()
    {
        // The new layout swaps the first two products and starts with other coins and hints.
        var layout = ProgressGame.ShippedRecord();
        var first = layout._ListOfChapters[0]._ListOfLevels;
        (first[0], first[1]) = (first[1], first[0]);
        // Coins of 0 and hints of 9 belong to the layout; the player's file has 500 coins and the
        // installation copy 12345, so the final 0 rules both out.
        layout._InGameCurrency = 0;
        layout._HintsAvailable = 9;
        var installCopy = LiveRecord();
        installCopy._InGameCurrency = 12345;

        using var game = new ProgressGame(new()
        {
            tutorial = 1,
            saveFile = ProgressGame.SaveFileOf(LiveRecord()),
            packagedLayout = layout.ToJson(),
            installCopy = ProgressGame.SaveFileOf(installCopy),
        });

        var r = game.record;
        // Smartphone was level 2 in the player's file and is level 1 in the layout, yet it arrives
        // with its single star and its ad flag. A match by position would have put the Perfume
        // Bottle's 3 stars here.
        Assert.Equal(("Smartphone", 1, LevelState.Completed, true), (r.LevelAt(1)._ContentID, r.LevelAt(1)._StarsAcquired, r.LevelAt(1)._UnlockState, r.LevelAt(1)._IsLockedAsVideoAd));
        Assert.Equal(("Perfume Bottle", 3, LevelState.Completed, false), (r.LevelAt(2)._ContentID, r.LevelAt(2)._StarsAcquired, r.LevelAt(2)._UnlockState, r.LevelAt(2)._IsLockedAsVideoAd));
        Assert.True(r.LevelAt(2)._IsLevelCompleted);
        // Chapter fields are carried over as well: the requirement of 25 and the open state come
        // from the player's record, while coins and hints do not.
        Assert.Equal((25, true), (r._ListOfChapters[1]._NumberOfStarsRequired, r._ListOfChapters[1]._IsUnlocked));
        Assert.Equal((0, 9), (r._InGameCurrency, r._HintsAvailable));
        // The installation copy is discarded unread, and the migrated record is stored.
        Assert.False(File.Exists(game.installCopyPath));
        Assert.Equal(r.ToJson(), game.ReadSave().ToJson());
    }

    /// <summary>
    /// The layout has one chapter of three levels against the player's four chapters. Smartphone
    /// and Perfume Bottle find their progress by name, Hoverboard has no counterpart and keeps its
    /// own state, and the player's further chapters are dropped without an exception.
    /// </summary>
    [Fact]
    public void A_packaged_layout_smaller_than_the_record_or_with_new_products_keeps_its_own_entries_there()
    {
        var layout = Record(Chapter(0, Level(LevelState.Unlocked, 0, "Smartphone"), Level(LevelState.Unlocked, 0, "Hoverboard"), Level(LevelState.Unlocked, 0, "Perfume Bottle")));

        using var game = new ProgressGame(new() { tutorial = 1, saveFile = ProgressGame.SaveFileOf(LiveRecord()), packagedLayout = layout.ToJson() });

        // Assert.Single also returns the element it found, so this both checks that one chapter is
        // left and fetches its levels.
        var levels = Assert.Single(game.record._ListOfChapters)._ListOfLevels;
        Assert.Equal(
            [("Smartphone", 1, LevelState.Completed), ("Hoverboard", 0, LevelState.Unlocked), ("Perfume Bottle", 3, LevelState.Completed)],
            levels.Select(l => (l._ContentID, l._StarsAcquired, l._UnlockState)));
        Assert.False(game.AnyExceptionLogged());
    }

    [Fact]
    public void An_installation_copy_carries_progress_over_by_position_and_brings_its_own_other_fields()
    {
        var copy = ProgressGame.ShippedRecord();
        // With the prefix no content ID equals one in the player's file, so stars can arrive only
        // through the level's position.
        foreach (var level in copy.AllLevels()) level._ContentID = "New " + level._ContentID;
        copy._InGameCurrency = 42;
        copy._ListOfChapters[1]._NumberOfStarsRequired = 18;

        using var game = new ProgressGame(new() { tutorial = 1, saveFile = ProgressGame.SaveFileOf(LiveRecord()), installCopy = ProgressGame.SaveFileOf(copy) });

        var r = game.record;
        Assert.Equal(("New Perfume Bottle", 3, LevelState.Completed), (r.LevelAt(1)._ContentID, r.LevelAt(1)._StarsAcquired, r.LevelAt(1)._UnlockState));
        Assert.Equal(("New Smartphone", 1, true), (r.LevelAt(2)._ContentID, r.LevelAt(2)._StarsAcquired, r.LevelAt(2)._IsLockedAsVideoAd));
        // The player's 25 replaces the copy's 18, whereas the coins below stay at the copy's 42
        // instead of the player's 500.
        Assert.Equal(25, r._ListOfChapters[1]._NumberOfStarsRequired);
        Assert.Equal(42, r._InGameCurrency);
        Assert.False(File.Exists(game.installCopyPath));
        Assert.Equal(r.ToJson(), game.ReadSave().ToJson());
    }

    /// <summary>
    /// Both records have a fifth chapter at the same position, but the player's is marked as
    /// repeated. Were it matched by position, the copy's level 41 would end up completed with 3
    /// stars and its chapter would ask 90 instead of 500.
    /// </summary>
    [Fact]
    public void Repeated_chapters_are_never_carried_over()
    {
        var live = LiveRecord();
        var repeated = Chapter(90, Level(LevelState.Completed, 3, "Perfume Bottle"));
        repeated._IsRepititiveChap = true;
        live._ListOfChapters.Add(repeated);
        var copy = ProgressGame.ShippedRecord();
        copy._ListOfChapters.Add(Chapter(500, Level(LevelState.Locked)));

        using var game = new ProgressGame(new() { tutorial = 1, saveFile = ProgressGame.SaveFileOf(live), installCopy = ProgressGame.SaveFileOf(copy) });

        var last = game.record._ListOfChapters[4];
        Assert.Equal((500, LevelState.Locked, 0), (last._NumberOfStarsRequired, last._ListOfLevels[0]._UnlockState, last._ListOfLevels[0]._StarsAcquired));
    }

    [Fact]
    public void An_unreadable_installation_copy_is_left_alone_and_the_players_file_stays_in_use()
    {
        using var game = new ProgressGame(new() { tutorial = 1, saveFile = ProgressGame.SaveFileOf(LiveRecord()), installCopy = "garbage" });

        // 500 coins show that the player's file is the record in play. The bad copy keeps its
        // text, is reported in the log, and no file is set aside.
        Assert.Equal(500, game.record._InGameCurrency);
        Assert.Equal("garbage", File.ReadAllText(game.installCopyPath));
        Assert.True(game.Logged("cannot be read"));
        Assert.Empty(game.AsideFiles());
    }

    [Fact]
    public void Without_a_players_file_nothing_is_migrated()
    {
        using var game = new ProgressGame(new() { tutorial = 1, packagedLayout = Record(Chapter(0, 1)).ToJson(), installCopy = ProgressGame.SaveFileOf(LiveRecord()) });

        // Assert.Same compares references: the game plays the authored record object itself, so
        // neither layout was merged into it, and the installation copy is not consumed.
        Assert.Same(game.authored, game.record);
        Assert.True(File.Exists(game.installCopyPath));
    }

    /// <summary>
    /// Either file in the shipped folder would be a migration source for players who already have a
    /// save, so their absence is checked on the content itself.
    /// </summary>
    [Fact]
    public void The_shipped_content_carries_no_packaged_layout_and_no_installation_copy()
    {
        var content = ShippedContent.Folder;

        Assert.False(File.Exists(Path.Combine(content, "resources", "PlayerData.txt")));
        Assert.False(File.Exists(Path.Combine(content, "PlayerData.save")));
    }
}
