using System.Numerics;
using StripSort.Board;
using StripSort.Desktop.Autoplay;
using StripSort.Engine.Hosting;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;

namespace StripSort.Desktop.Bench;

/// <summary>The screens the idle benchmark can leave at rest, and the way there through the pointer.</summary>
internal enum BenchScreenName { Menu, Board, Shop, Gallery, End, Box, BonusEnd, Pause, MenuScrolling, GalleryScrolling, BoardDragging, EndConfetti }

/// <summary>Takes the game from the menu to one screen as a player would (presses, and the built-in player for a
/// level that has to be played to its end), then lets go of the pointer.</summary>
internal sealed class BenchScreen : IDisposable
{
    public static readonly IReadOnlyDictionary<string, BenchScreenName> Names = new Dictionary<string, BenchScreenName>
    {
        ["menu"] = BenchScreenName.Menu,
        ["board"] = BenchScreenName.Board,
        ["shop"] = BenchScreenName.Shop,
        ["gallery"] = BenchScreenName.Gallery,
        ["end"] = BenchScreenName.End,
        ["box"] = BenchScreenName.Box,
        ["bonus-end"] = BenchScreenName.BonusEnd,
        ["pause"] = BenchScreenName.Pause,
        ["menu-scrolling"] = BenchScreenName.MenuScrolling,
        ["gallery-scrolling"] = BenchScreenName.GalleryScrolling,
        ["board-dragging"] = BenchScreenName.BoardDragging,
        ["end-confetti"] = BenchScreenName.EndConfetti,
    };

    /// <summary>What the benchmark's report calls the screen.</summary>
    public static string Describe(string name) => Names[name] switch
    {
        BenchScreenName.Menu => "level-selection screen at rest",
        BenchScreenName.MenuScrolling => "level-selection screen while the wheel scrolls it",
        BenchScreenName.GalleryScrolling => "\"My Pictures\" gallery while the wheel scrolls it",
        BenchScreenName.Gallery => "\"My Pictures\" gallery at rest",
        BenchScreenName.End => "end screen at rest",
        BenchScreenName.Box => "mystery box at rest",
        BenchScreenName.BonusEnd => "bonus level's end at rest",
        BenchScreenName.Board => "board at rest",
        BenchScreenName.Shop => "shop at rest",
        BenchScreenName.BoardDragging => "board with a strip dragged to and fro",
        BenchScreenName.EndConfetti => "end screen while its confetti flies",
        _ => "pause screen at rest",
    };

    /// <summary>Frames the wheel turns one way before it turns back, on a screen measured while it scrolls.</summary>
    public const int ScrollFrames = 90;

    /// <summary>Seconds of the menu before the first press: its entrance is over.</summary>
    private const float MenuSettles = 1.5f;

    private readonly BenchScreenName name;
    private readonly IEnumerator<AutoPointer?> script;
    private Runtime? runtime;
    private AutoPlayer? player;
    private Vector2 pointer = new(VirtualScreen.Width / 2, VirtualScreen.Height / 2);
    private readonly ScriptedPointer scripted = new(new Vector2(VirtualScreen.Width / 2, VirtualScreen.Height / 2));

    public BenchScreen(BenchScreenName name)
    {
        this.name = name;
        script = Script().GetEnumerator();
    }

    /// <summary>Whether the screen shows and nothing more is pressed.</summary>
    public bool reached { get; private set; }

    private bool scrolling => name is BenchScreenName.MenuScrolling or BenchScreenName.GalleryScrolling;
    private int scrolled;
    // The strip held on a dragged board, and the point it is swung towards and back.
    private Vector2 grab, swing;

    /// <summary>The input for the coming frame while on the way (and the wheel on a screen that scrolls); null at rest
    /// (the window's own input, untouched). The keys stay the window's.</summary>
    public InputFrame? Step(Runtime runtime, in InputFrame window)
    {
        this.runtime = runtime;
        if (!reached && !script.MoveNext())
        {
            reached = true;
            player?.Dispose();
            player = null;
        }
        if (!reached)
        {
            (script.Current ?? AutoPointer.Idle(pointer)).ApplyTo(scripted);
            return scripted.TakeFrame(window);
        }
        if (name == BenchScreenName.BoardDragging)
        {
            // Held all the way: over a second towards the neighbour, and back.
            float t = 0.5f - 0.5f * MathF.Cos(scrolled++ * (MathF.PI / ScrollFrames));
            new AutoPointer(Vector2.Lerp(grab, swing, t), true, false, false).ApplyTo(scripted);
            return scripted.TakeFrame(window);
        }
        if (!scrolling) return null;
        // A steady scroll, a screenful or so each way: rows keep coming into view.
        float wheel = scrolled++ / ScrollFrames % 2 == 0 ? -1f : 1f;
        AutoPointer.Idle(pointer).ApplyTo(scripted);
        return scripted.TakeFrame(window) with { wheel = wheel };
    }

    private IEnumerable<AutoPointer?> Script()
    {
        while (runtime!.clock.unscaledTime < MenuSettles || LevelScreenManager.Instance is not { node.activeInHierarchy: true })
            yield return null;
        var menu = LevelScreenManager.Instance!;
        switch (name)
        {
            case BenchScreenName.Menu:
                break;
            case BenchScreenName.MenuScrolling:
                pointer = menu._ScrollRect?.viewport?.GetScreenRect().center ?? pointer;
                break;
            case BenchScreenName.Shop:
                foreach (var p in Press("Canvas/LevelSelection/Header/ShopButton")) yield return p;
                break;
            case BenchScreenName.Gallery:
            case BenchScreenName.GalleryScrolling:
                foreach (var p in Press("Canvas/LevelSelection/PicturesBar/MyPicturesButton")) yield return p;
                foreach (var p in Wait(60)) yield return p;
                pointer = new Vector2(VirtualScreen.Width / 2, VirtualScreen.Height / 2);
                break;
            case BenchScreenName.BoardDragging:
                foreach (var p in Press(menu._LevelParents[0])) yield return p;
                while (!OnBoard()) yield return null;
                foreach (var p in Wait(60)) yield return p;
                {
                    var strip = GameController.Instance!._SetPieces[0]._List;
                    var cam = runtime.mainCamera!;
                    var a = cam.WorldToScreenPoint(strip[0].position);
                    var b = cam.WorldToScreenPoint(strip[^1].position);
                    grab = new Vector2(a.X, a.Y);
                    swing = Vector2.Lerp(grab, new Vector2(b.X, b.Y), 0.9f);
                    pointer = grab;
                    yield return new AutoPointer(grab, true, true, false);
                }
                break;
            case BenchScreenName.EndConfetti:
                foreach (var p in Press(menu._LevelParents[0])) yield return p;
                foreach (var p in PlayUntil(() => Shows(GameController.Instance?._PerformanceRater?._StarConfettiParticles))) yield return p;
                break;
            case BenchScreenName.Board:
            case BenchScreenName.Pause:
                foreach (var p in Press(menu._LevelParents[0])) yield return p;
                while (!OnBoard()) yield return null;
                if (name == BenchScreenName.Pause)
                {
                    foreach (var p in Wait(30)) yield return p;
                    foreach (var p in Press("Canvas/GameView/TopBar/PauseButton")) yield return p;
                }
                break;
            case BenchScreenName.End:
            case BenchScreenName.Box:
                // A full box is offered after the end screen of the next level finished.
                if (name == BenchScreenName.Box && GameSaveHelper.Instance is { } save) save._SavedData._MysteryBoxProgress = 90;
                foreach (var p in Press(menu._LevelParents[0])) yield return p;
                foreach (var p in PlayUntil(() => name == BenchScreenName.End ? Shows(GameController.Instance?._PerformanceRater?._ContinueBtn)
                    : Shows(GameController.Instance?._OpenMysteryBoxBtn))) yield return p;
                break;
            case BenchScreenName.BonusEnd:
                // The continue flow presses a bonus level's button; the player never sees it. Its end goes on to the
                // next level by itself after a while: held here, so that the end is what rests.
                if (GameController.Instance?._PerformanceRater is { } rater) rater._BonusHandOverTime = float.PositiveInfinity;
                menu._BonusLevelParents[0].GetComponent<Button>()?.Click();
                foreach (var p in PlayUntil(() => Shows(GameController.Instance?._BonusCompletePanel))) yield return p;
                break;
        }
    }

    private static bool Shows(Node? n) => n != null && !n.isDestroyed && n.activeInHierarchy;

    private static bool OnBoard() =>
        GameController.Instance is { } gc && gc._SetPieces.Count > 0 && !gc._GameCompleted && Shows(gc.runtime.scene.Find("Canvas/GameView"));

    /// <summary>The built-in player plays until <paramref name="there"/> holds, then stops before its next press.</summary>
    private IEnumerable<AutoPointer?> PlayUntil(Func<bool> there)
    {
        player = new AutoPlayer(runtime!, 2, TextWriter.Null);
        while (!there())
        {
            var p = player.Step();
            if (player.exitCode != null) throw new InvalidOperationException($"the built-in player stopped on the way: {player.failure}");
            pointer = p.screen;
            yield return p;
        }
    }

    private static IEnumerable<AutoPointer?> Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    private IEnumerable<AutoPointer?> Press(string path) =>
        Press(runtime!.scene.Find(path) ?? throw new InvalidOperationException($"no {path} to press"));

    private IEnumerable<AutoPointer?> Press(Node widget)
    {
        var rt = widget.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{widget.path} cannot be pressed");
        pointer = rt.GetScreenRect().center;
        yield return new AutoPointer(pointer, true, true, false);
        yield return new AutoPointer(pointer, false, false, true);
        yield return AutoPointer.Idle(pointer);
    }

    public void Dispose() => player?.Dispose();
}
