/*
 * Starts the game on save files that hold noise, broken JSON and odd but readable records, and
 * checks that it plays on. Contents builds the rows: some are raw bytes, while others go through
 * Sealed so that the damage sits in the JSON and not in the cipher text. The theory then loads
 * each row, completes a level, saves and reads the file back. Two outcomes are accepted: the
 * authored record in play with one file kept aside, or the file's own record with counts that
 * agree with its levels.
 */
using System.Text;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Progress.Support;

namespace StripSort.Tests.Progress;

public sealed class SaveFileFuzzTests
{
    private static string Sealed(string json) => EncryptorClass.Encrypt(json);

    /// <summary>Save file contents as bytes: what a damaged disk, another app or a curious player could leave.</summary>
    public static TheoryData<string, byte[]> Contents()
    {
        var data = new TheoryData<string, byte[]>();
        void Text(string name, string text) => data.Add(name, Encoding.UTF8.GetBytes(text));

        Text("empty", "");
        Text("white space", " \n\t \r\n");
        Text("a trailing line break on a good file", Sealed(ProgressGame.ShippedRecord().ToJson()) + "\n");
        // One seeded generator feeds the random bytes, the Base64 text and the mutations in turn,
        // so failures can be repeated. An extra draw anywhere changes every row built after it.
        var random = new Random(20240611);
        for (int i = 0; i < 6; i++)
        {
            var bytes = new byte[random.Next(1, 5000)];
            random.NextBytes(bytes);
            data.Add($"random bytes #{i}", bytes);
        }
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
        var huge = new StringBuilder(2 << 20);
        // The length, 2,097,152, is a multiple of four, so the text is well-formed Base64 without
        // padding and has to be refused at a later step than decoding.
        for (int i = 0; i < 2 << 20; i++) huge.Append(alphabet[random.Next(alphabet.Length)]);
        Text("2 MB of random Base64", huge.ToString());
        Text("a huge but sound record", Sealed("{\"_SelectedBGId\":\"" + new string('x', 1 << 20) + "\",\"_ListOfChapters\":[{\"_ListOfLevels\":[{}]}]}"));

        // The rows with 100,000 and 50,000 opening brackets would exhaust the stack of a reader
        // that recursed without a depth limit, which .NET cannot catch.
        foreach (var json in new[]
        {
            "{", "}", "[", "null", "[]", "42", "\"text\"", "true", "{\"_ListOfChapters\":[", "{\"_InGameCurrency\":}",
            "{\"_ListOfChapters\":" + new string('[', 100_000), new string('{', 50_000),
            "{\"_InGameCurrency\":\"12\"}", "{\"_InGameCurrency\":1.5}", "{\"_InGameCurrency\":1e40}", "{\"_IsUnlocked\":1}",
            "{\"_ListOfChapters\":[{\"_IsRepititiveChap\":\"yes\"}]}", "{\"_ListOfChapters\":[{\"_ListOfLevels\":{}}]}",
            "{\"_ListOfChapters\":[[]]}", "{\"_ItemsOwned\":[{\"_ContentID\":7}]}", "{\"_ListOfChapters\":null}", "{\"_ItemsOwned\":[null]}",
            "{}", "{\"_ListOfChapters\":[]}", "{\"_ListOfChapters\":[{}]}", "{\"_ListOfChapters\":[{\"_ListOfLevels\":[]},{\"_ListOfLevels\":[{}]}]}",
            "{\"_InGameCurrency\":-2147483648,\"_TotalStarsAchieved\":2147483647,\"_LastPlayedLevel\":-5,\"_TotalLevels\":-1,"
                + "\"_ListOfChapters\":[{\"_NumberOfStarsRequired\":2147483647,\"_ListOfLevels\":[{\"_UnlockState\":-7,\"_StarsAcquired\":-2147483648},"
                + "{\"_UnlockState\":99,\"_StarsAcquired\":2147483647}]},{\"_NumberOfStarsRequired\":-2147483648,\"_ListOfLevels\":[{}]}]}",
            "{\"_MysteryBoxProgress\":\"NaN\"}", "{\"_MysteryBoxProgress\":1e39}", "{\"_MysteryBoxProgress\":-Infinity}",
            "{\"_SelectedBGId\":\"\\u0000\\ud800\\\"\"}", "{\"_InGameCurrency\":1,\"_InGameCurrency\":2}",
        })
            Text("cipher of " + (json.Length > 40 ? json[..40] + "..." : json), Sealed(json));

        // A good record with a few characters changed, in many places.
        var good = TestRecords.AuthoredWithCompleted(7).ToJson();
        for (int i = 0; i < 12; i++)
        {
            var chars = good.ToCharArray();
            // Rows take one, two or three changes in turn. A draw may hit the same place twice or
            // put back the same character, so a mutated record can still be sound.
            for (int k = 0; k < 1 + i % 3; k++) chars[random.Next(chars.Length)] = "{}[]\":,0-9aZ"[random.Next(12)];
            Text($"mutated record #{i}", Sealed(new string(chars)));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Contents))]
    public void Any_save_file_starts_the_game_on_the_authored_record_or_a_sound_reading(string what, byte[] content)
    {
        Bounded.Run(TimeSpan.FromSeconds(60), () =>
        {
            using var game = new ProgressGame(new() { tutorial = 1, saveFileBytes = content, screenChapters = ProgressSetup.ShippedScreen });
            game.RunFrames(3);
            // Identity tells the outcomes apart: a successful load puts another object in place of
            // the authored record.
            var authoredInUse = ReferenceEquals(game.authored, game.record);

            // The game plays on: a level is completed and the record saved.
            game.helper.SetLevelAsCompleted(1, 3);
            game.RunFrames(2);

            Assert.False(game.AnyExceptionLogged(), what);
            if (authoredInUse)
            {
                Assert.Single(game.AsideFiles());
            }
            else
            {
                Assert.Empty(game.AsideFiles());
                var r = game.record;
                // Both totals are counted afresh from the levels after level 1 was completed, so a
                // stored count that was wrong or not updated shows up here.
                Assert.Equal(r.AllLevels().Count(), r._TotalLevels);
                Assert.Equal(r.AllLevels().Count(l => l._UnlockState == LevelState.Completed), r._LevelsCompleted);
            }
            // Whatever was read, what is stored now reads back.
            Assert.Equal(game.record._TotalLevels, game.ReadSave()._TotalLevels);
        });
    }

}
