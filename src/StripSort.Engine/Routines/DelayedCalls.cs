/*
 * Keeps a list of parameterless methods to call on components by name after a game-time delay.
 * Scheduling looks the method up by reflection and queues it with its due time and current frame;
 * the per-frame run moves ripe entries to a second list and invokes them from there. Cancelling
 * sweeps the queue by target and, optionally, by name. Lookups are cached per type and name.
 */
using System.Reflection;
using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;
using StripSort.Engine.Timing;

namespace StripSort.Engine.Routines;

/// <summary>Delayed calls by method name, run on the main thread once their game-time delay has passed.</summary>
public sealed class DelayedCalls
{
    private readonly struct Pending
    {
        public Pending(Component target, string method, float dueAt, int scheduledFrame)
        {
            this.target = target; this.method = method; this.dueAt = dueAt; this.scheduledFrame = scheduledFrame;
        }
        public readonly Component target;
        public readonly string method;
        public readonly float dueAt;
        public readonly int scheduledFrame;
    }

    private readonly List<Pending> pending = new();
    private readonly List<Pending> due = new();
    private readonly Dictionary<(Type, string), MethodInfo?> methods = new();
    private readonly GameClock clock;
    private readonly Runtime runtime;

    internal DelayedCalls(Runtime runtime, GameClock clock)
    {
        this.runtime = runtime;
        this.clock = clock;
    }

    internal void Schedule(Component target, string method, float seconds)
    {
        if (Resolve(target.GetType(), method) == null)
        {
            runtime.log.Line($"Invoke: {target.GetType().Name} has no method {method}");
            return;
        }
        // A negative delay counts as zero. The frame is stored so that even a zero delay waits:
        // scheduled in frame 10, it runs in frame 11 at the earliest.
        pending.Add(new Pending(target, method, clock.time + Math.Max(0, seconds), clock.frameCount));
    }

    internal void Cancel(Component target, string? method)
    {
        // Called for every destroyed component: a plain sweep, with nothing made when none is pending.
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].target == target && (method == null || pending[i].method == method)) pending.RemoveAt(i);
    }

    /// <summary>Frame step 4: runs the calls whose time has come, in the order they were scheduled.</summary>
    internal void RunDue()
    {
        if (pending.Count == 0) return;
        float now = clock.time;
        int frame = clock.frameCount;
        due.Clear();
        int w = 0;
        // Compacts in place, keeping order: with A and C due and B not, B moves to index 0, w ends
        // at 1 and the last two slots are cut.
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.scheduledFrame < frame && now >= p.dueAt) due.Add(p);
            else pending[w++] = p;
        }
        pending.RemoveRange(w, pending.Count - w);
        // Invoked only after pending is settled, so a called method may schedule or cancel without
        // disturbing this loop.
        foreach (var p in due)
        {
            // An earlier call in this pass may have destroyed the target.
            if (p.target.isDestroyed) continue;
            try { Resolve(p.target.GetType(), p.method)!.Invoke(p.target, null); }
            catch (TargetInvocationException e) { runtime.log.Exception(e.InnerException ?? e, $"delayed call {p.method} on {p.target}"); }
            catch (Exception e) { runtime.log.Exception(e, $"delayed call {p.method} on {p.target}"); }
        }
        due.Clear();
    }

    private MethodInfo? Resolve(Type t, string name)
    {
        if (!methods.TryGetValue((t, name), out var m))
        {
            // Only an overload without parameters matches; a miss is cached as null too.
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            methods[(t, name)] = m;
        }
        return m;
    }
}
