namespace StripSort.Engine.Device;

/// <summary>The system's own "open a file" dialog: the desktop's portal or dialog, or none.</summary>
/// <remarks><see cref="Pick"/> waits for the player for as long as the dialog is up: it is called off the frame
/// loop, one at a time, and its answer is taken on the main thread.</remarks>
public interface IFilePicker
{
    /// <summary>Shows the dialog offering the files of <paramref name="filters"/> and waits for the player.</summary>
    FilePick Pick(IReadOnlyList<FileFilter> filters);
}

/// <summary>A kind of file the dialog offers, by its name and its extensions (with their dots: ".png").</summary>
public sealed record FileFilter(string name, IReadOnlyList<string> extensions)
{
    /// <summary>Every picture the game can make a level of.</summary>
    public static FileFilter Pictures { get; } = new("Pictures", Imaging.PictureDecoder.Extensions);

    /// <summary>A puzzle sent as one file.</summary>
    public static FileFilter Puzzles { get; } = new("StripSort puzzles", [".stripsort"]);

    /// <summary>The glob patterns of the extensions, as the Linux dialogs take them: "*.png".</summary>
    public IEnumerable<string> Globs => extensions.Select(e => "*" + e);
}

/// <summary>What the dialog gave: a file's full path, nothing (the player cancelled), or no dialog at all.</summary>
public readonly record struct FilePick(string? path, bool unavailable)
{
    public static FilePick Chosen(string path) => new(path, false);

    public static FilePick Cancelled => new(null, false);

    /// <summary>This system has no dialog the game can show.</summary>
    public static FilePick None => new(null, true);
}
