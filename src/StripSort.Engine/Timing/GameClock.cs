namespace StripSort.Engine.Timing;

/// <summary>The game clock (scaled by <see cref="timeScale"/>) and the unscaled clock beside it.</summary>
public sealed class GameClock
{
    private float scale = 1f;

    /// <summary>Seconds of game time since start; stops while the time scale is 0.</summary>
    public float time { get; private set; }

    public float deltaTime { get; private set; }

    public float unscaledTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    public int frameCount { get; private set; }

    public float timeScale
    {
        get => scale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            scale = value;
        }
    }

    /// <summary>Starts a frame that follows <paramref name="unscaledDelta"/> seconds after the previous one.</summary>
    internal void Advance(float unscaledDelta)
    {
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        deltaTime = unscaledDelta * scale;
        time += deltaTime;
    }
}
