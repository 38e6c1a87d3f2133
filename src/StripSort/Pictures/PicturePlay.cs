using System.Numerics;
using StripSort.Board;
using StripSort.Cutting;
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
    public GameSaveHelper? _SaveHelper;

    /// <summary>Internal level of the picture slot (the authored levels come first).</summary>
    public int _Slot;

    private PictureFolder? folder;
    private PictureStarsFile? stars;

    /// <summary>The picture file in play, or null.</summary>
    public string? playing { get; private set; }

    /// <summary>The seed of the start in play; with the picture and the choices it makes the same start again.</summary>
    public int seed { get; private set; }

    private PictureChoices? playingChoices;
    private int playingPreset = -1;
    private int[] startOrder = [];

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
        string name;
        try { name = Folder.Add(path); }
        catch (PictureRefusedException e)
        {
            runtime.log.Line($"picture '{path}' refused: {e.Message}");
            _Gallery?.Open();
            _Gallery?.ShowNote($"{Path.GetFileName(path)}: {e.Message}");
            return;
        }
        var problem = Play(name, ChoicesFor(name).choices);
        if (problem == null) return;
        runtime.log.Line($"picture '{path}' refused: {problem}");
        _Gallery?.Open();
        _Gallery?.ShowNote($"{Path.GetFileName(path)}: {problem}");
    }

    protected override void Update()
    {
        var dropped = Input.droppedFiles;
        if (dropped.Count == 0) return;
        var added = new List<string>();
        var notes = new List<string>();
        foreach (var path in dropped)
        {
            try { added.Add(Folder.Add(path)); }
            catch (PictureRefusedException e) { notes.Add($"{Path.GetFileName(path)}: {e.Message}"); }
        }
        runtime.log.Line($"dropped {dropped.Count} file(s), {notes.Count} refused");
        if (_Controller != null && playing != null || _GameView != null && _GameView.activeInHierarchy || _Gallery == null)
        {
            if (PictureNotice.Describe(added, notes) is { } told) _Notice?.Show(told);
            return;
        }
        _Gallery.Open();
        _Gallery.ShowNote(notes.Count == 0 ? null : string.Join("\n", notes));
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

    /// <summary>Every start is a new shuffle: a seed from the game's random source (itself seeded per run).</summary>
    private int NewSeed() => runtime.random.Range(1, int.MaxValue);

    /// <summary>Makes the picture's level with these choices and starts it, on a new shuffle or on the one
    /// <paramref name="startSeed"/> gives; returns why it cannot, or null.</summary>
    public string? Play(string name, PictureChoices choices, int? startSeed = null)
    {
        var gc = _Controller;
        var levels = gc?._LevelParent;
        if (gc == null || levels == null || _LevelManager == null) return "The board is not ready";
        var path = Folder.PathOf(name);
        if (path == null) return "This picture is not in the pictures folder";
        int seed = startSeed ?? NewSeed();

        int slot = _Slot - 1;
        int before = levels.childCount;
        PictureLevel level;
        Node root, finished;
        try
        {
            level = PictureLevelMaker.Make(path, choices, seed, _Slot);
            var builder = new BoardBuilder(level.ArtSize, level.Texture);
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
        Stars.KeepChoices(name, choices, seed);

        var def = level.definition;
        if (_Rater != null) Put(_Rater._StepsRequiredFor3Stars, slot, def.movesFor3Stars);
        if (_Colours != null) Put(_Colours._Levelcolors, slot, Engine.Mathematics.Color.FromHex(def.colour));
        if (_ProductNames != null) Put(_ProductNames._LevelProductNames, slot, def.productName);
        var layout = new BoardLayout(def, level.ArtSize);
        if (_Card != null) Put(_Card._Cards, slot, layout.CardScreenRect(40));
        if (_LevelManager._LevelParents.Count > 0) Put(_LevelManager._LevelParents, slot, root);

        playing = name;
        playingChoices = choices;
        playingPreset = PicturePresets.Of(choices, AspectOf(name));
        this.seed = seed;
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
        return null;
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
    public void RecordStars(int starCount)
    {
        if (playing != null) Stars.RecordStars(playing, starCount, playingPreset);
    }

    /// <summary>After a picture level: back to the gallery, through the reload every level's end takes.</summary>
    public void ReturnToGallery()
    {
        if (SoundManager.Instance is { _Vibration: true }) Util.Vibrate(HapticKind.LightImpact);
        runtime.prefs.SetInt(OpenPicturesNextTime, 1);
        runtime.RequestReload();
    }
}
