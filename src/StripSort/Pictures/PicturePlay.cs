using System.Numerics;
using StripSort.Board;
using StripSort.Cutting;
using StripSort.Engine.Device;
using StripSort.Engine.Imaging;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Outcome;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Pictures;

/// <summary>Turns a player's picture into a level of the board and plays it; takes files dropped on the window.</summary>
/// <remarks>
/// <para>The picture level is an ordinary level root, made when it is asked for and put in the one slot after the
/// authored levels (internal level = authored count + 1), with its finished picture, budget, colour, name and card
/// in the same slot of their lists. Leaving the level reloads the scene, as leaving any level does; the
/// gallery opens again after a picture level's continue.</para>
/// <para>Dropped files are copied into the pictures folder; the gallery then opens on them (not during a level,
/// whose board must not be pulled away from under the player).</para>
/// </remarks>
public sealed class PicturePlay : Component
{
    public static PicturePlay? Instance => Singleton<PicturePlay>.Instance;

    /// <summary>The one-shot preference that opens the gallery after the scene reloads.</summary>
    public const string OpenPicturesNextTime = "OpenPicturesNextTime";

    public GameController? _Controller;
    public LevelManager? _LevelManager;
    public PerformanceRating? _Rater;
    public UIColorWithLevel? _Colours;
    public ProductLevelPerLevel? _ProductNames;
    public BoardCard? _Card;
    public Node? _Menu;
    public Node? _GameView;
    public Node? _SkipButton;

    /// <summary>Held, shows the solved picture over the board: in picture levels, in the skip button's place.</summary>
    public Node? _PeekButton;
    public PictureGallery? _Gallery;

    /// <summary>Tells a drop that leaves the gallery shut where its pictures went.</summary>
    public PictureNotice? _Notice;

    /// <summary>The end screen's Share, and the sender's result beside the player's.</summary>
    public PictureShare? _Share;
    public GameSaveHelper? _SaveHelper;

    /// <summary>Internal level of the picture slot (the authored levels come first).</summary>
    public int _Slot;

    private PictureFolder? folder;
    private PictureStarsFile? stars;
    private PictureLoad? loading;
    private Built? built;
    private Action<string>? onProblem;

    /// <summary>A made level whose board is built but not yet shown: its pieces are being cut on another thread.</summary>
    private sealed record Built(PictureLoad load, PictureLevel level, Node root, Task cutting);

    /// <summary>The picture file in play, or null.</summary>
    public string? playing { get; private set; }

    /// <summary>The seed of the start in play; with the picture and the choices it makes the same start again.</summary>
    public int seed { get; private set; }

    /// <summary>The choices of the picture in play, or null.</summary>
    public PictureChoices? playingChoices { get; private set; }
    private Engine.Mathematics.Rect playingPart = new(0, 0, 1, 1);

    /// <summary>The sender's result when the puzzle in play was sent to the player, or null for the player's own.</summary>
    public (int moves, int stars)? sender { get; private set; }

    /// <summary>The player's fewest moves and best stars on the start in play, -1 before it is finished.</summary>
    public int bestMoves { get; private set; } = -1;

    public int bestStars { get; private set; } = -1;

    private int playingPreset = -1;
    private int[] startOrder = [];

    /// <summary>The picture whose level is being made now, or null.</summary>
    public string? loadingName => loading?.name ?? built?.load.name;

    public PictureFolder Folder
    {
        get
        {
            if (folder != null) return folder;
            folder = new PictureFolder(runtime.options.dataFolder);
            folder.RemoveStaleCopies();
            return folder;
        }
    }

    /// <summary>The stars file, one per run: read once, kept across scene reloads.</summary>
    public PictureStarsFile Stars
    {
        get
        {
            if (stars != null) return stars;
            stars = runtime.GetService<PictureStarsFile>();
            if (stars == null)
            {
                stars = new PictureStarsFile(runtime.options.dataFolder, runtime.log);
                runtime.AddService(stars);
            }
            return stars;
        }
    }

    protected override void Awake()
    {
        Singleton<PicturePlay>.Claim(this);
        // Known before the save helper's first frame: a start on a picture does not run into the tutorial level.
        if (runtime.GetService<PictureStartRequest>() is { taken: false } && _SaveHelper != null) _SaveHelper._SkipTutorialStart = true;
    }

    protected override void Start()
    {
        if (runtime.GetService<PictureStartRequest>() is { taken: false } request)
        {
            request.taken = true;
            OpenAtStart(request.path);
            return;
        }
        if (runtime.prefs.GetInt(OpenPicturesNextTime, 0) == 1)
        {
            runtime.prefs.SetInt(OpenPicturesNextTime, 0);
            _Gallery?.Open();
        }
    }

    private void OpenAtStart(string path)
    {
        if (SharedPuzzleFile.IsPuzzleFile(path))
        {
            if (OpenShared(path) is not { } refused) return;
            runtime.log.Line($"puzzle '{path}' refused: {refused}");
            _Gallery?.Open();
            _Gallery?.ShowNote($"{Path.GetFileName(path)}: {refused}");
            return;
        }
        string name;
        try { name = Folder.Add(path); }
        catch (PictureRefusedException e)
        {
            runtime.log.Line($"picture '{path}' refused: {e.Message}");
            _Gallery?.Open();
            _Gallery?.ShowNote($"{Path.GetFileName(path)}: {e.Message}");
            return;
        }
        // Made before the first frame is drawn: the game opens on the picture's board, not on a wait.
        var problem = Play(name, ChoicesFor(name).choices);
        if (problem == null) return;
        runtime.log.Line($"picture '{path}' refused: {problem}");
        _Gallery?.Open();
        _Gallery?.ShowNote($"{Path.GetFileName(path)}: {problem}");
    }

    protected override void Update()
    {
        if (loading is { done: true } load)
        {
            loading = null;
            if (!load.isAbandoned && Build(load, cutNow: false) is { } problem)
            {
                var told = onProblem;
                onProblem = null;
                told?.Invoke(problem);
            }
        }
        else if (built is { cutting.IsCompleted: true } ready)
        {
            built = null;
            onProblem = null;
            if (!ready.load.isAbandoned) Begin(ready);
        }
        TakeDrops();
    }

    protected override void OnDestroy() => CancelLoad();

    private void TakeDrops()
    {
        var dropped = Input.droppedFiles;
        if (dropped.Count > 0)
        {
            runtime.log.Line($"dropped {dropped.Count} file(s)");
            Take(dropped);
        }
        if (picking is { IsCompleted: true } done)
        {
            picking = null;
            TakePick(done);
        }
    }

    /// <summary>Files from outside (dropped on the window, or chosen in the system's dialog): copied into the
    /// pictures folder, then shown in the gallery, or told of in a note where the gallery must stay shut.</summary>
    private void Take(IReadOnlyList<string> paths)
    {
        var added = new List<string>();
        var notes = new List<string>();
        string? puzzle = null;
        foreach (var path in paths)
        {
            // One puzzle at a time: the first dropped is played, the others are named.
            if (SharedPuzzleFile.IsPuzzleFile(path))
            {
                if (puzzle == null) puzzle = path;
                else notes.Add($"{Path.GetFileName(path)}: one puzzle at a time; drop it again after this one");
                continue;
            }
            try { added.Add(Folder.Add(path)); }
            catch (PictureRefusedException e) { notes.Add($"{Path.GetFileName(path)}: {e.Message}"); }
        }
        if (notes.Count > 0) runtime.log.Line($"{notes.Count} of {paths.Count} file(s) refused");
        bool inLevel = _Controller != null && playing != null || _GameView != null && _GameView.activeInHierarchy || _Gallery == null;
        if (puzzle != null)
        {
            if (inLevel)
            {
                // The board is not pulled from under the player: the puzzle opens when the level is left.
                runtime.AddService(new PictureStartRequest(puzzle));
                notes.Insert(0, $"{Path.GetFileName(puzzle)} opens when you leave this level");
            }
            else if (OpenShared(puzzle) is { } refused)
            {
                runtime.log.Line($"puzzle '{puzzle}' refused: {refused}");
                notes.Insert(0, $"{Path.GetFileName(puzzle)}: {refused}");
            }
            else
            {
                if (PictureNotice.Describe(added, notes) is { } alsoTold) _Notice?.Show(alsoTold);
                return;
            }
        }
        if (inLevel || _Gallery == null)
        {
            if (PictureNotice.Describe(added, notes) is { } told) _Notice?.Show(told);
            return;
        }
        _Gallery.Open();
        _Gallery.ShowNote(notes.Count == 0 ? null : string.Join("\n", notes));
    }

    private PicturePick Pick
    {
        get
        {
            if (runtime.GetService<PicturePick>() is { } pick) return pick;
            pick = new PicturePick();
            runtime.AddService(pick);
            return pick;
        }
    }

    private Task<FilePick>? picking
    {
        get => Pick.pending;
        set => Pick.pending = value;
    }

    /// <summary>Whether the system's dialog is up: a second press waits for the player to close it.</summary>
    public bool isPicking => picking != null;

    /// <summary>Opens the system's own file dialog without holding up the frames; the chosen file is taken as a
    /// dropped one. False where the system has none (the caller falls back to the folder).</summary>
    public bool ChooseFile()
    {
        if (picking != null) return true;
        if (runtime.GetService<IFilePicker>() is not { } picker) return false;
        IReadOnlyList<FileFilter> filters = [FileFilter.Pictures, FileFilter.Puzzles];
        picking = Task.Run(() => picker.Pick(filters));
        runtime.log.Line("file dialog opened");
        return true;
    }

    private void TakePick(Task<FilePick> done)
    {
        FilePick pick;
        if (done.IsCompletedSuccessfully) pick = done.Result;
        else
        {
            runtime.log.Line($"file dialog failed: {done.Exception?.GetBaseException().Message}");
            pick = FilePick.None;
        }
        if (pick.unavailable)
        {
            runtime.log.Line("file dialog: none on this system");
            _Gallery?.OpenFolderInstead();
            return;
        }
        if (pick.path is not { } path)
        {
            runtime.log.Line("file dialog cancelled");
            return;
        }
        runtime.log.Line("file dialog chose 1 file");
        Take([path]);
    }

    /// <summary>The choices kept for the picture, or the defaults for its shape; and the seed of its start.</summary>
    /// <remarks>A framing kept for a picture since replaced under its name by one it no longer fits is let go.</remarks>
    public (PictureChoices choices, int seed) ChoicesFor(string name)
    {
        var info = InfoOf(name);
        if (Stars.ChoicesOf(name) is not { } kept) return (PictureChoices.DefaultFor(info?.aspect ?? 1), 0);
        var crop = kept.choices.crop;
        if (crop.isCentred || info is not { } i) return kept;
        var fitted = BoardCrop.Fitted(crop, i, PictureLevelMaker.BoardPixels(i.aspect, kept.choices));
        if (fitted.isCentred) runtime.log.Line($"picture {name}: its framing does not fit the picture now, centred");
        return (kept.choices with { crop = fitted }, kept.seed);
    }

    /// <summary>The picture's width over its height as its header gives it; 1 when it cannot be read.</summary>
    public float AspectOf(string name) => InfoOf(name)?.aspect ?? 1;

    /// <summary>What the picture's header says, or null when it cannot be read.</summary>
    public PictureInfo? InfoOf(string name)
    {
        var path = Folder.PathOf(name);
        if (path == null) return null;
        try { return PictureDecoder.ReadInfo(path); }
        catch (PictureRefusedException) { return null; }
    }

    /// <summary>Plays a .stripsort file: its picture goes into the pictures folder (under a safe name of its own, never
    /// anywhere else), then its puzzle starts from the sender's seed, so the start is the sender's. Returns why it
    /// cannot, or null. Also the door a file picker opens a puzzle through.</summary>
    public string? OpenShared(string path)
    {
        SharedPuzzle puzzle;
        string name;
        try
        {
            puzzle = SharedPuzzleFile.ReadFile(path);
            name = Folder.AddPicture(puzzle.title, puzzle.pictureExtension, puzzle.picture);
        }
        catch (PictureRefusedException e) { return e.Message; }
        if (Play(name, puzzle.choices, puzzle.seed) is { } problem) return problem;
        // A panel the gallery had open over it goes with it.
        if (_Gallery?._Options?._Panel is { isOpen: true } options) options.Close();
        if (_Gallery?._ConfirmPanel is { isOpen: true } confirm) confirm.Close();
        sender = (puzzle.senderMoves, puzzle.senderStars);
        runtime.log.Line($"shared puzzle opened: {Path.GetFileName(path)} as {name}, sender {puzzle.senderMoves} moves, {puzzle.senderStars} stars");
        return null;
    }

    /// <summary>The picture in play as its board shows it (cropped to the board's frame, at the board's size), as PNG.</summary>
    /// <exception cref="PictureRefusedException">The picture cannot be read any more.</exception>
    public byte[] PictureAsPlayed()
    {
        var path = (playing != null ? Folder.PathOf(playing) : null) ?? throw new PictureRefusedException("There is no picture in play");
        var frame = PictureLevelMaker.FrameFor(AspectOf(playing!));
        // The player's own framing goes with it: the receiver plays the picture as the sender saw it.
        var pixels = PictureDecoder.DecodeCover(path, Math.Max(1, (int)frame.X), Math.Max(1, (int)frame.Y), playingPart);
        return PictureDecoder.EncodePng(pixels);
    }

    /// <summary>Every start is a new shuffle: a seed from the game's random source (itself seeded per run).</summary>
    private int NewSeed() => runtime.random.Range(1, int.MaxValue);

    /// <summary>Starts making the picture's level with these choices on a thread of its own, on a new shuffle or on the
    /// one <paramref name="startSeed"/> gives; the level starts in the frame after it is ready. Returns why it cannot
    /// even begin, or null; a later refusal goes to <paramref name="problem"/>.</summary>
    /// <remarks>A load already running is abandoned for the new one.</remarks>
    public string? Load(string name, PictureChoices choices, Action<string>? problem = null, int? startSeed = null)
    {
        if (_Controller?._LevelParent == null || _LevelManager == null) return "The board is not ready";
        var path = Folder.PathOf(name);
        if (path == null) return "This picture is not in the pictures folder";
        int seed = startSeed ?? NewSeed();
        CancelLoad();
        loading = new PictureLoad(name, path, choices, seed, _Slot, runtime.GetService<PictureLoadGate>());
        onProblem = problem;
        return null;
    }

    /// <summary>Lets go of the level being made, if any: the panel that asked for it closed, or its picture went.</summary>
    public void CancelLoad()
    {
        loading?.Abandon();
        loading = null;
        built?.load.Abandon();
        built = null;
        onProblem = null;
    }

    /// <summary>Makes the picture's level with these choices and starts it at once; returns why it cannot, or null.</summary>
    /// <remarks>Waits for the loading thread: for the benchmarks, which time the whole road in one go.</remarks>
    public string? Play(string name, PictureChoices choices, int? startSeed = null)
    {
        var problem = Load(name, choices, null, startSeed);
        if (problem != null || loading is not { } load) return problem;
        load.Wait();
        loading = null;
        onProblem = null;
        var problem2 = Build(load, cutNow: true);
        if (problem2 != null || built is not { } ready) return problem2;
        built = null;
        Begin(ready);
        return null;
    }

    /// <summary>Builds the board of a made level (hidden) and has its pieces cut, on another thread unless
    /// <paramref name="cutNow"/>; returns why it cannot, or null.</summary>
    private string? Build(PictureLoad load, bool cutNow)
    {
        var (level, refused) = load.Result();
        if (load.fault is { } fault) runtime.log.Line($"picture '{load.name}' could not be made: {fault}");
        if (level == null) return refused ?? "This picture cannot be read";
        var gc = _Controller;
        var levels = gc?._LevelParent;
        if (gc == null || levels == null || _LevelManager == null) return "The board is not ready";
        int slot = _Slot - 1;
        int before = levels.childCount;
        Node root, finished;
        try
        {
            var builder = new BoardBuilder(level.ArtSize, level.Texture, level.Finished);
            root = builder.BuildLevelRoot(level.definition, levels);
            finished = builder.BuildFinishedPicture(level.definition, gc._CompletePieceParent ?? levels);
        }
        catch (PictureRefusedException e)
        {
            // What was made before the picture failed is taken away again: the slot stays as it was.
            for (int i = levels.childCount - 1; i >= before; i--) Discard(levels.GetChild(i));
            return e.Message;
        }
        Place(levels, root, slot);
        if (gc._CompletePieceParent is { } holder) Place(holder, finished, slot);
        var textures = PieceTextures(root);
        built = new Built(load, level, root, cutNow ? Task.CompletedTask : Task.Factory.StartNew(() => Cut(textures),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
        if (cutNow) Cut(textures);
        return null;
    }

    /// <summary>The pieces' pictures of a board that is not shown yet (nothing else touches them until it is).</summary>
    private static List<Texture> PieceTextures(Node root)
    {
        var list = new List<Texture>();
        var renderers = new List<SpriteRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            if (r.sprite?.texture is { } t && !list.Contains(t)) list.Add(t);
        return list;
    }

    // Shaped pieces are clipped from the picture when their pixels are first asked for: asked here, off the frame
    // loop, so the board's first frame only uploads them.
    private static void Cut(List<Texture> textures)
    {
        foreach (var t in textures) _ = t.pixels;
    }

    /// <summary>Starts a built board's level.</summary>
    private void Begin(Built ready)
    {
        var (load, level, root) = (ready.load, ready.level, ready.root);
        var gc = _Controller!;
        int slot = _Slot - 1;
        string name = load.name;
        Stars.KeepChoices(name, load.choices, load.seed);

        var def = level.definition;
        if (_Rater != null) Put(_Rater._StepsRequiredFor3Stars, slot, def.movesFor3Stars);
        if (_Colours != null) Put(_Colours._Levelcolors, slot, Engine.Mathematics.Color.FromHex(def.colour));
        if (_ProductNames != null) Put(_ProductNames._LevelProductNames, slot, def.productName);
        var layout = new BoardLayout(def, level.ArtSize);
        if (_Card != null) Put(_Card._Cards, slot, layout.CardScreenRect(40));
        if (_LevelManager!._LevelParents.Count > 0) Put(_LevelManager._LevelParents, slot, root);

        playing = name;
        playingChoices = load.choices;
        playingPart = level.shownPart;
        playingPreset = PicturePresets.Of(load.choices, AspectOf(name));
        seed = load.seed;
        sender = null;
        bestMoves = bestStars = -1;
        startOrder = def.sets[0].startOrder.ToArray();
        gc._IsPictureLevel = true;
        gc._IsBonusLevel = false;
        // The gallery stays over the board's first frames and fades as the board comes in under it.
        if (_GameView is { activeInHierarchy: false }) runtime.renderer.HoldLastFrame(runtime.drawList);
        _Gallery?.Close();
        _Menu?.SetActive(false);
        _GameView?.SetActive(true);
        _SkipButton?.SetActive(false);
        _PeekButton?.SetActive(true);
        runtime.log.Line($"picture level: {name}, {def.cutType}, {def.sets[0].pieces} strips, {def.dragDirection}, budget {def.movesFor3Stars}, seed {seed}");
        _LevelManager.SetLocalLevel(root);
        gc.StartGame(root);
    }

    /// <summary>Puts a new level root (or finished picture) at <paramref name="index"/>, in place of any earlier one.</summary>
    private static void Place(Node parent, Node made, int index)
    {
        if (index < parent.childCount - 1) Discard(parent.GetChild(index));
        made.siblingIndex = index;
    }

    private static void Discard(Node n)
    {
        n.SetActive(false);
        n.SetParent(null, keepWorld: false);
        Destroy(n);
    }

    private static void Put<T>(List<T> list, int index, T value)
    {
        while (list.Count < index) list.Add(value);
        if (list.Count == index) list.Add(value);
        else list[index] = value;
    }

    /// <summary>The end screen's retry: the same picture and choices on a new shuffle, never the one just played
    /// (three strips have only one start worth playing). Called before the board is built again.</summary>
    public void Reshuffle()
    {
        if (playing == null || playingChoices == null || _Controller == null) return;
        // A puzzle that was sent is retried as it was sent: the sender's start is the one to beat.
        if (sender != null) return;
        bestMoves = bestStars = -1;
        int pieces = startOrder.Length;
        int next = NewSeed();
        int[] order = PictureLevelMaker.StartFor(pieces, next);
        for (int attempt = 0; attempt < 16 && order.AsSpan().SequenceEqual(startOrder); attempt++)
            order = PictureLevelMaker.StartFor(pieces, next = NewSeed());
        seed = next;
        startOrder = order;
        _Controller.SetPictureStart(order);
        int budget = Content.StarBudget.For(Board.Rules.MoveSolver.FewestMoves(order), pieces);
        if (_Rater != null) Put(_Rater._StepsRequiredFor3Stars, _Slot - 1, budget);
        Stars.KeepChoices(playing, playingChoices, seed);
        runtime.log.Line($"picture level retried: {playing}, budget {budget}, seed {seed}");
    }

    /// <summary>Records the stars of the finished picture level (the best are kept).</summary>
    public void RecordStars(int starCount, int moves)
    {
        if (playing == null) return;
        if (moves >= 0 && (bestMoves < 0 || moves < bestMoves)) bestMoves = moves;
        bestStars = Math.Max(bestStars, Math.Clamp(starCount, 0, 3));
        Stars.RecordStars(playing, starCount, playingPreset);
    }

    /// <summary>After a picture level: back to the gallery, through the reload every level's end takes.</summary>
    public void ReturnToGallery()
    {
        if (SoundManager.VibrationOn) Util.Vibrate(HapticKind.LightImpact);
        runtime.prefs.SetInt(OpenPicturesNextTime, 1);
        runtime.RequestReload();
    }
}
