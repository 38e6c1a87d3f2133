using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;
using static StripSort.Tests.Progress.Support.TestRecords;

namespace StripSort.Tests.Progress;

public sealed class SavePreloadTests
{
    private static SavedData Played(int completed) =>
        Record(Chapter(0, Enumerable.Range(0, 10).Select(i => i < completed ? Level(LevelState.Completed, 2) : Level(LevelState.Unlocked)).ToArray()));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_helper_loads_the_save_as_it_is_when_it_reads_it_whether_or_not_it_changed_after_the_preload(bool changedAfterPreload)
    {
        var (read, completed) = Load(SaveFiles.Seal(Played(3)), changedAfterPreload ? SaveFiles.Seal(Played(7)) : null,
            helper => (helper.readFromFile, helper._SavedData._LevelsCompleted));

        Assert.True(read);
        Assert.Equal(changedAfterPreload ? 7 : 3, completed);
    }

    [Fact]
    public void A_deep_save_changed_after_the_preload_only_in_its_last_bytes_is_read_again()
    {
        // The records part only at their last chapter, so the two files part only in their last piece.
        var record = SaveFiles.Deep(20_000, GameHarness.InstallFolder);
        var before = SaveFiles.Seal(record);
        var last = record._ListOfChapters[^1]._ListOfLevels[^1];
        last._IsLockedAsVideoAd = !last._IsLockedAsVideoAd;
        var after = SaveFiles.Seal(record);
        Assert.True(before.Length > 3 * PieceHashes.PieceSize);
        Assert.Equal(before[..(before.Length - PieceHashes.PieceSize)], after[..(before.Length - PieceHashes.PieceSize)]);

        var loaded = Load(before, after, helper => helper._SavedData._ListOfChapters[^1]._ListOfLevels[^1]._IsLockedAsVideoAd);

        Assert.Equal(last._IsLockedAsVideoAd, loaded);
    }

    /// <summary>What <paramref name="look"/> sees of the helper made once the preload of <paramref name="save"/> is
    /// done, the file replaced by <paramref name="replacement"/> in between when there is one, as the load left it.</summary>
    private static T Load<T>(string save, string? replacement, Func<GameSaveHelper, T> look)
    {
        GameSaveHelper? helper = null;

        // An installation of its own: one in the data folder would hold the same file, merged in after the load.
        using var host = new TestHost(scene =>
        {
            var path = Path.Combine(scene.runtime.options.dataFolder, GameSaveHelper.SaveFileName);
            SavePreload.Begin(scene.runtime, GameSaveHelper.SaveFileName);
            var preload = scene.runtime.GetService<SavePreload>()!;
            while (!preload.finished) Thread.Sleep(1);
            if (replacement != null) File.WriteAllText(path, replacement);
            helper = scene.CreateNode("Save").AddComponent<GameSaveHelper>(h => h._SavedData = Played(0));
        }, new DataSetup { saveText = save, ownInstallFolder = true });
        host.Frame();
        return look(helper!);
    }
}
