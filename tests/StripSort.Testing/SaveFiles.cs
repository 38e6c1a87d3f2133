using StripSort.Engine.Storage;
using StripSort.Progress;
using StripSort.Progress.Record;

namespace StripSort.Testing;

/// <summary>The game's files in a data folder as a test lays them out or reads them back: the enciphered save and the preferences.</summary>
public static class SaveFiles
{
    public const string SaveName = "PlayerData.save";

    public const string PrefsName = "prefs.json";

    /// <summary>A save file's text for <paramref name="record"/>, enciphered as the game writes it: its totals
    /// recounted (on a copy) as every save does, so it passes the load check (see <see cref="Recounted"/>).</summary>
    public static string Seal(SavedData record) => EncryptorClass.Encrypt(Recounted(record).ToJson());

    /// <summary>A copy of the record with the totals the game recounts before every save (the load check refuses
    /// totals that disagree), and the star total at least the stars of the levels, as the game's increments keep it.</summary>
    public static SavedData Recounted(SavedData record)
    {
        var copy = SavedData.FromJson(record.ToJson());
        var levels = copy._ListOfChapters.SelectMany(c => c._ListOfLevels).ToList();
        copy._TotalLevels = levels.Count;
        copy._LevelsCompleted = levels.Count(l => l._UnlockState == LevelState.Completed);
        copy._TotalStars = 3 * copy._ListOfChapters.Where(c => !c._IsRepititiveChap).Sum(c => c._ListOfLevels.Count);
        copy._TotalStarsAchieved = Math.Max(copy._TotalStarsAchieved, levels.Sum(l => l._StarsAcquired));
        return copy;
    }

    /// <summary>The record of a player <paramref name="levels"/> levels deep, as the game leaves it (see <see cref="DeepRecord"/>).</summary>
    public static SavedData Deep(int levels, string installFolder) =>
        DeepRecord.Make(levels, File.ReadAllText(Path.Combine(installFolder, SavedData.AuthoredFileName)));

    /// <summary>Writes <paramref name="record"/> as the save file of <paramref name="folder"/>.</summary>
    public static void Write(string folder, SavedData record) => File.WriteAllText(Path.Combine(folder, SaveName), Seal(record));

    /// <summary>The record in the save file at <paramref name="path"/>, deciphered with the game's own values.</summary>
    public static SavedData Read(string path) => SavedData.FromJson(EncryptorClass.Decrypt(File.ReadAllText(path)));

    /// <summary>Writes these integer preferences as the preference file of <paramref name="folder"/>.</summary>
    public static void WritePrefs(string folder, IReadOnlyDictionary<string, int> prefs)
    {
        var store = new PreferenceStore(Path.Combine(folder, PrefsName));
        foreach (var (k, v) in prefs) store.SetInt(k, v);
        store.Flush();
    }
}
