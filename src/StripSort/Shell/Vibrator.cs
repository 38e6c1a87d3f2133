using StripSort.Engine.Device;
using StripSort.Engine.Scene;

namespace StripSort.Shell;

/// <summary>Drives a phone's vibrator directly; on other platforms it does nothing, and no game flow uses it.</summary>
public sealed class Vibrator : Component
{
    public static Vibrator? Instance => Singleton<Vibrator>.Instance;

    public VibrationValues _CarTouchVibration = new();
    public VibrationValues _CrossingVibration = new();

    protected override void Awake() => Singleton<Vibrator>.Claim(this);

    public void Vibrate(VibrationValues _Values)
    {
        var device = runtime.GetService<IDevice>();
        if (device == null || device.platform != PlatformKind.Android) return;
        runtime.GetService<IHaptics>()?.Vibrate(-1, $"Vibrator {_Values.duration} ms at {_Values.amplitude}");
    }
}
