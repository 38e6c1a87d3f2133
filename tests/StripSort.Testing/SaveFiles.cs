using StripSort.Engine.Storage;
using StripSort.Progress;
using StripSort.Progress.Record;

namespace StripSort.Testing;

/// <summary>The game's files in a data folder as a test lays them out or reads them back: the enciphered save and the preferences.</summary>
public static class SaveFiles
{
    public const string SaveName = "PlayerData.save";

    public const string PrefsName = "prefs.json";

    /// <summary>A save file's text for <paramref name="record"/>, enciphered as the game writes it.</summary>
    public static string Seal(SavedData record) => EncryptorClass.Encrypt(record.ToJson());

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
