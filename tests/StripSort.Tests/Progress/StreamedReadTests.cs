/*
 * Holds two ways of reading a save against each other: DecryptRecord followed by FromSaveFile on
 * the whole text, and ReadRecord on a stream, which the Streamed helper wraps. Readable inputs and
 * the release fixtures must give records with equal JSON. Unreadable inputs must give the same
 * kind of exception from both, and cipher faults must also agree in their details. The whole-text
 * result is the yardstick in each test, so no expected record is written out by hand.
 */
using System.Security.Cryptography;
using System.Text;
using StripSort.Engine.Security;
using StripSort.Engine.Serialization;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Progress.Support;
using static StripSort.Tests.Progress.Support.TestRecords;

namespace StripSort.Tests.Progress;

/// <summary>The save is read a piece at a time: every file gives what the whole-text read gave, the same record or
/// the same fault, so the load's fallbacks and checks see nothing new.</summary>
public sealed class StreamedReadTests
{
    private static string Fixture(string release) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Progress", "Fixtures", release, GameSaveHelper.SaveFileName));

    public static TheoryData<string, string> Readable()
    {
        var deep = ProgressGame.ShippedRecord();
        // Adds 2,000 chapters of 10 levels to the shipped ones, so that the text is far longer
        // than an ordinary save.
        for (int c = 0; c < 2_000; c++) deep._ListOfChapters.Add(Chapter(1000 + c, 10, LevelState.Completed));
        var sealedDeep = SaveFiles.Seal(deep);
        var shipped = EncryptorClass.Encrypt(ProgressGame.ShippedRecord().ToJson());
        return new()
        {
            { "the shipped record", shipped },
            { "a record of 20,000 levels", sealedDeep },
            { "with a byte-order mark", "\uFEFF" + shipped },
            { "in lines, with a newline at the end", string.Join("\r\n", shipped.Chunk(76).Select(c => new string(c))) + "\n" },
            { "bytes above 127 in a text", Enciphered("{\"_SelectedBGId\":\"Caf\u00e9 \u2713\",\"_ListOfChapters\":[]}") },
            { "a key missing", EncryptorClass.Encrypt("{\"_InGameCurrency\":5,\"_ListOfChapters\":[{\"_ListOfLevels\":[{\"_UnlockState\":2}]}]}") },
        };
    }

    public static TheoryData<string> Fixtures => new() { "first-release", "last-good-copy-release" };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_file_read_a_piece_at_a_time_gives_the_record_of_its_whole_text(string what, string text)
    {
        // The byte-order mark is stripped by hand here because this route takes a string. The
        // streamed route gets the mark as its three UTF-8 bytes and has to skip them itself.
        var whole = SavedData.FromSaveFile(EncryptorClass.DecryptRecord(text.TrimStart('\uFEFF')));

        var streamed = Streamed(text, out var jsonHead);

        Assert.Equal(whole.ToJson(), streamed.ToJson());
        // Shows that the head passed to ReadRecord was filled with deciphered text during the
        // read, and not left empty.
        Assert.True(jsonHead.count > 0, what);
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Saves_of_the_earlier_releases_read_a_piece_at_a_time_as_whole(string release)
    {
        var text = Fixture(release);
        Assert.Equal(SavedData.FromSaveFile(EncryptorClass.DecryptRecord(text)).ToJson(), Streamed(text, out _).ToJson());
    }

    public static TheoryData<string, string> Unreadable()
    {
        var json = ProgressGame.ShippedRecord().ToJson();
        var sound = EncryptorClass.Encrypt(json);
        var deep = ProgressGame.ShippedRecord();
        for (int c = 0; c < 2_000; c++) deep._ListOfChapters.Add(Chapter(1000 + c, 10, LevelState.Completed));
        var sealedDeep = SaveFiles.Seal(deep);
        // The cuts fail at different stages. Dropping 3 characters leaves a length that is no
        // multiple of 4, which Base64 does not allow. Rounding down to a multiple of 64 characters
        // keeps valid Base64 of whole cipher blocks, since 64 characters are 48 bytes or three
        // 16-byte blocks, so only the missing end can give it away. The replaced character keeps
        // the length and puts the fault late in the stream.
        return new()
        {
            { "another key", EncryptorClass.Encrypt(json, Flip(EncryptorClass._Key), EncryptorClass._IV) },
            { "another vector", EncryptorClass.Encrypt(json, EncryptorClass._Key, Flip(EncryptorClass._IV)) },
            { "Base64 cut short", sound[..^3] },
            { "a deep save cut short", sealedDeep[..(sealedDeep.Length / 2)] },
            { "a deep save cut at a block", sealedDeep[..(sealedDeep.Length / 2 / 64 * 64)] },
            { "a deep save garbled in the middle", Garbled(sealedDeep) },
            { "a deep save with a bad character past the middle", sealedDeep[..(sealedDeep.Length * 3 / 4)] + "*" + sealedDeep[(sealedDeep.Length * 3 / 4 + 1)..] },
            { "not Base64", "this is *not* Base64 at all" },
            { "empty", "" },
            { "not JSON", EncryptorClass.Encrypt("Player progress: lots") },
            { "JSON of the wrong types", EncryptorClass.Encrypt("{\"_InGameCurrency\":\"many\",\"_ListOfChapters\":{}}") },
            { "a null level", EncryptorClass.Encrypt("{\"_ListOfChapters\":[{\"_ListOfLevels\":[null]}]}") },
            { "JSON and more after it", EncryptorClass.Encrypt(json + "{}") },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_read_a_piece_at_a_time_fails_as_its_whole_text_fails(string what, string text)
    {
        var whole = Xunit.Record.Exception(() => SavedData.FromSaveFile(EncryptorClass.DecryptRecord(text)));
        var streamed = Xunit.Record.Exception(() => Streamed(text, out _));

        // Without this check, an input that the whole-text route accepts would not belong among
        // the unreadable cases.
        Assert.True(whole != null, what);
        Assert.NotNull(streamed);
        Assert.Equal(whole.GetType(), streamed.GetType());
        // The otherSettings flag must match because the load treats files under other settings
        // differently from damaged ones. Any other fault must be exactly JsonRecordException, so a
        // null level, for instance, may not surface as a NullReferenceException.
        if (whole is CipherException cipher)
        {
            Assert.Equal(cipher.otherSettings, ((CipherException)streamed).otherSettings);
            Assert.Equal(cipher.Message, streamed.Message);
        }
        else Assert.IsType<JsonRecordException>(streamed, exactMatch: true);
    }

    private static SavedData Streamed(string text, out ReadHead jsonHead)
    {
        // This head receives the start of the deciphered JSON and goes back to the caller; the one
        // for the file's own text is created in the call below and dropped.
        jsonHead = new ReadHead(GameSaveHelper.MaxLoggedText, asciiOnly: true);
        // As the preload reads it: the file's bytes hashed on their way.
        var file = new PieceHashing(new MemoryStream(Encoding.UTF8.GetBytes(text)));
        return EncryptorClass.ReadRecord(file, new ReadHead(GameSaveHelper.MaxLoggedText), jsonHead);
    }

    /// <summary>
    /// Changes only the first character and keeps the length, so the result still has a valid size
    /// as a key or vector. A value already starting with x gets y, so the result differs from the
    /// input in either case.
    /// </summary>
    private static string Flip(string value) => (value[0] == 'x' ? "y" : "x") + value[1..];

    private static string Garbled(string base64)
    {
        var bytes = Convert.FromBase64String(base64);
        // Alters 48 bytes of ciphertext and encodes them again, so the Base64 stays valid. In CBC
        // mode the damage reaches no further than the block after the altered ones, so the padding
        // at the end still comes out right and only the text in the middle is noise.
        for (int i = bytes.Length / 2; i < bytes.Length / 2 + 48; i++) bytes[i] ^= 0x5A;
        return Convert.ToBase64String(bytes);
    }

    // A text with bytes above 127 after deciphering, which the game's own cipher never writes.
    private static string Enciphered(string json)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(EncryptorClass._Key);
        // The key and vector are taken as ASCII bytes but the JSON as UTF-8, so é becomes the two
        // bytes C3 A9 and the check mark three. A reader that decoded each piece separately could
        // split such a character.
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(json), Encoding.ASCII.GetBytes(EncryptorClass._IV), PaddingMode.PKCS7));
    }
}
