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
