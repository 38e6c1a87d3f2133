/*
 * Turns the wheel one notch over a scrolling list and follows its content frame by frame until the
 * glide stops. Open builds a game with thirty pictures on disk and hands back the list the theory
 * names, with a flag for the gallery. The start and the target one notch on are read at rest,
 * before the wheel turns, since the later checks measure from them.
 */
using StripSort.Desktop.Rendering;
using StripSort.Engine.Widgets;
using StripSort.Testing;
using StripSort.Tests.Pictures.Support;

namespace StripSort.Tests.Pictures;

/// <summary>A wheel notch over the level list or the gallery eases the list to its place, as a fling does, and then
/// the list stands still.</summary>
public class WheelEaseTests
{
    private static (GameHarness game, ScrollRect list, bool gallery) Open(string where)
    {
        var game = GameHarness.Custom(null, prefs: GameHarness.TutorialDonePrefs, files: data =>
        {
            var folder = Directory.CreateDirectory(Path.Combine(data, "pictures")).FullName;
            for (int i = 0; i < 30; i++) PictureFiles.Write(Path.Combine(folder, $"pic {i:00}.png"), 48, 48);
        });
        game.RunFrames(3);
        if (where == "menu") return (game, game.Find("Canvas/LevelSelection/LevelList").GetComponent<ScrollRect>()!, false);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.WaitForThumbnails();
        return (game, game.Gallery()._ScrollRect!, true);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("gallery")]
    public void A_notch_eases_the_list_over_several_frames_ends_on_the_notch_and_then_rests(string where)
    {
        var (game, list, gallery) = Open(where);
        using var _ = game;
        game.RunUntil(() => !list.isGliding && list.velocity == default, 5, "the list at rest");
        var content = list.content!;
        float start = content.anchoredPosition.Y;
        float target = start + list.scrollSensitivity;
        game.headless.PointerMove(list.viewport!.GetScreenRect().center);

        game.headless.Wheel(-1);
        var seen = new List<float>();
        // The first pass runs whatever isGliding says, as the glide may not have begun before a
        // frame has run. The cap of 60 keeps a glide that does not end from hanging the test.
        for (int i = 0; i < 60 && (seen.Count == 0 || list.isGliding); i++)
        {
            game.Frame();
            seen.Add(content.anchoredPosition.Y);
        }

        Assert.False(list.isGliding, "the glide ends within a second");
        Assert.InRange(seen[0] - start, 1f, 0.6f * list.scrollSensitivity);
        // Positions within 1 of either end are left out, so a jump straight to the target would
        // count 0 steps.
        int between = seen.Count(y => y > start + 1f && y < target - 1f);
        Assert.True(between >= 4, $"the list moved in {between} steps: [{string.Join(", ", seen)}]");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], "the glide never turns back");
        Assert.Equal(target, content.anchoredPosition.Y);

        // At rest: the list stands, and a gallery left alone draws nothing new.
        var shown = new ShownFrame();
        // The answer is dropped: this call gives shown the resting frame that the calls in the
        // loop are held against.
        shown.NeedsDrawing(game.runtime.drawList, 1080, 1920, 0, game.runtime.clock.unscaledTime);
        for (int i = 0; i < 20; i++)
        {
            game.Frame();
            Assert.Equal(target, content.anchoredPosition.Y);
            if (gallery) Assert.False(shown.NeedsDrawing(game.runtime.drawList, 1080, 1920, 0, game.runtime.clock.unscaledTime), $"frame {i} after the glide draws again");
        }
    }
}
