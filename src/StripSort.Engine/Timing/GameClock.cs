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

    /// <summary>Seconds without a touch (pointer moved, pressed or held, wheel, key, file dropped) after which the
    /// game is left alone: its ambient motion (a breathing button, turning rays) ends its round and stands still until
    /// the next touch, so a screen nobody looks at stops being drawn again.</summary>
    public const float RestAfter = 10f;

    private float touchedAt;

    /// <summary>Whether nothing has been touched for <see cref="RestAfter"/> seconds.</summary>
    public bool resting => unscaledTime - touchedAt >= RestAfter;

    /// <summary>The player touched something this frame.</summary>
    internal void Touched() => touchedAt = unscaledTime;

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
