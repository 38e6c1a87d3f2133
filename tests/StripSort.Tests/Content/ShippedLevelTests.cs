/*
 * Holds the shipped level files to the rules of play, to the authored progress record and to the
 * level table in tables.json. All but the first test load through Shipped, so missing art fails
 * that one test and leaves the rest to judge the rules. Tests that loop over the catalog put the
 * file or level in the failure message, while the theories pin chosen levels by number.
 */
using System.Text.Json;
using StripSort.Board;
using StripSort.Board.Rules;
using StripSort.Content;
using StripSort.Engine.Hosting;

namespace StripSort.Tests.Content;

public class ShippedLevelTests
{
    private static readonly string ContentRoot = ShippedContent.Folder;

    // The rules alone, so they are checked even where the art has not landed yet.
    private static LevelCatalog Shipped() => LevelContentLoader.LoadAll(ContentRoot, checkArt: false);

    [Fact]
    public void Every_shipped_level_loads_with_its_art()
    {
        var catalog = LevelContentLoader.LoadAll(ContentRoot);
        // Normal and bonus levels count together here, so adding or removing a level file means
        // changing this number.
        Assert.Equal(43, catalog.all.Count);
    }

    [Fact]
    public void Every_level_of_the_authored_record_names_the_product_played_at_its_place()
    {
        // Walks the record's chapters as one flat sequence: n runs on across chapters, so only the
        // overall order of levels matters, not where a chapter ends. Mismatches are collected and
        // reported together. A record with too many entries gets "(no level)" instead of an index
        // error.
        var record = StripSort.Progress.Record.SavedData.LoadAuthored(
            File.ReadAllText(Path.Combine(ContentRoot, StripSort.Progress.Record.SavedData.AuthoredFileName)));
        var levels = Shipped().levels;
        var wrong = new List<string>();
        int n = 0;
        foreach (var chapter in record._ListOfChapters)
            foreach (var level in chapter._ListOfLevels)
            {
                // External level n plays internal level n: a completion stores that level's product name here.
                var played = n < levels.Count ? levels[n].productName : "(no level)";
                n++;
                if (level._ContentID != played) wrong.Add($"level {n}: \"{level._ContentID}\", played: \"{played}\"");
            }
        // Catches a record that is too short, which the loop alone would pass.
        Assert.Equal(levels.Count, n);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void No_shipped_set_starts_solved_or_with_a_run_joined()
    {
        foreach (var level in Shipped().all)
            foreach (var set in level.sets)
            {
                // Each slot, top first, holds the 0-based correct index of its piece, so a solved
                // set reads 0, 1, 2. The order 2, 0, 1 is not solved but still fails below,
                // because 1 directly follows 0 and the two would start joined; 2, 1, 0 passes both
                // checks.
                var order = set.startOrder;
                Assert.True(order.Where((v, slot) => v != slot).Any(), $"{level.fileName} starts solved");
                for (int slot = 1; slot < order.Count; slot++)
                    Assert.False(order[slot] == order[slot - 1] + 1,
                        $"{level.fileName}: pieces {order[slot - 1]} and {order[slot]} stand joined at the start");
            }
    }

    [Fact]
    public void Every_column_of_a_level_with_several_sets_has_its_own_shuffle()
    {
        // Starting b after a compares each pair once; a level with a single set has no pair and
        // passes.
        foreach (var level in Shipped().all)
            for (int a = 0; a < level.sets.Count; a++)
                for (int b = a + 1; b < level.sets.Count; b++)
                    Assert.False(level.sets[a].pieces == level.sets[b].pieces && level.sets[a].startOrder.SequenceEqual(level.sets[b].startOrder),
                        $"{level.fileName}: sets {a + 1} and {b + 1} start in the same order");
    }

    [Fact]
    public void Every_budget_is_the_optimum_plus_a_small_margin()
    {
        foreach (var level in Shipped().all)
        {
            // Sets are solved separately and their fewest moves added, but the margin comes from
            // the total piece count: two sets of four use Margin(8), not Margin(4) twice.
            int optimum = level.sets.Sum(s => MoveSolver.FewestMoves(s.startOrder.ToArray()));
            int margin = StarBudget.Margin(level.sets.Sum(s => s.pieces));
            Assert.True(level.movesFor3Stars == optimum + margin,
                $"{level.fileName}: budget {level.movesFor3Stars} for an optimum of {optimum}");
        }
    }

    /// <summary>
    /// The last column gives the piece count of each set joined by a plus sign, so "4+4" means two
    /// sets of four pieces.
    /// </summary>
    [Theory]
    [InlineData(1, "perfume", PieceCutType.Straight, DragDirection.Vertical, "3")]
    [InlineData(2, "smartphone", PieceCutType.Straight, DragDirection.Vertical, "4")]
    [InlineData(3, "coffee-mug", PieceCutType.Straight, DragDirection.Vertical, "5")]
    [InlineData(4, "lipstick", PieceCutType.ZigZag, DragDirection.Vertical, "4")]
    [InlineData(5, "headphones", PieceCutType.Straight, DragDirection.Vertical, "6")]
    [InlineData(6, "wristwatch", PieceCutType.Curved, DragDirection.Vertical, "5")]
    [InlineData(7, "earrings", PieceCutType.Straight, DragDirection.Vertical, "4+4")]
    [InlineData(8, "sneaker", PieceCutType.Straight, DragDirection.Horizontal, "5")]
    [InlineData(9, "backpack", PieceCutType.Straight, DragDirection.Vertical, "4+4")]
    [InlineData(10, "table-lamp", PieceCutType.Curved, DragDirection.Vertical, "6")]
    public void The_first_chapter_follows_the_content_plan(int number, string slug, PieceCutType cut, DragDirection direction, string pieces)
    {
        var level = Shipped().ForInternalLevel(number);
        Assert.Equal((slug, cut, direction), (level.slug, level.cutType, level.dragDirection));
        Assert.Equal(pieces, string.Join("+", level.sets.Select(s => s.pieces)));
        // Within this chapter only level 1 may carry a tutorial, so the check works both ways.
        Assert.Equal(number == 1, level.tutorial != null);
    }

    [Fact]
    public void Pair_and_split_levels_glide_their_columns_onto_the_finished_pictures()
    {
        var catalog = Shipped();
        var earrings = catalog.ForInternalLevel(7);
        Assert.Equal(["art/products/earrings-left.svg", "art/products/earrings-right.svg"], earrings.products.Select(p => p.art));
        // The end positions must match the pictures' positions in the same order, or a column
        // would glide onto the other one's picture.
        Assert.Equal(earrings.products.Select(p => p.position), earrings.animateAtEnd!.endPositions);

        var backpack = catalog.ForInternalLevel(9);
        Assert.Equal("art/products/backpack.svg", Assert.Single(backpack.products).art);
        // Both columns are cut from one picture: the second region starts at 300, where the first,
        // 300 wide, ends, so they meet without gap or overlap.
        Assert.Equal([new PictureRegion(0, 0, 300, 800), new PictureRegion(300, 0, 300, 800)], backpack.sets.Select(s => s.region!.Value));
        Assert.Equal(2, backpack.animateAtEnd!.endPositions.Count);
    }

    [Theory]
    [InlineData(1, "ice-cream-cone")]
    [InlineData(2, "toy-rocket")]
    [InlineData(3, "cupcake")]
    public void Bonus_levels_are_timed_straight_single_columns(int number, string slug)
    {
        // Bonus numbers count from 1 within the bonus list, apart from the internal level numbers.
        var bonus = Shipped().bonusLevels[number - 1];
        Assert.Equal((slug, PieceCutType.Straight), (bonus.slug, bonus.cutType));
        // Single fails unless there is exactly one set, then hands it on for the range check,
        // which accepts both 5 and 6.
        Assert.InRange(Assert.Single(bonus.sets).pieces, 5, 6);
        Assert.True(bonus.bonusTime > 0);
    }

    [Fact]
    public void The_level_table_in_tables_json_is_the_one_derived_from_the_level_files()
    {
        // The rows are compared in order, so a reordered table fails as well as a changed value.
        // On failure the message prints the derived rows as indented JSON lines, ready to replace
        // the contents of the "levels" array.
        var derived = Shipped().TableRows();
        using var tables = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, GameTablesLoader.FileName)));
        var written = tables.RootElement.GetProperty("levels").Deserialize<List<LevelTableRow>>()!;
        string expected = string.Join(",\n", derived.Select(r => "    " + JsonSerializer.Serialize(r)));
        Assert.True(derived.SequenceEqual(written), $"tables.json \"levels\" is out of step with the level files; it should read:\n{expected}");
    }
}
