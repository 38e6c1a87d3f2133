using System.Diagnostics;
using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Device;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.Ledger;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Proof.Support;

namespace StripSort.Tests.Proof;

/// <summary>A seeded random player on the headless host: presses, drags and releases anywhere, presses whatever
/// control is showing and the keys a player has (alone, two in one frame, or in the frame of a click), across every
/// screen and every level-end panel, checking the board, the coin ledger and the save after each action.</summary>
[Trait("Proof", "Monkey")]
public sealed class MonkeyTests(ITestOutputHelper output)
{
    [Fact]
    public void A_random_player_never_breaks_a_board_pays_what_was_not_earned_raises_an_exception_or_leaves_a_save_the_game_cannot_load()
    {
        int frames = ProofScale.Pick(100_000, 1_000_000);
        int seed = ProofScale.Seed(7);
        var random = new Random(seed);
        int links = 0;
        // The privacy and store links would start the system's browser: counted instead. Online, so the box opens.
        // The bonus level and the box come every third level instead of every tenth, so their panels are met often.
        using var game = GameHarness.Custom(scene =>
        {
            if (scene.runtime.GetService<IDevice>() == null)
                scene.runtime.AddService<IDevice>(new DesktopDevice(scene.runtime.log, _ => links++, () => true));
        }, scene =>
        {
            if (scene.FindComponent<GameController>() is not { } gc) return;
            gc._BonusPerLevel = 3;
            if (gc._PerformanceRater != null) gc._PerformanceRater._MysteryBoxPerLevel = 3;
        }, seed: seed);
        var exceptions = new List<string>();
        game.runtime.log.LineWritten += line =>
        {
            if (line.StartsWith("Exception in", StringComparison.Ordinal)) exceptions.Add(line);
        };
        var savePath = Path.Combine(game.dataFolder, "PlayerData.save");
        var ledger = new LedgerCheck(game);
        var keysOn = new Dictionary<string, int>(StringComparer.Ordinal);
        float stuckSince = -1;
        var buttons = new List<Button>();
        var pressed = new Dictionary<string, int>(StringComparer.Ordinal);
        (DateTime time, long length) lastSave = default;
        int saves = 0, actions = 0, boards = 0;
        GameController? board = null;
        Node? boardLevel = null;
        int steps = 0;
        var history = new Queue<string>();
        var watch = Stopwatch.StartNew();

        while (game.runtime.clock.frameCount < frames)
        {
            actions++;
            string action;
            double roll = random.NextDouble();
            // On a level-end panel keys come more often: that is where a key could pay twice or lose a way out.
            var panel = LevelEndPanel();
            if (roll < 0.12 || (panel != null && roll < 0.4))
            {
                action = PressKeys(game, random, buttons);
                var on = panel ?? Screen(game);
                keysOn[on] = keysOn.GetValueOrDefault(on) + 1;
            }
            else if (roll < 0.5) action = DragSomewhere(game, random);
            else if (roll < 0.87 && PressAControl(game, random, buttons) is { } name)
            {
                action = "press " + name;
                pressed[name] = pressed.GetValueOrDefault(name) + 1;
            }
            else
            {
                int idle = random.Next(1, 90);
                game.RunFrames(idle);
                action = $"wait {idle} frames";
            }
            history.Enqueue($"{actions}@{game.runtime.clock.frameCount}: {action} [completed {GameController.Instance?._GameCompleted}, steps {GameController.Instance?._StepsTaken}]");
            if (history.Count > 25) history.Dequeue();
            string Where() => $"seed {seed}, action {actions} ({action}), frame {game.runtime.clock.frameCount}; last actions:\n  {string.Join("\n  ", history)}\n";

            Assert.True(exceptions.Count == 0, $"{Where()}: {string.Join("\n", exceptions)}");
            Assert.True(ledger.Problem() is not { } unpaid, $"{Where()}: {ledger.Problem()}");

            // A level-end panel leads on by a button or by itself: one that stands with neither is a screen without a way out.
            if (LevelEndPanel() is { } endPanel && TopPanelNode(game) is { } front && !HasAWayOn(front))
            {
                if (stuckSince < 0) stuckSince = game.runtime.clock.time;
                Assert.True(game.runtime.clock.time - stuckSince < 30, $"{Where()}: {endPanel} has stood for 30 s with no button to press");
            }
            else stuckSince = -1;

            // The clock stands only under the pause screen, whose resume starts it again.
            var router = game.Find<StripSort.Shell.EscapeKeyRouter>();
            Assert.True(game.runtime.clock.timeScale != 0 || router._PausePanel is { node.activeInHierarchy: true },
                $"{Where()}: the game clock stands with no pause screen to resume it (top: {TopPanelNode(game)?.path})");

            // The board: every piece once, every entry in its column, the move count only growing within a level.
            var gc = GameController.Instance;
            if (gc != null && gc._SetParents._List.Count > 0)
            {
                var level = gc._SetParents._List[0];
                bool sameLevel = ReferenceEquals(gc, board) && ReferenceEquals(level, boardLevel);
                // Back to 0 is the level starting again (retry, reset, the next level on the same board, some frames
                // after the press that asked for it); any other fall is a lost move.
                if (sameLevel && gc._StepsTaken < steps)
                    Assert.True(gc._StepsTaken == 0, $"{Where()}: the move count fell from {steps} to {gc._StepsTaken}");
                if (!sameLevel) boards++;
                (board, boardLevel, steps) = (gc, level, gc._StepsTaken);
                // A solved board takes no more input (its blocks are dissolved for the finish); a level being reset rebuilds its lists over a few frames: a fault is one that is still there after them.
                var problem = InPlay(gc) ? BoardProblem(gc) : null;
                for (int settle = 0; problem != null && settle < 120; settle++)
                {
                    game.Frame();
                    problem = GameController.Instance is { } now && InPlay(now) ? BoardProblem(now) : null;
                }
                Assert.True(problem == null, $"{Where()}: {problem}");
            }

            // The save on disk: whenever it changed, it is a record the game loads.
            if (File.Exists(savePath))
            {
                var info = new FileInfo(savePath);
                var stamp = (info.LastWriteTimeUtc, info.Length);
                if (stamp != lastSave)
                {
                    lastSave = stamp;
                    saves++;
                    var record = SavedData.FromSaveFile(EncryptorClass.Decrypt(File.ReadAllText(savePath)));
                    Assert.True(SavedDataCheck.Problem(record) is null, $"{Where()}: the save fails the load check: {SavedDataCheck.Problem(record)}");
                }
            }
        }

        output.WriteLine($"{game.runtime.clock.frameCount} frames, {actions} actions (seed {seed}) in {watch.Elapsed.TotalSeconds:0} s; "
            + $"{saves} saves checked; {boards} boards set up; {links} links opened");
        output.WriteLine($"ledger: {ledger.entries} changes checked; level ends paid: {ledger.levelEnds} normal, {ledger.bonusEnds} bonus, {ledger.boxes} boxes; "
            + $"coins {ledger.coins}, hints {ledger.hints} at the end");
        output.WriteLine("keys pressed on: " + string.Join(", ", keysOn.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        output.WriteLine("controls pressed: " + string.Join(", ", pressed.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
    }

    private static readonly Key[] Keys =
        [Key.Escape, Key.Enter, Key.Up, Key.Down, Key.Left, Key.Right, Key.PageUp, Key.PageDown, Key.Home, Key.End, Key.F11];

    /// <summary>The level-end panel on top now, by name, or null.</summary>
    private static string? LevelEndPanel()
    {
        var gc = GameController.Instance;
        if (gc == null) return null;
        foreach (var panel in new[] { gc._BonusCompletePanel, gc._MysteryBoxPanel, gc._BonusIntroPanel, gc._TransitionPanel })
            if (panel is { activeInHierarchy: true }) return panel.name;
        return null;
    }

    private static Node? TopPanelNode(GameHarness game)
    {
        if (game.Find<StripSort.Shell.EscapeKeyRouter>().TopOpenPanel() is { } top) return top.node;
        var gc = GameController.Instance;
        return gc == null ? null : new[] { gc._BonusCompletePanel, gc._MysteryBoxPanel, gc._BonusIntroPanel, gc._TransitionPanel }
            .FirstOrDefault(p => p is { activeInHierarchy: true });
    }

    private static bool HasAWayOn(Node panel)
    {
        var found = new List<Button>();
        panel.GetComponentsInChildren(found, includeInactive: false);
        return found.Any(b => b.node.activeInHierarchy && b.IsInteractable());
    }

    private static bool Under(Node n, Node panel)
    {
        for (var p = n; p != null; p = p.parent)
            if (p == panel) return true;
        return false;
    }

    private static string Screen(GameHarness game)
    {
        if (game.Find<StripSort.Shell.EscapeKeyRouter>().TopOpenPanel() is { } top) return top.node.name;
        return game.scene.Find("Canvas/GameView") is { activeInHierarchy: true } ? "level" : "menu";
    }

    /// <summary>One key, two keys in one frame, or a key in the frame a click on a showing control lands.</summary>
    private static string PressKeys(GameHarness game, Random random, List<Button> buttons)
    {
        var host = game.headless;
        var key = Keys[random.Next(Keys.Length)];
        string what = key.ToString();
        switch (random.Next(4))
        {
            case 0:
                var second = Keys[random.Next(Keys.Length)];
                host.PressKey(key);
                host.PressKey(second);
                host.Frame();
                what += " + " + second;
                break;
            case 1 when ShowingButton(game, random, buttons) is { } button:
                var at = button.rectTransform!.GetScreenRect().center;
                host.PointerDown(at);
                host.Frame();
                host.PressKey(key);
                host.PointerUp();
                host.Frame();
                what += " with a click on " + button.node.name;
                break;
            default:
                host.PressKey(key);
                host.Frame();
                break;
        }
        game.RunFrames(random.Next(0, 20));
        return "key " + what;
    }

    private static Button? ShowingButton(GameHarness game, Random random, List<Button> buttons)
    {
        buttons.Clear();
        game.scene.FindComponents(buttons);
        buttons.RemoveAll(b => !b.node.activeInHierarchy || !b.IsInteractable() || b.rectTransform == null);
        return buttons.Count == 0 ? null : buttons[random.Next(buttons.Count)];
    }

    /// <summary>The coin ledger against the record: every change of coins and hints is one the ledger was told of,
    /// rewards only add and prices only take, a level end (normal, bonus, box) pays at most once per play, and no
    /// counter is below 0.</summary>
    private sealed class LedgerCheck
    {
        private readonly List<LedgerEntry> fresh = new();
        private readonly HashSet<(LedgerReason, int)> paidPlays = new();
        private LedgerEntry? lastPurchase;
        public int coins, hints, entries, levelEnds, bonusEnds, boxes;

        public LedgerCheck(GameHarness game)
        {
            CoinLedger.For(game.runtime).Entered += fresh.Add;
            (coins, hints) = (game.saved._InGameCurrency, game.saved._HintsAvailable);
        }

        public string? Problem()
        {
            foreach (var e in fresh)
            {
                entries++;
                int sign = LedgerEntry.SignOf(e.why);
                if (sign > 0 && (e.coins < 0 || e.hints < 0)) return $"a reward took: {e}";
                if (sign < 0 && (e.coins > 0 || e.hints > 0)) return $"a spending paid: {e}";
                if (e.why == LedgerReason.Purchase)
                {
                    if (e.coins > 0 || e.hints < 0) return $"a purchase paid coins or took hints: {e}";
                    lastPurchase = e;
                }
                if (e.why == LedgerReason.PurchaseUndone && (lastPurchase is not { } bought || bought.coins != -e.coins || bought.hints != -e.hints))
                    return $"an undone purchase gave back what was not taken: {e} after {lastPurchase}";
                if (e.why is LedgerReason.LevelEnd or LedgerReason.BonusLevel or LedgerReason.MysteryBox && !paidPlays.Add((e.why, e.play)))
                    return $"play {e.play} was paid twice for {e.why}: {e}";
                if (e.why == LedgerReason.LevelEnd) levelEnds++;
                if (e.why == LedgerReason.BonusLevel) bonusEnds++;
                if (e.why == LedgerReason.MysteryBox) boxes++;
                (coins, hints) = (coins + e.coins, hints + e.hints);
                if ((e.coinsAfter, e.hintsAfter) != (coins, hints)) return $"the ledger says {e.coinsAfter} coins and {e.hintsAfter} hints, its changes add up to {coins} and {hints}";
            }
            fresh.Clear();
            var data = GameSaveHelper.Instance?._SavedData;
            if (data == null) return null;
            if (data._InGameCurrency < 0 || data._HintsAvailable < 0) return $"a counter is below 0: {data._InGameCurrency} coins, {data._HintsAvailable} hints";
            if ((data._InGameCurrency, data._HintsAvailable) != (coins, hints))
                return $"the record holds {data._InGameCurrency} coins and {data._HintsAvailable} hints; the ledger's changes add up to {coins} and {hints}";
            return null;
        }
    }

    // A board on show and not yet solved; a solved or hidden one takes no input and keeps its lists as they were.
    private static bool InPlay(GameController gc) => !gc._GameCompleted && gc._SetParents._List.All(n => n.activeInHierarchy);

    private static string? BoardProblem(GameController gc)
    {
        int sets = Math.Min(gc._SetParents._List.Count, Math.Min(gc._SetPieces.Count, Math.Min(gc._SetCorrectPieces.Count, gc._SetStickiedPieces.Count)));
        for (int s = 0; s < sets; s++)
        {
            var setNode = gc._SetParents._List[s];
            var pieces = gc._SetPieces[s]._List;
            var correct = gc._SetCorrectPieces[s]._List;
            if (pieces.Count != correct.Count || pieces.Distinct().Count() != pieces.Count || !pieces.All(correct.Contains))
                return $"set {s} does not hold each of its pieces once";

            // Each piece stands in exactly one entry, and each entry hangs in its own set.
            var seen = new HashSet<Node>();
            foreach (var entry in gc._SetStickiedPieces[s]._List)
            {
                if (!ReferenceEquals(entry.parent, setNode)) return $"an entry of set {s} ({entry.path}, destroyed {entry.isDestroyed}, children {entry.childCount}) hangs outside its column {setNode.path} (active {setNode.activeInHierarchy}, view {gc.runtime.scene.Find("Canvas/GameView")?.activeInHierarchy}, menu {gc.runtime.scene.Find("Canvas/LevelSelection")?.activeInHierarchy}); bonus {gc._IsBonusLevel}, completed {gc._GameCompleted}, steps {gc._StepsTaken}, entries {gc._SetStickiedPieces[s]._List.Count}, pieces {pieces.Count}";
                var held = entry.name == GameController.BlockName ? entry.children : [entry];
                foreach (var p in held)
                    if (!seen.Add(p)) return $"piece {p.name} of set {s} is in two entries";
            }
            if (!seen.SetEquals(pieces)) return $"the entries of set {s} do not hold exactly its pieces";

            // The column: all pieces share one line (across the drag direction) in the set's frame.
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (var p in pieces)
            {
                var local = setNode.InverseTransformPoint(p.position);
                (minX, maxX, minY, maxY) = (MathF.Min(minX, local.X), MathF.Max(maxX, local.X), MathF.Min(minY, local.Y), MathF.Max(maxY, local.Y));
            }
            if (MathF.Min(maxX - minX, maxY - minY) >= 0.01f) return $"a piece of set {s} left its column ({maxX - minX}, {maxY - minY})";
        }
        return null;
    }

    private static string DragSomewhere(GameHarness game, Random random)
    {
        var from = new Vector2(random.NextSingle() * VirtualScreen.Width, random.NextSingle() * VirtualScreen.Height);
        var to = random.Next(4) == 0 ? from : new Vector2(random.NextSingle() * VirtualScreen.Width, random.NextSingle() * VirtualScreen.Height);
        int moves = random.Next(0, 30);
        var host = game.headless;
        host.PointerDown(from);
        // Sometimes a tap as quick as a touchpad's: down and up in the same frame.
        if (moves > 0 || random.Next(3) != 0) host.Frame();
        for (int i = 1; i <= moves; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / (float)moves));
            host.Frame();
        }
        host.PointerUp();
        host.Frame();
        return $"drag {from} -> {to} in {moves} frames";
    }

    private static string? PressAControl(GameHarness game, Random random, List<Button> buttons)
    {
        buttons.Clear();
        game.scene.FindComponents(buttons);
        buttons.RemoveAll(b => !b.node.activeInHierarchy || !b.IsInteractable() || b.rectTransform == null);
        // Mostly what is in front: a press on a button under a panel's dim lands on the dim.
        if (random.Next(3) != 0 && TopPanelNode(game) is { } top && buttons.Any(b => Under(b.node, top)))
            buttons.RemoveAll(b => !Under(b.node, top));
        if (buttons.Count == 0) return null;
        var button = buttons[random.Next(buttons.Count)];
        var name = button.node.name;
        game.Click(button.node);
        game.RunFrames(random.Next(0, 20));
        return name;
    }
}
