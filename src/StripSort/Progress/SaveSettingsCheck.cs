using System.Globalization;
using StripSort.Engine.Security;
using StripSort.Engine.Storage;

namespace StripSort.Progress;

/// <summary>Before the game starts: whether the save and its last good copy were both written under other build
/// settings, so the installation, not the player's files, is what is wrong.</summary>
/// <remarks>One damaged file is kept aside and the other played on; both whole and both undecipherable is
/// another cipher key or vector in the build settings. Starting then would set a good save aside and write new
/// ones under the wrong values, so the game does not start unless the player asks for a new game.</remarks>
public static class SaveSettingsCheck
{
    /// <summary>The command-line option by which the player chooses a new game over such files.</summary>
    public const string StartAnewOption = "--start-anew";

    /// <summary>What the player is told: why the game does not start, and how to start anew.</summary>
    public const string Message =
        "This installation's build settings (cipherKey, cipherVector in build-settings.json) cannot read your save; " +
        "nothing was written. Reinstall, or start with " + StartAnewOption + " to keep it aside and begin anew.";

    /// <summary>True when the save and its last good copy both exist and neither deciphers under this build's settings.</summary>
    public static bool BothUnderOtherSettings(FileStore files) =>
        UnderOtherSettings(files, GameSaveHelper.SaveFileName)
        && UnderOtherSettings(files, GameSaveHelper.SaveFileName + GameSaveHelper.PreviousCopySuffix);

    /// <summary>For a player who chose a new game: both files renamed aside (never deleted, never replaced).</summary>
    /// <returns>Their new names.</returns>
    public static IReadOnlyList<string> SetAside(FileStore files)
    {
        var suffix = ".other-settings-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var moved = new List<string>();
        foreach (var name in new[] { GameSaveHelper.SaveFileName, GameSaveHelper.SaveFileName + GameSaveHelper.PreviousCopySuffix })
            if (files.MoveAside(FileLocation.Persistent, name, suffix) is { } aside) moved.Add(aside);
        return moved;
    }

    private static bool UnderOtherSettings(FileStore files, string name)
    {
        try
        {
            if (!files.Exists(FileLocation.Persistent, name)) return false;
            EncryptorClass.DecryptRecord(files.ReadAllText(FileLocation.Persistent, name, GameSaveHelper.MaxSaveFileBytes));
            return false;
        }
        catch (CipherException e) { return e.otherSettings; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
