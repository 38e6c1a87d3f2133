using StripSort.Composition;
using StripSort.Engine.Scene;

namespace StripSort;

/// <summary>The entry point a host needs: the builder of the game's scene.</summary>
public static class GameBootstrap
{
    /// <summary>Builds the game's scene into an empty scene graph.</summary>
    public static void BuildScene(SceneGraph scene) => GameScene.Build(scene);
}
