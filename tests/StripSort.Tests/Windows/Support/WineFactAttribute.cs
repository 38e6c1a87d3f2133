using System.Runtime.CompilerServices;

namespace StripSort.Tests.Windows.Support;

/// <summary>A fact that runs the Windows release build under Wine: skipped at run time, with what is missing,
/// without Wine or the build.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = WineSetup.Problem ?? "";
        SkipType = typeof(WineSetup);
        SkipUnless = nameof(WineSetup.CanRun);
    }
}
