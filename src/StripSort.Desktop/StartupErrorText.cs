namespace StripSort.Desktop;

/// <summary>The start-up error window's message laid out to its room: every word wrapped, a word longer than a line
/// (a path) broken, the text shrunk down to a smallest size and scrolled beyond it, so none of it is ever cut.</summary>
internal static class StartupErrorText
{
    /// <summary>Line pitch, as a multiple of the text size.</summary>
    public const float LineSpacing = 1.3f;

    /// <param name="size">The text size the lines were measured at.</param>
    /// <param name="lines">The message, line by line, each at most the room's width.</param>
    /// <param name="scrolls">Whether the lines are taller than the room even at the smallest size.</param>
    public readonly record struct Layout(float size, IReadOnlyList<string> lines, bool scrolls)
    {
        public float lineHeight => size * LineSpacing;

        public float height => lines.Count * lineHeight;
    }

    /// <summary>The largest size from <paramref name="largest"/> down to <paramref name="smallest"/> (in whole steps)
    /// at which the wrapped message fits <paramref name="width"/> by <paramref name="height"/>; the smallest, scrolled,
    /// when none does.</summary>
    /// <param name="measure">The width of a text at a size.</param>
    public static Layout Fit(string message, float width, float height, Func<string, float, float> measure, float largest, float smallest)
    {
        for (float size = largest; size > smallest; size -= 1)
        {
            var lines = Wrap(message, width, t => measure(t, size));
            if (lines.Count * size * LineSpacing <= height) return new Layout(size, lines, false);
        }
        var small = Wrap(message, width, t => measure(t, smallest));
        return new Layout(smallest, small, small.Count * smallest * LineSpacing > height);
    }

    /// <summary>The message in lines no wider than <paramref name="width"/>: broken between words, and inside a word
    /// only where the word alone is wider (after a path's separator when one is near the end of what fits).</summary>
    public static List<string> Wrap(string message, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var line = "";
            foreach (var w in paragraph.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries))
            {
                var word = w;
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= width)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                while (word.Length > 1 && measure(word) > width)
                {
                    int cut = Cut(word, width, measure);
                    lines.Add(word[..cut]);
                    word = word[cut..];
                }
                line = word;
            }
            lines.Add(line);
        }
        // Empty lines stand between paragraphs, not after the last one.
        while (lines.Count > 1 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    /// <summary>Where to break a word too wide for a line: the longest start that fits (never nothing, never between
    /// the halves of a surrogate pair), moved back to just after a separator in its last third.</summary>
    private static int Cut(string word, float width, Func<string, float> measure)
    {
        int fits = 1;
        int lo = 1, hi = word.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (measure(word[..mid]) <= width)
            {
                fits = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        if (char.IsHighSurrogate(word[fits - 1]) && fits > 1) fits--;
        else if (char.IsHighSurrogate(word[fits - 1])) fits++;
        int separator = word.LastIndexOfAny(['/', '\\', '-', '_', '.', ','], fits - 1);
        if (separator >= 0 && separator + 1 < fits && separator + 1 >= fits * 2 / 3) return separator + 1;
        return fits;
    }
}
