namespace StripSort.Pictures;

/// <summary>Holds every picture load at its start until it is opened: lets a test see the wait while a load runs.</summary>
/// <remarks>Only tests add one (as a runtime service); without it loads start at once.</remarks>
public sealed class PictureLoadGate
{
    private readonly TaskCompletionSource open = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Loads that have reached the gate.</summary>
    public int waiting => Volatile.Read(ref arrived);

    private int arrived;

    /// <summary>Loads that have ended, made, refused or abandoned.</summary>
    public int ended => Volatile.Read(ref left);

    private int left;

    internal void Leave() => Interlocked.Increment(ref left);

    public void Open() => open.TrySetResult();

    internal void Pass()
    {
        Interlocked.Increment(ref arrived);
        open.Task.Wait();
    }
}
