using System.Globalization;
using StripSort.Engine.Serialization;
using StripSort.Engine.Storage;
using StripSort.Progress.Record;

namespace StripSort.Progress;

// A save beyond any player's reach (a million levels, a file of hundreds of megabytes) would take seconds and
// gigabytes to load and draw: it is refused as unreadable and kept aside, as any file the game cannot read.
public sealed partial class GameSaveHelper
{
    /// <summary>The name of the save file in the data folder, as <see cref="_SaveFileName"/> has it by default.</summary>
    public const string SaveFileName = "PlayerData.save";

    /// <summary>Levels a saved record may hold; a player ten levels a day would need fifty years for it.</summary>
    public const int MaxSavedLevels = 200_000;

    /// <summary>Bytes a save file may have; a record of <see cref="MaxSavedLevels"/> levels takes about 40 MB.</summary>
    public const long MaxSaveFileBytes = 64L * 1024 * 1024;

    /// <returns>Why the file is too long to be a save, or null.</returns>
    private string? FileTooLong(FileLocation location)
    {
        long length;
        try { length = new FileInfo(files.FullPath(location, saveName)).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return length > MaxSaveFileBytes
            ? $"the file has {length.ToString(CultureInfo.InvariantCulture)} bytes, more than a save can have"
            : null;
    }

    // The record the scene build read beside it (SavePreload), once, for the persistent save file only, when the
    // file still holds the bytes the worker read. The file is hashed while the worker may still be parsing.
    private SavePreload.Preloaded? TakePreload(string name)
    {
        if (name != saveName || runtime.GetService<SavePreload>() is not { } preload || !preload.started) return null;
        // Every byte is read again, on as many threads as are free: the worker's record is taken only for these very bytes.
        UInt128[] hashes;
        using (var file = files.OpenPlacedRead(FileLocation.Persistent, name, MaxSaveFileBytes)) hashes = PieceHashes.Of(file);
        return preload.Take(hashes);
    }

    /// <exception cref="JsonRecordException">The record holds more than <see cref="MaxSavedLevels"/> levels.</exception>
    private static SavedData WithinLimits(SavedData record)
    {
        long levels = 0;
        foreach (var chapter in record._ListOfChapters) levels += chapter._ListOfLevels.Count;
        if (levels > MaxSavedLevels)
            throw new JsonRecordException($"the record holds {levels.ToString(CultureInfo.InvariantCulture)} levels, more than a save can have", null);
        return record;
    }
}
