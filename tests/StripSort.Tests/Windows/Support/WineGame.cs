using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using StripSort.Tests.Desktop.Support;

namespace StripSort.Tests.Windows.Support;

/// <summary>The Windows build in its window under Wine, on a data folder given by its Linux path, read through
/// the scene dumps F12 writes there.</summary>
public sealed class WineGame : IDisposable
{
    private readonly Process process;
    private readonly System.Text.StringBuilder errors = new();

    /// <param name="dataFolder">The data folder, or null for the default one (the prefix's %APPDATA%\StripSort).</param>
    /// <param name="tutorialDone">Start on the level-selection screen instead of the first level.</param>
    public WineGame(WinePrefix wine, string? dataFolder, bool tutorialDone, IReadOnlyDictionary<string, string?>? environment = null,
        params string[] args)
    {
        this.dataFolder = dataFolder ?? wine.AppDataFolder;
        if (tutorialDone)
        {
            Directory.CreateDirectory(this.dataFolder);
            File.WriteAllText(Path.Combine(this.dataFolder, "prefs.json"), """{"ints":{"Tutorial":1}}""");
        }
        string[] folder = dataFolder == null ? [] : ["--data-dir", WinePrefix.WindowsPath(dataFolder)];
        process = wine.Start(environment, [.. folder, "--window", "540x960", "--seed", "3", "--quit-after", "300", .. args]);
        // Read as it comes, so that a full pipe never stops the game.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        window = Xdotool.WaitForWindow(process, TimeSpan.FromSeconds(90));
    }

    public string window { get; }

    public string dataFolder { get; }

    public bool exited => process.HasExited;

    /// <summary>What the game wrote on stderr so far.</summary>
    public string stderr
    {
        get { lock (errors) return errors.ToString(); }
    }

    /// <summary>Presses F12 until a dump shows what is wanted; the last dump read.</summary>
    /// <param name="shown">What a dump shows instead, for the message when none shows what is wanted.</param>
    public JsonDocument DumpUntil(Func<JsonDocument, bool> wanted, string what, double seconds = 30, Func<JsonDocument, string>? shown = null)
    {
        string? last = null;
        var path = Path.Combine(dataFolder, "scene-dump.json");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (true)
        {
            if (process.HasExited) Assert.Fail($"the game exited ({process.ExitCode}) while waiting for {what}: {stderr}");
            File.Delete(path);
            // Through XTEST, as a keyboard gives it: Wine gives the key to the window that has the focus.
            Xdotool.Run("key", "F12");
            var asked = DateTime.UtcNow;
            while (!File.Exists(path) && DateTime.UtcNow - asked < TimeSpan.FromSeconds(5)) Thread.Sleep(50);
            if (File.Exists(path))
            {
                JsonDocument? doc = null;
                try { doc = JsonDocument.Parse(File.ReadAllBytes(path)); }
                catch (Exception e) when (e is JsonException or IOException) { }
                if (doc != null && wanted(doc)) return doc;
                if (doc != null && shown != null) last = shown(doc);
                doc?.Dispose();
            }
            if (DateTime.UtcNow > until) throw new TimeoutException($"the window never showed {what}" + (last != null ? $"; it showed {last}" : ""));
            Thread.Sleep(300);
        }
    }

    public static JsonElement? Node(JsonDocument doc, string path)
    {
        foreach (var n in doc.RootElement.GetProperty("nodes").EnumerateArray())
            if (n.GetProperty("path").GetString() == path) return n;
        return null;
    }

    public static bool Shown(JsonDocument doc, string path) => Node(doc, path) is { } n && n.GetProperty("activeInHierarchy").GetBoolean();

    /// <summary>A node's rectangle in window pixels, or null when it has none (not there, or not drawn).</summary>
    public static (float x, float y, float width, float height)? Rect(JsonDocument doc, string path) => Node(doc, path) is { } n ? Rect(n) : null;

    /// <summary>A dumped node's rectangle in window pixels, or null when it has none.</summary>
    public static (float x, float y, float width, float height)? Rect(JsonElement node)
    {
        if (!node.TryGetProperty("rect", out var r) || r.ValueKind != JsonValueKind.Object) return null;
        return (r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("width").GetSingle(), r.GetProperty("height").GetSingle());
    }

    /// <summary>A point of the window, in the arguments xdotool takes.</summary>
    public static string[] At(float x, float y) =>
        [((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture)];

    public static string[] Centre(JsonDocument doc, string path)
    {
        var (x, y, w, h) = Rect(doc, path) ?? throw new InvalidOperationException($"{path} has no place on screen");
        return At(x + w / 2, y + h / 2);
    }

    public void MoveTo(string[] at) => Xdotool.Run("mousemove", "--window", window, at[0], at[1]);

    /// <summary>Presses at <paramref name="from"/>, moves in steps a hand would take over several frames, releases at <paramref name="to"/>.</summary>
    public void Drag((float x, float y) from, (float x, float y) to)
    {
        MoveTo(At(from.x, from.y));
        Thread.Sleep(200);
        Xdotool.Run("mousedown", "1");
        const int steps = 20;
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep(60);
            MoveTo(At(from.x + (to.x - from.x) * i / steps, from.y + (to.y - from.y) * i / steps));
        }
        Thread.Sleep(200);
        Xdotool.Run("mouseup", "1");
    }

    /// <summary>Waits for the game to end by itself; its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds} s");
        // Bounded: a process the game left behind can hold its output open.
        process.WaitForExit(WinePrefix.OutputLimit);
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(WinePrefix.OutputLimit);
        process.Dispose();
    }
}
