using System.Runtime.CompilerServices;

namespace StripSort.Tests.Windows.Support;

/// <summary>A fact that opens the Windows release build's window under Wine and drives it with xdotool: skipped at
/// run time, with what is missing, without Wine, the build, a display or xdotool.</summary>
public sealed class WineWindowFactAttribute : FactAttribute
{
    public WineWindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = WineSetup.WindowProblem ?? "";
        SkipType = typeof(WineSetup);
        SkipUnless = nameof(WineSetup.CanDriveWindow);
    }
}
