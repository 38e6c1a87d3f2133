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
        GameSaveHelper? helper = null;

        using var host = new TestHost(scene =>
        {
            var path = Path.Combine(scene.runtime.options.dataFolder, GameSaveHelper.SaveFileName);
            SavePreload.Begin(scene.runtime, GameSaveHelper.SaveFileName);
            var preload = scene.runtime.GetService<SavePreload>()!;
            while (!preload.finished) Thread.Sleep(1);
            if (changedAfterPreload) File.WriteAllText(path, SaveFiles.Seal(Played(7)));
            helper = scene.CreateNode("Save").AddComponent<GameSaveHelper>(h => h._SavedData = Played(0));
        }, new DataSetup { save = Played(3), ownInstallFolder = true });
        host.Frame();

        Assert.True(helper!.readFromFile);
        Assert.Equal(changedAfterPreload ? 7 : 3, helper._SavedData._LevelsCompleted);
    }
}
