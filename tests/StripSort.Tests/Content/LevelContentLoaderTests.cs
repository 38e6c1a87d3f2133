/*
 * Checks that LevelContentLoader.LoadAll turns a folder of level files into a catalog and refuses
 * broken ones with the file and field named. Each test builds a LevelFixture, a content folder
 * that already holds a valid 01-perfume.json, and adds or overwrites level files in it.
 * BrokenFiles supplies the many single-fault levels, made by changing one valid level. Separate
 * tests cover the tutorial rules, a level file that is a named pipe, and a complete read of every
 * kind of field.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using StripSort.Board;
using StripSort.Content;
using StripSort.Testing;
using StripSort.Tests.Content.Support;


namespace StripSort.Tests.Content;

public class LevelContentLoaderTests
{
    private static JsonObject Set0(JsonObject level) => level["sets"]![0]!.AsObject();

    /// <summary>
    /// Turns a level into a valid one with two sets of three pieces. Order [2, 1, 0] needs two
    /// moves and [0, 2, 1] needs one, so a budget of 4 stays above the optimum of 3 and cannot be
    /// what a case is refused for.
    /// </summary>
    private static JsonObject TwoSets(JsonObject level)
    {
        level["sets"] = new JsonArray(
            new JsonObject { ["art"] = "art/products/left.svg", ["pieces"] = 3, ["startOrder"] = new JsonArray(2, 1, 0) },
            new JsonObject { ["art"] = "art/products/right.svg", ["pieces"] = 3, ["startOrder"] = new JsonArray(0, 2, 1) });
        level["movesFor3Stars"] = 4;
        return level;
    }

    /// <summary>Broken file name, its contents, and the parts its refusal must name.</summary>
    public static TheoryData<string, string, string> BrokenFiles()
    {
        var data = new TheoryData<string, string, string>();
        // Each case starts from a new valid level, so the change made by breakIt is what gets
        // refused. The default name is number 02 because it has to follow the fixture's level 1,
        // and because a second level needs no tutorial.
        void Case(string expected, Action<JsonObject> breakIt, string file = "02-broken.json")
        {
            var level = LevelFixture.Level();
            breakIt(level);
            data.Add(file, level.ToJsonString(), expected);
        }

        Case("02-broken.json: productName: missing field", l => l.Remove("productName"));
        Case("02-broken.json: sets[0].startOrder: missing field", l => Set0(l).Remove("startOrder"));
        Case("02-broken.json: sets[0].art: missing field", l => Set0(l).Remove("art"));
        Case("02-broken.json: movesFor3Stars: missing field", l => l.Remove("movesFor3Stars"));
        // The first order repeats 2 and lacks 3; the next one has the right length but holds 4,
        // which is outside 0..3.
        Case("02-broken.json: sets[0].startOrder: [0, 2, 2, 1] is not a permutation of 0..3", l => Set0(l)["startOrder"] = new JsonArray(0, 2, 2, 1));
        Case("02-broken.json: sets[0].startOrder: [3, 0, 4, 1] is not a permutation of 0..3", l => Set0(l)["startOrder"] = new JsonArray(3, 0, 4, 1));
        Case("02-broken.json: sets[0].startOrder: has 3 entries for 4 pieces", l => Set0(l)["startOrder"] = new JsonArray(2, 0, 1));
        Case("02-broken.json: sets[0].startOrder[1]: is not a whole number", l => Set0(l)["startOrder"] = new JsonArray(3, 0.5, 2, 1));
        // This order also has correct neighbours together, so the message shows that the solved
        // check is reported first.
        Case("02-broken.json: sets[0].startOrder: the set starts solved", l => Set0(l)["startOrder"] = new JsonArray(0, 1, 2, 3));
        // Neighbours count as joined when a piece is directly followed by the next number, here 1
        // and then 2.
        Case("02-broken.json: sets[0].startOrder: [3, 1, 2, 0] starts with correct neighbours already together", l => Set0(l)["startOrder"] = new JsonArray(3, 1, 2, 0));
        // The order is emptied as well, so that its length agrees with the count and the zero
        // itself is what is refused.
        Case("02-broken.json: sets[0].pieces: a set needs pieces, not 0", l => { Set0(l)["pieces"] = 0; Set0(l)["startOrder"] = new JsonArray(); });
        // The order still has 4 entries, so the upper limit must be checked before the lengths are
        // compared.
        Case("02-broken.json: sets[0].pieces: 11 pieces is more than the 10 a set may hold", l => Set0(l)["pieces"] = 11);
        Case("02-broken.json: sets: a level needs at least one set", l => l["sets"] = new JsonArray());
        Case("02-broken.json: cutType: 'Wavy' is not one of Straight, ZigZag, Curved", l => l["cutType"] = "Wavy");
        Case("02-broken.json: cutType: is not a text", l => l["cutType"] = 1);
        Case("02-broken.json: dragDirection: 'Diagonal' is not one of Vertical, Horizontal", l => l["dragDirection"] = "Diagonal");
        // Names are matched by exact case: FromBottom is accepted and fromBottom is not.
        Case("02-broken.json: fillDirection: 'fromBottom' is not one of FromBottom, FromLeft, FromRight, FromTop", l => l["fillDirection"] = "fromBottom");
        Case("02-broken.json: colour: 'pink' is not #rrggbb", l => l["colour"] = "pink");
        Case("02-broken.json: sets[0].art: the art file art/products/missing.svg does not exist", l => Set0(l)["art"] = "art/products/missing.svg");
        Case("02-broken.json: products[0].art: the art file art/products/gone.svg does not exist", l => l["products"]![0]!["art"] = "art/products/gone.svg");
        Case("02-broken.json: sets[0].art: '../outside.svg' must be a path inside the installation data folder", l => Set0(l)["art"] = "../outside.svg");
        // A region is x, y, width and height, so this one ends at 300 + 301 = 601, one past the
        // width of 600.
        Case("02-broken.json: sets[0].region: [300, 0, 301, 800] is not inside the viewBox [0, 0, 600, 800]", l => Set0(l)["region"] = new JsonArray(300, 0, 301, 800));
        Case("02-broken.json: movesFor3Stars: 1 is below the solver's optimum of 2 moves", l => l["movesFor3Stars"] = 1);
        // Field names are case-sensitive too. The proper startOrder is still there, which leaves
        // the extra spelling as the fault.
        Case("02-broken.json: sets[0].startorder: unknown field", l => Set0(l)["startorder"] = new JsonArray());
        Case("02-broken.json: budget: unknown field", l => l["budget"] = 3);
        Case("02-broken.json: toothDepth: missing field", l => l["cutType"] = "ZigZag");
        // The upper limit of 0.5 is itself allowed and zero is not, as the brackets in the message
        // show.
        Case("02-broken.json: toothDepth: 0.6 is not a fraction of a strip's height in (0, 0.5]", l => { l["cutType"] = "Curved"; l["toothDepth"] = 0.6; });
        Case("02-broken.json: toothDepth: Straight cuts have no teeth", l => l["toothDepth"] = 0.2);
        Case("02-broken.json: animateAtEnd.endPositions: has 1 positions for 2 sets",
            l => TwoSets(l)["animateAtEnd"] = new JsonObject { ["time"] = 0.5, ["endPositions"] = new JsonArray(new JsonArray(0, 0)) });
        Case("02-broken.json: sets[1].position: is not [x, y]", l => TwoSets(l)["sets"]![1]!["position"] = new JsonArray(1));
        Case("02-broken.json: products: a level needs at least one finished picture", l => l["products"] = new JsonArray());
        Case("02-broken.json: tutorial: only the first level has a tutorial",
            l => l["tutorial"] = new JsonObject { ["firstPiece"] = 0, ["secondPiece"] = 1 });
        Case("02-broken.json: bonusTime: only bonus levels have a time limit", l => l["bonusTime"] = 30);
        // From here on the file name matters: a bonus name makes bonusTime required, and the
        // numbers in each series must run from 1 without gaps or repeats. Most of these cases
        // leave the level itself unchanged.
        Case("bonus-1-ice-cream.json: bonusTime: missing field", _ => { }, "bonus-1-ice-cream.json");
        Case("03-gap.json: expected number 2 here", _ => { }, "03-gap.json");
        Case("01-twice.json: its number is also used by 01-perfume.json", _ => { }, "01-twice.json");
        Case("2-short.json: the file name is not NN-<slug>.json or bonus-N-<slug>.json", _ => { }, "2-short.json");
        // The time limit is supplied so that the missing bonus level 1 is the remaining fault.
        Case("bonus-2-alone.json: expected number 1 here", l => l["bonusTime"] = 40, "bonus-2-alone.json");
        // Cut-off text cannot be produced from a JsonObject, so this row is added without the
        // helper.
        data.Add("02-broken.json", "{ \"productName\": ", "02-broken.json: not valid JSON");
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Refuses_broken_content_naming_file_and_field(string file, string contents, string expected)
    {
        using var fixture = new LevelFixture();
        fixture.Write(file, contents);
        var error = Assert.Throws<LevelContentException>(() => LevelContentLoader.LoadAll(fixture.root));
        Assert.Contains(expected, error.Message);
        Assert.Equal(file, error.file);
    }

    /// <summary>
    /// A drag inserts the piece at its own slot and shifts the others. In the first case [3, 2, 1,
    /// 0] becomes [0, 3, 2, 1] and then [0, 1, 3, 2], which is not solved; swapping would have
    /// solved it. In the fourth, [2, 0, 3, 1] becomes [0, 2, 3, 1], where 2 and 3 are joined and 2
    /// can no longer be dragged alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 2, 1, 0 }, 0, 1, "tutorial.secondPiece: dragging piece 1 to its slot does not solve the level")]
    [InlineData(new[] { 2, 1, 0 }, 1, 0, "tutorial.firstPiece: piece 1 already stands in its slot")]
    [InlineData(new[] { 1, 0, 2 }, 0, 1, "tutorial.firstPiece: its drag already solves the level")]
    [InlineData(new[] { 2, 0, 3, 1 }, 0, 2, "tutorial.secondPiece: piece 2 is joined into a block after the first drag")]
    [InlineData(new[] { 2, 1, 0 }, 0, 3, "tutorial.secondPiece: 3 is not a piece of the set (0..2)")]
    public void Refuses_a_tutorial_that_is_not_two_clear_moves(int[] order, int first, int second, string expected)
    {
        using var fixture = new LevelFixture();
        // Replaces the fixture's own first level, the one place where a tutorial is accepted. The
        // budget of 4 is enough for all of these orders, so the budget check does not refuse them
        // first.
        fixture.Write("01-perfume.json", LevelFixture.Level(order, budget: 4,
            extra: l => l["tutorial"] = new JsonObject { ["firstPiece"] = first, ["secondPiece"] = second }));
        var error = Assert.Throws<LevelContentException>(() => LevelContentLoader.LoadAll(fixture.root));
        Assert.Contains("01-perfume.json: " + expected, error.Message);
    }

    [Fact]
    public void A_level_file_that_is_a_named_pipe_is_refused_instead_of_blocking_the_start()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "named pipes in the file system are a Unix thing");
        using var fixture = new LevelFixture();
        // Opening a pipe for reading waits until something writes to it. The loader must therefore
        // look at the kind of file before opening it; otherwise this test would hang and not fail.
        Fifo.Make(Path.Combine(fixture.root, "levels", "02-pipe.json"));

        var e = Assert.Throws<LevelContentException>(() => LevelContentLoader.LoadAll(fixture.root));

        Assert.StartsWith("02-pipe.json: cannot be read", e.Message);
        Assert.Contains("not a regular file", e.Message);
    }

    [Fact]
    public void Refuses_a_first_level_without_the_tutorial()
    {
        using var fixture = new LevelFixture();
        // Overwrites the first level with one that is valid except for having no tutorial.
        fixture.Write("01-perfume.json", LevelFixture.Level());
        var error = Assert.Throws<LevelContentException>(() => LevelContentLoader.LoadAll(fixture.root));
        Assert.Equal("01-perfume.json: tutorial: the first level needs the tutorial's two pieces", error.Message);
    }

    [Fact]
    public void Reads_every_field_into_the_records_and_numbers_bonus_levels_after_the_levels()
    {
        using var fixture = new LevelFixture();
        // Written before level 2 on purpose of order: the catalog must sort by its own rule, not
        // by when files appeared. The fractions used in this test, such as 45.5 and 0.25, are
        // exact as floats, so they can be compared without a tolerance.
        fixture.Write("bonus-1-cupcake.json", LevelFixture.Level([4, 1, 3, 0, 2], budget: 6, l => l["bonusTime"] = 45.5));
        fixture.Write("02-backpack.json", LevelFixture.Level(extra: l =>
        {
            TwoSets(l);
            l["cutType"] = "Curved";
            l["toothDepth"] = 0.25;
            l["teeth"] = 3;
            l["dragDirection"] = "Horizontal";
            l["fillDirection"] = "FromRight";
            l["sets"]![0]!["region"] = new JsonArray(0, 0, 300, 400);
            l["sets"]![0]!["position"] = new JsonArray(-170, 12.5);
            l["products"] = new JsonArray(
                new JsonObject { ["art"] = "art/products/left.svg", ["position"] = new JsonArray(-150, 0) },
                new JsonObject { ["art"] = "art/products/right.svg" });
            l["animateAtEnd"] = new JsonObject { ["time"] = 0.75, ["endPositions"] = new JsonArray(new JsonArray(-150, 0), new JsonArray(150, 0)) };
        }));

        var catalog = LevelContentLoader.LoadAll(fixture.root);

        Assert.Equal(["01-perfume.json", "02-backpack.json", "bonus-1-cupcake.json"], catalog.all.Select(l => l.fileName));
        // Internal numbers run on through the bonus levels, so bonus 1 after two ordinary levels
        // becomes 3 while its own number stays 1.
        Assert.Equal([1, 2, 3], catalog.all.Select(l => l.internalLevel));
        var bonus = Assert.Single(catalog.bonusLevels);
        Assert.Same(bonus, catalog.ForInternalLevel(3));
        Assert.True(bonus.isBonus);
        Assert.Equal((1, "cupcake", 45.5f), (bonus.number, bonus.slug, bonus.bonusTime));

        var tutorial = catalog.levels[0];
        Assert.Equal(new TutorialDefinition(0, 1), tutorial.tutorial);
        Assert.Equal((2, 3), (tutorial.fewestMoves, tutorial.movesFor3Stars));

        var level = catalog.levels[1];
        Assert.Equal((DragDirection.Horizontal, PieceCutType.Curved, FillDirection.FromRight), (level.dragDirection, level.cutType, level.fillDirection));
        Assert.Equal((0.25f, 3), (level.toothDepth, level.teeth));
        Assert.Equal("#9B6BE8", level.colour);
        Assert.Equal(new PictureRegion(0, 0, 300, 400), level.sets[0].region);
        // The second set gives no region and the second product no position; the first is read as
        // null and the other as zero.
        Assert.Null(level.sets[1].region);
        Assert.Equal(new Vector2(-170, 12.5f), level.sets[0].position);
        Assert.Equal([2, 1, 0], level.sets[0].startOrder);
        // The optimum of a level is the sum over its sets.
        Assert.Equal((3, 3), (level.sets[1].pieces, level.fewestMoves)); // 2 + 1
        Assert.Equal(Vector2.Zero, level.products[1].position);
        Assert.Equal(0.75f, level.animateAtEnd!.time);
        Assert.Equal([new Vector2(-150, 0), new Vector2(150, 0)], level.animateAtEnd.endPositions);
        Assert.Null(level.bonusTime);
        Assert.Null(level.tutorial);

        // The row carries the internal number 3, not the bonus number, and the budget of 6, not
        // the optimum.
        Assert.Equal(new LevelTableRow(3, "bonus-1-cupcake.json", "Perfume", "#9B6BE8", 6, true), catalog.TableRows()[2]);
    }
}
