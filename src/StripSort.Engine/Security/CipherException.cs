namespace StripSort.Engine.Security;

/// <summary>A cipher text that cannot be deciphered: not Base64, cut short, bad padding, or (most likely) the wrong
/// key or vector.</summary>
public sealed class CipherException : Exception
{
    public CipherException(string message, Exception? inner) : base(message, inner) { }
}
