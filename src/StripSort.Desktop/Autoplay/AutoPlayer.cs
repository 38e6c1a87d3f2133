using System.Globalization;
using System.Numerics;
using StripSort.Board;
using StripSort.Content;
using StripSort.Engine.Hosting;
using StripSort.Engine.Input;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Shell;

namespace StripSort.Desktop.Autoplay;

/// <summary>The built-in player of <c>--autoplay N</c>: plays N levels in a row through the pointer, as a player would.</summary>
/// <remarks>
/// <para>The host asks it for the pointer before every frame (<see cref="Step"/>). It looks at the scene as it
/// stands after the previous frame: the board through the controller's per-set lists and the pieces' positions,
/// the buttons through the widgets that show. It follows the tutorial hand, plays each board by the solver's
/// plan, opens a full mystery box, starts a bonus level's timer and presses continue on the end screen.</para>
/// <para>Each finished level is written to the output as one line. The run ends with <see cref="exitCode"/> 0
/// after N levels, or 1 with <see cref="failure"/> when an exception is logged or no level is finished within
/// the time limit (game seconds).</para>
/// </remarks>
public sealed class AutoPlayer : IDisposable
{
    public const float DefaultLevelTimeLimit = 180f;

    // Frames let pass after a drop before the board is read again: the join of runs takes a few.
    private const int SettleFrames = 20;
    private const int DragFrames = 16;

    private readonly Runtime runtime;
    private readonly int levelsToPlay;
    private readonly TextWriter output;
    private readonly float levelTimeLimit;
    private readonly MovePlanner planner = new();
    private readonly List<string> results = new();
    private readonly IEnumerator<AutoPointer> script;
    private Vector2 pointer = new(VirtualScreen.Width / 2, VirtualScreen.Height / 2);
    private string? exceptionLine;
    private float lastProgress;

    private enum Phase { Waiting, Playing, Finishing, Rating }

    private Phase phase = Phase.Waiting;
    private (GameController? gc, int level, int board, bool bonus) current, lastFinished;
    private string? currentPicture;
    private int moves, stars, balanceBefore, balance;

    public AutoPlayer(Runtime runtime, int levels, TextWriter output, float levelTimeLimit = DefaultLevelTimeLimit)
    {
        if (levels < 1) throw new ArgumentOutOfRangeException(nameof(levels), levels, "at least one level");
        this.runtime = runtime;
        levelsToPlay = levels;
        this.output = output;
        this.levelTimeLimit = levelTimeLimit;
        runtime.log.LineWritten += OnLogLine;
        script = Script().GetEnumerator();
        lastProgress = runtime.clock.unscaledTime;
    }

    /// <summary>Ask for one hint on each level where one can be given, watch the hand, then play on.</summary>
    public bool useHints { get; init; }

    private (int level, int board) hinted;

    /// <summary>Play through the keys instead of the pointer: the board by the arrows and Enter, the end screen's
    /// continue, the mystery box's open and the bonus level's start by Enter.</summary>
    public bool useKeys { get; init; }

    /// <summary>0 once every level is played, 1 on a failure; null while playing.</summary>
    public int? exitCode { get; private set; }

    /// <summary>Why the run failed.</summary>
    public string? failure { get; private set; }

    /// <summary>The lines written so far, one per finished level.</summary>
    public IReadOnlyList<string> levelLines => results;

    /// <summary>The pointer for the coming frame; call once before each frame.</summary>
    public AutoPointer Step()
    {
        if (exitCode != null) return AutoPointer.Idle(pointer);
        if (exceptionLine != null)
        {
            Fail("an exception was logged: " + exceptionLine);
            return AutoPointer.Idle(pointer);
        }
        Track();
        if (exitCode != null) return AutoPointer.Idle(pointer);
        if (runtime.clock.unscaledTime - lastProgress > levelTimeLimit)
        {
            Fail($"level {NextLevelName()} was not finished within {levelTimeLimit.ToString(CultureInfo.InvariantCulture)} s");
            return AutoPointer.Idle(pointer);
        }
        script.MoveNext();
        var p = script.Current;
        pointer = p.screen;
        return p;
    }

    /// <summary>The run's exit code when the host stops; a run stopped before its levels were played has failed.</summary>
    /// <remarks>The reason of a failure goes to the debug log and to <paramref name="stderr"/>.</remarks>
    public int Conclude(TextWriter stderr)
    {
        if (exitCode == null) Fail($"stopped after {results.Count} of {levelsToPlay} levels");
        if (failure == null) return exitCode!.Value;
        runtime.log.Line("autoplay: " + failure);
        stderr.WriteLine($"StripSort: autoplay: {failure}");
        return exitCode!.Value;
    }

    private string NextLevelName() =>
        phase == Phase.Waiting ? (lastFinished.gc == null ? "1" : $"after {lastFinished.level}") : current.level.ToString(CultureInfo.InvariantCulture);

    private void OnLogLine(string line)
    {
        if (exceptionLine == null && line.Contains("Exception", StringComparison.Ordinal))
            exceptionLine = line.Split('\n')[0].Trim();
    }

    private void Fail(string reason)
    {
        if (exitCode != null) return;
        failure = reason;
        exitCode = ExitCodes.Failure;
    }

    // ---- watching the level's outcome ------------------------------------

    private static int Balance => GameSaveHelper.Instance?._SavedData._InGameCurrency ?? 0;

    private void Track()
    {
        var gc = GameController.Instance;
        var rater = gc?._PerformanceRater;
        bool reloaded = gc != current.gc;
        switch (phase)
        {
            case Phase.Waiting:
                if (gc != null && InPlay(gc) && (gc, Level, Board, gc._IsBonusLevel) != lastFinished)
                {
                    current = (gc, Level, Board, gc._IsBonusLevel);
                    currentPicture = gc._IsPictureLevel ? Pictures.PicturePlay.Instance?.playing : null;
                    phase = Phase.Playing;
                    planner.Clear();
                }
                break;
            case Phase.Playing:
                if (reloaded)
                {
                    Fail($"the game left level {current.level} before it was finished");
                    return;
                }
                if (gc!._GameCompleted || rater is { _IsInRatingProcess: true })
                {
                    moves = gc._StepsTaken;
                    balanceBefore = balance = Balance;
                    stars = 0;
                    phase = Phase.Finishing;
                }
                break;
            case Phase.Finishing:
                if (reloaded) Report();
                else if (rater is { _IsInRatingProcess: true }) phase = Phase.Rating;
                break;
            case Phase.Rating:
                // The rating may still run when the scene reloads (the tutorial's return): what was seen last stands.
                if (reloaded || rater == null)
                {
                    Report();
                    break;
                }
                stars = rater.starsGiven;
                balance = Balance;
                if (!rater._IsInRatingProcess) Report();
                break;
        }
    }

    private static int Level => LevelManager.Instance?._ExternalLevel ?? 0;

    private static int Board => LevelManager.Instance?._InternelLevel ?? 0;

    private void Report()
    {
        // Bonus boards follow the authored levels in internal numbering.
        string name = currentPicture != null ? $"picture {currentPicture}"
            : current.bonus ? $"bonus level {current.board - ContentLibrary.For(runtime).levels.levels.Count}" : $"level {current.level}";
        var line = string.Format(CultureInfo.InvariantCulture, "{0}: {1} moves, {2} stars, {3} coins", name, moves, stars, balance - balanceBefore);
        results.Add(line);
        output.WriteLine(line);
        output.Flush();
        lastFinished = current;
        phase = Phase.Waiting;
        lastProgress = runtime.clock.unscaledTime;
        if (results.Count >= levelsToPlay) exitCode = ExitCodes.Ok;
    }

    // ---- what the player sees --------------------------------------------

    private Node? GameView => runtime.scene.Find("Canvas/GameView");

    private static bool Shows(Node? n) => n != null && !n.isDestroyed && n.activeInHierarchy;

    private bool InPlay(GameController gc) =>
        Shows(GameView) && gc._SetPieces.Count > 0 && !gc._GameCompleted
        && gc._PerformanceRater is not { _IsInRatingProcess: true }
        && !Shows(gc._TransitionPanel) && !Shows(gc._BonusCompletePanel) && !Shows(gc._MysteryBoxPanel);

    private static Node? PanelButton(Node? panel, string name)
    {
        if (!Shows(panel)) return null;
        foreach (var b in Buttons(panel!))
            if (b.node.name == name && Shows(b.node) && b.IsInteractable()) return b.node;
        return null;
    }

    private static List<Button> Buttons(Node root)
    {
        var list = new List<Button>();
        root.GetComponentsInChildren(list);
        return list;
    }

    // ---- the player --------------------------------------------------------

    private IEnumerable<AutoPointer> Script()
    {
        int quietFrames = 0;
        while (true)
        {
            var gc = GameController.Instance;
            if (gc == null)
            {
                yield return AutoPointer.Idle(pointer);
                continue;
            }

            if (gc._MysteryBoxPanel is { } box && Shows(gc._OpenMysteryBoxBtn) && !gc.mysteryBoxOpened)
            {
                foreach (var p in Press(gc._OpenMysteryBoxBtn!)) yield return p;
                foreach (var p in Wait(60)) yield return p;
                // The box opens only with a network; without one the player skips it.
                if (Shows(gc._OpenMysteryBoxBtn) && !gc.mysteryBoxOpened && PanelButton(box, "SkipButton") is { } skip)
                    foreach (var p in Click(skip)) yield return p;
                continue;
            }

            if (PanelButton(gc._BonusIntroPanel, "StartButton") is { } start)
            {
                foreach (var p in Wait(20)) yield return p;
                foreach (var p in Press(start)) yield return p;
                continue;
            }

            var cont = gc._PerformanceRater?._ContinueBtn;
            if (phase == Phase.Waiting && Shows(cont) && lastFinished.gc == gc)
            {
                foreach (var p in Wait(20)) yield return p;
                if (!Shows(cont)) continue;
                foreach (var p in Press(cont!)) yield return p;
                // A continue that starts no level (no level list in the scene yet) leaves the board reset.
                foreach (var p in Wait(90)) yield return p;
                quietFrames = 0;
                continue;
            }

            if (phase == Phase.Playing && BoardReady(gc) && useHints && hinted != (current.level, current.board) && HintButton(gc) is { } hintButton)
            {
                hinted = (current.level, current.board);
                foreach (var p in Click(hintButton)) yield return p;
                foreach (var p in Wait(150)) yield return p;
                // A tap on the hinted entry ends the hint without moving anything; the plan then goes on.
                if (useKeys && gc._HintManager is { _IsHintActive: true })
                {
                    // The choice goes to the hinted entry as the hint begins: picked up and put down, it ends the hint.
                    yield return AutoPointer.Press(pointer, Key.Enter);
                    yield return AutoPointer.Idle(pointer);
                    yield return AutoPointer.Press(pointer, Key.Enter);
                }
                else if (gc._HintManager is { _IsHintActive: true, _PieceToMove: { } hintedEntry } && GrabPoint(hintedEntry) is { } tap && runtime.mainCamera is { } camera)
                {
                    var at = Screen(camera, tap);
                    yield return new AutoPointer(at, true, true, false);
                    yield return new AutoPointer(at, false, false, true);
                }
                foreach (var p in Wait(SettleFrames)) yield return p;
                continue;
            }

            if (phase == Phase.Playing && BoardReady(gc))
            {
                var drop = TutorialDrop(gc) ?? NextDrop(gc);
                if (drop is { } d)
                {
                    foreach (var p in useKeys ? KeyMove(gc, d) : Drag(d)) yield return p;
                    foreach (var p in Wait(SettleFrames)) yield return p;
                    continue;
                }
            }

            if (phase == Phase.Waiting && NothingToPlay(gc))
            {
                if (++quietFrames >= 30)
                {
                    quietFrames = 0;
                    StartNextLevel();
                }
            }
            else quietFrames = 0;
            yield return AutoPointer.Idle(pointer);
        }
    }

    /// <summary>On the menu, or back on a finished level's reset board after a continue that started nothing.</summary>
    private bool NothingToPlay(GameController gc)
    {
        if (!Shows(GameView)) return true;
        return lastFinished.gc == gc && InPlay(gc) && Level == lastFinished.level && gc._StepsTaken == 0
               && !Shows(gc._PerformanceRater?._ContinueBtn);
    }

    private void StartNextLevel()
    {
        var save = GameSaveHelper.Instance;
        if (save == null)
        {
            Fail("the game has no saved data to pick the next level from");
            return;
        }
        int next = LevelLauncher.NextLevel(save._SavedData);
        try
        {
            if (LevelLauncher.Start(runtime, next) is { } problem) Fail($"level {next} cannot be started: {problem}");
        }
        catch (Exception e)
        {
            Fail($"starting level {next} threw {e.GetType().Name}: {e.Message}");
        }
    }

    private Node? HintButton(GameController gc)
    {
        if (gc._IsBonusLevel || runtime.prefs.GetInt(DataStrings._Tutorial, 0) == 0) return null;
        if ((GameSaveHelper.Instance?._SavedData._HintsAvailable ?? 0) <= 0) return null;
        var button = runtime.scene.Find("Canvas/GameView/BottomBar/HintButton");
        return Shows(button) && button!.GetComponent<Button>() is { } b && b.IsInteractable() ? button : null;
    }

    private bool BoardReady(GameController gc)
    {
        if (!InPlay(gc) || Shows(gc._BonusIntroPanel)) return false;
        var tutorial = gc._TutorialScript;
        return tutorial is { enabled: true } || DragScript.Instance is { enabled: true };
    }

    private MovePlanner.Drop? TutorialDrop(GameController gc)
    {
        var tutorial = gc._TutorialScript;
        if (tutorial is not { enabled: true } || runtime.prefs.GetInt(DataStrings._Tutorial, 0) != 0) return null;
        var piece = tutorial._FirstPieceMoved ? tutorial._SecondPiece : tutorial._FirstPiece;
        if (piece == null) return null;
        var set = BoardReader.Read(gc).FirstOrDefault();
        if (set == null) return null;
        int slot = -1;
        for (int i = 0; i < set.correct.Count; i++) if (set.correct[i] == piece) slot = i;
        var entry = SetOrder.EntryOf(piece);
        int from = IndexOf(set.entries, entry);
        int to = EntryAtSlot(set, slot);
        if (from < 0 || to < 0) return null;
        return new MovePlanner.Drop(0, entry, set.entries[to], from, to);
    }

    private static int IndexOf(IReadOnlyList<Node> list, Node n)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == n) return i;
        return -1;
    }

    private static int EntryAtSlot(BoardReader.SetView set, int slot)
    {
        int first = 0;
        for (int e = 0; e < set.entries.Count; e++)
        {
            var entry = set.entries[e];
            int length = entry.name == GameController.BlockName ? entry.childCount : 1;
            if (slot < first + length) return slot >= first ? e : -1;
            first += length;
        }
        return -1;
    }

    private MovePlanner.Drop? NextDrop(GameController gc)
    {
        if (DragScript.Instance is not { enabled: true }) return null;
        return planner.Next(BoardReader.Read(gc));
    }

    // ---- the pointer -------------------------------------------------------

    private IEnumerable<AutoPointer> Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return AutoPointer.Idle(pointer);
    }

    private static IEnumerable<AutoPointer> Click(Node widget)
    {
        var rt = widget.GetComponent<RectTransform>();
        if (rt == null) yield break;
        var at = rt.GetScreenRect().center;
        yield return new AutoPointer(at, true, true, false);
        yield return new AutoPointer(at, false, false, true);
        yield return AutoPointer.Idle(at);
    }

    /// <summary>A panel's main button: pressed with Enter when playing by keys, else clicked.</summary>
    private IEnumerable<AutoPointer> Press(Node button)
    {
        if (!useKeys) return Click(button);
        return [AutoPointer.Press(pointer, Key.Enter), AutoPointer.Idle(pointer)];
    }

    /// <summary>Chooses the entry with the arrows, picks it up, takes it slot by slot to the target's place and puts it down.</summary>
    /// <remarks>Every key is looked at once its frame has run: the choice moves one entry a key, and a hint's slot reached
    /// puts the entry down by itself.</remarks>
    private IEnumerable<AutoPointer> KeyMove(GameController gc, MovePlanner.Drop drop)
    {
        var keys = BoardKeys.Instance;
        if (keys == null)
        {
            Fail("the board takes no keys");
            yield break;
        }
        for (int guard = 0; keys.chosenEntry != drop.entry; guard++)
        {
            var chosen = keys.chosenEntry;
            if (chosen == null || guard > 64)
            {
                Fail($"the keys cannot choose {drop.entry.path}");
                yield break;
            }
            int s = gc.GetSetIndex(chosen);
            var entries = gc._SetStickiedPieces[s]._List;
            var key = s != drop.set ? BoardKeys.KeyAcross(gc, s, drop.set)
                : BoardKeys.KeyAlong(gc, s, entries.IndexOf(drop.entry) < entries.IndexOf(chosen));
            yield return AutoPointer.Press(pointer, key);
            yield return AutoPointer.Idle(pointer);
        }
        yield return AutoPointer.Press(pointer, Key.Enter);
        yield return AutoPointer.Idle(pointer);
        if (!BoardKeys.holding) yield break;
        var step = BoardKeys.KeyAlong(gc, drop.set, drop.toEntry < drop.fromEntry);
        for (int i = 0; i < Math.Abs(drop.toEntry - drop.fromEntry) && BoardKeys.holding; i++)
        {
            yield return AutoPointer.Press(pointer, step);
            yield return AutoPointer.Idle(pointer);
        }
        if (BoardKeys.holding) yield return AutoPointer.Press(pointer, Key.Enter);
    }

    /// <summary>Grabs the entry, slides it just past the target's middle over several frames, and lets go.</summary>
    private IEnumerable<AutoPointer> Drag(MovePlanner.Drop drop)
    {
        var cam = runtime.mainCamera;
        if (cam == null) yield break;
        if (GrabPoint(drop.entry) is not { } grab)
        {
            Fail($"the entry {drop.entry.path} cannot be grabbed: something else lies over it");
            yield break;
        }
        var from = drop.entry.position;
        var to = drop.target.position;
        var dir = to - from;
        // Just past the target's middle, so the grabbed entry really passes it and no further.
        var aim = dir.LengthSquared() > 1e-6f ? to + Vector3.Normalize(dir) * 0.05f : to;
        var a = Screen(cam, grab);
        var b = Screen(cam, grab + (aim - from));
        yield return new AutoPointer(a, true, true, false);
        if (drop.fromEntry != drop.toEntry)
        {
            for (int i = 1; i <= DragFrames; i++) yield return new AutoPointer(Vector2.Lerp(a, b, i / (float)DragFrames), true, false, false);
            yield return new AutoPointer(b, true, false, false);
        }
        yield return new AutoPointer(b, false, false, true);
    }

    private static Vector2 Screen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A point of the entry's touch area that the press lands on (nothing drawn over it); null if none.</summary>
    private Vector3? GrabPoint(Node entry)
    {
        var box = entry.GetComponent<BoxCollider2D>();
        if (box == null || !box.isActiveAndEnabled) return null;
        var b = box.bounds;
        foreach (var f in new[] { 0f, 0.25f, -0.25f, 0.4f, -0.4f })
        {
            var p = new Vector3(b.center.X, b.center.Y + f * b.size.Y, 0);
            var q = new Vector3(b.center.X + f * b.size.X, b.center.Y, 0);
            foreach (var point in new[] { p, q })
                if (runtime.physics.Raycast(new Vector2(point.X, point.Y)).collider == box) return point;
        }
        return null;
    }

    public void Dispose() => runtime.log.LineWritten -= OnLogLine;
}
