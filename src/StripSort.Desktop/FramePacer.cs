using System.Diagnostics;

namespace StripSort.Desktop;

/// <summary>Keeps the loop at its frame rate by sleeping, and measures each frame's time step.</summary>
/// <remarks>
/// Frames are due on a fixed beat, so sleeping in whole milliseconds still averages out to the rate. Where the
/// driver honours vsync the buffer swap already waits for the display and the beat is met without sleeping; the
/// sleep is the cap where it does not (a software renderer, a driver that ignores the hint). A loop that has
/// fallen more than two frames behind starts a new beat instead of hurrying to catch up.
/// </remarks>
internal sealed class FramePacer
{
    private long due;
    private long last;

    /// <summary>Seconds since the previous call (0 on the first), and starts timing the next frame.</summary>
    public float Step()
    {
        long now = Stopwatch.GetTimestamp();
        float dt = last == 0 ? 0f : (float)((now - last) / (double)Stopwatch.Frequency);
        last = now;
        return dt;
    }

    /// <summary>Sleeps until the next frame is due at <paramref name="framesPerSecond"/>.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0) return;
        long period = Stopwatch.Frequency / framesPerSecond;
        long now = Stopwatch.GetTimestamp();
        if (due == 0 || now - due > 2 * period) due = now;
        due += period;
        long ms = (due - now) * 1000 / Stopwatch.Frequency;
        if (ms > 0) Thread.Sleep((int)ms);
    }
}
