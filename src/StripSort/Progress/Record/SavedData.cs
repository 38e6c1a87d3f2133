using StripSort.Engine.Serialization;
using StripSort.Engine.Storage;

namespace StripSort.Progress.Record;

/// <summary>The player's whole persistent progress: coins, hints, chapters and levels, owned items and counters.</summary>
/// <remarks>
/// Field order is the save file's key order; do not reorder. Defaults are those a missing key leaves in place.
/// Derived totals (<see cref="_LevelsCompleted"/>, <see cref="_TotalLevels"/>, <see cref="_TotalStars"/>) are
/// recounted before every save; <see cref="_TotalStarsAchieved"/> only ever grows by increments.
/// </remarks>
[Serializable]
public sealed class SavedData
{
    public int _InGameCurrency;
    public int _LevelsCompleted;
    public int _TotalLevels = 4;
    public int _TotalStarsAchieved;
    public int _TotalStars;

    /// <summary>Carried in the file; the game neither reads nor changes it.</summary>
    public int _LastOpenedLevel;

    /// <summary>External level number minus one of the level last started from the level list.</summary>
    public int _LastPlayedLevel;

    public int _LevelPlayedWithoutBonus;
    public int _LastBonusPlayed;
    public int _LevelPlayedBeforeBonus;

    /// <summary>Filling of the mystery box in percent; 100 or more is full.</summary>
    public float _MysteryBoxProgress;

    public string? _SelectedBGId = "_DefaultBG";
    public int _HintsAvailable;
    public List<ChapterData> _ListOfChapters = new();
    public List<ShopSaveItem> _ItemsOwned = new();

    /// <summary>The compact JSON of the save file: keys in field order, no white space, non-ASCII as '?'.</summary>
    public string ToJson() => JsonRecords.Write(this, asciiOnly: true);

    /// <summary>As <see cref="ToJson()"/>, as the text's ASCII bytes into <paramref name="stream"/>, a piece at a time.</summary>
    public void ToJson(Stream stream) => JsonRecords.Write(stream, this, asciiOnly: true);

    /// <summary>Reads a record; missing keys keep their defaults, unknown keys are ignored.</summary>
    /// <exception cref="JsonRecordException">Not JSON, a value of the wrong type, or a list or entry given as null.</exception>
    public static SavedData FromJson(string json)
    {
        var record = JsonRecords.Read<SavedData>(json);
        record.CheckComplete();
        return record;
    }

    /// <summary>Reads a save file's record as <see cref="FromJson"/> does: a key the text lacks keeps its default, so
    /// records of older and newer builds load. A derived total it lacks is recounted from the levels, as the load's
    /// level refresh does before anything reads it; see <see cref="SavedDataCheck"/> for the rest of the load check.</summary>
    /// <exception cref="JsonRecordException">Not JSON, a value of the wrong type, or a null list or entry.</exception>
    public static SavedData FromSaveFile(string json)
    {
        var record = JsonRecords.Read<SavedData>(json, out var missing);
        record.CheckComplete();
        foreach (var key in missing) record.Recount(key);
        return record;
    }

    /// <summary>As <see cref="FromSaveFile(string)"/>, from the text's bytes read a piece at a time.</summary>
    /// <exception cref="JsonRecordException">Not JSON, a value of the wrong type, or a null list or entry.</exception>
    public static SavedData FromSaveFile(Stream json)
    {
        var record = JsonRecords.Read<SavedData>(json, out var missing);
        record.CheckComplete();
        foreach (var key in missing) record.Recount(key);
        return record;
    }

    /// <summary>How the JSON of every record this game writes opens, fields in file order: the cipher's first block and a little more.</summary>
    public const string Opening = "{\"_InGameCurrency\":";

    private void Recount(string key)
    {
        var levels = _ListOfChapters.SelectMany(c => c._ListOfLevels);
        switch (key)
        {
            case nameof(_TotalLevels): _TotalLevels = levels.Count(); break;
            case nameof(_LevelsCompleted): _LevelsCompleted = levels.Count(l => l._UnlockState == LevelState.Completed); break;
            case nameof(_TotalStars): _TotalStars = 3 * _ListOfChapters.Where(c => !c._IsRepititiveChap).Sum(c => c._ListOfLevels.Count); break;
        }
    }

    /// <summary>The authored record's file name in the installation data folder.</summary>
    public const string AuthoredFileName = "saved-data.json";

    /// <summary>The record authored with the game (content/saved-data.json), what a fresh install plays with.</summary>
    public static SavedData LoadAuthored(string json) => FromJson(json);

    /// <summary>The authored record from the installation data folder.</summary>
    public static SavedData LoadAuthored(FileStore files) => FromJson(files.ReadAllText(FileLocation.Install, AuthoredFileName));

    // A null where a list or an entry belongs is written by nothing we ship; taking it would crash every rule
    // that walks the chapters, so such a text is not a record.
    private void CheckComplete()
    {
        if (_ListOfChapters == null) throw Incomplete("_ListOfChapters");
        if (_ItemsOwned == null) throw Incomplete("_ItemsOwned");
        for (int c = 0; c < _ListOfChapters.Count; c++)
        {
            var chapter = _ListOfChapters[c] ?? throw Incomplete($"_ListOfChapters[{c}]");
            if (chapter._ListOfLevels == null) throw Incomplete($"_ListOfChapters[{c}]._ListOfLevels");
            for (int l = 0; l < chapter._ListOfLevels.Count; l++)
                if (chapter._ListOfLevels[l] == null) throw Incomplete($"_ListOfChapters[{c}]._ListOfLevels[{l}]");
        }
        for (int i = 0; i < _ItemsOwned.Count; i++)
            if (_ItemsOwned[i] == null) throw Incomplete($"_ItemsOwned[{i}]");
    }

    private static JsonRecordException Incomplete(string where) =>
        new($"not a valid SavedData record: {where} is null", null);
}
