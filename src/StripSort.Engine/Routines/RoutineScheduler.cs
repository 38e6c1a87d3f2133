using System.Collections;
using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;
using StripSort.Engine.Timing;

namespace StripSort.Engine.Routines;

/// <summary>Steps every routine at its waits: frame and timed waits after the updates, end-of-frame waits after drawing.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> frameWaiting = new();
    private readonly List<Routine> endOfFrameWaiting = new();
    private readonly GameClock clock;
    private readonly Runtime runtime;

    internal RoutineScheduler(Runtime runtime, GameClock clock)
    {
        this.runtime = runtime;
        this.clock = clock;
    }

    public Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        if (owner.isDestroyed || !owner.node.activeInHierarchy)
        {
            // Like the engine this mirrors: a routine cannot run on an inactive node.
            runtime.log.Line($"routine not started: {owner} is inactive");
            r.isDone = true;
            r.isStopped = true;
            return r;
        }
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.isDone) return;
        r.isDone = true;
        r.isStopped = true;
        Finish(r);
    }

    public void StopAll(Component owner)
    {
        var before = stopping;
        stopping = owner;
        try
        {
            StopIn(frameWaiting, owner);
            StopIn(endOfFrameWaiting, owner);
        }
        finally { stopping = before; }
    }

    /// <summary>The component whose routines are being stopped: its routines that wait on one of them end too.</summary>
    private Component? stopping;

    private void StopIn(List<Routine> list, Component owner)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.owner == owner && !r.isDone) Stop(r);
        }
    }

    /// <summary>Frame step 4: resume routines waiting one frame, a time that has run out, or a condition now true.</summary>
    internal void ResumeFrameWaits()
    {
        int frame = clock.frameCount;
        float now = clock.time;
        int count = frameWaiting.Count;
        int keep = 0;
        for (int i = 0; i < count; i++)
        {
            var r = frameWaiting[i];
            if (r.isDone) continue;
            bool due = r.yieldedFrame < frame && r.wait switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.Seconds => now >= r.resumeAt,
                RoutineWait.Condition => SafeCondition(r),
                _ => false,
            };
            if (!due) { frameWaiting[keep++] = r; continue; }
            Step(r); // may append to the list beyond count
        }
        KeepTail(frameWaiting, keep, count);
    }

    /// <summary>Frame step 7: resume routines waiting for the end of this frame.</summary>
    internal void ResumeEndOfFrame()
    {
        int count = endOfFrameWaiting.Count;
        for (int i = 0; i < count; i++)
        {
            var r = endOfFrameWaiting[i];
            if (!r.isDone) Step(r);
        }
        KeepTail(endOfFrameWaiting, 0, count);
    }

    /// <summary>Keeps the first <paramref name="keep"/> entries and everything appended after <paramref name="processed"/>.</summary>
    private static void KeepTail(List<Routine> list, int keep, int processed)
    {
        int w = keep;
        for (int j = processed; j < list.Count; j++) list[w++] = list[j];
        list.RemoveRange(w, list.Count - w);
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.condition!(); }
        catch (Exception e) { runtime.log.Exception(e, $"routine condition of {r.owner}"); Stop(r); return false; }
    }

    private void Step(Routine r)
    {
        if (r.isDone) return;
        bool more;
        try { more = r.steps.MoveNext(); }
        catch (Exception e)
        {
            runtime.log.Exception(e, $"routine on {r.owner}");
            more = false;
        }
        if (r.isDone) return; // stopped from inside its own step
        if (!more) { r.isDone = true; Finish(r); return; }

        r.yieldedFrame = clock.frameCount;
        switch (r.steps.Current)
        {
            case null:
                r.wait = RoutineWait.NextFrame;
                frameWaiting.Add(r);
                break;
            case WaitForSeconds s:
                r.wait = RoutineWait.Seconds;
                r.resumeAt = clock.time + s.seconds;
                frameWaiting.Add(r);
                break;
            case WaitForEndOfFrame:
                // Yielded during the end-of-frame pass itself: it lands after this pass, so the next frame's.
                r.wait = RoutineWait.EndOfFrame;
                endOfFrameWaiting.Add(r);
                break;
            case WaitUntil u:
                r.wait = RoutineWait.Condition;
                r.condition = u.condition;
                frameWaiting.Add(r);
                break;
            case Routine other:
                WaitOn(r, other);
                break;
            case IEnumerator nested:
                WaitOn(r, Start(r.owner, nested));
                break;
            default:
                r.wait = RoutineWait.NextFrame; // anything else: treat as one frame, as the engine this mirrors does
                frameWaiting.Add(r);
                break;
        }
    }

    private void WaitOn(Routine r, Routine other)
    {
        if (other.isDone) { r.wait = RoutineWait.NextFrame; frameWaiting.Add(r); return; }
        r.wait = RoutineWait.OtherRoutine;
        r.awaited = other;
        (other.waiters ??= new()).Add(r);
    }

    private void Finish(Routine r)
    {
        var waiters = r.waiters;
        r.waiters = null;
        if (waiters == null) return;
        foreach (var w in waiters)
        {
            if (w.isDone || w.awaited != r) continue;
            w.awaited = null;
            // A routine of a component that is gone (or going) never takes another step: the step after its wait
            // would run on a torn-down scene.
            if (w.owner.isDestroyed || (r.isStopped && w.owner == stopping)) Stop(w);
            else Step(w);
        }
    }
}
