using System.Text;
using StripSort.Content;
using StripSort.Engine.Security;

namespace StripSort.Progress;

/// <summary>The save file's cipher: AES-256-CBC with PKCS7 padding over ASCII text, in standard Base64.</summary>
/// <remarks>
/// Key and vector are the build's settings, read once from the shipped build-settings.json and never changed,
/// so a file can only be read by a build that carries the values it was written with. Characters outside ASCII
/// become '?' on the way in, bytes above 127 become '?' on the way out.
/// </remarks>
public static class EncryptorClass
{
    private static readonly Lazy<BuildSettings> settings = new(BuildSettings.LoadShipped, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The 256-bit key as 32 ASCII characters.</summary>
    public static string _Key => settings.Value.cipherKey;

    /// <summary>The 128-bit initialisation vector as 16 ASCII characters.</summary>
    public static string _IV => settings.Value.cipherVector;

    public static string Encrypt(string decrypted) => Encrypt(decrypted, _Key, _IV);

    /// <exception cref="CipherException">Not Base64, cut short, or bad padding (most likely another key or vector).</exception>
    public static string Decrypt(string encrypted) => Decrypt(encrypted, _Key, _IV);

    /// <summary>Deciphers a save file's text, telling apart a text written under other settings from a damaged one.</summary>
    /// <exception cref="CipherException">As <see cref="Decrypt(string)"/>, with <see cref="CipherException.otherSettings"/>
    /// set also when the text deciphers as another vector or key makes it (see <see cref="UnderOtherSettings"/>).</exception>
    public static string DecryptRecord(string encrypted)
    {
        var json = Decrypt(encrypted);
        if (UnderOtherSettings(json))
            throw new CipherException("the deciphered text does not open as a record: written under other build settings", null, otherSettings: true);
        return json;
    }

    /// <summary>Reads a save file's record from its Base64 cipher text a piece at a time, neither text ever whole in
    /// memory: the record <see cref="DecryptRecord"/> and <see cref="Record.SavedData.FromSaveFile(string)"/> give
    /// for the whole text, and each failure as they report it (a cipher fault before a text written under other
    /// settings, that before a record that does not read).</summary>
    /// <param name="text">The file's bytes, passed on through <paramref name="textHead"/>.</param>
    /// <param name="textHead">Counts and keeps the start of the file's text (and its hash, when it has one).</param>
    /// <param name="jsonHead">Counts and keeps the start of the deciphered JSON (an ASCII-only head).</param>
    /// <exception cref="CipherException">As <see cref="DecryptRecord"/>.</exception>
    /// <exception cref="Engine.Serialization.JsonRecordException">As <see cref="Record.SavedData.FromSaveFile(string)"/>.</exception>
    internal static Record.SavedData ReadRecord(Stream text, ReadHead textHead, ReadHead jsonHead)
    {
        using var cipher = CreateCipher();
        using var plain = cipher.DecryptingFromBase64(textHead.Begin(text));
        var json = jsonHead.Begin(plain);
        Record.SavedData record;
        try { record = Record.SavedData.FromSaveFile(json); }
        catch (Engine.Serialization.JsonRecordException)
        {
            // The rest of the cipher text may tell why the record did not read.
            json.ReadToEnd();
            CheckOpening(jsonHead);
            throw;
        }
        json.ReadToEnd();
        CheckOpening(jsonHead);
        return record;
    }

    private static void CheckOpening(ReadHead json)
    {
        var opening = json.first;
        if (UnderOtherSettings(Encoding.ASCII.GetString(opening[..Math.Min(opening.Length, 64)])))
            throw new CipherException("the deciphered text does not open as a record: written under other build settings", null, otherSettings: true);
    }

    // Every record opens with the same first block. Under another vector only that block differs, so the second
    // still goes on as the opening does; under another key whose padding happened to come out right, neither
    // block is text. A record of another build that lacks the first key or puts one before it reads as usual.
    private static bool UnderOtherSettings(string json)
    {
        const int block = 16;
        var opening = Record.SavedData.Opening;
        if (json.Length < opening.Length || json.AsSpan(0, block).SequenceEqual(opening.AsSpan(0, block))) return false;
        if (json.AsSpan(block).StartsWith(opening.AsSpan(block))) return true;
        return json.Length >= 2 * block && !IsText(json.AsSpan(0, block)) && !IsText(json.AsSpan(block, block));
    }

    private static bool IsText(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (c is < ' ' or > '~' or '?') return false;
        return true;
    }

    /// <summary>The same cipher under other values: for tools and tests that make or read files of another build.</summary>
    public static string Encrypt(string decrypted, string key, string iv)
    {
        using var cipher = new AesCipher(key, iv, Encoding.ASCII);
        return cipher.EncryptToBase64(decrypted);
    }

    /// <summary>A cipher of the build's values, for a caller that encrypts again and again (its buffers are reused).</summary>
    public static AesCipher CreateCipher() => new(_Key, _IV, Encoding.ASCII);

    /// <inheritdoc cref="Decrypt(string)"/>
    public static string Decrypt(string encrypted, string key, string iv)
    {
        using var cipher = new AesCipher(key, iv, Encoding.ASCII);
        return cipher.DecryptFromBase64(encrypted);
    }
}
