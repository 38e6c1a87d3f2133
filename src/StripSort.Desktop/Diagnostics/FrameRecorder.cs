using System.Globalization;
using StripSort.Engine.Hosting;
using StripSort.Engine.Storage;

namespace StripSort.Desktop.Diagnostics;

/// <summary>Writes the window's frames as numbered PNGs at a steady game-time interval (<c>--record-frames</c>).</summary>
/// <remarks>
/// Beside the pictures, <c>frames.txt</c> holds one line per frame: its file, the game time and what the frame
/// shows (<see cref="MomentLabels"/>), so a script can cut one run into the moments worth looking at.
/// </remarks>
internal sealed class FrameRecorder : IDisposable
{
    private readonly string folder;
    private readonly float every;
    private readonly StreamWriter manifest;
    private readonly MomentLabels labels = new();
    private float next;
    private int written;

    public FrameRecorder(string folder, int everyMs)
    {
        this.folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(this.folder);
        every = everyMs / 1000f;
        // A new list for every recording; the old name is let go of, never written through.
        var list = Path.Combine(this.folder, "frames.txt");
        File.Delete(list);
        manifest = new StreamWriter(RegularFile.OpenForAppend(list, FileShare.Read));
    }

    /// <summary>Call after each game frame, so the labels see every frame even when no picture is due.</summary>
    public void Observe(Runtime runtime) => labels.Observe(runtime);

    /// <summary>Whether a picture is due for the frame just drawn.</summary>
    public bool Due(Runtime runtime) => runtime.clock.time + 1e-4f >= next;

    /// <summary>Call between drawing and presenting a due frame. Null on success, else why it failed.</summary>
    public string? Capture(Runtime runtime)
    {
        var name = $"frame-{written + 1:00000}.png";
        var failed = Screenshot.Save(Path.Combine(folder, name));
        if (failed != null) return failure = failed;
        written++;
        manifest.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {runtime.clock.time:0.000} {labels.Current}"));
        next = (MathF.Floor(runtime.clock.time / every) + 1) * every;
        return null;
    }

    public int framesWritten => written;

    /// <summary>Why the last picture could not be written, or null.</summary>
    public string? failure { get; private set; }

    public void Dispose() => manifest.Dispose();
}
