/*
 * Checks that each vibration call leaves one line in the log's recent lines, in call order, with
 * the kind first and its number in brackets.
 */
using StripSort.Engine.Device;
using StripSort.Engine.Logging;

namespace StripSort.Tests.Engine.Device;

public sealed class LoggingHapticsTests
{
    [Fact]
    public void Each_call_is_one_debug_line_with_the_kind()
    {
        using var log = new DebugLog(folder: null, toStderr: false);
        var haptics = new LoggingHaptics(log);

        haptics.Vibrate(1, "LightImpact");
        haptics.Vibrate(6, "Failure");

        Assert.Equal(["Haptic LightImpact (1)", "Haptic Failure (6)"], log.recentLines);
    }
}
