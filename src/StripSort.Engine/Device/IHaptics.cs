namespace StripSort.Engine.Device;

/// <summary>The haptics seam: the game passes its own haptic kind as a number and a name.</summary>
public interface IHaptics
{
    /// <summary>Starts the feedback of that kind and returns at once; an unknown kind does nothing.</summary>
    void Vibrate(int kind, string kindName);
}
