/*
 * Pins down the save file format and how GameSaveHelper writes, reads, replaces and deletes the
 * file. Most tests build a ProgressGame, change its record, call SaveData and then look at the
 * bytes, the deciphered JSON or a second game started on the same text. OpenSSL serves as an
 * independent check of the cipher in both directions, where it is installed. The rest cover the
 * debug lines, saving piece by piece, failed writes, and the flags that ask for a merge copy or a
 * deletion and are acted on in the next frame.
 */
using System.Text;
using System.Text.Json;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Progress.Support;
using static StripSort.Tests.Progress.Support.TestRecords;

namespace StripSort.Tests.Progress;

public sealed class SaveFileTests(ITestOutputHelper output)
{
    /// <summary>
    /// These key lists are compared as sequences, so order counts as well as names: a field added
    /// to the record has to be entered here at the place where it is written.
    /// </summary>
    private static readonly string[] RecordKeys =
    [
        "_InGameCurrency", "_LevelsCompleted", "_TotalLevels", "_TotalStarsAchieved", "_TotalStars", "_LastOpenedLevel",
        "_LastPlayedLevel", "_LevelPlayedWithoutBonus", "_LastBonusPlayed", "_LevelPlayedBeforeBonus", "_MysteryBoxProgress",
        "_SelectedBGId", "_HintsAvailable", "_ListOfChapters", "_ItemsOwned",
    ];

    private static readonly string[] ChapterKeys = ["_IsUnlocked", "_IsRepititiveChap", "_NumberOfStarsRequired", "_ListOfLevels"];

    private static readonly string[] LevelKeys =
        ["_UnlockState", "_ContentID", "_StarsAcquired", "_IsLevelCompleted", "_IsLockedAsPremium", "_IsLockedAsVideoAd"];

    private static readonly string[] ItemKeys = ["_ContentID", "_IsLocked"];

    [Fact]
    public void A_saved_file_deciphers_with_openssl_into_compact_json_with_keys_in_file_order()
    {
        // Without openssl the test passes after writing a note, so a green run alone does not
        // prove that the cipher was compared.
        if (!Openssl.available) { output.WriteLine("openssl is not on PATH: not checked here"); return; }
        using var game = new ProgressGame(new() { tutorial = 1 });
        // The key check below reads the first entry of _ItemsOwned, which needs at least one item
        // to be there.
        game.record._ItemsOwned.Add(new ShopSaveItem("_DefaultBG", false));

        game.helper.SaveData();

        var fileText = File.ReadAllText(game.saveFilePath);
        Assert.DoesNotContain('\n', fileText);
        var json = Openssl.Decrypt(fileText);
        // The totals belong together: 40 levels at three stars each make 120.
        Assert.StartsWith("{\"_InGameCurrency\":0,\"_LevelsCompleted\":0,\"_TotalLevels\":40,\"_TotalStarsAchieved\":0,\"_TotalStars\":120,", json);
        Assert.Contains("\"_MysteryBoxProgress\":0,\"_SelectedBGId\":\"_DefaultBG\",\"_HintsAvailable\":3,", json);
        Assert.DoesNotContain('\n', json);
        Assert.DoesNotContain("\": ", json);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(RecordKeys, Keys(root));
        var chapter = root.GetProperty("_ListOfChapters")[0];
        Assert.Equal(ChapterKeys, Keys(chapter));
        Assert.Equal(LevelKeys, Keys(chapter.GetProperty("_ListOfLevels")[0]));
        Assert.Equal(ItemKeys, Keys(root.GetProperty("_ItemsOwned")[0]));
    }

    [Fact]
    public void A_file_made_with_openssl_loads_with_unknown_keys_ignored()
    {
        if (!Openssl.available) { output.WriteLine("openssl is not on PATH: not checked here"); return; }
        // Recounted sets the totals from the levels: two levels, one of them completed, and 2 × 3
        // = 6 possible stars, as the last assertion expects.
        var record = ProgressGame.Recounted(TestRecords.Record(TestRecords.Chapter(0,
            TestRecords.Level(LevelState.Completed, 2, "Sneaker"), TestRecords.Level(LevelState.Unlocked))));
        record._InGameCurrency = 777;
        // The only completed level has 2 stars, so a total of 9 can come only from the file and
        // not from a count of the levels.
        record._TotalStarsAchieved = 9;
        // Index 1 is just after the opening brace, so the unknown key comes first and its trailing
        // comma joins it to the known ones. Its array value has to be skipped whole.
        var json = record.ToJson().Insert(1, "\"_SomethingNew\":[1,2],");

        using var game = new ProgressGame(new() { tutorial = 1, saveFile = Openssl.Encrypt(json) });

        var r = game.record;
        // A load that failed would leave the authored record in play, so this comes before the
        // values are compared.
        Assert.NotSame(game.authored, r);
        Assert.Equal(777, r._InGameCurrency);
        Assert.Equal(9, r._TotalStarsAchieved);
        Assert.Equal("_DefaultBG", r._SelectedBGId);
        Assert.Empty(r._ItemsOwned);
        Assert.Equal(LevelState.Completed, r.LevelAt(1)._UnlockState);
        Assert.Equal("Sneaker", r.LevelAt(1)._ContentID);
        Assert.Equal((2, 1, 6), (r._TotalLevels, r._LevelsCompleted, r._TotalStars));
    }

    [Fact]
    public void Characters_outside_ascii_are_stored_as_question_marks()
    {
        using var game = new ProgressGame(new() { tutorial = 1 });
        game.record.LevelAt(1)._ContentID = "Café ✓";
        game.record._SelectedBGId = "Ünï";

        game.helper.SaveData();

        Assert.All(File.ReadAllBytes(game.saveFilePath), b => Assert.True(b < 128));
        var json = game.SavedJson();
        // Each character beyond ASCII becomes one question mark: é and ✓ give "Caf? ?", with the
        // space between them kept. The change is lossy, and loading cannot bring the characters
        // back.
        Assert.Contains("\"_ContentID\":\"Caf? ?\"", json);
        Assert.Contains("\"_SelectedBGId\":\"?n?\"", json);
        Assert.All(Encoding.UTF8.GetBytes(json), b => Assert.True(b < 128));
    }

    [Fact]
    public void A_saved_record_comes_back_whole_and_the_star_total_is_never_recounted()
    {
        string file;
        using (var first = new ProgressGame(new() { tutorial = 1 }))
        {
            first.helper.SetLevelAsCompleted(1, 3);
            // Level 1 earned 3 stars, so 50 survives the round trip only if neither the save nor
            // the load adds the stars up again.
            first.record._TotalStarsAchieved = 50;
            first.record._InGameCurrency = 135;
            // 37.5 has an exact binary form, so the loaded value can be compared without a
            // tolerance.
            first.record._MysteryBoxProgress = 37.5f;
            first.record._ItemsOwned.Add(new ShopSaveItem("Stripes", true));
            first.helper.SaveData();
            file = File.ReadAllText(first.saveFilePath);
        }

        using var second = new ProgressGame(new() { tutorial = 1, saveFile = file });

        var r = second.record;
        Assert.Equal(50, r._TotalStarsAchieved);
        Assert.Equal(135, r._InGameCurrency);
        Assert.Equal(37.5f, r._MysteryBoxProgress);
        Assert.Equal(3, r.LevelAt(1)._StarsAcquired);
        Assert.True(r.LevelAt(1)._IsLevelCompleted);
        var item = Assert.Single(r._ItemsOwned);
        Assert.Equal(("Stripes", true), (item._ContentID, item._IsLocked));
    }

    [Fact]
    public void Loading_and_saving_write_the_debug_lines_with_the_file_path_the_json_and_the_cipher_text()
    {
        // Declared outside the block because the second game needs both texts after the first one
        // is disposed.
        string file, json;
        using (var first = new ProgressGame(new() { tutorial = 1 }))
        {
            Assert.True(first.Logged("File Path : " + first.dataFolder + "/PlayerData.save"));
            Assert.Equal(first.dataFolder + "/PlayerData.save", first.helper._FilePath);
            first.helper.SaveData();
            file = File.ReadAllText(first.saveFilePath);
            json = EncryptorClass.Decrypt(file);
            Assert.Contains("Original:   " + json + " \n", first.runtime.log.recentLines);
            Assert.Contains("Encrypted:   " + file + " \n", first.runtime.log.recentLines);
        }

        using var second = new ProgressGame(new() { tutorial = 1, saveFile = file });
        // A load logs the cipher text as read and the JSON it gave, under the same "Encrypted:"
        // label that a save uses.
        Assert.Contains("Encrypted:   " + file + " \n", second.runtime.log.recentLines);
        Assert.Contains("Decrypted:   " + json + " \n", second.runtime.log.recentLines);
    }

    [Fact]
    public void The_debug_lines_of_a_long_record_are_cut_and_tell_its_length()
    {
        var record = ProgressGame.ShippedRecord();
        // Adds 200 levels to push the JSON past MaxLoggedText; the length assertion below guards
        // that, since a shorter text would be logged whole.
        for (int c = 0; c < 20; c++) record._ListOfChapters.Add(Chapter(1000, 10, LevelState.Locked));

        using var game = new ProgressGame(new() { tutorial = 1, authored = record });
        game.helper.SaveData();

        var json = game.SavedJson();
        Assert.True(json.Length > GameSaveHelper.MaxLoggedText);
        var line = Assert.Single(game.runtime.log.recentLines, l => l.StartsWith("Original:   ", StringComparison.Ordinal));
        // The line keeps the first MaxLoggedText characters and then gives the full length of the
        // JSON, not the number of characters left out.
        Assert.Equal("Original:   " + json[..GameSaveHelper.MaxLoggedText] + $"... ({json.Length} characters) \n", line);
    }

    /// <summary>
    /// The backgrounds bring in characters that JSON must escape, a surrogate pair, a line
    /// separator and a lone surrogate, which a writer working in pieces could treat differently
    /// from one that sees the whole text. The 400 extra chapters add 4,000 levels to make the text
    /// long.
    /// </summary>
    [Theory]
    [InlineData(0, "_DefaultBG")]
    [InlineData(3, "Stripes \"quoted\" \\ tab\t line\n")]
    [InlineData(400, "Caf\u00e9 \ud83c\udf53 \u2028 lone \ud800 end")]
    public void A_save_written_a_piece_at_a_time_is_byte_for_byte_the_whole_text_enciphered_at_once(int extraChapters, string background)
    {
        var record = ProgressGame.ShippedRecord();
        for (int c = 0; c < extraChapters; c++) record._ListOfChapters.Add(Chapter(1000 + c, 10, LevelState.Completed));
        using var game = new ProgressGame(new() { tutorial = 1, authored = record });
        game.record._SelectedBGId = background;
        game.record._ItemsOwned.Add(new ShopSaveItem(background, false));

        Assert.True(game.helper.SaveData());

        // What a whole-string save made of the same record, through the cipher the game reads with.
        using var cipher = EncryptorClass.CreateCipher();
        var whole = cipher.EncryptToBase64Bytes(game.record.ToJson()).ToArray();
        var written = File.ReadAllBytes(game.saveFilePath);
        // Lengths are compared first because a mismatch then reports both numbers, while the
        // comparison of the bytes gives only true or false.
        Assert.Equal(whole.Length, written.Length);
        Assert.True(whole.AsSpan().SequenceEqual(written), "the streamed file differs from the whole text's cipher");
        // The stored text has question marks for characters beyond ASCII, so this equality needs
        // ToJson to give the same replacements for the record still in memory.
        Assert.Equal(game.record.ToJson(), SavedData.FromJson(EncryptorClass.Decrypt(Encoding.ASCII.GetString(written))).ToJson());
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_whole_and_the_record_in_memory_for_the_next_save_and_says_so_once()
    {
        using var game = new ProgressGame(new() { tutorial = 1, screenChapters = ProgressSetup.ShippedScreen });
        game.record._InGameCurrency = 10;
        Assert.True(game.helper.SaveData());
        var reasons = new List<string>();
        game.helper.SaveFailed += reasons.Add;
        // The hook throws just before a rename, when the new content has not yet taken the place
        // of the old file. That is why the test also looks for a leftover .tmp file.
        game.runtime.files.beforeRename = _ => throw new IOException("the disk went away");
        game.record._InGameCurrency = 99;

        Assert.False(game.helper.SaveData());
        game.record._InGameCurrency = 120;
        // The second failure follows a change from 99 to 120, so the test can tell the value on
        // disk (10), the value at the first failure and the latest one apart.
        Assert.False(game.helper.SaveData());

        Assert.Equal(10, game.ReadSave()._InGameCurrency);
        Assert.Equal(120, game.record._InGameCurrency);
        Assert.True(game.helper.saveFailing);
        // Two saves failed but only one reason arrived: the event, like the log line below, marks
        // the start of a run of failures and not each failure in it.
        Assert.Equal(new[] { "the disk went away" }, reasons);
        Assert.Single(game.runtime.log.recentLines, l => l.StartsWith("Progress cannot be saved", StringComparison.Ordinal) && l.Contains("the disk went away", StringComparison.Ordinal));
        Assert.DoesNotContain(Directory.GetFiles(game.dataFolder), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        // The folder is writable again: the next save stores what memory held.
        game.runtime.files.beforeRename = null;
        Assert.True(game.helper.SaveData());
        Assert.Equal(120, game.ReadSave()._InGameCurrency);
        // A successful save ends the failing state.
        Assert.False(game.helper.saveFailing);
    }

    [Fact]
    public void The_merge_request_writes_the_record_to_the_installation_folder_once_and_the_delete_request_removes_the_save()
    {
        using var game = new ProgressGame(new() { tutorial = 1 });
        game.record._InGameCurrency = 321;
        game.helper.SaveData();

        game.helper._MergeDataFile = true;
        // Setting the flag only makes a request; the frame carries it out and clears the flag.
        game.Frame();

        Assert.False(game.helper._MergeDataFile);
        Assert.Equal(321, SavedData.FromJson(EncryptorClass.Decrypt(File.ReadAllText(game.installCopyPath)))._InGameCurrency);
        Assert.Equal(game.dataFolder + "/PlayerData.save", game.helper._FilePath);
        // With the copy deleted, a further frame would bring it back if the request were still
        // pending.
        File.Delete(game.installCopyPath);
        game.Frame();
        Assert.False(File.Exists(game.installCopyPath));

        game.helper._DeleteDataFile = true;
        game.Frame();

        Assert.False(game.helper._DeleteDataFile);
        Assert.False(game.SaveExists);
        // Deletion touches the disk only: the record in memory keeps its 321 coins.
        Assert.Equal(321, game.record._InGameCurrency);
        game.helper.DeleteData(); // a missing file is no error
    }

    /// <summary>
    /// EnumerateObject yields properties in document order, which lets the callers check the order
    /// of keys.
    /// </summary>
    private static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();
}
