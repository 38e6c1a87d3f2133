namespace StripSort.Shell;

/// <summary>One vibration: its length in milliseconds and its strength.</summary>
[Serializable]
public sealed class VibrationValues
{
    public long duration;
    public int amplitude;
}
