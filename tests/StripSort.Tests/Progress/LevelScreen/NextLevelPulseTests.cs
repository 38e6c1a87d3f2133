/*
 * Checks that the pulse marks just the next level to play: a save with three completed levels is
 * put in place before the game loads, so level 4 must pulse, and completing it must move the pulse
 * to level 5.
 */
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Testing;
using StripSort.Tests.Progress.Support;
using StripSort.Visuals;

namespace StripSort.Tests.Progress.LevelScreen;

public sealed class NextLevelPulseTests
{
    private static List<int> Pulsing(GameHarness game)
    {
        var screen = game.Find<LevelScreenManager>();
        var pulsing = new List<int>();
        // ShownLevelButton counts from 0 and may return null, which the pattern skips; the results
        // count from 1.
        for (int i = 0; i < 20; i++)
            if (screen.ShownLevelButton(i)?.GetComponentInChildren<Pulse>() is { enabled: true, node.activeInHierarchy: true })
                pulsing.Add(i + 1);
        return pulsing;
    }

    [Fact]
    public void Only_the_level_to_play_next_breathes_and_the_mark_moves_on_when_it_is_played()
    {
        var save = SaveFiles.Seal(ProgressGame.Recounted(TestRecords.AuthoredWithCompleted(3)));
        bool written = false;
        using var game = GameHarness.Custom(scene =>
        {
            // Writing again in a later scene would overwrite the game's own progress.
            if (written) return;
            written = true;
            File.WriteAllText(Path.Combine(scene.runtime.options.dataFolder, SaveFiles.SaveName), save);
        }, prefs: GameHarness.TutorialDonePrefs);
        game.RunFor(0.5f);
        Assert.Equal([4], Pulsing(game));

        GameSaveHelper.Instance!.SetLevelAsCompleted(4, 3);
        game.RunFor(0.5f);
        Assert.Equal([5], Pulsing(game));
    }
}
