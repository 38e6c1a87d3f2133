using System.Runtime.CompilerServices;

namespace StripSort.Tests.Desktop.Support;

/// <summary>A table of cases that drive a real window with xdotool, skipped as <see cref="XdotoolFactAttribute"/> is.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = XdotoolFactAttribute.Reason;
        SkipType = typeof(XdotoolFactAttribute);
        SkipUnless = nameof(XdotoolFactAttribute.CanDrive);
    }
}
