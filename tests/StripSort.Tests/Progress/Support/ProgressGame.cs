/*
 * Sets up a scene around GameSaveHelper for the progress tests and gives them access to its files,
 * its record and counts of its events. The constructor turns a ProgressSetup into the files and
 * preferences of a GameHarness, whose scene is filled by Build. Build creates the optional views
 * first and the helper last, since the helper's fields refer to them. Tests then call the helper,
 * step frames and compare the record in memory with the save on disk. Disposing the object
 * disposes the harness.
 */
using System.Text;
using StripSort.Board;
using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;
using StripSort.Engine.Storage;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Shell;
using StripSort.Testing;

namespace StripSort.Tests.Progress.Support;

/// <summary>The save helper in a real scene on the headless host, with its own data and installation folders.</summary>
public sealed class ProgressGame : IDisposable
{
    public const string SaveName = SaveFiles.SaveName;

    private readonly GameHarness game;

    public ProgressGame(ProgressSetup? setup = null)
    {
        setup ??= new ProgressSetup();
        // Must be set before the harness is created, because Build hands this object to the
        // helper.
        authored = setup.authored ?? ShippedRecord();
        var layout = setup.packagedLayout;
        // Values the setup leaves null are passed on as null. Without a tutorial value there is no
        // preferences dictionary, and without a packaged layout no install step.
        game = GameHarness.WithScene(scene => Build(scene, setup), new DataSetup
        {
            prefs = setup.tutorial is { } tutorial ? new Dictionary<string, int> { [DataStrings._Tutorial] = tutorial } : null,
            prefsBytes = setup.prefsBytes,
            saveText = setup.saveFile,
            saveBytes = setup.saveFileBytes,
            lastGoodCopy = setup.previousCopy,
            installCopy = setup.installCopy,
            ownInstallFolder = true,
            install = layout == null ? null : folder =>
            {
                // WriteAllText does not create missing folders, so the resource folder has to
                // exist first; the call does nothing if it is already there.
                Directory.CreateDirectory(Path.Combine(folder, FileStore.ResourceFolder));
                File.WriteAllText(Path.Combine(folder, FileStore.ResourceFolder, "PlayerData.txt"), layout);
            },
        });
    }

    public HeadlessHost host => game.headless;

    public Runtime runtime => game.runtime;

    public string dataFolder => game.dataFolder;

    public string installFolder => game.installedFolder;

    public string saveFilePath => game.saveFilePath;

    public string installCopyPath => game.installCopyPath;

    public string previousCopyPath => game.lastGoodCopyPath;

    /// <summary>The record the scene was given; the helper plays with this very object until a file is read.</summary>
    public SavedData authored { get; }

    public GameSaveHelper helper { get; private set; } = null!;

    /// <summary>
    /// Null unless the setup names screen chapters, which is why tests that use covers set them.
    /// </summary>
    public FakeLevelScreen? screen { get; private set; }

    /// <summary>Presses of the real level-1 button, when the setup asked for one.</summary>
    public int levelOneClicks { get; private set; }

    /// <summary>First-level events raised because no level-1 button was set.</summary>
    public int firstLevelEvents { get; private set; }

    public LevelManager? levelManager { get; private set; }

    public Node? starPanel { get; private set; }

    public Text? starText { get; private set; }

    /// <summary>
    /// Counts from the moment the helper is added and is not reset, so a test interested in one
    /// action has to compare with the value before it.
    /// </summary>
    public int refreshes { get; private set; }

    public int shopRefreshes { get; private set; }

    /// <summary>
    /// Looked up through the helper on each access, because loading a file replaces the object. A
    /// test can therefore compare it by reference with authored to tell whether a file was taken.
    /// </summary>
    public SavedData record => helper._SavedData;

    public int tutorialPref => runtime.prefs.GetInt(DataStrings._Tutorial, 0);

    public void Frame() => host.Frame();

    public void RunFrames(int n) => host.RunFrames(n);

    public bool SaveExists => File.Exists(saveFilePath);

    /// <summary>The JSON in the save file, deciphered with the game's own values.</summary>
    public string SavedJson() => EncryptorClass.Decrypt(File.ReadAllText(saveFilePath));

    public SavedData ReadSave() => SaveFiles.Read(saveFilePath);

    /// <summary>
    /// Gives bare file names, so a caller must join them with dataFolder to read one. An empty
    /// array means that no save was set aside as unreadable.
    /// </summary>
    public string[] AsideFiles() =>
        Directory.GetFiles(dataFolder, SaveName + ".unreadable-*").Select(Path.GetFileName).ToArray()!;

    public bool Logged(string text) => runtime.log.Contains(text);

    /// <summary>True if any callback, handler or routine threw (the engine contains and logs it).</summary>
    public bool AnyExceptionLogged() => runtime.log.AnyExceptionLogged();

    /// <summary>The shipped authored record, read afresh.</summary>
    public static SavedData ShippedRecord() =>
        SavedData.LoadAuthored(File.ReadAllText(Path.Combine(ShippedContent.Folder, SavedData.AuthoredFileName)));

    /// <summary>A save file as the game writes it, for a record made by the test (see <see cref="SaveFiles.Seal"/>).</summary>
    public static string SaveFileOf(SavedData record) => SaveFiles.Seal(record);

    /// <inheritdoc cref="SaveFiles.Recounted"/>
    public static SavedData Recounted(SavedData record) => SaveFiles.Recounted(record);

    private void Build(SceneGraph scene, ProgressSetup setup)
    {
        // Runs before any component is added, so whatever the setup changes in the file store is
        // in place when the helper first reads.
        setup.files?.Invoke(scene.runtime.files);
        if (setup.screenChapters != null)
            screen = FakeLevelScreen.Build(scene, setup.screenChapters, setup.hiddenChapters, setup.copyLevels);
        Button? levelOne = null;
        if (setup.levelOneButton)
        {
            // Puts the real button on the screen's first level button if there is one, and
            // otherwise on a node of its own, so the setup works without a screen too.
            levelOne = (screen?.buttons.FirstOrDefault() ?? scene.CreateNode("Level_1")).AddComponent<Button>();
            levelOne.onClick.AddListener(() => levelOneClicks++);
        }
        if (setup.productNames != null)
        {
            var board = scene.CreateNode("Board");
            // Created before the controller, whose field is pointed at this component in the next
            // step.
            var names = board.AddComponent<ProductLevelPerLevel>(p => p._LevelProductNames.AddRange(setup.productNames));
            board.AddComponent<GameController>(g => g._ProductLevelPerLevel = names);
            levelManager = board.AddComponent<LevelManager>();
        }
        if (setup.starPanel)
        {
            starPanel = scene.CreateNode("StarRequirementPanel");
            var card = starPanel.CreateChild("Card");
            starText = card.CreateChild("Message").AddComponent<Text>();
            starPanel.AddComponent<ShellPanel>(p => p._Card = card);
            // Hidden once it is complete, so a test that later finds it active knows that the
            // helper opened it.
            starPanel.SetActive(false);
        }
        var node = scene.CreateNode("GameSaveHelper");
        // Views the setup did not ask for are passed as null. With no level-1 button the helper
        // raises FirstLevelButtonPressRequested instead, so a first-level press shows up in either
        // levelOneClicks or firstLevelEvents.
        helper = node.AddComponent<GameSaveHelper>(h =>
        {
            h._SavedData = authored;
            h._LevelScreenManager = screen;
            h._FirstLvlBtn = levelOne;
            h._starRequirementPanel = starPanel;
            h._StarRequiredText = starText;
            h.LevelsRefreshed += () => refreshes++;
            h.ShopUIRefreshRequested += () => shopRefreshes++;
            h.FirstLevelButtonPressRequested += _ => firstLevelEvents++;
        });
    }

    public void Dispose() => game.Dispose();
}
