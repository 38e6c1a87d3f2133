using System.Globalization;
using StripSort.Engine.Security;
using StripSort.Engine.Serialization;
using StripSort.Engine.Storage;
using StripSort.Progress.Record;

namespace StripSort.Progress;

// Reading the player's save without ever losing it: the last good copy beside the file, the load check, and
// files that cannot be opened or read kept aside instead of written over.
public sealed partial class GameSaveHelper
{
    /// <summary>Appended to the save file's name for the last good copy, kept beside it by every save.</summary>
    public const string PreviousCopySuffix = ".bak";

    /// <summary>Reads of a save file that exists but cannot be opened (held by another program, access denied).</summary>
    internal const int OpenAttempts = 3;

    /// <summary>Wait between two of those reads.</summary>
    internal TimeSpan openRetryDelay = TimeSpan.FromMilliseconds(100);

    // The save file exists but could neither be read nor moved aside: it is never written over, and every save
    // tries again to move it aside first.
    private bool saveFileHeld;

    /// <summary>What the load found wrong with the files on disk, in one line for the player; null when nothing.</summary>
    public string? loadNotice { get; private set; }

    private string previousName => saveName + PreviousCopySuffix;

    // OtherSettings: whole cipher text that does not decipher under this build's key and vector.
    private enum ReadOutcome { Missing, Read, Unopenable, Unreadable, OtherSettings }

    /// <summary>Set when the save and its last good copy were both written under other build settings: both stay
    /// where they are, and nothing is saved over them for the rest of the run (scene reloads included).</summary>
    public bool savesUnderOtherSettings
    {
        get => UnsavedRecord.For(runtime).filesUnderOtherSettings;
        private set => UnsavedRecord.For(runtime).filesUnderOtherSettings = value;
    }

    /// <summary>The load notice when the save and its last good copy were both written under other build settings.</summary>
    public const string OtherSettingsNotice =
        "Your save was written under other build settings (cipherKey, cipherVector); it is kept as it is and nothing is saved.";

    private readonly record struct ReadResult(ReadOutcome outcome, SavedData? record, string? reason);

    /// <summary>The record to play on: the save file's if it reads and passes the check, else the last good copy's,
    /// else null (the authored record stays). A file that fails is moved aside, never left to be written over.</summary>
    private SavedData? LoadSaveFile()
    {
        var current = ReadChecked(saveName);
        if (current.outcome == ReadOutcome.Read) return current.record;
        var previous = ReadChecked(previousName);
        if (current.outcome == ReadOutcome.OtherSettings && previous.outcome == ReadOutcome.OtherSettings)
        {
            // Two files both undecipherable is not damage but another key or vector in the installation: a save
            // would write over the player's progress under the wrong values.
            savesUnderOtherSettings = true;
            loadNotice = OtherSettingsNotice;
            runtime.log.Line($"Neither {saveName} nor {previousName} deciphers under this installation's build settings (cipherKey, cipherVector); both are left as they are and nothing is saved.");
            return null;
        }
        if (current.outcome != ReadOutcome.Missing) KeepAside(saveName, current);

        if (previous.outcome == ReadOutcome.Read)
        {
            runtime.log.Line(current.outcome == ReadOutcome.Missing
                ? $"No save file; playing on the last good copy {previousName}."
                : $"Playing on the last good copy {previousName}.");
            if (current.outcome != ReadOutcome.Missing) loadNotice = "Your save could not be read; your progress before the last save was restored.";
            return previous.record;
        }
        if (previous.outcome != ReadOutcome.Missing) KeepAside(previousName, previous);
        if (current.outcome != ReadOutcome.Missing)
            loadNotice = "Your save could not be read; it was kept aside and the game starts anew.";
        return null;
    }

    private ReadResult ReadChecked(string name)
    {
        if (!files.Exists(FileLocation.Persistent, name)) return new(ReadOutcome.Missing, null, null);
        Exception? failure = null;
        for (int attempt = 1; attempt <= OpenAttempts; attempt++)
        {
            SavedData record;
            try { record = ReadRecord(name); }
            catch (FileRefusedException e) { return new(ReadOutcome.Unreadable, null, e.Message); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return new(ReadOutcome.Missing, null, null); }
            catch (CipherException e) { return new(e.otherSettings ? ReadOutcome.OtherSettings : ReadOutcome.Unreadable, null, e.Message); }
            catch (JsonRecordException e) { return new(ReadOutcome.Unreadable, null, e.Message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Often a sync client or a virus scanner holding the file for a moment.
                failure = e;
                if (attempt < OpenAttempts) Thread.Sleep(openRetryDelay);
                continue;
            }
            if (SavedDataCheck.Problem(record) is { } problem)
                return new(ReadOutcome.Unreadable, null, "it fails the load check: " + problem);
            return new(ReadOutcome.Read, record, null);
        }
        return new(ReadOutcome.Unopenable, null, failure?.Message);
    }

    // Read a piece at a time: deep in the game the file's text and its JSON are tens of megabytes. The scene build
    // may already have deciphered and read these very bytes on a worker. The text is logged only once it
    // deciphers: a file that does not is not the game's, and what it holds stays out of the log.
    private SavedData ReadRecord(string name)
    {
        if (TakePreload(name) is { } preloaded)
        {
            LogBlock("Encrypted:   ", preloaded.text, (int)preloaded.textLength);
            LogBlock("Decrypted:   ", preloaded.json, (int)preloaded.jsonLength);
            return WithinLimits(preloaded.record);
        }
        var text = readText ??= new ReadHead(MaxLoggedText);
        var json = readJson ??= new ReadHead(MaxLoggedText, asciiOnly: true);
        using var file = files.OpenRead(FileLocation.Persistent, name, MaxSaveFileBytes);
        SavedData record;
        try { record = EncryptorClass.ReadRecord(file, text, json); }
        catch (JsonRecordException)
        {
            LogRead(text, json);
            throw;
        }
        LogRead(text, json);
        return WithinLimits(record);
    }

    private void LogRead(ReadHead text, ReadHead json)
    {
        LogBlock("Encrypted:   ", text.firstText, (int)text.count);
        LogBlock("Decrypted:   ", json.firstText, (int)json.count);
    }

    private ReadHead? readText, readJson;

    // The next save would overwrite it; whatever it holds stays recoverable under its new name.
    private void KeepAside(string name, ReadResult result)
    {
        var what = result.outcome == ReadOutcome.Unopenable ? "cannot be opened" : "cannot be read";
        var suffix = ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            var aside = files.MoveAside(FileLocation.Persistent, name, suffix);
            runtime.log.Line($"Save file {name} {what} ({result.reason}); kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (name == saveName) saveFileHeld = true;
            runtime.log.Line($"Save file {name} {what} ({result.reason}) and could not be moved aside ({e.Message}); it will not be written over.");
        }
    }

    /// <summary>Writes the save file's text as <paramref name="write"/> makes it, keeping the file it replaces as the last good copy.</summary>
    /// <exception cref="IOException">The write failed, or the save file could not be read and is still held.</exception>
    private void WriteSaveFile(Action<Stream> write)
    {
        if (saveLocation != FileLocation.Persistent)
        {
            files.Write(saveLocation, saveName, write);
            return;
        }
        if (savesUnderOtherSettings)
            throw new IOException($"{saveName} and {previousName} were written under other build settings and are not written over");
        if (saveFileHeld) ReleaseHeldSaveFile();
        files.Write(FileLocation.Persistent, saveName, write, previousName);
    }

    private void ReleaseHeldSaveFile()
    {
        var suffix = ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            var aside = files.MoveAside(FileLocation.Persistent, saveName, suffix);
            saveFileHeld = false;
            runtime.log.Line($"Save file {saveName}, which could not be read, is now kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the save file {saveName} could not be read at start and is still held ({e.Message}); it is not written over", e);
        }
    }

    private void DeletePreviousCopy()
    {
        if (saveLocation == FileLocation.Persistent) files.Delete(FileLocation.Persistent, previousName);
    }
}
