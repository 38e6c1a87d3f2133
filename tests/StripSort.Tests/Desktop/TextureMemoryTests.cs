using StripSort.Content;
using StripSort.Desktop.Autoplay;
using StripSort.Engine.Rendering;
using StripSort.Testing;

namespace StripSort.Tests.Desktop;

/// <summary>What a window host keeps in memory over many levels: the pixels it uploads are let go, and so are
/// the pictures the pieces were cut from.</summary>
public class TextureMemoryTests
{
    /// <summary>Plays on the headless host, reading each drawn texture's pixels once per version and letting them go,
    /// as the window's renderer does when it uploads them.</summary>
    private static void PlayUploading(GameHarness game, AutoPlayer player, float seconds, Action? afterFrame = null)
    {
        var uploaded = new Dictionary<int, int>();
        for (int f = 0; f < seconds * 60 && player.exitCode == null; f++)
        {
            player.Step().ApplyTo(game.headless);
            game.Frame();
            foreach (ref readonly var c in game.runtime.drawList.commands)
            {
                if (c.kind != DrawKind.Sprite || c.texture is not { } t) continue;
                if (uploaded.TryGetValue(t.id, out int version) && version == t.version) continue;
                uploaded[t.id] = t.version;
                _ = t.pixels;
                t.ReleasePixels();
            }
            afterFrame?.Invoke();
        }
    }

    [Fact]
    public void The_pictures_pieces_are_cut_from_are_let_go_once_every_piece_is_cut()
    {
        using var game = GameHarness.TutorialDone();
        var content = ContentLibrary.For(game.runtime);
        using var player = new AutoPlayer(game.runtime, 14, new StringWriter());
        int most = 0;

        PlayUploading(game, player, 900, () => most = Math.Max(most, content.picturesInMemory));

        Assert.True(player.exitCode == 0, player.failure);
        // A board's picture is in memory while its pieces are cut, within one frame; none stays after it.
        Assert.Equal(0, content.picturesInMemory);
        Assert.Equal(0, most);
    }
}
