using StripSort.board;
using StripSort.Engine.Hosting;
using StripSort.progress;
using StripSort.scene;
using StripSort.services;

namespace StripSort.Desktop.Autoplay;

/// <summary>How the player starts a level from the menu while the game has no level-selection screen.</summary>
/// <remarks>
/// Once the tutorial is done the game opens on the menu, and a continue asks the level list for the next
/// level's button. Until that screen is in the scene neither has a button to press, so the player starts the
/// level as <c>GameScene.StartLevel</c> does. When the screen lands, <see cref="Start"/> becomes a press of the
/// level's button and nothing else here changes.
/// </remarks>
internal static class LevelLauncher
{
    /// <summary>The level a player would press next: the first one not completed yet.</summary>
    public static int NextLevel(SavedData data)
    {
        int n = 0;
        foreach (var chapter in data._ListOfChapters)
            foreach (var level in chapter._ListOfLevels)
            {
                n++;
                if (level._UnlockState != LevelState.Completed) return n;
            }
        return n + 1;
    }

    /// <summary>Starts external level <paramref name="externalLevel"/>; returns why it cannot, or null.</summary>
    public static string? Start(Runtime runtime, int externalLevel)
    {
        var levels = LevelManager.Instance;
        var gc = GameController.Instance;
        var view = runtime.scene.Find("Canvas/GameView");
        if (levels == null || gc == null || view == null) return "the game scene has no level manager, controller or game view";
        if (GameSaveHelper.Instance is { } save && save.IsLevelLocked(externalLevel))
            return $"level {externalLevel} is locked ({save._SavedData._TotalStarsAchieved} stars)";
        // Repeated chapters reuse the authored boards in turn.
        int authored = ContentLibrary.For(runtime).levels.levels.Count;
        var key = levels.node.GetChild((externalLevel - 1) % authored);

        levels._ExternalLevel = externalLevel;
        levels.SetLocalLevel(key);
        view.SetActive(true);
        gc.StartGame(key);
        PublishingSDKManager.Instance?.LevelStartedEvent(externalLevel);
        return null;
    }
}
