using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;

namespace StripSort;

/// <summary>The entry points a host needs: the scene builder and the services the game attaches at start.</summary>
public static class GameBootstrap
{
    /// <summary>Builds the game's scene into an empty scene graph.</summary>
    public static void BuildScene(SceneGraph scene) => shell.DemoScene.Build(scene);
}
