using System.Runtime.CompilerServices;

namespace StripSort.Tests.Desktop.Support;

/// <summary>A fact that drives a real window with xdotool: skipped at run time, with the reason, without a display
/// or without xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = Reason;
        SkipType = typeof(XdotoolFactAttribute);
        SkipUnless = nameof(CanDrive);
    }

    public const string Reason = "no display can be opened, or xdotool is not installed (apt-get install xdotool; .ci/run installs it)";

    public static bool CanDrive => DisplayFactAttribute.HasDisplay && Xdotool.Installed;
}
