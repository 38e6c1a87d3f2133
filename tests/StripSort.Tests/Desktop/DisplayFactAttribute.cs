namespace StripSort.Tests.Desktop;

/// <summary>A fact that needs an X display; without one (DISPLAY unset) it is reported as skipped, with the reason.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay)
            Skip = "no display: DISPLAY is unset (run the tests under xvfb-run to include the window tests)";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
