using System.Globalization;
using StripSort.Shell;

namespace StripSort.Pictures;

/// <summary>A short notice over the board about files dropped while the gallery stays shut (during a level): where
/// the pictures went, or why one was not taken; gone by itself after a few seconds.</summary>
public sealed class PictureNotice : Toast
{
    public static string AddedText(string name) => $"{name} was added to My Pictures";

    public static string AddedText(int count) => $"{count.ToString(CultureInfo.InvariantCulture)} pictures were added to My Pictures";

    /// <summary>What a drop did: the pictures copied in and the refusals, one line each.</summary>
    public static string? Describe(IReadOnlyList<string> added, IReadOnlyList<string> refused)
    {
        var lines = new List<string>();
        if (added.Count == 1) lines.Add(AddedText(added[0]));
        else if (added.Count > 1) lines.Add(AddedText(added.Count));
        lines.AddRange(refused);
        return lines.Count == 0 ? null : string.Join("\n", lines);
    }

    public void Show(string message) => Pop(message, keepLines: false);
}
