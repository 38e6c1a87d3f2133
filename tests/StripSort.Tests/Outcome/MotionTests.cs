/*
 * Checks animation in the real scene by reading what is drawn, such as a sprite's offset, scale
 * and stretch or the commands in the draw list, next to the positions and states the game works
 * with. Tests of a board at rest get it from Level, which opens a level and lets it settle; tests
 * of the opening itself start from ShellGame or GameHarness and look from the first frames on.
 * Most sample frame by frame and then check two things: that the motion took place, and that it
 * ended exactly at the resting value.
 */
using System.Globalization;
using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Testing;
using StripSort.Tests.Shell.Support;
using StripSort.Visuals;

namespace StripSort.Tests.Outcome;

/// <summary>The look in motion, seen through the real scene: what is drawn moves, the board's model does not.</summary>
public class MotionTests
{
    /// <summary>
    /// Returns a running game that the caller owns and must dispose. If opening the level throws,
    /// the caller never receives the game, so it is disposed here before the exception goes on.
    /// </summary>
    private static GameHarness Level(int level)
    {
        var game = ShellGame.Start(ShellGame.TutorialDone, everyLevelOpen: true);
        try
        {
            game.Frame();
            game.OpenLevel(level);
            game.RunFor(0.5f);
            return game;
        }
        catch
        {
            // The game's managers are one per thread: a game left standing would meet the next test's.
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Collects the sprites under the piece parent at any depth, so pieces inside joined blocks are
    /// included. The list is built anew on each call and follows changes in the hierarchy.
    /// </summary>
    private static List<SpriteRenderer> BoardSprites(GameHarness game)
    {
        var list = new List<SpriteRenderer>();
        game.controller._PieceParent!.GetComponentsInChildren(list);
        return list;
    }

    [Fact]
    public void Neighbours_glide_into_their_slots_on_screen_while_the_board_stands_exactly_as_without_the_glide()
    {
        using var game = Level(3);
        var gc = game.controller;
        // A copy, because the live list can change its order during a drag, and index i has to
        // mean the same piece in both runs.
        var pieces = gc._SetPieces[0]._List.ToList();
        var from = game.ScreenOf(pieces[0].position);
        var to = game.ScreenOf(pieces[^1].position);

        // The same drag twice from the same start, with the glide and without: the model must agree at every frame.
        List<Vector3[]> Drag(out float most)
        {
            var frames = new List<Vector3[]>();
            most = 0;
            game.headless.PointerDown(from);
            for (int step = 1; step <= 30; step++)
            {
                // Thirty equal steps, one frame each, from 1/30 of the way to the full distance.
                // The pointer passes every neighbour, and each frame leaves one snapshot of all
                // positions. Both runs make the same steps, so their snapshots pair up by index.
                game.headless.PointerMove(Vector2.Lerp(from, to, step / 30f));
                game.Frame();
                frames.Add(pieces.Select(p => p.position).ToArray());
                foreach (var r in BoardSprites(game)) most = MathF.Max(most, r.drawOffset.Length());
            }
            game.headless.PointerUp();
            game.Frame();
            return frames;
        }

        var withGlide = Drag(out float glided);
        // Without this the comparison below would prove nothing: two runs with no glide at all
        // would agree as well.
        Assert.True(glided > 0.05f, "no neighbour glided");
        game.RunFor(SlotEase.Duration + 0.1f);
        Assert.All(BoardSprites(game), r => Assert.Equal(Vector2.Zero, r.drawOffset));

        // Brings back the starting order, so the second drag begins where the first did. The glide
        // is switched off only after the reset has had time to settle.
        gc.ResetLevel();
        game.RunFor(1f);
        game.Find<SlotEase>().enabled = false;
        var without = Drag(out _);
        for (int f = 0; f < withGlide.Count; f++)
            for (int i = 0; i < pieces.Count; i++)
                Assert.True(Vector3.Distance(withGlide[f][i], without[f][i]) < 1e-4f, $"frame {f}: piece {i} stands elsewhere with the glide");
    }

    [Fact]
    public void A_level_opened_from_the_list_grows_out_of_its_button()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        var screen = StripSort.Progress.LevelScreen.LevelScreenManager.Instance!;
        game.RunUntil(() => screen.node.activeInHierarchy, 5, "the level list");
        // The list counts from 0, so index 2 is the button of level 3.
        var button = screen._LevelParents[2];
        // Measured before the click, while the list is still on screen and the button stands where
        // the player would press it.
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        game.Click(button);
        game.RunUntil(() => game.controller._SetPieces.Count > 0 && game.Find("Canvas/GameView").activeInHierarchy, 5, "level 3");
        var sprite = BoardSprites(game)[0];
        Assert.True(sprite.drawScale < 0.9f, $"drawn at {sprite.drawScale} right after the press");
        // The centre of the scaling is a point in the world, so it is turned into screen pixels
        // before it is compared with the button.
        var centre = game.ScreenOf(new Vector3(sprite.drawScaleCentre, 0));
        // The list may still drift a pixel or two under the press.
        Assert.True(Vector2.Distance(centre, at) < 8f, $"the board grows out of {centre}, not the pressed button at {at}");
        // The zoom starts as the list's picture lifts off it.
        game.RunFor(BoardZoom.Duration + HeldFrame.FadeTime / 2 + 0.05f);
        Assert.All(BoardSprites(game), r => Assert.Equal(1f, r.drawScale));
    }

    /// <summary>The opacity the last frame drew <paramref name="text"/> with, or null when it was not drawn.</summary>
    private static float? DrawnAlpha(GameHarness game, string text)
    {
        // Goes through the commands in drawing order and takes the first text that matches
        // exactly.
        foreach (var c in game.runtime.drawList.commands)
            if (c.kind == DrawKind.Text && c.text == text) return c.color.a;
        return null;
    }

    [Fact]
    public void The_HUD_fades_in_with_the_zoom_of_a_level_opened_from_the_list()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        var screen = StripSort.Progress.LevelScreen.LevelScreenManager.Instance!;
        game.RunUntil(() => screen.node.activeInHierarchy, 5, "the level list");
        game.Click(screen._LevelParents[2]);
        var seen = new List<float>();
        // Takes a sample before each frame runs, so seen[0] is the picture the click left behind.
        // The loop lasts a little longer than the zoom, so that the last sample must be fully
        // opaque.
        for (float t = 0; t < BoardZoom.Duration + HeldFrame.FadeTime / 2 + 0.1f; t += 1 / 60f)
        {
            // A title that was not drawn counts as fully transparent, which lets a late start of
            // the fade pass as part of it.
            seen.Add(DrawnAlpha(game, "Level 3") ?? 0);
            game.Frame();
        }
        Assert.True(seen[0] < 0.5f, $"the HUD's title is drawn at {seen[0]:0.00} on the board's first frame");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"frame {i}: the HUD fades out again");
        // A title that jumped from 0 to 1 would pass the rising check above. Three samples
        // strictly between 0.2 and 0.9 show that there was a real fade.
        Assert.True(seen.Count(a => a > 0.2f && a < 0.9f) >= 3, "the HUD does not fade in over the zoom: " + string.Join(" ", seen.Select(a => a.ToString("0.00", CultureInfo.InvariantCulture))));
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void A_new_players_first_board_stands_in_its_card_from_the_first_frame_with_no_list_to_grow_from()
    {
        using var game = GameHarness.FreshInstall();
        var tutorial = game.Find<TutorialDragScript>();
        for (int i = 0; i < 20; i++)
        {
            game.Frame();
            Assert.All(BoardSprites(game), r => Assert.Equal(1f, r.drawScale));
            // The tutorial's hand is checked along with the pieces, since it would point beside
            // them if only one of the two were scaled.
            Assert.Equal(1f, tutorial._Hand!.GetComponent<SpriteRenderer>()!.drawScale);
        }
    }

    [Fact]
    public void A_hint_asked_for_while_the_board_grows_grows_with_it()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        game.OpenLevel(3);
        var hints = game.controller._HintManager!;
        var hand = hints._Hand!.GetComponent<SpriteRenderer>()!;
        var piece = BoardSprites(game).First();
        // The level is opened without a wait, and this confirms that the zoom is still running
        // when the hint is asked for.
        Assert.True(piece.drawScale < 1f, "the board is not growing");

        game.Click("Canvas/GameView/BottomBar/HintButton");
        int together = 0;
        for (int i = 0; i < 30; i++)
        {
            // Only frames in which the board is still growing and the hand is visible can be
            // compared. They are counted, and the check after the loop fails if there were none.
            if (piece.drawScale < 1f && hand.node.activeInHierarchy)
            {
                together++;
                Assert.Equal(piece.drawScale, hand.drawScale, 3);
                Assert.Equal(piece.drawScaleCentre, hand.drawScaleCentre);
                // The pattern is false both when the glow does not exist and when it is inactive,
                // and either is fine while the board grows.
                Assert.False(game.scene.Find("Hint Glow") is { activeSelf: true }, "the glow stands where the card will be");
            }
            game.Frame();
        }

        Assert.True(hints._IsHintActive);
        Assert.True(together > 0, "the hand never showed while the board grew");
        Assert.Equal(1f, hand.drawScale);
    }

    [Fact]
    public void A_press_on_the_fading_HUD_right_after_the_level_opened_still_counts()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        var screen = StripSort.Progress.LevelScreen.LevelScreenManager.Instance!;
        game.RunUntil(() => screen.node.activeInHierarchy, 5, "the level list");
        game.Click(screen._LevelParents[2]);
        // Follows the opening click with no frames run in between, so the press comes while the
        // HUD is still fading in.
        game.Click("Canvas/GameView/TopBar/PauseButton");
        Assert.True(game.Find("Canvas/PauseScreen").activeInHierarchy, "the pause button did not answer during the zoom");
    }

    // Level 3 stands upright; level 13 is a turned board, its columns running across the screen.
    [Theory]
    [InlineData(3)]
    [InlineData(13)]
    public void A_new_joint_flashes_along_its_seam_and_squashes_its_block_along_its_column_then_settles(int level)
    {
        using var game = Level(level);
        var gc = game.controller;
        var correct = gc._SetCorrectPieces[0]._List;
        var current = gc._SetPieces[0]._List;
        // Put piece 2 straight under piece 1: the two join.
        int slotOfFirst = current.IndexOf(correct[0]);
        // The slot right under piece 1, counted after piece 2 has been lifted out. With piece 1 in
        // slot 2 and piece 2 in slot 5, the target is 3. With piece 2 in slot 0, lifting it moves
        // piece 1 up to slot 1, so the target is 2, which is slotOfFirst itself.
        game.Drag(correct[1], slotOfFirst + (current.IndexOf(correct[1]) > slotOfFirst ? 1 : 0));
        game.RunFrames(3);
        Assert.Equal(GameController.BlockName, correct[0].parent!.name);

        // Gathers the numbered flash nodes that exist and drops the names not found. The same
        // nodes are checked again at the end, when none may still be active.
        var flashes = Enumerable.Range(1, 24).Select(i => game.scene.Find($"Join Flash {i}")).Where(n => n != null).ToList();
        Assert.Contains(flashes, f => f!.activeSelf);
        var piece = correct[0].GetComponent<SpriteRenderer>()!;
        // The two pieces are now neighbours in one column, so the line between them on screen
        // shows which way the column runs. The squash is measured along it and the widening across
        // it.
        var between = game.ScreenOf(correct[0].position) - game.ScreenOf(correct[1].position);
        bool columnAcross = MathF.Abs(between.X) > MathF.Abs(between.Y);
        // The drawn size on screen: a quad's size is along its own axes, turned by its rotation.
        Vector2 Drawn()
        {
            var c = game.runtime.drawList.commands.ToArray()
                .First(c => c.kind == DrawKind.Sprite && c.texture == piece.sprite!.texture && c.source.Equals(piece.sprite.region));
            // The sine tells a quarter turn from an upright quad: at 90 degrees it is 1 and width
            // and height change places, at 0 degrees they stay.
            return MathF.Abs(MathF.Sin(c.rotation * MathF.PI / 180)) > 0.7f ? new Vector2(c.size.Y, c.size.X) : c.size;
        }
        float along = 1, across = 1;
        var sizes = new List<Vector2>();
        for (int i = 0; i < 16; i++)
        {
            game.Frame();
            sizes.Add(Drawn());
        }
        game.RunFor(JoinFlash.FlashTime + 0.1f);
        // The resting size can be measured only after the effect is over, so the sizes are
        // collected first and turned into ratios afterwards.
        var rest = Drawn();
        foreach (var size in sizes)
        {
            // Keeps the strongest squash as a share of the resting size: 97 pixels against 100 at
            // rest gives 0.97. Starting from 1 means that a block that never changed fails both
            // ranges below.
            along = MathF.Min(along, (columnAcross ? size.X : size.Y) / (columnAcross ? rest.X : rest.Y));
            across = MathF.Max(across, (columnAcross ? size.Y : size.X) / (columnAcross ? rest.Y : rest.X));
        }
        Assert.InRange(along, 0.95f, 0.99f);
        Assert.InRange(across, 1.005f, 1.03f);

        Assert.DoesNotContain(flashes, f => f!.activeSelf);
        Assert.Equal(Vector2.One, piece.drawStretch);
    }

    /// <summary>
    /// Plays level 3 in a game of its own and returns the time from the solved board to the
    /// continue button. Unscaled time is used because a finish hurried through the time scale would
    /// not look shorter on the scaled clock.
    /// </summary>
    private static float SecondsToContinue(bool press)
    {
        using var game = Level(3);
        game.SolveBoard();
        float solved = game.runtime.clock.unscaledTime;
        var cont = game.controller._PerformanceRater!._ContinueBtn!;
        if (press)
        {
            game.RunFor(0.3f);
            // A press on the picture, on no button.
            game.headless.Tap(new Vector2(540, 1000));
        }
        game.RunUntil(() => cont.activeInHierarchy, 30, "the continue button");
        float took = game.runtime.clock.unscaledTime - solved;
        game.RunFrames(2);
        // The clock must run at normal speed again once continue shows, whether or not there was a
        // press; otherwise the next level would play too fast.
        Assert.Equal(1f, game.runtime.clock.timeScale);
        return took;
    }

    [Fact]
    public void A_press_during_the_finish_hurries_it_and_the_count_ups_to_their_end()
    {
        float calm = SecondsToContinue(press: false);
        float hurried = SecondsToContinue(press: true);
        // The undisturbed run is the measure, so no fixed duration is written here: if it takes 6
        // s, the hurried one must stay under 3 s.
        Assert.True(hurried < calm * 0.5f, $"continue after {hurried:0.00} s with a press, {calm:0.00} s without");
    }

    [Fact]
    public void The_end_panel_pops_in_and_leaves_as_a_still_copy_until_the_next_board_stands()
    {
        using var game = Level(3);
        game.SolveBoard();
        var panel = game.controller._TransitionPanel!;
        game.RunUntil(() => panel.activeInHierarchy, 10, "the end panel");
        var card = panel.Find("Card")!;
        // Looked at as soon as the panel becomes active, when a card that pops in must still be
        // smaller than its full size.
        Assert.True(card.localScale.X < 0.99f, "the end card appeared at full size in one frame");
        game.RunFor(0.4f);
        Assert.Equal(1f, card.localScale.X, 2);

        var cont = game.controller._PerformanceRater!._ContinueBtn!;
        game.RunUntil(() => cont.activeInHierarchy, 20, "continue");
        game.Click(cont);
        // Read after the click, so the level number has to change in a later frame before a board
        // counts as the next one.
        int before = LevelManager.Instance!._InternelLevel;
        bool boardSeen = false;
        for (int frame = 0; frame < 90; frame++)
        {
            var copy = game.scene.Find("Canvas/GameView/EndScreen (leaving)");
            bool copyShows = copy is { activeInHierarchy: true };
            var gc = game.controller;
            // An active piece parent is not enough, since the old board could satisfy that too;
            // the level number must also have moved on.
            bool board = gc._PieceParent is { activeInHierarchy: true } && LevelManager.Instance!._InternelLevel != before;
            // Checked on each of the 90 frames, so that even a single empty frame between the
            // leaving panel and the new board fails. Both may show at once.
            Assert.True(copyShows || board, $"frame {frame}: neither the old panel nor the next board shows");
            boardSeen |= board;
            game.Frame();
        }
        Assert.True(boardSeen);
        Assert.Null(game.scene.Find("Canvas/GameView/EndScreen (leaving)"));
    }

    [Fact]
    public void A_hint_lights_its_entry_and_the_hand_presses_while_it_moves()
    {
        using var game = Level(3);
        // Set by the test, so the hint button does not depend on how many hints the starting save
        // holds.
        game.saved._HintsAvailable = 3;
        game.Click("Canvas/GameView/BottomBar/HintButton");
        game.RunFrames(10);
        var glow = game.scene.Find("Hint Glow")!;
        Assert.True(glow.activeSelf, "the hinted entry does not glow");
        var hand = game.scene.Find("Hint Hand")!;
        // A smaller scale is how the press shows: under 0.95 while the hand moves, and back above
        // 0.97 when it lets go.
        Assert.True(hand.localScale.X < 0.95f, "the hand is not pressed while it moves");
        game.RunFor(1.3f);
        // Being hidden counts as letting go too, because the hand may already have been put away
        // by the time this looks.
        Assert.True(hand.localScale.X > 0.97f || !hand.activeSelf, "the hand did not let go at the end of its path");
    }
}
