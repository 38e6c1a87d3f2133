using StripSort.Engine.Device;
using StripSort.Engine.Logging;

namespace StripSort.Desktop.Picker;

/// <summary>The dialogs a Linux desktop may offer, in the order they are tried.</summary>
public enum LinuxDialog
{
    None,
    Portal,
    Zenity,
    Kdialog,
}

/// <summary>Linux: the desktop's own chooser through its portal, else by zenity (GNOME and most others) or kdialog
/// (KDE).</summary>
/// <remarks>A chooser that turns out not to work hands over to the next; one that was shown and closed by the
/// player is the answer.</remarks>
internal sealed class LinuxFilePicker(DebugLog? log, Func<string, bool> onPath, Func<IFilePicker?> openPortal) : IFilePicker
{
    public LinuxFilePicker(DebugLog? log) : this(log, DialogProgram.OnPath, () => PortalFileChooser.Open(Tmds.DBus.Protocol.DBusAddress.Session, log, GameEnding.token)) { }

    /// <summary>The first chooser this desktop has.</summary>
    internal static LinuxDialog Choose(bool hasPortal, Func<string, bool> onPath) =>
        hasPortal ? LinuxDialog.Portal : onPath("zenity") ? LinuxDialog.Zenity : onPath("kdialog") ? LinuxDialog.Kdialog : LinuxDialog.None;

    public FilePick Pick(IReadOnlyList<FileFilter> filters)
    {
        var portal = openPortal();
        if (portal != null)
        {
            FilePick pick;
            using (portal as IDisposable) pick = portal.Pick(filters);
            if (!pick.unavailable || GameEnding.token.IsCancellationRequested) return pick;
            log?.Line("file dialog: the desktop portal cannot show a chooser, a dialog program is tried");
        }
        if (onPath("zenity"))
        {
            var pick = DialogProgram.Run("zenity", ZenityArguments(filters), log);
            if (!pick.unavailable) return pick;
        }
        if (onPath("kdialog")) return DialogProgram.Run("kdialog", KdialogArguments(filters), log);
        return FilePick.None;
    }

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
