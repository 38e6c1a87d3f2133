using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Scene;
using StripSort.Pictures;

namespace StripSort.Desktop;

/// <summary>What both hosts set up the same way: runtime options, the scene builder, and the services the host lends the game.</summary>
internal static class GameSetup
{
    public static RuntimeOptions RuntimeOptions(DesktopOptions o, string dataFolder, int seed) => new()
    {
        dataFolder = dataFolder,
        installFolder = ShippedContent.Folder,
        seed = seed,
        verbose = o.verbose,
        headless = o.headless,
    };

    /// <summary>The game's scene builder, with the host's services attached before the first build.</summary>
    /// <param name="art">Rasterised art, kept by the host so it survives scene reloads.</param>
    /// <param name="picture">A picture to open as a level at start (<c>--picture</c>), or null.</param>
    public static Action<SceneGraph> SceneBuilder(SvgTextureCache art, string? picture = null)
    {
        // Taken from the working folder now: on macOS, opening the window moves it into the app bundle.
        var pictureFile = picture != null ? Path.GetFullPath(picture) : null;
        return scene =>
        {
            var runtime = scene.runtime;
            if (runtime.GetService<SvgTextureCache>() == null) runtime.AddService(art);
            if (pictureFile != null && runtime.GetService<PictureStartRequest>() == null) runtime.AddService(new PictureStartRequest(pictureFile));
            GameBootstrap.BuildScene(scene);
        };
    }
}
