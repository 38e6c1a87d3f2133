/*
 * Checks the shop catalogue loader from two sides: a small valid JSON text, and the content folder
 * that the game ships with. The error cases each change one piece of the valid text by string
 * replacement and expect an exception whose message names the file and the field. Parse works on
 * text alone, while Load takes a folder, reads the catalogue file from it and also requires the
 * art that a pattern theme names.
 */
using StripSort.Shop;
using StripSort.Tests.Shop.Support;

namespace StripSort.Tests.Shop;

/// <summary>The shipped catalogue's rules, and the loader's complaints about broken ones.</summary>
public class ShopCatalogueTests
{
    /// <summary>
    /// The error cases find their place in this text by exact substring, so spacing and wording
    /// matter here. Replace changes each match it finds, so a search string should occur once:
    /// "price": 50 hits only theme 1, because the hint pack costs 30.
    /// </summary>
    private const string Valid = """
        {
          "themes": [
            { "id": "_DefaultBG", "kind": "color", "color": "#8cc7fa", "bottomColor": "#c7a3f5", "price": 0 },
            { "id": "BG_Dots", "kind": "pattern", "pattern": "dots", "color": "#ffd76e", "bottomColor": "#ff9f43", "price": 50 }
          ],
          "hintPacks": [ { "id": "HintPack_5", "hints": 5, "price": 30 } ]
        }
        """;

    [Fact]
    public void The_valid_text_reads_with_its_defaults()
    {
        var catalogue = ShopCatalogueLoader.Parse(Valid);
        var dots = catalogue.themes[1];
        // The JSON kind "pattern" reads as Sprite. The text gives no pattern size, locked or video
        // value, so 256 and the two false flags below are the loader's defaults.
        Assert.Equal(BGThemeType.Sprite, dots.kind);
        Assert.Equal("dots", dots.pattern);
        Assert.Equal(256f, dots.patternSize);
        Assert.False(dots.locked || dots.video);
        Assert.Equal(5, catalogue.hintPacks[0].hints);
    }

    [Fact]
    public void The_shipped_catalogue_has_the_themes_and_packs_the_game_needs()
    {
        var catalogue = ShopCatalogueLoader.Load(ShopGame.ContentFolder);
        var themes = catalogue.themes;

        Assert.True(themes.Count >= 6);
        Assert.Equal(ShopCatalogue.DefaultThemeId, themes[0].id);
        Assert.Contains(themes, t => t.kind == BGThemeType.Color && t.id != ShopCatalogue.DefaultThemeId);
        // Sorted before comparing, so the order in the catalogue is free, but a missing, extra or
        // repeated pattern fails.
        Assert.Equal(new[] { "clouds", "dots", "stars", "stripes", "waves" },
            themes.Where(t => t.kind == BGThemeType.Sprite).Select(t => t.pattern!).Order());
        Assert.InRange(themes.Count(t => t.video), 1, 2);
        Assert.DoesNotContain(themes, t => t.locked);
        // Earned in the first chapters at 10-20 coins a level: every priced theme within about two chapters' pay.
        var priced = themes.Skip(1).Where(t => !t.video).ToList();
        // Skip(1) leaves out the default theme, which the check above pins to index 0; video
        // themes are left out because they are not paid for in coins.
        Assert.All(priced, t => Assert.InRange(t.price, 20, 300));

        var packs = catalogue.hintPacks;
        Assert.Equal(3, packs.Count);
        Assert.Equal(3, packs.Select(p => p.hints).Distinct().Count());
        Assert.Equal(3, packs.Select(p => p.price).Distinct().Count());
        Assert.Contains(packs, p => p.hints == 5 && p.price == 30);
        // A bigger pack is never a worse deal per hint.
        var bySize = packs.OrderBy(p => p.hints).ToList();
        // Compares price per hint by cross-multiplying, which keeps it in whole numbers. For 5
        // hints at 30 and 12 at 60: 60 * 5 = 300 is at most 30 * 12 = 360, so the bigger pack
        // passes.
        for (int i = 1; i < bySize.Count; i++)
            Assert.True(bySize[i].price * bySize[i - 1].hints <= bySize[i - 1].price * bySize[i].hints);
    }

    [Theory]
    [InlineData("\"themes\": [", "\"themes\": [[", "content/catalogue.json: is not valid JSON")]
    [InlineData("\"themes\"", "\"themez\"", "content/catalogue.json: themes: is missing")]
    [InlineData("\"id\": \"_DefaultBG\"", "\"id\": \"BG_Sky\"", "themes[0].id: must be \"_DefaultBG\"")]
    [InlineData("\"price\": 50", "\"price\": -5", "themes[1].price: must be 0 coins or more, not -5")]
    [InlineData("\"price\": 50", "\"price\": 12.5", "themes[1].price: must be a whole number, not 12.5")]
    [InlineData("\"color\": \"#ffd76e\"", "\"color\": \"yellow\"", "themes[1].color: must be a colour")]
    [InlineData("\"pattern\": \"dots\", ", "", "themes[1].pattern: is missing")]
    [InlineData("\"kind\": \"pattern\"", "\"kind\": \"picture\"", "themes[1].kind: must be \"color\" or \"pattern\"")]
    [InlineData("\"price\": 50", "\"prize\": 50", "themes[1].prize: is not a field of this entry")]
    [InlineData("\"id\": \"HintPack_5\"", "\"id\": \"BG_Dots\"", "hintPacks[0].id: \"BG_Dots\" is already the content ID of themes[1]")]
    [InlineData("\"hints\": 5", "\"hints\": 0", "hintPacks[0].hints: a pack gives at least 1 hint")]
    [InlineData("\"hintPacks\": [ ", "\"hintPacks\": [ { \"id\": \"A\", \"hints\": 1, \"price\": 1 }, { \"id\": \"B\", \"hints\": 1, \"price\": 1 }, { \"id\": \"C\", \"hints\": 1, \"price\": 1 }, ",
        "hintPacks: must hold 1 to 3 entries")]
    [InlineData("\"id\": \"BG_Dots\"", "\"id\": \"BG_Dots\u00e9\"", "themes[1].id: must be plain ASCII")]
    public void A_broken_catalogue_is_refused_naming_the_file_and_field(string find, string replace, string message)
    {
        var text = Valid.Replace(find, replace);
        // Replace returns the text unchanged when the search string is absent. A stale case
        // therefore stops here, not at a puzzling "no exception thrown" below.
        Assert.NotEqual(Valid, text);
        var e = Assert.Throws<ShopCatalogueException>(() => ShopCatalogueLoader.Parse(text));
        Assert.Contains(message, e.Message);
        // Several cases leave the file name out of their expected message; this covers it for all
        // of them.
        Assert.StartsWith("content/catalogue.json: ", e.Message);
    }

    [Fact]
    public void A_pattern_without_its_art_is_refused_when_loading()
    {
        var folder = Directory.CreateTempSubdirectory("stripsort-catalogue-").FullName;
        try
        {
            // The temporary folder holds the catalogue and no art, so the text itself is well
            // formed and the missing SVG is what Load must report.
            File.WriteAllText(Path.Combine(folder, ShopCatalogueLoader.FileName), Valid.Replace("\"dots\"", "\"zigzag\""));
            var e = Assert.Throws<ShopCatalogueException>(() => ShopCatalogueLoader.Load(folder));
            Assert.Equal("themes[1].pattern", e.field);
            Assert.Contains("art/ui/pattern-zigzag.svg", e.Message);

            // With the file gone, the failure must still arrive as a ShopCatalogueException, since
            // Throws accepts only that exact type and not a bare file exception.
            File.Delete(Path.Combine(folder, ShopCatalogueLoader.FileName));
            e = Assert.Throws<ShopCatalogueException>(() => ShopCatalogueLoader.Load(folder));
            Assert.Contains("content/catalogue.json: cannot be read", e.Message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
