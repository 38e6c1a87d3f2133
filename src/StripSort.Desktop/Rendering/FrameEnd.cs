using Raylib_cs;

namespace StripSort.Desktop.Rendering;

/// <summary>Ends a drawn frame the way the desktop host wants it: the batch drawn, the buffers swapped, the events
/// polled, and nothing else.</summary>
/// <remarks>
/// Raylib's EndDrawing does more: it waits out its own frame pace (the host paces itself, see
/// <see cref="FramePacer"/>), and right after polling it saves <c>screenshotNNN.png</c> into the working folder
/// when F12 went down (numbered from 000 every run, over the last run's) or starts a GIF recording on Ctrl+F12.
/// The host's F12 takes a screenshot of its own, named so that none is overwritten.
/// </remarks>
internal static class FrameEnd
{
    public static void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
    }
}
