using StripSort.Engine.Hosting;
using StripSort.Engine.Storage;
using StripSort.Progress.Record;

namespace StripSort.Progress;

/// <summary>Reads, deciphers and parses the save file on a worker while the scene is being built.</summary>
/// <remarks>
/// A save 10,000 levels deep takes tens of milliseconds to decipher and parse; done beside the scene build, the start
/// costs little more than a fresh install's. The save helper takes the result only for the very text it reads itself
/// (so a file changed meanwhile is read again), and a file the worker could not read is read again the usual way,
/// which reports it; the worker touches nothing of the scene.
/// </remarks>
public sealed class SavePreload
{
    // Let go once taken: deep in the game its texts are tens of megabytes, kept for nothing for the rest of the run.
    private Task<(string text, string json, SavedData record)?>? work;

    private SavePreload(Task<(string, string, SavedData)?> work) => this.work = work;

    /// <summary>Starts reading the persistent save file <paramref name="name"/>, when there is one, and attaches the preload to the runtime.</summary>
    public static void Begin(Runtime runtime, string name)
    {
        var path = runtime.files.FullPath(FileLocation.Persistent, name);
        var preload = new SavePreload(Task.Run<(string, string, SavedData)?>(() =>
        {
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists || info.Length > GameSaveHelper.MaxSaveFileBytes) return null;
                // Only a regular file, and read as the helper reads it: the record must pass the same check.
                var text = RegularFile.ReadAllText(path, GameSaveHelper.MaxSaveFileBytes);
                var json = EncryptorClass.DecryptRecord(text);
                return (text, json, SavedData.FromSaveFile(json));
            }
            catch (Exception)
            {
                // Whatever went wrong is met again, and reported, when the helper reads the file itself.
                return null;
            }
        }));
        runtime.AddService(preload);
    }

    /// <summary>The worker is done (tests wait for it).</summary>
    internal bool finished => work?.IsCompleted ?? true;

    /// <summary>The deciphered JSON and the record of <paramref name="text"/>, when the worker read that same text;
    /// once only, so a later read of the file (a merge, a reload) parses it anew.</summary>
    internal bool TryTake(string text, out string json, out SavedData record)
    {
        json = "";
        record = null!;
        if (work is not { } preloaded) return false;
        work = null;
        if (preloaded.Result is not { } done || !string.Equals(done.text, text, StringComparison.Ordinal)) return false;
        json = done.json;
        record = done.record;
        return true;
    }
}
