using StripSort.Engine.Scene;

namespace StripSort.Progress.LevelScreen;

/// <summary>Draws the level-selection screen from the authored record when no save file was read.</summary>
/// <remarks>A scene file would store the screen already in that state; a built scene draws it on its first frame.</remarks>
public sealed class AuthoredLevelRefresh : Component
{
    public GameSaveHelper? _SaveHelper;

    protected override void Start()
    {
        if (_SaveHelper is { readFromFile: false }) _SaveHelper.SetupLevelUI();
    }
}
