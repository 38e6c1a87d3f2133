using StripSort.Engine.Hosting;
using StripSort.Engine.Storage;
using StripSort.Engine.Text;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Shell;

namespace StripSort.KillTarget;

/// <summary>The game on the headless host, saving as fast as it can until it is killed: the kill test's target.</summary>
/// <remarks>
/// Starts the real game scene over the data folder given, prints "loaded C" with the coins of the record it
/// loaded (or "fresh" when it played on the authored one), then forever adds a coin and saves, printing
/// "saved C" after each save has returned. The content folder is the one beside the test assembly it runs from.
/// </remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: StripSort.KillTarget DATA-FOLDER");
            return 2;
        }
        var data = args[0];
        var prefs = new PreferenceStore(Path.Combine(data, "prefs.json"));
        prefs.SetInt(DataStrings._Tutorial, 1);
        prefs.Flush();

        var options = new RuntimeOptions { dataFolder = data, installFolder = ShippedContent.Folder, seed = 1 };
        using var host = new HeadlessHost(options, StripSort.GameBootstrap.BuildScene, new EstimatedTextMetrics());
        var save = GameSaveHelper.Instance ?? throw new InvalidOperationException("no save helper in the scene");
        var aside = Directory.GetFiles(data, "*.unreadable-*");
        if (aside.Length > 0) Console.Out.WriteLine("aside " + string.Join(" ", aside.Select(Path.GetFileName)));
        Console.Out.WriteLine(save.readFromFile ? $"loaded {save._SavedData._InGameCurrency}" : "fresh");
        Console.Out.Flush();
        while (true)
        {
            var record = save._SavedData;
            record._InGameCurrency = Counter.Add(record._InGameCurrency, 1);
            save.SaveData();
            Console.Out.WriteLine($"saved {record._InGameCurrency}");
            Console.Out.Flush();
            host.Frame();
        }
    }
}
