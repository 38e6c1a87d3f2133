namespace StripSort.Engine.Security;

/// <summary>A cipher text that cannot be deciphered: not Base64, cut short, bad padding, or (most likely) the wrong
/// key or vector.</summary>
public sealed class CipherException : Exception
{
    public CipherException(string message, Exception? inner, bool otherSettings = false) : base(message, inner) =>
        this.otherSettings = otherSettings;

    /// <summary>The text is whole cipher text (Base64 of whole blocks) that does not decipher under the key and
    /// vector given: far likelier written under other ones than damaged, which leaves it cut short or not Base64.</summary>
    public bool otherSettings { get; }
}
