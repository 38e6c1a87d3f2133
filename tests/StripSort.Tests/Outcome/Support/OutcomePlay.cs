using System.Text.Json;
using StripSort.Board;
using StripSort.Board.Rules;
using StripSort.Desktop.Autoplay;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Outcome;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;

namespace StripSort.Tests.Outcome.Support;

/// <summary>Level-end steps over the game harness: playing a level, reading what was stored.</summary>
public static class OutcomePlay
{
    public static PerformanceRating Rater(this GameHarness game) => game.rater;

    public static UIManager Hud(this GameHarness game) => UIManager.Instance!;

    /// <summary>The set's order as the board shows it: the correct index of the piece in each slot, top first.</summary>
    public static int[] Order(this GameHarness game, int set = 0) => BoardReader.Read(game.controller)[set].order;

    /// <summary>Drops the entry at <paramref name="fromEntry"/> at entry index <paramref name="toEntry"/> and lets the board settle.</summary>
    public static void DropEntry(this GameHarness game, int fromEntry, int toEntry, int set = 0)
    {
        var view = BoardReader.Read(game.controller)[set];
        var entry = view.entries[fromEntry];
        var piece = entry.name == GameController.BlockName ? entry.GetChild(0) : entry;
        game.Drag(piece, toEntry);
        game.RunFor(0.4f);
    }

    /// <summary>Plays model moves one by one, checking after each that the board shows the order the model expects.</summary>
    public static void PlayMoves(this GameHarness game, IReadOnlyList<(int from, int to)> moves, int set = 0)
    {
        var order = game.Order(set);
        bool joined = false;
        foreach (var (from, to) in moves)
        {
            game.DropEntry(from, to, set);
            order = MoveSolver.ApplyMove(order, joined, from, to);
            joined = true;
            if (game.controller._GameCompleted) break;
            Assert.Equal(order, game.Order(set));
        }
    }

    /// <summary>Solves the board the way the built-in player does, one drop at a time.</summary>
    public static void Solve(this GameHarness game)
    {
        var planner = new MovePlanner();
        for (int guard = 0; guard < 60 && !game.controller._GameCompleted; guard++)
        {
            var drop = planner.Next(BoardReader.Read(game.controller));
            if (drop is not { } d) break;
            game.DropEntry(d.fromEntry, d.toEntry, d.set);
        }
        Assert.True(game.controller._GameCompleted || game.Rater()._IsInRatingProcess, "the board was not solved");
    }

    public static Button ButtonOf(Node node) => node.GetComponent<Button>() ?? throw new InvalidOperationException($"{node.path} is no button");

    public static Node GameViewNode(this GameHarness game, string path) => game.Find("Canvas/GameView/" + path);

    public static string SaveFilePath(this GameHarness game) => game.saveFilePath;

    /// <summary>The save file as it is on disk, deciphered.</summary>
    public static SavedData ReadSaveFile(this GameHarness game) =>
        SaveFiles.Read(game.saveFilePath);

    public static LevelDetails LevelRecord(this SavedData data, int externalLevel)
    {
        int n = externalLevel;
        foreach (var chapter in data._ListOfChapters)
        {
            if (n <= chapter._ListOfLevels.Count) return chapter._ListOfLevels[n - 1];
            n -= chapter._ListOfLevels.Count;
        }
        throw new ArgumentOutOfRangeException(nameof(externalLevel));
    }

    /// <summary>The analytics calls written so far, as (sdk, call, whole line).</summary>
    public static List<JsonElement> Analytics(this GameHarness game)
    {
        var path = Path.Combine(game.dataFolder, "analytics.jsonl");
        var list = new List<JsonElement>();
        if (!File.Exists(path)) return list;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
            if (line.Length > 0) list.Add(JsonDocument.Parse(line).RootElement.Clone());
        return list;
    }

    /// <summary>The analytics lines of one back-end whose event or progression names <paramref name="name"/>.</summary>
    public static List<JsonElement> Events(this GameHarness game, string sdk, string name) =>
        game.Analytics().Where(e => e.GetProperty("sdk").GetString() == sdk && Named(e, name)).ToList();

    private static bool Named(JsonElement e, string name) =>
        (e.TryGetProperty("event", out var ev) && ev.GetString() == name)
        || (e.TryGetProperty("progression01", out var p) && p.GetString() == name);
}
