using StripSort.Engine.Text;

namespace StripSort.Desktop;

/// <summary>The font families the hosts look for: the rounded ones, then the OS's own, unless the environment narrows it.</summary>
/// <remarks>
/// STRIPSORT_FONTS=system skips the rounded families and STRIPSORT_FONTS=builtin skips every installed font, so
/// the fallbacks can be seen on a machine that has the rounded font.
/// </remarks>
internal static class FontChoice
{
    public const string Variable = "STRIPSORT_FONTS";

    public static IReadOnlyList<string> Families() => Families(Environment.GetEnvironmentVariable(Variable));

    public static IReadOnlyList<string> Families(string? setting) => setting?.Trim().ToLowerInvariant() switch
    {
        "system" => FontLibrary.SystemFamilies(),
        "builtin" => [],
        _ => FontLibrary.PreferredFamilies,
    };
}
