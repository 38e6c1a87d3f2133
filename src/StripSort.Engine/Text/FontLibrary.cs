using System.Collections.ObjectModel;
using SkiaSharp;

namespace StripSort.Engine.Text;

/// <summary>The game's one text face, found through the OS font manager, with the font file's bytes for the hosts.</summary>
/// <remarks>
/// Families are tried in order of preference, first asking for a real bold weight, then for any weight of
/// the same families. When none is installed, <see cref="found"/> is false: measuring falls back to an
/// estimate and the desktop host to Raylib's built-in font, whose letters cover every text the game shows.
/// </remarks>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The bold rounded families the game's look is drawn for, best first.</summary>
    public static readonly ReadOnlyCollection<string> RoundedFamilies =
        new(["Nunito", "Quicksand", "Varela Round", "Comfortaa", "M PLUS Rounded 1c"]);

    /// <summary>The rounded families, then this OS's own interface font.</summary>
    public static readonly ReadOnlyCollection<string> PreferredFamilies = new([.. RoundedFamilies, .. SystemFamilies()]);

    /// <summary>The standard interface font of the running OS: Segoe UI on Windows, the system font on macOS,
    /// fontconfig's sans elsewhere (DejaVu Sans on Debian and Ubuntu).</summary>
    public static IReadOnlyList<string> SystemFamilies() =>
        OperatingSystem.IsWindows() ? ["Segoe UI", "Tahoma", "Arial"]
        : OperatingSystem.IsMacOS() ? [".AppleSystemUIFont", "Helvetica Neue", "Helvetica"]
        : ["sans-serif"];

    /// <summary>What counts as bold enough (CSS weights: 600 is semi-bold).</summary>
    public const int BoldWeight = 600;

    private FontLibrary(SKTypeface? typeface, byte[]? fontBytes, string fileType)
    {
        this.typeface = typeface;
        this.fontBytes = fontBytes;
        this.fileType = fileType;
    }

    public bool found => typeface != null;

    public SKTypeface? typeface { get; }

    /// <summary>The whole font file, for a host's own rasteriser (Raylib's LoadFontFromMemory).</summary>
    public byte[]? fontBytes { get; }

    /// <summary>".ttf" or ".otf", as the host's loader wants it.</summary>
    public string fileType { get; }

    public string familyName => typeface?.FamilyName ?? "built-in";

    public int weight => typeface?.FontWeight ?? 400;

    /// <summary>Finds the best installed family; <paramref name="log"/> gets one line saying which, or that none was.</summary>
    public static FontLibrary Find(Action<string>? log = null, IReadOnlyList<string>? families = null)
    {
        families ??= PreferredFamilies;
        var manager = SKFontManager.Default;
        foreach (bool needBold in new[] { true, false })
        {
            foreach (var family in families)
            {
                var face = manager.MatchFamily(family, SKFontStyle.Bold);
                if (face == null) continue;
                if (needBold && face.FontWeight < BoldWeight) { face.Dispose(); continue; }
                var bytes = ReadFile(face, out var reason);
                if (bytes == null)
                {
                    log?.Invoke($"font {face.FamilyName} skipped: {reason}");
                    face.Dispose();
                    continue;
                }
                log?.Invoke($"font: {face.FamilyName} weight {face.FontWeight} (asked for '{family}')");
                return new FontLibrary(face, bytes, IsOpenType(bytes) ? ".otf" : ".ttf");
            }
        }
        log?.Invoke(families.Count == 0
            ? "font: no installed font was asked for; using the built-in font and estimated text metrics"
            : $"font: none of {string.Join(", ", families)} is installed; using the built-in font and estimated text metrics");
        return None();
    }

    /// <summary>A library without a face (tests, or a machine without fonts).</summary>
    public static FontLibrary None() => new(null, null, ".ttf");

    /// <summary>Metrics in this face, or an estimate when there is none.</summary>
    public ITextMetrics CreateMetrics() => typeface != null ? new SkiaTextMetrics(typeface) : new EstimatedTextMetrics();

    private static byte[]? ReadFile(SKTypeface face, out string reason)
    {
        using var stream = face.OpenStream(out int ttcIndex);
        if (stream == null || !stream.HasLength || stream.Length <= 0)
        {
            reason = "its font file cannot be read";
            return null;
        }
        if (ttcIndex != 0)
        {
            // A face deep inside a collection: loaders that take the file's bytes would pick the first face instead.
            reason = $"it is face {ttcIndex} of a font collection";
            return null;
        }
        var bytes = new byte[stream.Length];
        int total = 0;
        unsafe
        {
            fixed (byte* p = bytes)
            {
                while (total < bytes.Length)
                {
                    int n = stream.Read((IntPtr)(p + total), bytes.Length - total);
                    if (n <= 0) break;
                    total += n;
                }
            }
        }
        if (total != bytes.Length)
        {
            reason = "its font file ended early";
            return null;
        }
        reason = "";
        return bytes;
    }

    private static bool IsOpenType(byte[] b) => b.Length >= 4 && b[0] == 'O' && b[1] == 'T' && b[2] == 'T' && b[3] == 'O';

    public void Dispose() => typeface?.Dispose();
}
