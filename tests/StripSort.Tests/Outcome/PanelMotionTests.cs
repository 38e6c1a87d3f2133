/*
 * Runs a game harness frame by frame and reads what each frame really drew, next to the state of
 * its nodes. Drawn is the shared probe: it turns a frame into a map from text to opacity, and the
 * tests find cards and buttons in it by their captions, so a changed caption changes what is
 * measured. Each test brings the game to a known point, starts one motion with a press or a solved
 * board, then samples and steps in a loop and judges the collected values. Frame counts stand for
 * time at 60 frames to the second.
 */
using System.Globalization;
using System.Numerics;
using StripSort.Board;
using StripSort.Content;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Outcome;
using StripSort.Progress.LevelScreen;
using StripSort.Testing;
using StripSort.Tests.Outcome.Extras.Support;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Outcome;

/// <summary>Panels and screens in motion, frame by frame as they are drawn: cards pop in opaque, one at a time, a
/// screen never gives way to the next in a single frame, the hurry says so, and the box builds up to its prize.</summary>
public class PanelMotionTests
{
    /// <summary>The opacity each text was last drawn with (the highest, when drawn twice).</summary>
    private static Dictionary<string, float> Drawn(GameHarness game)
    {
        // A text not met yet counts as 0, so one drawn at 0.2 and again at 1 ends as 1. A text
        // drawn fully transparent is still a key: ContainsKey means drawn, not visible.
        var texts = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var c in game.runtime.drawList.commands)
            if (c.kind == DrawKind.Text && c.text != null)
                texts[c.text] = MathF.Max(c.color.a, texts.GetValueOrDefault(c.text));
        return texts;
    }

    /// <summary>
    /// Used for failure messages only. Two decimals round, so a card that fails at 0.998 is listed
    /// as 1.00.
    /// </summary>
    private static string Alphas(IEnumerable<float> seen) =>
        string.Join(" ", seen.Select(a => a.ToString("0.00", CultureInfo.InvariantCulture)));

    /// <summary>
    /// The caller owns the returned game and must dispose it. Every level is open, so a test can go
    /// straight to level 3 without playing the ones before it.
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
            // When the setup throws, the caller never receives the game and could not dispose it,
            // so it is done here before the exception goes on.
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Only "shop" is compared by name in the test; any other value takes the end panel's branch.
    /// </summary>
    public static TheoryData<string> Pops => new() { "shop", "end panel" };

    /// <summary>
    /// Both branches leave the same three things: a running game, a text that stands on the card
    /// and the image behind the card. The sampling after them is therefore shared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pops))]
    public void A_card_is_opaque_on_every_frame_it_pops_in_while_only_its_backdrop_fades(string which)
    {
        GameHarness game;
        string onCard;
        Image dim;
        if (which == "shop")
        {
            game = ShellGame.Start(ShellGame.TutorialDone);
            game.RunUntil(() => LevelScreenManager.Instance!.node.activeInHierarchy, 5, "the level list");
            game.RunFor(0.5f);
            game.Click("Canvas/LevelSelection/Header/ShopButton");
            onCard = "Backgrounds";
            dim = game.Find("Canvas/ShopLayer/Shop/ShopScreen/Backdrop").GetComponent<Image>()!;
        }
        else
        {
            game = Level(3);
            game.SolveBoard();
            var panel = game.controller._TransitionPanel!;
            game.RunUntil(() => panel.activeInHierarchy, 10, "the end panel");
            onCard = "Level Complete!";
            dim = panel.GetComponent<Image>()!;
        }
        // The game is assigned in one of two branches, so the using comes after them and only
        // holds it for disposal.
        using var _ = game;
        var card = new List<float>();
        var backdrop = new List<float>();
        // Each round samples before it steps, so the first sample is the very state the press or
        // the wait left behind. Thirty frames cover half a second.
        for (int frame = 0; frame < 30; frame++)
        {
            if (Drawn(game).TryGetValue(onCard, out float a)) card.Add(a);
            backdrop.Add(dim.color.a);
            game.Frame();
        }
        // Checked first because the opacity check below would pass on an empty list. Up to five
        // frames may go by without the card.
        Assert.True(card.Count >= 25, $"'{onCard}' was drawn on {card.Count} of 30 frames");
        Assert.True(card.All(a => a >= 0.999f), $"'{onCard}' shows what lies under it: {Alphas(card)}");
        // The first value must lie under 60% of the last, and three samples strictly between them:
        // for a final 0.8 the start is below 0.48. A backdrop that switches on at once has no
        // values in between and fails.
        Assert.True(backdrop[0] < backdrop[^1] * 0.6f && backdrop.Count(a => a > backdrop[0] && a < backdrop[^1]) >= 3,
            $"the backdrop does not fade in: {Alphas(backdrop)}");
    }

    /// <summary>
    /// Both ways out of the box, skipping it and opening it, must lead to the bonus intro under the
    /// same rules.
    /// </summary>
    [Theory]
    [InlineData("SkipButton")]
    [InlineData("OpenButton")]
    public void From_the_mystery_box_to_the_bonus_intro_one_card_stands_at_a_time_and_neither_shows_through(string press)
    {
        using var g = ExtrasGame.Start();
        // With both intervals at 1, the end of level 1 already brings a box and then a bonus
        // level.
        g.gc._BonusPerLevel = 1;
        g.rater._MysteryBoxPerLevel = 1;
        // The list is left with a single entry, so the box has nothing else to give than 50 coins.
        g.gc._PossibleMysteryBoxRewards.Clear();
        g.gc._PossibleMysteryBoxRewards.Add(new MysteryBoxReward { _Type = MysteryRewardType.Coin, rewardCount = 50 });
        g.OpenLevel(1);
        g.SkipToEndScreen();
        g.Click("Canvas/GameView/EndScreen/Card/ContinueButton");
        g.RunFor(0.5f);
        g.Click("Canvas/GameView/MysteryBox/Card/Buttons/" + press);

        bool introSeen = false;
        // Ends once the intro has been drawn and its card stands at full scale, or after six
        // seconds. The scale is read only after introSeen is true.
        for (int frame = 0; frame < 60 * 6 && !(introSeen && g.gc._BonusIntroPanel!.Find("Card")!.localScale.X == 1f); frame++)
        {
            var drawn = Drawn(g.game);
            bool box = drawn.ContainsKey("Mystery Box!"), intro = drawn.ContainsKey("Bonus Level!");
            Assert.False(box && intro, $"frame {frame}: the box card and the bonus intro's card are drawn together");
            // The buttons are checked apart from the titles, since a card's title could be gone
            // while its button is still drawn.
            Assert.False(drawn.ContainsKey("Skip") && drawn.ContainsKey("Start"), $"frame {frame}: 'Skip' and 'Start' are drawn together");
            foreach (var title in new[] { "Mystery Box!", "Bonus Level!", "Start" })
                if (drawn.TryGetValue(title, out float a)) Assert.True(a >= 0.999f, $"frame {frame}: '{title}' is drawn at {a:0.00}");
            // Once set it stays set, even if a later frame does not draw the title.
            introSeen |= intro;
            g.RunFrames(1);
        }
        // Without this, a run in which the intro never came would pass every check in the loop.
        Assert.True(introSeen, "the bonus intro never showed");
        Assert.True(g.gc._IsBonusLevel);
        // Its start answers as soon as it shows.
        g.StartBonusTimer();
        Assert.False(g.gc._BonusIntroPanel!.activeSelf);
        g.AssertNoExceptions();
    }

    /// <summary>What screen a frame shows: the level list, or the board of a level (with its end panel, or not).</summary>
    private static string Screen(GameHarness game)
    {
        // The list is asked first, so it wins when the list and a level are both present.
        if (LevelScreenManager.Instance is { } list && list.node.activeInHierarchy) return "the level list";
        var gc = GameController.Instance;
        return gc == null ? "nothing" : $"level {LevelManager.Instance?._ExternalLevel}" + (gc._TransitionPanel is { activeInHierarchy: true } ? " ended" : "");
    }

    /// <summary>
    /// Every frame from the end panel on goes through Step, which compares it with the one before.
    /// No frame may be run outside Step, or a change of screen in it would be missed.
    /// </summary>
    [Fact]
    public void From_the_tutorials_end_panel_to_the_level_list_and_on_to_level_2_no_screen_gives_way_in_one_frame()
    {
        using var game = GameHarness.FreshInstall();
        var tutorial = game.Find<TutorialDragScript>();
        game.RunUntil(() => game.controller._SetPieces.Count > 0, 5, "level 1 set up");
        game.Drag(tutorial._FirstPiece!, toSlot: 0);
        game.RunFor(0.3f);
        game.Drag(tutorial._SecondPiece!, toSlot: 1);
        game.RunUntil(() => game.controller._TransitionPanel!.activeInHierarchy, 10, "the end panel");

        // A scene reload happens after the frame is drawn: that frame still shows the old scene.
        bool reloaded = false;
        // Step clears the flag before each frame, so it tells only whether that one frame ended in
        // a reload.
        game.runtime.SceneLoaded += () => reloaded = true;
        string shown = Screen(game);
        var before = Drawn(game);
        var changes = new List<string>();
        float? goneAfter = null;
        string? leaving = null;
        float since = 0;

        void Step()
        {
            // Cleared before the frame runs; a flag left from an earlier reload would hide the
            // next change of screen.
            reloaded = false;
            game.Frame();
            var now = Drawn(game);
            // After a reload the nodes already belong to the new scene while the draw list still
            // holds the old picture. Keeping the old name puts the change on the next frame, where
            // both agree.
            string screen = reloaded ? shown : Screen(game);
            if (screen != shown)
            {
                // The picture of the screen left is still all there on the first frame of the next.
                var missing = before.Where(t => t.Value > 0.5f && now.GetValueOrDefault(t.Key) < t.Value - 0.01f).Select(t => t.Key).ToList();
                // Only texts above half opacity are asked for, with 0.01 of slack: one drawn at
                // 0.90 may come back at 0.89, but not at 0.88.
                Assert.True(missing.Count == 0, $"{shown} gave way to {screen} in one frame: {string.Join(", ", missing.Take(6))} gone");
                changes.Add($"{shown} -> {screen}");
                // A text of the screen left that the next one does not show: the end card's title, the list's first chapter.
                leaving = new[] { "Level Complete!", "Chapter 1" }.FirstOrDefault(before.ContainsKey);
                // The clock starts anew for each change, so goneAfter belongs to the latest one.
                since = 0;
                goneAfter = null;
                shown = screen;
            }
            else if (leaving != null)
            {
                // Counts from the frame after the change and keeps the first frame without the
                // text: gone on the twelfth gives 0.2 s.
                since += 1 / 60f;
                if (!now.ContainsKey(leaving) && goneAfter == null) goneAfter = since;
            }
            before = now;
        }

        // Stepped until what is checked next has happened, or the bound is reached and the check says what did not.
        void StepUntil(Func<bool> happened, int frames)
        {
            // The condition is asked before each step, so one that already holds costs no frame.
            for (int i = 0; i < frames && !happened(); i++) Step();
        }

        StepUntil(() => Screen(game) == "the level list", 60 * 12);
        Assert.Equal("the level list", Screen(game));
        StepUntil(() => goneAfter != null, 60);
        // A null goneAfter fails this pattern too, so a picture that never left is caught as well
        // as one that left too soon.
        Assert.True(goneAfter is > 0.1f and < 0.5f, $"the end panel's picture went after {goneAfter} s");

        var button = LevelScreenManager.Instance!._LevelParents[1];
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        // Pressed and released by hand with a Step in between, so the frames of the press are
        // compared like the rest.
        game.headless.PointerDown(at);
        Step();
        game.headless.PointerUp();
        StepUntil(() => Screen(game) == "level 2" && goneAfter != null && !game.runtime.renderer.held.holding, 60);
        Assert.Equal("level 2", Screen(game));
        Assert.True(goneAfter is > 0.1f and < 0.5f, $"the list's picture went after {goneAfter} s");
        // The exact list also rules out a detour, such as a flash of another screen between two of
        // these.
        Assert.Equal(new[] { "level 1 ended -> the level list", "the level list -> level 2" }, changes);
        Assert.False(game.runtime.renderer.held.holding, "the leaving picture is still held at rest");
    }

    /// <summary>
    /// Without a press the hint must also be gone by the end; with one it must pulse and go before
    /// the celebration is over.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_celebration_says_a_press_hurries_it_and_the_press_pulses_the_hint_away(bool press)
    {
        using var game = Level(3);
        var hint = game.Find("Canvas/GameView/HurryHint");
        // Inactive children are included because the label is looked up before the celebration has
        // shown the hint.
        var label = hint.GetComponentInChildren<Text>(includeInactive: true)!;
        game.SolveBoard();
        game.RunUntil(() => Drawn(game).GetValueOrDefault(CelebrationHurry.HintText) >= 0.999f, 3, "the hurry hint fully shown");
        // Readable at arm's length in the smallest window: 24 px at 540x960.
        Assert.True(label.drawnFontSize * 960f / 1920f >= 24f, $"the hint is {label.drawnFontSize / 2:0.0} px");
        var cont = game.controller._PerformanceRater!._ContinueBtn!;
        if (press)
        {
            game.headless.Tap(new Vector2(540, 1000));
            // The largest scale over 40 frames is kept, so the check does not depend on which
            // frame holds the peak of the pulse.
            float most = 0;
            for (int i = 0; i < 40; i++)
            {
                game.Frame();
                most = MathF.Max(most, hint.localScale.X);
            }
            Assert.True(most > 1.15f, $"the press did not pulse the hint (largest scale {most:0.00})");
            Assert.False(Drawn(game).ContainsKey(CelebrationHurry.HintText), "the hint stays after the press");
            // Guards the check above: with the end screen already up, the hint's absence would not
            // prove that the press removed it.
            Assert.False(cont.activeInHierarchy, "too quick to judge: the celebration was over before the hint went");
        }
        game.RunUntil(() => cont.activeInHierarchy, 30, "the continue button");
        game.RunFor(0.5f);
        Assert.False(hint.activeSelf, "the hint stays once the end screen's buttons stand");
        // Time must run at normal speed again at rest, whether the celebration was hurried or not.
        Assert.Equal(1f, game.runtime.clock.timeScale);
    }

    /// <summary>
    /// Fifty coins are more than the eight fliers, three hints are fewer, so both sides of the
    /// limit on fliers are covered.
    /// </summary>
    [Theory]
    [InlineData(MysteryRewardType.Coin, 50)]
    [InlineData(MysteryRewardType.Hint, 3)]
    public void The_box_shakes_before_it_bursts_and_its_prize_flies_into_its_counter_which_climbs_as_it_lands(MysteryRewardType type, int count)
    {
        using var g = ExtrasGame.Start();
        g.rater._MysteryBoxPerLevel = 1;
        g.gc._PossibleMysteryBoxRewards.Clear();
        g.gc._PossibleMysteryBoxRewards.Add(new MysteryBoxReward { _Type = type, rewardCount = count });
        g.OpenLevel(1);
        g.SkipToEndScreen();
        g.Click("Canvas/GameView/EndScreen/Card/ContinueButton");
        g.RunFor(0.5f);
        int before = type == MysteryRewardType.Coin ? g.saved._InGameCurrency : g.saved._HintsAvailable;

        g.Click("Canvas/GameView/MysteryBox/Card/Buttons/OpenButton");
        var box = g.gc._MysterBoxImg!.node;
        var prize = g.gc._MysteryRewardText!.node.parent!;
        var tilts = new List<float>();
        // Collects the box's tilt on each frame until the prize is shown.
        while (!prize.activeSelf)
        {
            // Angles above 180 are turned into negative ones, so 350 becomes -10 and both sides of
            // the swing can be told apart. Frames where the box is hidden or mostly faded give no
            // sample.
            if (box.activeInHierarchy && g.gc._MysterBoxImg.color.a > 0.5f) tilts.Add(box.localEulerAngles.Z > 180 ? box.localEulerAngles.Z - 360 : box.localEulerAngles.Z);
            Assert.True(tilts.Count < 120, "the prize never came");
            g.RunFrames(1);
        }
        // At least two samples beyond 2 degrees on either side: a single tilt or a lean to one
        // side is no shake.
        Assert.True(tilts.Count(t => t > 2) >= 2 && tilts.Count(t => t < -2) >= 2, $"the box did not shake before it opened: {Alphas(tilts)}");
        // Sizes are compared without their sign, as the first and last sample may lean to
        // different sides.
        Assert.True(MathF.Abs(tilts[^1]) >= MathF.Abs(tilts[0]), "the shake died down instead of building up");

        var counter = g.game.Find(type == MysteryRewardType.Coin ? "Canvas/GameView/MysteryBox/CoinCounter" : "Canvas/GameView/MysteryBox/HintCounter");
        var text = counter.Find("Text")!.GetComponent<Text>()!;
        var target = counter.Find("Icon")!.GetComponent<RectTransform>()!.GetScreenRect().center;
        var fliers = Enumerable.Range(1, 8).Select(i => g.game.Find($"Canvas/GameView/MysteryBox/Flier {i}")).ToList();
        var shown = new List<int>();
        var lastSeen = new Dictionary<Node, Vector2>();
        for (int frame = 0; frame < 60 * 2; frame++)
        {
            Assert.True(counter.activeInHierarchy, $"frame {frame}: the counter is not in view while the prize flies");
            int value = int.Parse(text.text, CultureInfo.InvariantCulture);
            // Only changes are kept, so shown holds the run of values the counter displayed, not
            // one per frame.
            if (shown.Count == 0 || shown[^1] != value) shown.Add(value);
            // Overwritten on each frame a flier is visible, so what remains is the place where it
            // was last seen.
            foreach (var f in fliers.Where(f => f.activeInHierarchy)) lastSeen[f] = f.GetComponent<RectTransform>()!.GetScreenRect().center;
            g.RunFrames(1);
        }
        Assert.Equal(before, shown[0]);
        Assert.Equal(before + count, shown[^1]);
        Assert.Equal(shown.OrderBy(v => v), shown);
        // For 3 hints this asks for every step: a rising run of whole numbers from before to
        // before + 3 has four values only if none is left out.
        Assert.True(shown.Count >= 4, $"the counter jumped instead of climbing: {string.Join(" ", shown)}");
        // Min(50, 8) gives 8 fliers for the coins, Min(3, 8) gives 3 for the hints; the others
        // must never have shown.
        Assert.Equal(Math.Min(count, fliers.Count), lastSeen.Count);
        foreach (var (f, at) in lastSeen)
            Assert.True(Vector2.Distance(at, target) < 40, $"{f.name} was last drawn at {at}, not on the counter at {target}");
        Assert.All(fliers, f => Assert.False(f.activeInHierarchy));
        // Nothing is pressed here: the game has to move on to level 2 by itself once the prize has
        // landed.
        g.RunUntil(() => g.game.Find<LevelManager>()._ExternalLevel == 2, 5, "the continue to level 2");
        Assert.Equal(before + count, type == MysteryRewardType.Coin ? g.OnDisk()._InGameCurrency : g.OnDisk()._HintsAvailable);
        g.AssertNoExceptions();
    }
}
