namespace StripSort.Desktop.Window;

/// <summary>A request from outside the frame loop (the session ending, the console closing) to end the run as the
/// window's close button does: the loop sees it at its next frame and the game shuts down, saving on the way out.</summary>
/// <remarks>Asked from a window procedure or a console handler's own thread, read by the loop: a volatile flag.</remarks>
internal static class ExitRequest
{
    private static volatile bool wanted;

    public static void Ask(string why)
    {
        wanted = true;
    }

    public static bool asked => wanted;
}
