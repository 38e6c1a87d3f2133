using StripSort.Engine.Hosting;
using StripSort.Engine.Text;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;

namespace StripSort.Benchmarks.Support;

/// <summary>The real game scene on the headless host, started on a data folder holding a save of a given length.</summary>
/// <remarks>
/// The save is made as the game leaves it: the shipped record, then repeated chapters of ten levels each asking three
/// stars a level more than the last, every level but the last chapter's completed (mostly with three stars), the last
/// chapter appended ahead of the player and still locked, and the player's place at the last level played. Zero
/// levels is a fresh install: no save, the tutorial not done.
/// </remarks>
public sealed class GameWithSave : IDisposable
{
    public static readonly string Install = ShippedContent.Folder;

    private GameHarness? game;

    private GameWithSave(string folder) => this.folder = folder;

    public string folder { get; }

    public HeadlessHost? host => game?.headless;

    public Runtime runtime => host!.runtime;

    /// <summary>A data folder with a save of <paramref name="levels"/> levels (none for 0) and the tutorial done (not for 0).</summary>
    public static GameWithSave Prepare(int levels)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stripsort-bench-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (levels > 0) WriteSave(levels, folder);
        return new GameWithSave(folder);
    }

    /// <summary>Writes into <paramref name="folder"/> (made when missing) a save of <paramref name="levels"/> levels and
    /// preferences with the tutorial done.</summary>
    public static void WriteSave(int levels, string folder) =>
        (DataSetup.TutorialDone with { saveText = EncryptorClass.Encrypt(Record(levels).ToJson()) }).WriteTo(folder, Install);

    /// <summary>Builds the game on the folder, its art parsed afresh as at a player's start, and runs its first frame.</summary>
    public GameWithSave Start()
    {
        game = GameHarness.Over(folder, new EstimatedTextMetrics());
        game.Frame();
        return this;
    }

    public GameWithSave RunFrames(int frames)
    {
        host!.RunFrames(frames);
        return this;
    }

    /// <summary>Tears the scene down, as quitting does.</summary>
    public void Quit()
    {
        game?.Dispose();
        game = null;
    }

    public void Dispose()
    {
        Quit();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The record of a player <paramref name="levels"/> levels deep.</summary>
    public static SavedData Record(int levels) => SaveFiles.Deep(levels, Install);
}
