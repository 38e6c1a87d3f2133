using StripSort.Engine.Hosting;
using StripSort.Engine.Storage;
using StripSort.Progress.Record;

namespace StripSort.Progress;

/// <summary>Reads, deciphers and parses the save file on a worker while the scene is being built.</summary>
/// <remarks>
/// A save 100,000 levels deep takes a good part of a second to decipher and parse; done beside the scene build, the
/// start costs little more than a fresh install's. The file is read a piece at a time, its texts never whole in
/// memory. The save helper takes the result only for the very bytes it reads itself (told by their hash, so a file
/// changed meanwhile is read again), and a file the worker could not read is read again the usual way, which
/// reports it; the worker touches nothing of the scene.
/// </remarks>
public sealed class SavePreload
{
    /// <summary>What the worker read: the record, the hash of the file's bytes and the starts of its texts for the log.</summary>
    internal sealed record Preloaded(UInt128[] hashes, string text, long textLength, string json, long jsonLength, SavedData record);

    // Let go once taken: the record is the helper's from then on.
    private Task<Preloaded?>? work;

    private SavePreload(Task<Preloaded?> work) => this.work = work;

    /// <summary>Starts reading the persistent save file <paramref name="name"/>, when there is one, and attaches the preload to the runtime.</summary>
    public static void Begin(Runtime runtime, string name)
    {
        var path = runtime.files.FullPath(FileLocation.Persistent, name);
        var preload = new SavePreload(Task.Run<Preloaded?>(() =>
        {
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists || info.Length > GameSaveHelper.MaxSaveFileBytes) return null;
                // Only a regular file, and read as the helper reads it: the record must pass the same check.
                using var file = RegularFile.OpenRead(path, GameSaveHelper.MaxSaveFileBytes);
                var hashing = new PieceHashing(file);
                var text = new ReadHead(GameSaveHelper.MaxLoggedText);
                var json = new ReadHead(GameSaveHelper.MaxLoggedText, asciiOnly: true);
                var record = EncryptorClass.ReadRecord(hashing, text, json);
                return new(hashing.Hashes(), text.firstText, text.count, json.firstText, json.count, record);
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

    /// <summary>Whether the worker has a read to give, or may still have one: not yet taken, and not failed.</summary>
    internal bool started => work is { } w && !(w.IsCompleted && w.Result == null);

    /// <summary>What the worker read, waiting for it, when it read the bytes whose piece hashes are <paramref name="hashes"/>
    /// (<see cref="PieceHashes"/>); once only, so a later read of the file (a merge, a reload) parses it anew.</summary>
    internal Preloaded? Take(ReadOnlySpan<UInt128> hashes)
    {
        if (work is not { } preloaded) return null;
        work = null;
        return preloaded.Result is { } done && hashes.SequenceEqual(done.hashes) ? done : null;
    }
}
