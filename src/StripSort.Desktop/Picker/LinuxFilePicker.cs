using StripSort.Engine.Device;
using StripSort.Engine.Logging;

namespace StripSort.Desktop.Picker;

/// <summary>The dialogs a Linux desktop may offer, in the order they are tried.</summary>
public enum LinuxDialog
{
    None,
    Zenity,
    Kdialog,
}

/// <summary>Linux: the desktop's own chooser by zenity (GNOME and most others) or kdialog (KDE).</summary>
internal sealed class LinuxFilePicker(DebugLog? log, Func<string, bool> onPath) : IFilePicker
{
    public LinuxFilePicker(DebugLog? log) : this(log, DialogProgram.OnPath) { }

    /// <summary>The first dialog this desktop has.</summary>
    internal static LinuxDialog Choose(Func<string, bool> onPath) =>
        onPath("zenity") ? LinuxDialog.Zenity : onPath("kdialog") ? LinuxDialog.Kdialog : LinuxDialog.None;

    public FilePick Pick(IReadOnlyList<FileFilter> filters) => Choose(onPath) switch
    {
        LinuxDialog.Zenity => DialogProgram.Run("zenity", ZenityArguments(filters), log),
        LinuxDialog.Kdialog => DialogProgram.Run("kdialog", KdialogArguments(filters), log),
        _ => FilePick.None,
    };

    internal static IEnumerable<string> ZenityArguments(IReadOnlyList<FileFilter> filters)
    {
        yield return "--file-selection";
        yield return "--title=" + SystemFilePicker.Title;
        // A folder given with its last slash is where the dialog opens, with no file named.
        if (SystemFilePicker.StartFolder() is { } start) yield return "--filename=" + Path.TrimEndingDirectorySeparator(start) + "/";
        foreach (var f in filters) yield return $"--file-filter={f.name} | {string.Join(' ', f.Globs)}";
    }

    internal static IEnumerable<string> KdialogArguments(IReadOnlyList<FileFilter> filters)
    {
        yield return "--title";
        yield return SystemFilePicker.Title;
        yield return "--getopenfilename";
        yield return SystemFilePicker.StartFolder() ?? "/";
        yield return string.Join('\n', filters.Select(f => $"{f.name} ({string.Join(' ', f.Globs)})"));
    }
}
