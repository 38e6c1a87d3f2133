using System.Runtime.ExceptionServices;

namespace StripSort.Testing;

/// <summary>Runs a case on a thread of its own, so a hang fails the case instead of stalling the run; the game's
/// singletons are one per thread, so the case starts clean there too.</summary>
public static class Bounded
{
    /// <summary>Runs <paramref name="body"/>, rethrowing what it threw; a <see cref="TimeoutException"/> when it has
    /// not finished within <paramref name="limit"/>.</summary>
    public static void Run(TimeSpan limit, Action body)
    {
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, maxStackSize: 4 << 20)
        { IsBackground = true };
        thread.Start();
        if (!thread.Join(limit)) throw new TimeoutException($"the case did not finish within {limit.TotalSeconds} s");
        failure?.Throw();
    }

    /// <summary>Waits until <paramref name="condition"/> holds, looking every 50 ms; a <see cref="TimeoutException"/>
    /// naming <paramref name="what"/> was waited for when it has not within <paramref name="limit"/>.</summary>
    public static void Until(Func<bool> condition, TimeSpan limit, string what)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > limit) throw new TimeoutException($"waited {limit.TotalSeconds} s for {what}, in vain");
            Thread.Sleep(50);
        }
    }
}
