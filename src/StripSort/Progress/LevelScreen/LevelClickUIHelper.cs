using StripSort.Engine.Scene;

namespace StripSort.Progress.LevelScreen;

/// <summary>On a level button: tells the level-selection screen which button was pressed and in which chapter.</summary>
public sealed class LevelClickUIHelper : Component
{
    /// <summary>Bound to the button's press, before the level starts.</summary>
    public void SetLocalLevel()
    {
        var chapter = GetComponent<LevelDetailScript>()?._ChapterIndex ?? 1;
        LevelScreenManager.Instance?.SetLocalLevel(node, chapter);
    }
}
