using StripSort.Composition;

namespace StripSort.Tests.Composition;

public class GameLayerTests
{
    [Fact]
    public void The_game_layer_uses_neither_the_window_library_nor_the_drawing_library()
    {
        // Only the engine draws pixels and only the desktop host opens a window; the game goes through them.
        var referenced = typeof(GameScene).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.DoesNotContain(referenced, n => n.StartsWith("SkiaSharp", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal));
        Assert.Contains("StripSort.Engine", referenced);
    }
}
