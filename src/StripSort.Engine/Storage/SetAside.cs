using System.Globalization;

namespace StripSort.Engine.Storage;

/// <summary>Keeps a file the game cannot read under a name of its own beside it, so that nothing in it is lost and
/// the next write does not replace it.</summary>
/// <remarks>Every file set aside is named the same way: its name, ".unreadable-", the UTC time to the second, and
/// "-2", "-3", ... when that name is taken (two bad files in the same second). An existing file is never replaced.</remarks>
public static class SetAside
{
    /// <summary>".unreadable-20270103T191500Z" for that moment.</summary>
    public static string Suffix(DateTime utc) =>
        ".unreadable-" + utc.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Moves the file at <paramref name="path"/> to the first free name of its name followed by
    /// <paramref name="suffix"/> (then "-2", "-3", ...); a link is moved as the link, never followed.</summary>
    /// <returns>The full path it has now.</returns>
    /// <exception cref="IOException">It cannot be moved, or no name is free.</exception>
    public static string Move(string path, string suffix)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        if (suffix.IndexOfAny(['/', '\\']) >= 0)
            throw new ArgumentException("the suffix must not hold a folder separator", nameof(suffix));
        for (var n = 1; n < 10_000; n++)
        {
            var aside = n == 1 ? path + suffix : $"{path}{suffix}-{n.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget != null) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            // Taken between the look and the move (another file set aside at this very moment): the next name.
            catch (IOException) when (File.Exists(aside) && File.Exists(path)) { }
        }
        throw new IOException($"no free name to keep '{Path.GetFileName(path)}' aside");
    }

    /// <inheritdoc cref="Move(string, string)"/>
    public static string Move(string path) => Move(path, Suffix(DateTime.UtcNow));
}
