using StripSort.Engine.Hosting;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;

namespace StripSort.Desktop.Autoplay;

/// <summary>How the player starts a level from the menu: it presses the level's button on the level-selection screen.</summary>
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

    /// <summary>Starts external level <paramref name="externalLevel"/> by pressing its button; returns why it cannot, or null.</summary>
    public static string? Start(Runtime runtime, int externalLevel)
    {
        var screen = LevelScreenManager.Instance;
        if (screen == null) return "the game scene has no level-selection screen";
        if (GameSaveHelper.Instance is { } save && save.IsLevelLocked(externalLevel))
            return $"level {externalLevel} is locked ({save._SavedData._TotalStarsAchieved} stars)";
        if (externalLevel < 1 || externalLevel > screen._LevelParents.Count)
            return $"level {externalLevel} has no button ({screen._LevelParents.Count} levels on the screen)";
        var button = screen._LevelParents[externalLevel - 1].GetComponent<Button>();
        if (button == null || !button.interactable) return $"the button of level {externalLevel} cannot be pressed";
        button.onClick.Invoke();
        return null;
    }
}
