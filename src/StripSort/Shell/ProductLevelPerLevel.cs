using StripSort.Board;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress;

namespace StripSort.Shell;

/// <summary>Shows the product name of the level being played, once the tutorial is done.</summary>
public sealed class ProductLevelPerLevel : Component
{
    public Text? _ProductText;
    public List<string> _LevelProductNames = new();
    /// <summary>
    /// At -1 the level comes from LevelManager; any other value makes SetUI do nothing.
    /// </summary>
    public int _Level = -1;

    public void SetUI()
    {
        if (LevelManager.Instance != null && _Level == -1) ChangeText(LevelManager.Instance._InternelLevel - 1);
    }

    public void ChangeText(int level)
    {
        // The tutorial's own words stand there until it is done; a player's picture played first has no tutorial.
        if (runtime.prefs.GetInt(DataStrings._Tutorial, 0) == 0 && GameController.Instance is not { _IsPictureLevel: true }) return;
        if (level < 0 && LevelManager.Instance != null) level = LevelManager.Instance._InternelLevel - 1;
        if (ProductName(level + 1) is not { } name)
        {
            runtime.log.Line($"ProductLevelPerLevel: no product name for level index {level}");
            return;
        }
        if (_ProductText != null) _ProductText.text = name;
    }

    /// <summary>The product name of authored level <paramref name="internalLevel"/> (1-based); null when the table has none.</summary>
    public string? ProductName(int internalLevel)
    {
        int i = internalLevel - 1;
        return i >= 0 && i < _LevelProductNames.Count ? _LevelProductNames[i] : null;
    }
}
