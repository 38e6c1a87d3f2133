using StripSort.Engine.Scene;
using StripSort.Engine.Security;
using StripSort.Engine.Serialization;
using StripSort.Engine.Storage;
using StripSort.Engine.Widgets;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;
using StripSort.Shell;

namespace StripSort.Progress;

/// <summary>Owns the live saved record: loads it at creation, stores it on every change, and keeps the level
/// list and the chapter locks in step with it.</summary>
/// <remarks>
/// <para>The save file is one line of Base64 of the AES cipher text of the record's JSON (see
/// <see cref="EncryptorClass"/>), written atomically so a crash mid-write never loses the old file; the file it
/// replaces is kept as <c>PlayerData.save.bak</c>. A file that cannot be opened, cannot be read or fails the load
/// check (<see cref="SavedDataCheck"/>) is moved aside as <c>PlayerData.save.unreadable-&lt;UTC time&gt;</c> rather
/// than overwritten by the next save, and the last good copy, else the authored record, is played on.</para>
/// <para>Screens this component drives but does not know: the level-selection screen through
/// <see cref="_LevelScreenManager"/>; the shop screen through <see cref="ShopUIRefreshRequested"/>.</para>
/// </remarks>
public sealed partial class GameSaveHelper : Component
{
    public static GameSaveHelper? Instance => Singleton<GameSaveHelper>.Instance;

    /// <summary>The live record; set in the scene to the authored record.</summary>
    public SavedData _SavedData = new();

    /// <summary>File name appended to a folder path; the leading slash is part of it.</summary>
    public string _SaveFileName = "/PlayerData.save";

    /// <summary>Name of the packaged layout, a text resource shipped with the app.</summary>
    public string _ResourcesFilePath = "PlayerData.txt";

    /// <summary>Full path of the save file (the folder followed by <see cref="_SaveFileName"/>), composed at creation.</summary>
    public string _FilePath = "";

    /// <summary>The installation copy while it is being merged.</summary>
    public SavedData? _InternalSaveData;

    /// <summary>Request to write the record to the installation data folder; served and cleared on the next frame.</summary>
    public bool _MergeDataFile;

    /// <summary>Request to delete the save file; served and cleared on the next frame.</summary>
    public bool _DeleteDataFile;

    /// <summary>The button of level 1 on the level list; pressed on the first frame of a player who has not done the tutorial.</summary>
    public Button? _FirstLvlBtn;

    /// <summary>The level-selection screen.</summary>
    public ILevelScreen? _LevelScreenManager;

    /// <summary>The per-level button views of the level-selection screen, in external level order.</summary>
    public List<ILevelStateView?> _LevelDetailScripts = new();

    /// <summary>Raised by every level refresh where the shop screen refreshes itself (its UpdateShopUI).</summary>
    public event Action? ShopUIRefreshRequested;

    /// <summary>Raised at the end of every level refresh, once the record and the level list agree.</summary>
    public event Action? LevelsRefreshed;

    /// <summary>Raised on the first frame when the tutorial is not done and no <see cref="_FirstLvlBtn"/> is set,
    /// so a scene without the level list yet can start level 1 itself; the argument is always null.</summary>
    public event Action<Node?>? FirstLevelButtonPressRequested;

    // Which folder _FilePath points at; a merge points it at the installation folder for one save.
    private FileLocation saveLocation = FileLocation.Persistent;

    private FileStore files => runtime.files;

    /// <summary>Whether the record in use came from the save file (otherwise it is the authored one).</summary>
    public bool readFromFile { get; private set; }

    private string saveName => _SaveFileName.TrimStart('/', '\\');

    protected override void Awake()
    {
        Singleton<GameSaveHelper>.Claim(this);
        SetUp();
        runtime.targetFrameRate = 60;
    }

    private void SetUp()
    {
        RefreshLevelDetailScripts();
        PointFilePathAt(FileLocation.Persistent);
        runtime.log.Line("File Path : " + _FilePath);
        RetrieveData();
    }

    /// <summary>Set when the game opens on a player's picture: the first start's tutorial level waits for another start.</summary>
    public bool _SkipTutorialStart;

    protected override void Start()
    {
        if (runtime.prefs.GetInt(DataStrings._Tutorial, 0) != 0 || _SkipTutorialStart) return;
        if (_FirstLvlBtn != null) _FirstLvlBtn.onClick.Invoke();
        else FirstLevelButtonPressRequested?.Invoke(null);
        SaveData();
    }

    protected override void Update()
    {
        if (levelEndHeld && Time.time >= levelEndHeldUntil) ReleaseLevelEndSaves();
        if (_MergeDataFile)
        {
            _MergeDataFile = false;
            PointFilePathAt(FileLocation.Install);
            try { SaveData(); }
            finally { PointFilePathAt(FileLocation.Persistent); }
        }
        if (_DeleteDataFile)
        {
            _DeleteDataFile = false;
            DeleteData();
        }
    }

    /// <summary>Stores the live record: recounts the derived totals, rewrites the whole file, then runs the level refresh.</summary>
    /// <remarks>Does nothing before the first-level tutorial is done (and reports success). A file that cannot be
    /// written (a read-only, full or vanished folder) leaves the old file as it was: the record stays in memory,
    /// the next save tries again, the refresh still runs, and the failure is logged and raised once per run of
    /// failed saves. A failure to encipher is thrown to the caller.</remarks>
    /// <returns>False when the file could not be written: a caller that takes coins for something undoes it.</returns>
    public bool SaveData()
    {
        if (runtime.prefs.GetInt(DataStrings._Tutorial, 0) == 0) return true;
        bool written = Write();
        SetupLevelUI();
        return written;
    }

    private bool Write()
    {
        // A copy for the installation folder leaves the player's own save still to be written.
        if (saveLocation == FileLocation.Persistent) savePending = false;
        CountStarsAndLevels();
        cipher ??= EncryptorClass.CreateCipher();
        (jsonHead ??= new StreamHead(MaxLoggedText)).Begin(Stream.Null);
        (textHead ??= new StreamHead(MaxLoggedText)).Begin(Stream.Null);
        return TryWrite(WriteRecord);
    }

    // Deep in the game the record is megabytes: it goes to the file a piece at a time, through the cipher, and is
    // never whole in memory. The JSON of an ASCII-only record is its ASCII bytes, which is what the cipher takes.
    private void WriteRecord(Stream file)
    {
        using var enciphered = cipher!.EncryptingToBase64(textHead!.Begin(file));
        _SavedData.ToJson(jsonHead!.Begin(enciphered));
    }

    private void LogWritten()
    {
        LogBlock("Original:   ", System.Text.Encoding.ASCII.GetString(jsonHead!.first), (int)jsonHead.count);
        LogBlock("Encrypted:   ", System.Text.Encoding.ASCII.GetString(textHead!.first), (int)textHead.count);
    }

    // Kept between saves, with their buffers.
    private AesCipher? cipher;
    private StreamHead? jsonHead, textHead;

    /// <summary>The load sequence, run once at creation: read the file if there is one, migrate, refresh.</summary>
    public void RetrieveData()
    {
        if (UnsavedProgress() is { } kept)
        {
            // The file is older than this session's progress, which could not be written: play on with the progress.
            _SavedData = kept;
            readFromFile = true;
            SetupLevelUI();
            _LevelScreenManager?.UpdateValues();
            if (_SavedData._LevelsCompleted >= 1) runtime.prefs.SetInt(DataStrings._Tutorial, 1);
            return;
        }
        if (LoadSaveFile() is not { } loaded) return;
        _SavedData = loaded;
        readFromFile = true;
        RetrieveInternalFile();
        SetupLevelUI();
        _LevelScreenManager?.UpdateValues();
        // A player whose preferences were cleared is not sent through the tutorial again.
        if (_SavedData._LevelsCompleted >= 1) runtime.prefs.SetInt(DataStrings._Tutorial, 1);
    }

    /// <summary>Deletes the file at <see cref="_FilePath"/> if there is one, and its last good copy; the live record is untouched.</summary>
    public void DeleteData()
    {
        files.Delete(saveLocation, saveName);
        DeletePreviousCopy();
    }

    /// <summary>Reads the installation copy, which is left where it is when it cannot be read.</summary>
    /// <returns>The record, or null when the file could not be read (logged).</returns>
    private SavedData? ReadSaveFile(FileLocation location, bool logAsOriginal)
    {
        if (FileTooLong(location) is { } tooLong)
        {
            runtime.log.Line($"Save file {files.FullPath(location, saveName)} cannot be read ({tooLong}); left as it is.");
            return null;
        }
        string text;
        try { text = files.ReadAllText(location, saveName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.log.Line($"Save file {files.FullPath(location, saveName)} could not be opened: {e.Message}");
            return null;
        }
        try
        {
            var json = EncryptorClass.Decrypt(text);
            LogBlock("Encrypted:   ", text);
            LogBlock(logAsOriginal ? "Original:   " : "Decrypted:   ", json);
            return WithinLimits(SavedData.FromJson(json));
        }
        catch (Exception e) when (e is CipherException or JsonRecordException)
        {
            runtime.log.Line($"Save file {files.FullPath(location, saveName)} cannot be read ({e.Message}); left as it is.");
            return null;
        }
    }

    private void PointFilePathAt(FileLocation location)
    {
        saveLocation = location;
        var folder = location == FileLocation.Install ? files.installDataPath : files.persistentDataPath;
        _FilePath = folder + _SaveFileName;
    }

    private void RefreshLevelDetailScripts()
    {
        _LevelDetailScripts.Clear();
        if (_LevelScreenManager == null) return;
        // Chapters not made yet have no views; they draw themselves from the record when made (ShowChapter). Only
        // the buttons that exist are looked up.
        var screen = _LevelScreenManager;
        int count = screen.levelParents.Count, i = 0;
        _LevelDetailScripts.EnsureCapacity(count);
        foreach (var (first, n) in ShownButtonRuns())
        {
            for (; i < first && i < count; i++) _LevelDetailScripts.Add(null);
            for (; i < first + n && i < count; i++) _LevelDetailScripts.Add(screen.ShownLevelButton(i)?.GetComponent<ILevelStateView>());
        }
        for (; i < count; i++) _LevelDetailScripts.Add(null);
    }

    // Every save logs the record and its cipher text. Whole, at 1,000 levels that is some 350 KB a save: it
    // would cost more than the save itself, push every other line out of the capped log, and pile up in the
    // log's memory of recent lines. Records of the shipped size are logged whole; longer ones are cut.
    internal const int MaxLoggedText = 10_000;

    // A file that is not text (random bytes, another program's file) is shown escaped and short instead.
    internal const int MaxLoggedUnreadable = 200;

    private void LogBlock(string label, string value) =>
        LogBlock(label, value.Length <= MaxLoggedText ? value : value.Substring(0, MaxLoggedText), value.Length);

    // Only the part logged is looked at: a whole record at 5,000 levels is a megabyte to scan on every save.
    private void LogBlock(string label, string shown, int length)
    {
        if (!Engine.Logging.DebugLog.IsPrintable(shown))
            runtime.log.Line(string.Concat(label, Engine.Logging.DebugLog.Escaped(shown, MaxLoggedUnreadable), $"... ({length} characters, not text) \n"));
        else runtime.log.Line(length <= MaxLoggedText
            ? label + shown + " \n"
            : string.Concat(label, shown, $"... ({length} characters) \n"));
    }
}
