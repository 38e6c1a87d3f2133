using StripSort.Engine.Device;

namespace StripSort.Tests.Shell.Support;

/// <summary>Haptics that remember every call, in order.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<(int kind, string name)> calls { get; } = new();

    public void Vibrate(int kind, string kindName) => calls.Add((kind, kindName));
}
