/*
 * Checks that choosing a level recolours the widgets listed in UIColorWithLevel and updates the
 * label of ProductLevelPerLevel. The label has two exceptions: it is kept until the tutorial
 * preference is set, and while it has a fixed level of its own.
 */
using StripSort.Board;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shell;

public class LevelThemingTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void Choosing_a_level_colours_every_listed_widget_and_shows_its_product_name(int level)
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        var colours = game.Find<UIColorWithLevel>();
        var names = game.Find<ProductLevelPerLevel>();
        game.OpenLevel(level);

        // Levels count from 1 and the lists from 0, so level 3 uses entry 2.
        var colour = colours._Levelcolors[level - 1];
        // Assert.All passes on an empty list, so the lists are first shown to hold something.
        Assert.NotEmpty(colours._Images);
        Assert.NotEmpty(colours._Texts);
        Assert.All(colours._Images, i => Assert.Equal(colour, i.color));
        // Labels take the level colour, deepened where it would not read on their light pill.
        var textColour = colours._TextColors[level - 1];
        Assert.All(colours._Texts, t => Assert.Equal(textColour, t.color));
        Assert.True(TextContrast.Ratio(textColour, StripSort.Screens.GameViewBuilder.LabelPill) >= TextContrast.Minimum);
        Assert.Equal(names._LevelProductNames[level - 1], names._ProductText!.text);
        // Guards against a colour that simply stayed at level 1's.
        Assert.NotEqual(colours._Levelcolors[0], colour);
    }

    [Fact]
    public void Before_the_tutorial_is_done_a_level_is_recoloured_but_its_product_label_kept()
    {
        using var game = ShellGame.Start();
        game.RunUntil(() => game.controller._SetPieces.Count > 0, 5, "tutorial level");
        var colours = game.Find<UIColorWithLevel>();
        var names = game.Find<ProductLevelPerLevel>();
        // A marker text no level would produce, so any rewrite of the label is noticed.
        names._ProductText!.text = "as authored";

        LevelManager.Instance!.SetLocalLevel(LevelManager.Instance.node.GetChild(2));
        Assert.All(colours._Images, i => Assert.Equal(colours._Levelcolors[2], i.color));
        Assert.Equal("as authored", names._ProductText.text);

        // The same level node is set again with just the preference changed, which ties the
        // difference to the tutorial mark.
        game.runtime.prefs.SetInt(DataStrings._Tutorial, 1);
        LevelManager.Instance.SetLocalLevel(LevelManager.Instance.node.GetChild(2));
        Assert.Equal(names._LevelProductNames[2], names._ProductText.text);
    }

    [Fact]
    public void A_product_label_with_a_fixed_level_is_left_alone_by_the_refresh()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        var names = game.Find<ProductLevelPerLevel>();
        names._Level = 1;
        names._ProductText!.text = "fixed";
        game.OpenLevel(4);
        Assert.Equal("fixed", names._ProductText.text);

        // Here -1 selects the level in use: level 4 is open, so entry 3 is shown even though
        // _Level is still 1.
        names.ChangeText(-1);
        Assert.Equal(names._LevelProductNames[3], names._ProductText.text);
    }
}
