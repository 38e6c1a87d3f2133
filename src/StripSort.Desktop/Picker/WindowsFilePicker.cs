/*
 * Asks Windows for one existing file and turns the outcome into a FilePick. Pick starts a thread
 * that runs Show and waits for it; Show pins the text the dialog reads, including the list
 * FilterText builds, and calls the common dialog library. A chosen path goes through
 * DialogProgram.PathOf, a cancel gives Cancelled, and a dialog that failed is logged and gives
 * None.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using StripSort.Engine.Device;
using StripSort.Engine.Logging;

namespace StripSort.Desktop.Picker;

/// <summary>Windows: the common open dialog, offering only the files of the filters.</summary>
/// <remarks>The dialog runs on a thread of its own in a single-threaded apartment, as the shell's parts inside it
/// expect; it has no owner window, so the game's window keeps its messages and goes on drawing.</remarks>
internal sealed unsafe partial class WindowsFilePicker(DebugLog? log) : IFilePicker
{
    private const uint OfnNoChangeDir = 0x8;
    private const uint OfnPathMustExist = 0x800;
    private const uint OfnFileMustExist = 0x1000;
    private const uint OfnExplorer = 0x80000;
    /// <summary>
    /// Counted in UTF-16 characters, not bytes, with the closing nul included.
    /// </summary>
    private const int MaxPath = 32768;

    public FilePick Pick(IReadOnlyList<FileFilter> filters)
    {
        if (!OperatingSystem.IsWindows()) return FilePick.None;
        var pick = FilePick.None;
        // The system is checked again inside the lambda because the platform analyzer does not
        // carry the guard above into it.
        var thread = new Thread(() => pick = OperatingSystem.IsWindows() ? Show(filters) : FilePick.None) { IsBackground = true, Name = "file dialog" };
        // The apartment can only be chosen before the thread starts.
        thread.SetApartmentState(ApartmentState.STA);
        thread.Start();
        // Blocks the caller until the dialog closes; only then is the captured pick certain to be
        // written.
        thread.Join();
        return pick;
    }

    /// <summary>The filter list as the dialog takes it: name, then patterns, each ended by a nul, the list by another.</summary>
    internal static string FilterText(IReadOnlyList<FileFilter> filters)
    {
        // A filter named Pictures with *.png and *.jpg becomes "Pictures
        // (*.png;*.jpg)\0*.png;*.jpg\0\0".
        var text = new System.Text.StringBuilder();
        foreach (var f in filters)
        {
            var globs = string.Join(';', f.Globs);
            text.Append(f.name).Append(" (").Append(globs).Append(")\0").Append(globs).Append('\0');
        }
        return text.Append('\0').ToString();
    }

    [SupportedOSPlatform("windows")]
    private FilePick Show(IReadOnlyList<FileFilter> filters)
    {
        var buffer = new char[MaxPath];
        // The struct holds bare pointers, so the pins must last through the call. A null start
        // folder pins as a null pointer, which leaves the choice of folder to the dialog.
        fixed (char* file = buffer)
        fixed (char* filter = FilterText(filters))
        fixed (char* title = SystemFilePicker.Title)
        fixed (char* start = SystemFilePicker.StartFolder())
        {
            var ofn = new OpenFileName
            {
                structSize = (uint)sizeof(OpenFileName),
                filter = filter,
                filterIndex = 1,
                file = file,
                maxFile = MaxPath,
                title = title,
                initialDir = start,
                flags = OfnExplorer | OfnFileMustExist | OfnPathMustExist | OfnNoChangeDir,
            };
            if (GetOpenFileNameW(&ofn) != 0) return DialogProgram.PathOf(new string(file));
            // Zero from the dialog means either cancelled or failed; only this code, read before
            // any other dialog call, tells them apart.
            uint error = CommDlgExtendedError();
            if (error == 0) return FilePick.Cancelled;
            log?.Line($"file dialog: the open dialog failed, error 0x{error:x}");
            return FilePick.None;
        }
    }

    /// <summary>
    /// Field order and widths must match the native OPENFILENAMEW, 152 bytes in a 64-bit process;
    /// fields Show leaves unset are passed as zero.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct OpenFileName
    {
        public uint structSize;
        public nint owner;
        public nint instance;
        public char* filter;
        public char* customFilter;
        public uint maxCustomFilter;
        public uint filterIndex;
        public char* file;
        public uint maxFile;
        public char* fileTitle;
        public uint maxFileTitle;
        public char* initialDir;
        public char* title;
        public uint flags;
        public ushort fileOffset;
        public ushort fileExtension;
        public char* defaultExtension;
        public nint customData;
        public nint hook;
        public char* templateName;
        public nint reserved;
        public uint reservedNumber;
        public uint flagsEx;
    }

    [LibraryImport("comdlg32.dll")]
    private static partial int GetOpenFileNameW(OpenFileName* ofn);

    [LibraryImport("comdlg32.dll")]
    private static partial uint CommDlgExtendedError();
}
