/*
 * Plays one picture by a named difficulty and follows the result from the options to the tile, to
 * pictures.json and through a restart. It begins with a pictures.json that has no stars per
 * difficulty, so it also checks that older entries are read and kept. The choices are changed by
 * preset and by hand, and the preset must be -1 whenever they match none. AssertTiles runs before
 * and after the restart, so what was saved must equal what was shown.
 */
using StripSort.Board;
using StripSort.Pictures;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;
using StripSort.Tests.Pictures.Support;

namespace StripSort.Tests.Pictures;

/// <summary>Easy, Medium, Hard and Expert in a picture's options, and their best stars on its tile.</summary>
public class PicturePresetTests
{
    [Fact]
    public void A_preset_sets_the_choices_which_stay_open_to_change_and_its_stars_show_on_the_tile_beside_an_old_files_stars()
    {
        using var game = GameHarness.TutorialDone();
        // pictures.json as builds before the difficulties wrote it: stars and choices, no stars per difficulty.
        File.WriteAllText(Path.Combine(game.dataFolder, "pictures.json"),
            """{"_Pictures":[{"file":"tall.png","stars":1,"cut":0,"strips":4,"direction":0,"seed":7},{"file":"other.png","stars":3,"cut":1,"strips":5,"direction":0,"seed":9}]}""");
        Directory.CreateDirectory(Path.Combine(game.dataFolder, "pictures"));
        PictureFiles.Write(Path.Combine(game.dataFolder, "pictures", "other.png"), 400, 300);
        // Dated an hour back, so that tall.png, written next, is the newer of the two.
        File.SetLastWriteTimeUtc(Path.Combine(game.dataFolder, "pictures", "other.png"), DateTime.UtcNow.AddHours(-1));
        game.PressOnlyPicture("tall.png", 300, 500);
        var options = game.Find<PictureOptions>();
        // The stored choices, a straight cut with four strips, match no preset, hence -1.
        Assert.Equal(-1, options.preset);

        game.Click("Canvas/PictureOptions/Card/HardButton");
        Assert.Equal(new PictureChoices(PieceCutType.ZigZag, 6, DragDirection.Vertical), options.choices);
        // Presets count from 0 in the order Easy, Medium, Hard, Expert, so Hard is 2.
        Assert.Equal(2, options.preset);
        Assert.Equal(PicturePresets.Colours[2], options._PresetFaces[2].color);
        // One strip more, 6 to 7, keeps Hard's cut and direction but is no longer Hard, so its
        // button must lose the colour as well.
        game.Click("Canvas/PictureOptions/Card/MoreButton");
        Assert.Equal(7, options.choices.strips);
        Assert.Equal(-1, options.preset);
        Assert.NotEqual(PicturePresets.Colours[2], options._PresetFaces[2].color);
        // Expert turns an upright picture's strips to slide sideways.
        game.Click("Canvas/PictureOptions/Card/ExpertButton");
        Assert.Equal(new PictureChoices(PieceCutType.Curved, 8, DragDirection.Horizontal), options.choices);

        game.Click("Canvas/PictureOptions/Card/EasyButton");
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();
        game.WaitForPictureLevel();
        // Easy makes three strips, so the level follows the last preset clicked and not the four
        // strips in the file.
        Assert.Equal(3, game.controller._SetPieces[0]._List.Count);
        game.Solve();
        game.RunToEndScreen();
        // Read before Continue is clicked, while the end screen still belongs to this level.
        int stars = game.Rater().starsGiven;
        Assert.InRange(stars, 1, 3);
        game.Click(game.Rater()._ContinueBtn!);
        game.RunFor(1f);

        AssertTiles(game, stars);
        game.Restart();
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.5f);
        AssertTiles(game, stars);
        var json = File.ReadAllText(Path.Combine(game.dataFolder, "pictures.json"));
        // The picture's own stars are the better of the stored 1 and the new result, whatever
        // difficulty earned them.
        Assert.Contains($"\"file\":\"tall.png\",\"stars\":{Math.Max(1, stars)},", json);
        // One place per preset in the same order: Easy holds the new stars, and -1 marks a
        // difficulty not yet played.
        Assert.Contains($"\"presetStars\":[{stars},-1,-1,-1]", json);
        Assert.Contains("\"file\":\"other.png\",\"stars\":3,", json);
    }

    private static void AssertTiles(GameHarness game, int easyStars)
    {
        var tall = game.TileOf("tall.png");
        Assert.Equal(Math.Max(1, easyStars), game.StarsShown(tall));
        // A played difficulty shows its letter with the stars, such as "E3"; an unplayed one shows
        // the letter alone.
        Assert.Equal(new[] { $"E{easyStars}", "M", "H", "X" }, tall.presetStars.Select(t => t.text));
        // The old file's stars are kept; it was never played by a named difficulty.
        var other = game.TileOf("other.png");
        Assert.Equal(3, game.StarsShown(other));
        Assert.Equal(new[] { "E", "M", "H", "X" }, other.presetStars.Select(t => t.text));
    }
}
