namespace StripSort.Tests.Desktop;

/// <summary>A fact that drives a real window with xdotool: skipped, with the reason, without a display or without xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
            Skip = "no display: DISPLAY is unset (run the tests under xvfb-run to include the window tests)";
        else if (!Xdotool.Installed)
            Skip = "xdotool is not installed (apt-get install xdotool; .ci/run installs it)";
    }
}
