/*
 * Checks the reading of tables.json, which holds the star payments, the mystery box prizes and the
 * tutorial line. Tables builds a valid document as a JSON tree, and each broken case changes one
 * thing in a new copy before handing it to GameTablesLoader.Parse as text. Load is tested on a
 * folder without the file and with damaged JSON. The last test starts the game and compares the
 * values it holds with the shipped tables.
 */
using System.Text.Json.Nodes;
using StripSort.Content;
using StripSort.Outcome;
using StripSort.Testing;

namespace StripSort.Tests.Content;

public class GameTablesLoaderTests
{
    private static JsonObject Tables() => new()
    {
        ["coinsPerStar"] = new JsonArray(5, 10, 15, 25),
        ["mysteryBoxPrizes"] = new JsonArray(new JsonObject { ["type"] = "coins", ["count"] = 50 }, new JsonObject { ["type"] = "hints", ["count"] = 2 }),
        ["tutorialText"] = "Drag it",
        ["levels"] = new JsonArray(),
    };

    [Fact]
    public void Reads_the_payments_the_prizes_and_the_tutorial_line()
    {
        var tables = GameTablesLoader.Parse(Tables().ToJsonString());
        Assert.Equal([5, 10, 15, 25], tables.coinsPerStar);
        Assert.Equal([new MysteryBoxPrize(MysteryRewardType.Coin, 50), new MysteryBoxPrize(MysteryRewardType.Hint, 2)], tables.mysteryBoxPrizes);
        Assert.Equal("Drag it", tables.tutorialText);
    }

    public static TheoryData<string, string> BrokenTables()
    {
        var data = new TheoryData<string, string>();
        void Case(string expected, Action<JsonObject> breakIt)
        {
            // A new tree for each case keeps one case's damage out of the next. The tree is stored
            // as text, the form that Parse takes.
            var t = Tables();
            breakIt(t);
            data.Add(t.ToJsonString(), expected);
        }
        Case("tables.json: coinsPerStar: missing", t => t.Remove("coinsPerStar"));
        Case("tables.json: coinsPerStar: needs four payments", t => t["coinsPerStar"] = new JsonArray(5, 10, 15));
        Case("tables.json: coinsPerStar[2]: a payment cannot be negative", t => t["coinsPerStar"] = new JsonArray(5, 10, -1, 25));
        Case("tables.json: coinsPerStar[1]: must be a whole number", t => t["coinsPerStar"] = new JsonArray(5, 2.5, 15, 25));
        Case("tables.json: mysteryBoxPrizes: the mystery box needs at least one prize", t => t["mysteryBoxPrizes"] = new JsonArray());
        Case("tables.json: mysteryBoxPrizes[1].type: \"gems\" is not \"coins\" or \"hints\"", t => t["mysteryBoxPrizes"]![1]!["type"] = "gems");
        Case("tables.json: mysteryBoxPrizes[0].count: a prize must hold at least one", t => t["mysteryBoxPrizes"]![0]!["count"] = 0);
        Case("tables.json: mysteryBoxPrizes[0].colour: unknown field", t => t["mysteryBoxPrizes"]![0]!["colour"] = "#fff");
        Case("tables.json: tutorialText: needs the line shown during the tutorial", t => t["tutorialText"] = " ");
        // The correct coinsPerStar is still present here, so the misspelt extra name is the sole
        // reason for the refusal.
        Case("tables.json: coinPerStar: unknown field", t => t["coinPerStar"] = 5);
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void Refuses_broken_tuning_naming_the_field(string json, string expected)
    {
        var error = Assert.Throws<LevelContentException>(() => GameTablesLoader.Parse(json));
        // The expected text is only the beginning of the message, so the message is cut to that
        // length. Math.Min lets a shorter message fail the comparison instead of making the range
        // throw.
        Assert.Equal(expected, error.Message[..Math.Min(error.Message.Length, expected.Length)]);
        Assert.Equal(GameTablesLoader.FileName, error.file);
    }

    [Fact]
    public void A_missing_file_or_one_that_is_not_json_is_refused()
    {
        using var folder = new TempFolder();
        // This has to run before the write below, while the folder still lacks the file.
        Assert.Contains("does not exist", Assert.Throws<LevelContentException>(() => GameTablesLoader.Load(folder.path)).Message);
        File.WriteAllText(folder.File(GameTablesLoader.FileName), "{ \"coinsPerStar\": [");
        Assert.Contains("not valid JSON", Assert.Throws<LevelContentException>(() => GameTablesLoader.Load(folder.path)).Message);
    }

    [Fact]
    public void The_game_pays_draws_prizes_and_guides_from_the_shipped_tables()
    {
        // Expected values come from the shipped file, so retuning the tables needs no change here.
        var shipped = GameTablesLoader.Load(GameHarness.InstallFolder);
        using var game = GameHarness.FreshInstall();
        game.RunFrames(2);
        Assert.Equal(shipped.coinsPerStar, game.rater._CoinsForStar);
        // The controller keeps its own reward type, so each entry is turned into a MysteryBoxPrize
        // that can be compared by value.
        Assert.Equal(shipped.mysteryBoxPrizes, game.controller._PossibleMysteryBoxRewards.Select(r => new MysteryBoxPrize(r._Type, r.rewardCount)));
        // After a fresh install the tutorial line is shown in _PraiseText, whatever that name
        // suggests.
        Assert.Equal(shipped.tutorialText, game.controller._PraiseText!.text);
    }
}
