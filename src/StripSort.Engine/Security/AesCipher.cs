using System.Security.Cryptography;
using System.Text;

namespace StripSort.Engine.Security;

/// <summary>AES-256 in CBC mode with PKCS7 padding, text in and standard Base64 out, with a key and vector from settings.</summary>
/// <remarks>
/// <para>The key is the bytes of 32 ASCII characters and the vector of 16; the same vector serves every message,
/// so equal texts give equal cipher texts. The result matches <c>openssl enc -aes-256-cbc -K hex -iv hex -base64 -A</c>.</para>
/// <para>The text encoding defaults to strict UTF-8; pass <see cref="Encoding.ASCII"/> to turn every non-ASCII
/// character into '?' on the way in and every byte above 127 into '?' on the way out.</para>
/// <para>CBC has no integrity check. A wrong key garbles every block and is caught by the padding check nearly
/// always (about 255 times in 256). A wrong vector garbles only the first 16 bytes and cannot be noticed here at
/// all: the caller's parser must refuse the text (a JSON record's reader does, as its first bytes are no longer
/// JSON). Main thread only: one instance is not safe for concurrent use.</para>
/// </remarks>
public sealed class AesCipher : IDisposable
{
    public const int KeyLength = 32;
    public const int VectorLength = 16;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Aes aes;
    private readonly byte[] vector;
    private readonly Encoding encoding;

    /// <param name="key">32 ASCII characters.</param>
    /// <param name="vector">16 ASCII characters.</param>
    /// <param name="textEncoding">How texts become bytes; strict UTF-8 when null.</param>
    public AesCipher(string key, string vector, Encoding? textEncoding = null)
    {
        // The messages never show the values: they are secrets of the build.
        var keyBytes = AsciiBytes(key, KeyLength, nameof(key));
        this.vector = AsciiBytes(vector, VectorLength, nameof(vector));
        encoding = textEncoding ?? StrictUtf8;
        aes = Aes.Create();
        aes.Key = keyBytes;
        aes.IV = this.vector;
    }

    /// <exception cref="CipherException">The text cannot be encoded (a lone surrogate under strict UTF-8).</exception>
    public string EncryptToBase64(string plain)
    {
        ArgumentNullException.ThrowIfNull(plain);
        byte[] bytes;
        try { bytes = encoding.GetBytes(plain); }
        catch (EncoderFallbackException e) { throw new CipherException("the text cannot be encoded for the cipher", e); }
        return Convert.ToBase64String(aes.EncryptCbc(bytes, vector, PaddingMode.PKCS7));
    }

    // Reused by EncryptToBase64Bytes: a large record would otherwise make three large arrays a call.
    private byte[] plainBuffer = [], cipherBuffer = [], base64Buffer = [];

    /// <summary>As <see cref="EncryptToBase64(string)"/>, the Base64 given as its ASCII bytes, in a buffer this cipher
    /// reuses: valid until its next call.</summary>
    /// <exception cref="CipherException">The text cannot be encoded (a lone surrogate under strict UTF-8).</exception>
    public ReadOnlySpan<byte> EncryptToBase64Bytes(string plain)
    {
        ArgumentNullException.ThrowIfNull(plain);
        int length;
        try
        {
            length = encoding.GetByteCount(plain);
            Fit(ref plainBuffer, length);
            length = encoding.GetBytes(plain, plainBuffer);
        }
        catch (EncoderFallbackException e) { throw new CipherException("the text cannot be encoded for the cipher", e); }
        Fit(ref cipherBuffer, aes.GetCiphertextLengthCbc(length, PaddingMode.PKCS7));
        int cipherLength = aes.EncryptCbc(plainBuffer.AsSpan(0, length), vector, cipherBuffer, PaddingMode.PKCS7);
        Fit(ref base64Buffer, System.Buffers.Text.Base64.GetMaxEncodedToUtf8Length(cipherLength));
        System.Buffers.Text.Base64.EncodeToUtf8(cipherBuffer.AsSpan(0, cipherLength), base64Buffer, out _, out int written);
        return base64Buffer.AsSpan(0, written);
    }

    private static void Fit(ref byte[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new byte[Math.Max(length, buffer.Length + buffer.Length / 2)];
    }

    /// <summary>A stream that enciphers the bytes written into it and writes the cipher text's Base64, as ASCII bytes,
    /// into <paramref name="output"/>: the same bytes <see cref="EncryptToBase64Bytes"/> gives for a text of those bytes.
    /// The last block, its padding and the Base64's end are written when the stream is disposed;
    /// <paramref name="output"/> is left open.</summary>
    /// <remarks>The bytes are enciphered as they are: the caller gives them in this cipher's text encoding.</remarks>
    public Stream EncryptingToBase64(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var base64 = new CryptoStream(output, new ToBase64Transform(), CryptoStreamMode.Write, leaveOpen: true);
        return new CryptoStream(base64, aes.CreateEncryptor(), CryptoStreamMode.Write, leaveOpen: false);
    }

    /// <summary>A stream giving the deciphered bytes of the Base64 cipher text read from <paramref name="input"/>, a
    /// piece at a time: the bytes <see cref="DecryptFromBase64"/> decodes into its text. Disposing it disposes
    /// <paramref name="input"/>.</summary>
    /// <remarks>Its reads throw the <see cref="CipherException"/> the whole-text read throws, each where the text shows
    /// it: bad Base64 where it stands, a cut-short cipher text and bad padding at the end.</remarks>
    public Stream DecryptingFromBase64(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return new Deciphering(new Base64Decoding(input), aes.CreateDecryptor());
    }

    /// <exception cref="CipherException">Not Base64, not whole blocks, bad padding, or undecodable text.</exception>
    public string DecryptFromBase64(string base64)
    {
        ArgumentNullException.ThrowIfNull(base64);
        byte[] cipher;
        try { cipher = Convert.FromBase64String(base64); }
        catch (FormatException e) { throw new CipherException("the cipher text is not valid Base64", e); }
        if (cipher.Length == 0 || cipher.Length % 16 != 0)
            throw new CipherException($"the cipher text is {cipher.Length} bytes, not a whole number of blocks (cut short?)", null);
        byte[] plain;
        try { plain = aes.DecryptCbc(cipher, vector, PaddingMode.PKCS7); }
        catch (CryptographicException e) { throw new CipherException("the cipher text does not decipher: wrong key or vector, or damaged", e, otherSettings: true); }
        try { return encoding.GetString(plain); }
        catch (DecoderFallbackException e) { throw new CipherException("the deciphered bytes are not text: wrong key or vector, or damaged", e); }
    }

    private static byte[] AsciiBytes(string value, int length, string name)
    {
        ArgumentNullException.ThrowIfNull(value, name);
        if (value.Length != length) throw new ArgumentException($"the cipher {name} must be {length} characters, not {value.Length}", name);
        foreach (var c in value)
            if (c > 0x7F) throw new ArgumentException($"the cipher {name} must be ASCII characters only", name);
        return Encoding.ASCII.GetBytes(value);
    }

    public void Dispose() => aes.Dispose();
}
