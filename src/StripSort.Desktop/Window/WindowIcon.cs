using Raylib_cs;
using StripSort.Engine.Logging;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Storage;

namespace StripSort.Desktop.Window;

/// <summary>Gives the window the game's icon (the title bar, the task bar, Alt+Tab), drawn from the shipped art.</summary>
internal static unsafe class WindowIcon
{
    public const string ArtFile = "app-icon.svg";
    private const int Size = 64;

    public static void Set(string installFolder, DebugLog log)
    {
        var path = Path.Combine(installFolder, "art", "ui", ArtFile);
        try
        {
            var texture = SvgRasterizer.Rasterize(RegularFile.ReadAllText(path, SvgLimits.MaxSourceBytes), path, Size, Size);
            fixed (byte* pixels = texture.pixels)
            {
                // GLFW copies the pixels, so they need to live only for the call.
                Raylib.SetWindowIcon(new Image { Data = pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SvgParseException or ArgumentException)
        {
            log.Line($"window icon {path} not set: {e.Message}");
        }
    }
}
