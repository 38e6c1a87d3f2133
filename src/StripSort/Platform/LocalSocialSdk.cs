namespace StripSort.Platform;

/// <summary>The social SDK on the desktop: ready a few frames after start; calls go to the local analytics log.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    private readonly LocalAnalyticsLog log;
    private int framesToReady;
    private Action? pendingInit;

    /// <param name="framesToReady">Frames the initialisation takes, so that events raised at start are really deferred.</param>
    public LocalSocialSdk(LocalAnalyticsLog log, Engine.Hosting.Runtime runtime, int framesToReady = 3)
    {
        this.log = log;
        this.framesToReady = framesToReady;
        runtime.FrameStarted += Tick;
    }

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        log.Write("facebook", "Init");
        pendingInit = onInitComplete;
        if (framesToReady <= 0) Complete();
    }

    /// <summary>Once a frame: completes the initialisation when its frames are up.</summary>
    private void Tick()
    {
        if (pendingInit == null) return;
        if (--framesToReady <= 0) Complete();
    }

    private void Complete()
    {
        IsInitialized = true;
        var done = pendingInit;
        pendingInit = null;
        done?.Invoke();
    }

    public void ActivateApp() => log.Write("facebook", "ActivateApp");

    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyList<KeyValuePair<string, object>>? parameters) =>
        log.Write("facebook", "LogAppEvent", w =>
        {
            w.WriteString("event", eventName);
            if (valueToSum != null) w.WriteNumber("valueToSum", valueToSum.Value);
            if (parameters == null) return;
            w.WriteStartObject("parameters");
            foreach (var kv in parameters)
            {
                switch (kv.Value)
                {
                    case int i: w.WriteNumber(kv.Key, i); break;
                    default: w.WriteString(kv.Key, kv.Value?.ToString()); break;
                }
            }
            w.WriteEndObject();
        });
}
