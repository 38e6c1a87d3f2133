using System.Runtime.CompilerServices;

namespace StripSort.Tests.Desktop.Support;

/// <summary>A fact about the macOS app bundle that <c>packaging/publish osx-arm64</c> makes: skipped at run time,
/// with the reason, when it has not been made.</summary>
public sealed class MacBundleFactAttribute : FactAttribute
{
    public MacBundleFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = "there is no macOS app bundle in artifacts/release/osx-arm64 (make it with packaging/publish osx-arm64; .ci/run makes it before the tests)";
        SkipType = typeof(MacBundleFactAttribute);
        SkipUnless = nameof(Made);
    }

    public static string? Folder => ReleaseBuilds.Folder("osx-arm64");

    public static string? App => Folder is { } f ? Path.Combine(f, "StripSort.app") : null;

    public static bool Made => App is { } app && File.Exists(Path.Combine(app, "Contents", "Info.plist"));
}
