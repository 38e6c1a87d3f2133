namespace StripSort.Engine.Scene;

/// <summary>The global instance slot of one component class: the first created claims it, its destruction frees it.</summary>
/// <remarks>
/// Thread-static so that each host (and each test, which runs its game on its own thread) has its own
/// instances. A scene reload destroys the components, which frees their slots.
/// </remarks>
public static class Singleton<T> where T : Component
{
    [ThreadStatic] private static T? instance;

    public static T? Instance => instance is { isDestroyed: false } ? instance : null;

    /// <summary>Makes <paramref name="candidate"/> the instance if none is set; true if it now is.</summary>
    public static bool Claim(T candidate)
    {
        if (Instance != null && !ReferenceEquals(instance, candidate)) return false;
        instance = candidate;
        candidate.AddDestroyHook(() => Release(candidate));
        return true;
    }

    public static void Release(T candidate)
    {
        if (ReferenceEquals(instance, candidate)) instance = null;
    }
}
