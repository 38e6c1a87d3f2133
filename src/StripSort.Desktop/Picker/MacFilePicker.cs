using StripSort.Engine.Device;
using StripSort.Engine.Logging;

namespace StripSort.Desktop.Picker;

/// <summary>macOS: the system's open panel, through AppleScript's "choose file".</summary>
internal sealed class MacFilePicker(DebugLog? log) : IFilePicker
{
    public FilePick Pick(IReadOnlyList<FileFilter> filters) => DialogProgram.Run("osascript", Arguments(filters), log);

    internal static IEnumerable<string> Arguments(IReadOnlyList<FileFilter> filters)
    {
        // The types are the game's own fixed extensions: nothing from outside goes into the script.
        var types = string.Join(", ", filters.SelectMany(f => f.extensions).Select(e => $"\"{e.TrimStart('.')}\""));
        yield return "-e";
        yield return $"POSIX path of (choose file of type {{{types}}} with prompt \"{SystemFilePicker.Title}\")";
    }
}
