/*
 * Checks AesCipher from the outside: text and bytes must survive enciphering and deciphering, the
 * cipher text must be ordinary AES-256-CBC that openssl can also read, and a bad key, vector or
 * cipher text must end in a clear exception. The tests share one fixed key and vector, so a given
 * text enciphers the same on each run and can be compared or cut at known places. The whole-text
 * calls come first. The stream calls follow, and their faults are held against those of the
 * whole-text read.
 */
using System.Security.Cryptography;
using System.Text;
using StripSort.Engine.Security;
using StripSort.Engine.Serialization;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Security;

public sealed class AesCipherTests(ITestOutputHelper output)
{
    // Test values only; the game's come from its build settings.
    private const string Key = "0123456789abcdef0123456789abcdef";
    /// <summary>
    /// The key's 32 ASCII characters give the 32 bytes AES-256 needs, and these 16 give the one
    /// block a CBC vector must fill.
    /// </summary>
    private const string Vector = "fedcba9876543210";

    /// <summary>
    /// One repeat is 41 bytes, so the text is 1640 bytes and pads to 1648, which is 103 blocks or
    /// 2200 Base64 characters ending in "==". The cuts in DamagedCipherTexts depend on these sizes.
    /// </summary>
    private static readonly string LongText = string.Concat(Enumerable.Repeat("{\"_ContentID\":\"Shoe\",\"_StarsAcquired\":3},", 40));

    public static TheoryData<string> Texts => new()
    {
        "",
        "a",
        "exactly16 bytes!",
        "Café ✓ 😀",
        "{\"_InGameCurrency\":120,\"_SelectedBGId\":\"_DefaultBG\"}",
        LongText,
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_comes_back_from_its_cipher_text(string text)
    {
        using var cipher = new AesCipher(Key, Vector);

        var sealedText = cipher.EncryptToBase64(text);

        Assert.Equal(text, cipher.DecryptFromBase64(sealedText));
        // PKCS7 adds from 1 to 16 bytes, so a text that already fills its blocks gains a whole
        // one: 0 bytes become 16, and the 16 of "exactly16 bytes!" become 32. The count is of
        // UTF-8 bytes, not characters.
        Assert.Equal((Encoding.UTF8.GetByteCount(text) / 16 + 1) * 16, Convert.FromBase64String(sealedText).Length);
    }

    [Theory]
    [InlineData("", "BJiXSBVu/WANms7iJn3Mww==")]
    [InlineData("{\"_InGameCurrency\":120,\"_SelectedBGId\":\"_DefaultBG\"}",
        "NFiipcKFA77BuepDKGLbA6BaZFtzNTGXu9si6rUSgTzaw7Rv0mgA4/ygnJvYgxtHMWfeCvEyxh/wGoIVcldbIw==")]
    public void Cipher_text_is_standard_aes_256_cbc_with_pkcs7_in_base64(string text, string expected)
    {
        // Expected values made with: openssl enc -aes-256-cbc -K <hex key> -iv <hex vector> -base64 -A
        using var cipher = new AesCipher(Key, Vector);

        Assert.Equal(expected, cipher.EncryptToBase64(text));
        Assert.Equal(text, cipher.DecryptFromBase64(expected));
    }

    /// <summary>
    /// A wrong key garbles every block, and garbled padding still looks valid about once in 256
    /// times. Keys, vector and text are fixed here, so the outcome of each case cannot vary between
    /// runs. The first key differs from the right one by a single bit, the case of its last letter.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdeF")]
    [InlineData("00000000000000000000000000000000")]
    [InlineData("fedcba9876543210fedcba9876543210")]
    public void A_wrong_key_fails_clearly(string wrongKey)
    {
        using var right = new AesCipher(Key, Vector);
        using var wrong = new AesCipher(wrongKey, Vector);

        Assert.Throws<CipherException>(() => wrong.DecryptFromBase64(right.EncryptToBase64(LongText)));
    }

    /// <summary>
    /// Deciphering with another vector XORs the first block with the difference of the two vectors.
    /// Here '{' (0x7B) meets 'f' XOR '0' (0x56) and becomes '-' (0x2D), so the text no longer opens
    /// an object. All the bytes stay below 0x80, which keeps one character per byte and lets the
    /// slices at 16 line up with the block.
    /// </summary>
    [Fact]
    public void A_wrong_vector_garbles_the_first_block_which_the_record_reader_then_refuses()
    {
        var record = "{\"_InGameCurrency\":120,\"_SelectedBGId\":\"_DefaultBG\",\"_HintsAvailable\":3}";
        using var right = new AesCipher(Key, Vector, Encoding.ASCII);
        using var wrong = new AesCipher(Key, "0000000000000000", Encoding.ASCII);

        // CBC: the vector only enters the first block, so the cipher itself cannot notice a wrong one.
        var garbled = wrong.DecryptFromBase64(right.EncryptToBase64(record));

        Assert.NotEqual(record[..16], garbled[..16]);
        Assert.Equal(record[16..], garbled[16..]);
        Assert.Equal(120, JsonRecords.Read<Wallet>(right.DecryptFromBase64(right.EncryptToBase64(record)))._InGameCurrency);
        Assert.Throws<JsonRecordException>(() => JsonRecords.Read<Wallet>(garbled));
    }

    public sealed class Wallet
    {
        public int _InGameCurrency;
        public string _SelectedBGId = "";
        public int _HintsAvailable;
    }

    public static TheoryData<string, string> DamagedCipherTexts
    {
        get
        {
            using var cipher = new AesCipher(Key, Vector);
            var good = cipher.EncryptToBase64(LongText);
            // The cuts of the 2200 characters each reach a different check. One character less is
            // no longer Base64; four less leave 1647 bytes, one short of a block; 24 less leave
            // 1632 bytes, 102 whole blocks whose last byte deciphers to a letter instead of
            // padding. Empty and blank texts count as no blocks and are refused too. The last
            // entry is the first block alone of the longer known cipher text above, so it ends in
            // 'c' (0x63), which is no padding length either.
            return new TheoryData<string, string>
            {
                { good[..^1], "Base64" },
                { good[..^4], "whole number of blocks" },
                { good[..^24], "does not decipher" },
                { good[..20], "whole number of blocks" },
                { "", "whole number of blocks" },
                { "   ", "whole number of blocks" },
                { "!!!!", "Base64" },
                { "NFiipcKFA77BuepDKGLbAw==", "does not decipher" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(DamagedCipherTexts))]
    public void Damaged_cipher_text_fails_clearly(string damaged, string reason)
    {
        using var cipher = new AesCipher(Key, Vector);

        var e = Assert.Throws<CipherException>(() => cipher.DecryptFromBase64(damaged));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Bad_padding_fails_clearly()
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(Key);
        var block = Encoding.ASCII.GetBytes("fifteen bytes..");
        // A PKCS7 text must end in a byte from 1 to 16. This block ends in 0 and is enciphered
        // with no padding added, so the key and length are right and only the padding check can
        // fail.
        byte[] lastByteZero = [.. block, 0x00];
        var unpadded = aes.EncryptCbc(lastByteZero, Encoding.ASCII.GetBytes(Vector), PaddingMode.None);
        using var cipher = new AesCipher(Key, Vector);

        var e = Assert.Throws<CipherException>(() => cipher.DecryptFromBase64(Convert.ToBase64String(unpadded)));
        Assert.IsAssignableFrom<CryptographicException>(e.InnerException);
    }

    /// <summary>
    /// The encoding works on both sides. Enciphering as ASCII replaces each character, so "é" and
    /// "✓" give one question mark each; deciphering UTF-8 bytes as ASCII replaces each byte, so
    /// they give two and three.
    /// </summary>
    [Fact]
    public void Ascii_encoding_turns_non_ascii_into_question_marks_both_ways()
    {
        using var ascii = new AesCipher(Key, Vector, Encoding.ASCII);
        using var utf8 = new AesCipher(Key, Vector);

        Assert.Equal("Caf? ?", ascii.DecryptFromBase64(ascii.EncryptToBase64("Café ✓")));
        Assert.Equal("Caf?? ???", ascii.DecryptFromBase64(utf8.EncryptToBase64("Café ✓")));
        Assert.Equal("Café ✓", utf8.DecryptFromBase64(utf8.EncryptToBase64("Café ✓")));
    }

    /// <summary>
    /// The third key has 32 characters but ends in one outside ASCII, so counting characters alone
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData("short", Vector, "key")]
    [InlineData(Key + "x", Vector, "key")]
    [InlineData("0123456789abcdef0123456789abcdeé", Vector, "key")]
    [InlineData(Key, "short", "vector")]
    [InlineData(Key, "fedcba98765432100", "vector")]
    public void A_key_or_vector_of_the_wrong_form_is_refused_without_showing_it(string key, string vector, string which)
    {
        var e = Assert.Throws<ArgumentException>(() => new AesCipher(key, vector));

        Assert.Equal(which, e.ParamName);
        // The message may end up in a log, so it must hold neither value; ParamName alone says
        // which one was wrong.
        Assert.DoesNotContain(key, e.Message);
        Assert.DoesNotContain(vector, e.Message);
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Interoperates_with_openssl_both_ways(string text)
    {
        // Without openssl the test passes after a note in its output, so a pass alone does not
        // prove the interop was checked.
        if (!Openssl.available)
        {
            output.WriteLine("openssl is not on PATH: interop not checked here");
            return;
        }
        using var cipher = new AesCipher(Key, Vector);
        var hexKey = Convert.ToHexString(Encoding.ASCII.GetBytes(Key));
        var hexVector = Convert.ToHexString(Encoding.ASCII.GetBytes(Vector));

        // openssl takes the raw key and vector in hex, and -A keeps the Base64 on one line in both
        // directions.
        var fromOpenssl = Openssl.Run(text, "enc", "-aes-256-cbc", "-K", hexKey, "-iv", hexVector, "-base64", "-A");
        Assert.Equal(text, cipher.DecryptFromBase64(fromOpenssl));

        var byOpenssl = Openssl.Run(cipher.EncryptToBase64(text), "enc", "-d", "-aes-256-cbc", "-K", hexKey, "-iv", hexVector, "-base64", "-A");
        Assert.Equal(text, byOpenssl);
    }

    /// <summary>A deep save's cipher text is read a piece at a time: the bytes come back whatever the reader's piece
    /// size, across many refills of the decoder, with white space anywhere as the whole-text read skips it.</summary>
    [Theory]
    [InlineData(1, 4096, false)]
    [InlineData(15, 7, false)]
    [InlineData(16, 4096, false)]
    [InlineData(200_000, 3, false)]
    [InlineData(200_000, 4096, true)]
    [InlineData(1_000_003, 65_536, true)]
    [InlineData(1_000_003, 100_000, false)]
    public void Bytes_come_back_read_a_piece_at_a_time_from_their_base64_cipher_text(int length, int piece, bool whiteSpace)
    {
        using var cipher = new AesCipher(Key, Vector, Encoding.ASCII);
        var plain = new byte[length];
        // Seeding with the length makes a failing case fail again with the same bytes.
        new Random(length).NextBytes(plain);
        var base64 = EncipheredBase64(cipher, plain);
        if (whiteSpace) base64 = string.Join("\r\n ", base64.Chunk(76).Select(c => new string(c))) + "\n";

        using var read = cipher.DecryptingFromBase64(new MemoryStream(Encoding.ASCII.GetBytes(base64)));
        var back = new MemoryStream();
        var buffer = new byte[piece];
        // A read may return fewer bytes than asked for, so only 0 ends the loop, and just the n
        // bytes received are copied.
        for (int n; (n = read.Read(buffer, 0, piece)) > 0;) back.Write(buffer, 0, n);

        Assert.Equal(plain, back.ToArray());
    }

    private static string EncipheredBase64(AesCipher cipher, byte[] plain)
    {
        var file = new MemoryStream();
        // The enciphering stream must be closed before the bytes are taken, since the last padded
        // block can be made only once the end of the plain bytes is known.
        using (var into = cipher.EncryptingToBase64(file)) into.Write(plain);
        return Encoding.ASCII.GetString(file.ToArray());
    }

    /// <summary>Each fault of a cipher text read a piece at a time is the one the whole-text read reports.</summary>
    [Theory]
    [InlineData("", "not a whole number of blocks")]
    [InlineData("AAAA", "not a whole number of blocks")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", "does not decipher")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAA=", "not a whole number of blocks")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA=", "not valid Base64")]
    [InlineData("AAAA*AAAAAAAAAAAAAAAAAAAAA==", "not valid Base64")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==AAAA", "not valid Base64")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=", "does not decipher")]
    public void A_cipher_text_read_a_piece_at_a_time_fails_as_the_whole_text_fails(string base64, string reason)
    {
        using var cipher = new AesCipher(Key, Vector, Encoding.ASCII);
        var whole = Assert.Throws<CipherException>(() => cipher.DecryptFromBase64(base64));
        using var read = cipher.DecryptingFromBase64(new MemoryStream(Encoding.ASCII.GetBytes(base64)));
        // The fault has to come while reading: opening the stream, one line up, is outside the
        // assertion and must not throw.
        var streamed = Assert.Throws<CipherException>(() => read.CopyTo(Stream.Null));
        Assert.Contains(reason, whole.Message);
        // The reason is checked on the whole-text message only; this equality carries it over to
        // the stream.
        Assert.Equal(whole.Message, streamed.Message);
        Assert.Equal(whole.otherSettings, streamed.otherSettings);
    }
}
