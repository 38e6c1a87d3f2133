using System.Numerics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Storage;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;
using StripSort.Screens;
using StripSort.Testing;

namespace StripSort.Tests.Progress.LevelScreen.Support;

/// <summary>The save helper and the real level-selection screen on a canvas, on the headless host, driven by the pointer.</summary>
public sealed class LevelScreenGame : IDisposable
{
    private readonly GameHarness game;

    /// <param name="record">The saved record; written as the save file (so the load runs the level refresh) unless <paramref name="writeSave"/> is false.</param>
    /// <param name="authoredChapters">Authored chapters of ten levels on the screen.</param>
    /// <param name="prefs">Integer preferences besides the tutorial, which is done.</param>
    public LevelScreenGame(SavedData record, int authoredChapters = 3, bool writeSave = true, int spareChapters = 0,
        IReadOnlyDictionary<string, int>? prefs = null, int bonusLevels = 0)
    {
        var stored = new Dictionary<string, int>(GameHarness.TutorialDonePrefs);
        foreach (var (k, v) in prefs ?? new Dictionary<string, int>()) stored[k] = v;
        game = GameHarness.WithScene(scene =>
        {
            var levels = scene.CreateNode("Levels");
            for (int i = 0; i < authoredChapters * 10; i++) keys.Add(levels.CreateChild("Level" + (i + 1)));
            var bonusRoot = scene.CreateNode("BonusLevels");
            var bonus = new List<(Node, float)>();
            for (int i = 0; i < bonusLevels; i++) bonus.Add((bonusRoot.CreateChild("Bonus" + (i + 1)), 60f + i));

            helper = scene.CreateNode("GameSaveHelper").AddComponent<GameSaveHelper>(h => h._SavedData = record);
            var canvas = scene.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            var root = canvas.CreateChild("LevelScreen");
            var rt = root.AddComponent<RectTransform>();
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            screen = LevelScreenBuilder.Build(root, authoredChapters, 10, keys, Icon, key => calls.Add("pressed " + key.name),
                bonus, (key, limit) => calls.Add($"bonus {key.name} {limit}"), helper, spareChapters);
            screen.ChapterSelected += c => calls.Add("chapter " + c);
            screen.ExternalLevelSelected += l => calls.Add("level " + l);
            screen.LevelStartRequested += key => calls.Add("start " + key.name);
            screen.LevelStarted += l => calls.Add("started " + l);
            screen.StarCollected += () => starsCollected++;
        }, new DataSetup { prefs = stored, save = writeSave ? record : null, ownInstallFolder = true });
        // Let the list settle at its first position.
        host.RunFor(1f);
    }

    public HeadlessHost host => game.headless;

    public Runtime runtime => game.runtime;

    public GameSaveHelper helper { get; private set; } = null!;

    public LevelScreenManager screen { get; private set; } = null!;

    public SavedData record => helper._SavedData;

    /// <summary>Key nodes of the authored levels: Level1, Level2, ...</summary>
    public List<Node> keys { get; } = new();

    /// <summary>What the screen's seams and the buttons' handlers were told, in order.</summary>
    public List<string> calls { get; } = new();

    public int starsCollected { get; private set; }

    public string saveFilePath => game.saveFilePath;

    public SavedData ReadSave() => SaveFiles.Read(saveFilePath);

    public Node Button(int externalLevel) => screen._LevelParents[externalLevel - 1];

    public Node Chapter(int chapterNumber) => screen.Chapter(chapterNumber - 1);

    public static string LabelOf(Node button) => button.Find("Unlocked/LevelNumber")!.GetComponent<Text>()!.text;

    public static bool Shown(Node button, string child) => button.Find(child)!.activeSelf;

    /// <summary>How many of the button's star icons are shown.</summary>
    public static int StarsShown(Node button) => button.GetComponent<LevelDetailScript>()!._Stars.Count(s => s.activeSelf);

    /// <summary>Scrolls the list until the widget's centre is in the middle of the view.</summary>
    public void ScrollTo(Node widget)
    {
        var view = screen._ScrollRect!.viewport!.GetScreenRect();
        var at = widget.GetComponent<RectTransform>()!.GetScreenRect().center;
        var content = screen._ScrollRect.content!;
        content.anchoredPosition += new Vector2(0f, view.center.Y - at.Y);
        host.RunFor(0.5f);
    }

    /// <summary>Presses and releases the pointer over the centre of the widget.</summary>
    public void Click(Node widget) => host.Click(widget);

    public bool Logged(string text) => runtime.log.Contains(text);

    private static readonly Texture White = Texture.Solid();

    private static Sprite Icon(string name) => new(White, new StripSort.Engine.Mathematics.Rect(0, 0, 1, 1), 100f, null, name);

    public void Dispose() => game.Dispose();
}
