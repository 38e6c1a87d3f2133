/*
 * Starts a game on a save file that cannot be used, one theory row for each kind of damage, and
 * checks that the file is set aside unchanged while the authored record stays in use. Files builds
 * the rows from the shipped record: some are damaged in the cipher or its Base64 text, others are
 * encrypted properly around bad contents. The test then completes a level, to show that saving
 * works again and leaves the kept file alone.
 */
using System.Security.Cryptography;
using System.Text;
using StripSort.Progress;
using StripSort.Tests.Progress.Support;

namespace StripSort.Tests.Progress;

public sealed class UnreadableSaveTests
{
    private static string Json => ProgressGame.ShippedRecord().ToJson();

    private static string OtherKey => Flip(EncryptorClass._Key);

    private static string OtherVector => Flip(EncryptorClass._IV);

    /// <summary>
    /// Each row is a label for failure messages and the whole text of the save file.
    /// </summary>
    public static TheoryData<string, string> Files => new()
    {
        { "another key", EncryptorClass.Encrypt(Json, OtherKey, EncryptorClass._IV) },
        { "another vector", EncryptorClass.Encrypt(Json, EncryptorClass._Key, OtherVector) },
        { "Base64 cut short", EncryptorClass.Encrypt(Json)[..^3] },
        { "last block missing", CutLastBlock(EncryptorClass.Encrypt(Json)) },
        { "bad padding", BadPadding(Json) },
        { "not Base64", "this is *not* Base64 at all" },
        { "empty", "" },
        { "not JSON", EncryptorClass.Encrypt("Player progress: lots") },
        { "JSON of the wrong types", EncryptorClass.Encrypt("{\"_InGameCurrency\":\"many\",\"_ListOfChapters\":{}}") },
        { "an enumeration as text", EncryptorClass.Encrypt("{\"_ListOfChapters\":[{\"_ListOfLevels\":[{\"_UnlockState\":\"Locked\"}]}]}") },
        { "a null list", EncryptorClass.Encrypt("{\"_ListOfChapters\":null}") },
        { "a null level", EncryptorClass.Encrypt("{\"_ListOfChapters\":[{\"_ListOfLevels\":[null]}]}") },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void An_unreadable_file_is_kept_aside_and_the_authored_record_stays_in_use(string what, string fileText)
    {
        using var game = new ProgressGame(new() { tutorial = 1, saveFile = fileText, screenChapters = ProgressSetup.ShippedScreen });
        game.RunFrames(2);

        // Compares references: a record that was loaded but happened to be equal would fail here.
        Assert.Same(game.authored, game.record);
        Assert.Equal(0, game.refreshes);
        Assert.False(game.SaveExists, what);
        var aside = Assert.Single(game.AsideFiles());
        // The suffix is a UTC time to the second, such as 20300102T030405Z.
        Assert.Matches(@"^PlayerData\.save\.unreadable-\d{8}T\d{6}Z$", aside);
        Assert.Equal(fileText, File.ReadAllText(Path.Combine(game.dataFolder, aside)));
        Assert.True(game.Logged("Save file PlayerData.save cannot be read"), what);
        Assert.True(game.Logged("kept as " + aside));
        Assert.NotNull(game.helper.loadNotice);
        Assert.False(game.AnyExceptionLogged());

        // The next save starts a fresh file and leaves the kept one alone.
        game.helper.SetLevelAsCompleted(1, 2);
        game.Frame();

        Assert.Equal(2, game.ReadSave().LevelAt(1)._StarsAcquired);
        Assert.Equal(fileText, File.ReadAllText(Path.Combine(game.dataFolder, aside)));
    }

    /// <summary>
    /// Changes the first character only and keeps the length, so the result still has a valid size
    /// as a key or vector and the failure comes from its value.
    /// </summary>
    private static string Flip(string value) => (value[0] == 'x' ? "y" : "x") + value[1..];

    private static string CutLastBlock(string base64)
    {
        var bytes = Convert.FromBase64String(base64);
        // An AES block is 16 bytes, so what is left is still whole blocks and valid Base64, but
        // its end is no longer the padded one.
        return Convert.ToBase64String(bytes[..^16]);
    }

    // Whole blocks that decipher, but end in bytes that are no PKCS7 padding.
    private static string BadPadding(string json)
    {
        // Zeros fill the last block and add one more: 100 characters get 16 - 4 + 16 = 28 zeros,
        // making 128 bytes. PKCS7 padding bytes run from 1 to 16, so a final zero is invalid.
        var plain = Encoding.ASCII.GetBytes(json).Concat(new byte[16 - json.Length % 16 + 16]).ToArray();
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(EncryptorClass._Key);
        // PaddingMode.None stops the cipher from adding valid padding of its own; it accepts only
        // whole blocks, which the filling above provides.
        return Convert.ToBase64String(aes.EncryptCbc(plain, Encoding.ASCII.GetBytes(EncryptorClass._IV), PaddingMode.None));
    }
}
