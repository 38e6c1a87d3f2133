namespace StripSort.Platform;

/// <summary>The social SDK: app events with a map of parameters, initialised asynchronously.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts initialising; <paramref name="onInitComplete"/> runs when done, <paramref name="onHideUnity"/> when the game is hidden (false) or shown (true).</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    void ActivateApp();

    /// <summary>Logs an app event; <paramref name="parameters"/> may be null.</summary>
    void LogAppEvent(string eventName, float? valueToSum, IReadOnlyList<KeyValuePair<string, object>>? parameters);
}
