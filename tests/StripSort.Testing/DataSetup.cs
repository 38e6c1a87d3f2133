using StripSort.Progress.Record;

namespace StripSort.Testing;

/// <summary>What the data folder (and, when asked, an installation folder of the test's own) holds before the game
/// first starts: preferences, the save, its last good copy, the installation copy, anything else.</summary>
public sealed record DataSetup
{
    /// <summary>Integer preferences written as the preference file; none when null.</summary>
    public IReadOnlyDictionary<string, int>? prefs { get; init; }

    /// <summary>The preference file's raw bytes, written after <see cref="prefs"/> (replacing them).</summary>
    public byte[]? prefsBytes { get; init; }

    /// <summary>A save file holding this record, sealed as the game writes it.</summary>
    public SavedData? save { get; init; }

    /// <summary>The save file's text as it stands (one an earlier release wrote, one damaged), after <see cref="save"/>.</summary>
    public string? saveText { get; init; }

    /// <summary>The save file's raw bytes, when not text.</summary>
    public byte[]? saveBytes { get; init; }

    /// <summary>The text of the save's last good copy.</summary>
    public string? lastGoodCopy { get; init; }

    /// <summary>The text of the save in the installation folder, which is then the test's own.</summary>
    public string? installCopy { get; init; }

    /// <summary>Writes into the installation folder, which is then the test's own.</summary>
    public Action<string>? install { get; init; }

    /// <summary>An installation folder of the test's own, empty but for what is asked above, instead of the shipped content.</summary>
    public bool ownInstallFolder { get; init; }

    /// <summary>Writes anything else into the data folder (a player's pictures), last.</summary>
    public Action<string>? files { get; init; }

    /// <summary>Whether the installation folder is the test's own rather than the shipped content.</summary>
    public bool ownsInstall => ownInstallFolder || installCopy != null || install != null;

    /// <summary>The tutorial done, nothing else stored: the game opens on the level-selection screen.</summary>
    public static DataSetup TutorialDone => new() { prefs = GameHarness.TutorialDonePrefs };

    /// <summary>Writes the set-up into <paramref name="dataFolder"/> and, when it is the test's own, <paramref name="installFolder"/>.</summary>
    public void WriteTo(string dataFolder, string installFolder)
    {
        Directory.CreateDirectory(dataFolder);
        if (prefs != null) SaveFiles.WritePrefs(dataFolder, prefs);
        if (prefsBytes != null) File.WriteAllBytes(Path.Combine(dataFolder, SaveFiles.PrefsName), prefsBytes);
        var savePath = Path.Combine(dataFolder, SaveFiles.SaveName);
        if (save != null) SaveFiles.Write(dataFolder, save);
        if (saveText != null) File.WriteAllText(savePath, saveText);
        if (saveBytes != null) File.WriteAllBytes(savePath, saveBytes);
        if (lastGoodCopy != null) File.WriteAllText(savePath + StripSort.Progress.GameSaveHelper.PreviousCopySuffix, lastGoodCopy);
        if (ownsInstall)
        {
            Directory.CreateDirectory(installFolder);
            if (installCopy != null) File.WriteAllText(Path.Combine(installFolder, SaveFiles.SaveName), installCopy);
            install?.Invoke(installFolder);
        }
        files?.Invoke(dataFolder);
    }
}
