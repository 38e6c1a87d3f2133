/*
 * Checks how StartupErrorText breaks and sizes a message, with a measuring function passed in
 * place of a font. The Fit tests take the room from TextRoomIn, allow text sizes from 20 down to
 * 12, and look at the lines, size and scroll flag that come back. Wrap is also called directly at
 * a fixed width, and the player's wording is checked as plain text.
 */
using StripSort.Desktop;

namespace StripSort.Tests.Desktop;

/// <summary>The start-up error window's message against its room: all of it, in order, never wider than the window.</summary>
public class StartupErrorTextTests
{
    private const string LongPath = "/home/someone/.local/share/StripSort/with/a/folder/name/that/goes/on/and/on/for/ever";

    private static readonly string SecondCopyTerminal =
        $"the game is already running with the data folder '{LongPath}'; close it first (two copies would save over each " +
        "other's progress), or start this one with another --data-dir";

    // Every letter half as wide as the text is high: wider than the game's font and Raylib's, so what fits here fits there.
    private static float Measure(string text, float size) => text.Length * size * 0.5f;

    /// <summary>
    /// The 500 x's have neither space nor separator and measure 3000 at size 12, so they fit a
    /// window 240 wide only if cut inside the word.
    /// </summary>
    public static TheoryData<string, int, int> Messages => new()
    {
        { Program.AlreadyOpen, StartupErrorWindow.Width, StartupErrorWindow.Height },
        { Program.CouldNotStart + SecondCopyTerminal, StartupErrorWindow.Width, StartupErrorWindow.Height },
        { Program.CouldNotStart + SecondCopyTerminal, 240, 160 },
        { Program.CouldNotStart + "cannot use the data folder '" + LongPath + LongPath + LongPath + "': Permission denied", 300, 200 },
        { "a first line\nand a second one,\n\nafter an empty one", 240, 160 },
        { new string('x', 500), 240, 160 },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void The_whole_message_is_laid_out_in_lines_that_fit_the_window(string message, int width, int height)
    {
        var room = StartupErrorWindow.TextRoomIn(width, height);

        var layout = StartupErrorText.Fit(message, room.Width, room.Height, Measure, 20, 12);

        Assert.All(layout.lines, line => Assert.True(Measure(line, layout.size) <= room.Width, $"'{line}' is wider than the window"));
        // Every letter there, in order: only the spaces and line breaks between words are the layout's.
        Assert.Equal(Letters(message), Letters(string.Concat(layout.lines)));
        // Text exactly as high as the room does not scroll.
        Assert.Equal(layout.height > room.Height, layout.scrolls);
    }

    [Fact]
    public void A_message_shrinks_before_it_scrolls_and_scrolls_only_at_the_smallest_size()
    {
        var room = StartupErrorWindow.TextRoomIn(StartupErrorWindow.Width, StartupErrorWindow.Height);

        var shortOne = StartupErrorText.Fit(Program.AlreadyOpen, room.Width, room.Height, Measure, 20, 12);
        var longer = StartupErrorText.Fit(Program.CouldNotStart + SecondCopyTerminal, room.Width, room.Height, Measure, 20, 12);
        var tooLong = StartupErrorText.Fit(string.Concat(Enumerable.Repeat(SecondCopyTerminal + " ", 6)), room.Width, room.Height, Measure, 20, 12);

        Assert.Equal((20f, false), (shortOne.size, shortOne.scrolls));
        // A size under 20 shows that it shrank; the bound of 19 also expects the first step down
        // to be at least 1.
        Assert.InRange(longer.size, 12f, 19f);
        Assert.False(longer.scrolls);
        Assert.Equal((12f, true), (tooLong.size, tooLong.scrolls));
    }

    [Fact]
    public void A_path_longer_than_a_line_is_broken_after_a_separator_and_words_are_never_split()
    {
        // At 10 per character a width of 200 allows 20 characters a line, far fewer than the
        // path's 84.
        var lines = StartupErrorText.Wrap($"the folder '{LongPath}' is full", 200, t => t.Length * 10f);

        Assert.All(lines, l => Assert.True(l.Length <= 20, l));
        Assert.Contains(lines, l => l.EndsWith('/'));
        // Splitting on spaces finds a word only if it stayed whole: "folder" cut into "fol" and
        // "der" would be missing from the list.
        var words = lines.SelectMany(l => l.Split(' ')).ToList();
        Assert.All(new[] { "the", "folder", "is", "full" }, w => Assert.Contains(w, words));
    }

    [Fact]
    public void The_second_copy_message_speaks_to_a_player()
    {
        Assert.Contains("already open", Program.AlreadyOpen, StringComparison.Ordinal);
        Assert.DoesNotContain("--", Program.AlreadyOpen, StringComparison.Ordinal);
        Assert.DoesNotContain("data folder", Program.AlreadyOpen, StringComparison.Ordinal);
    }

    /// <summary>
    /// White space is dropped from both sides of the comparison, so a lost, repeated or reordered
    /// character shows while a space turned into a line break does not.
    /// </summary>
    private static string Letters(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
}
