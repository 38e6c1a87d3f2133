using StripSort.Engine.Device;
using StripSort.Engine.Mathematics;

namespace StripSort.Shell;

/// <summary>Small shared utilities: haptics by kind, colour codes, random integers, trace lines.</summary>
public static class Util
{
    // Named once: a haptic fires on every snap of a drag.
    private static readonly string[] KindNames = BuildKindNames();

    private static string[] BuildKindNames()
    {
        var values = Enum.GetValues<HapticKind>();
        var names = new string[values.Max(v => (int)v) + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }

    /// <summary>Hands a haptic kind to the device; callers check the vibration setting first.</summary>
    /// <remarks>The device is reached through the live sound manager's runtime, the one object every screen has.</remarks>
    public static void Vibrate(HapticKind _type)
    {
        // A value outside the seven kinds means no feedback on any platform.
        if (!Enum.IsDefined(_type)) return;
        var runtime = SoundManager.Instance?.runtime;
        var haptics = runtime?.GetService<IHaptics>();
        if (haptics == null) return;
        try { haptics.Vibrate((int)_type, KindNames[(int)_type]); }
        catch (Exception e) { runtime!.log.Exception(e, "haptics"); }
    }

    /// <summary>Parses "#"+<paramref name="hex"/> (RGB, RRGGBB, RGBA or RRGGBBAA) and applies <paramref name="alpha"/>; black if it does not parse.</summary>
    public static Color GetColor(string hex, double alpha)
    {
        var a = (float)alpha;
        return Color.TryParseHex(hex, out var colour) ? colour.WithAlpha(a) : new Color(0, 0, 0, a);
    }

    /// <summary>A uniform random integer in [0, <paramref name="amt"/>).</summary>
    public static int Rand(int amt) => SoundManager.Instance?.runtime.random.Range(0, amt) ?? Random.Shared.Next(Math.Max(amt, 0));

    public static void trace(string str, bool sendToLogger = false) => SoundManager.Instance?.runtime.log.Line(str);

    public static void Setup() { }

    public static void ScreenShake() { }
}
