using StripSort.Engine.Scene;

namespace StripSort.Engine.Tweening;

/// <summary>An animation over game time: one value tween, or a <see cref="Sequence"/> of them.</summary>
/// <remarks>
/// Choices this engine makes, in the manner of the common tween libraries:
/// <list type="bullet">
/// <item>A tween reads its start value when it starts, after its delay, so code that sets a value and then tweens
/// it in the same frame tweens from the new value.</item>
/// <item>A tween created during a frame (in Update or a routine) advances by that frame's full game delta at the
/// tween step, so "tween for 1 s, then wait 1 s" finds it finished. One created in a tween callback starts on the
/// next frame.</item>
/// <item>The delay comes once, before the first loop. Loops restart: each one jumps back to the start value read
/// the first time. A negative loop count loops for ever; inside a sequence such a tween plays once.</item>
/// <item>Completing a tween jumps it to its end value and calls OnComplete; for a tween that loops for ever, that
/// is the end of one loop.</item>
/// <item>A tween inside a sequence is driven by the sequence: its delay and loops take room on the sequence's
/// timeline, and it is killed or completed only through the sequence.</item>
/// <item>A tween whose target node is destroyed dies silently: no further writes, no OnComplete.</item>
/// </list>
/// Settings are changed through <see cref="TweenExtensions"/>, which return the tween for chaining.
/// </remarks>
public abstract class Tween
{
    private double delayElapsed;
    private double elapsed;
    private bool delayDone;
    private bool killed;
    private bool completed;

    internal Tween(TweenManager manager, Node? target, Ease ease)
    {
        this.manager = manager;
        this.target = target;
        this.ease = ease;
    }

    internal TweenManager manager { get; }

    /// <summary>The sequence this tween plays in, if any.</summary>
    internal Sequence? parent;

    /// <summary>Set at the first step; a tween that has run can no longer join a sequence.</summary>
    internal bool hasRun;

    /// <summary>Set once the start value has been read (after the delay).</summary>
    internal bool started;

    internal Action? onComplete;
    internal Action? onUpdate;

    /// <summary>The node animated; killing the node's tweens or destroying the node kills this tween.</summary>
    public Node? target { get; internal set; }

    /// <summary>A tag to kill tweens by (<see cref="TweenManager.Kill"/>).</summary>
    public object? id { get; internal set; }

    /// <summary>Seconds of game time before the tween starts.</summary>
    public float delay { get; internal set; }

    /// <summary>How many times it plays (restarting each time); -1 for ever.</summary>
    public int loops { get; internal set; } = 1;

    public Ease ease { get; internal set; }

    /// <summary>Seconds between the states it shows, 0 for every frame. A slow loop shown in steps changes the
    /// picture a few times a second instead of every frame, so a screen left alone is not drawn again each frame.</summary>
    /// <remarks>A tween that loops for ever in steps is ambient motion: once the game is left alone
    /// (<see cref="Timing.GameClock.resting"/>) it plays its loop to the end and holds there until the next touch.</remarks>
    public float renderStep { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public abstract float duration { get; }

    public int completedLoops { get; private set; }

    /// <summary>Neither killed nor complete. A tween inside a sequence is as active as its sequence.</summary>
    public bool isActive => parent?.isActive ?? !isDone;

    public bool isComplete => completed;

    internal bool isDone => killed || completed;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (parent != null) throw new InvalidOperationException("a tween inside a sequence is controlled through its sequence");
        if (isDone) return;
        if (complete)
        {
            try { CompleteNow(); }
            catch (Exception e) { manager.LogFault(e, "completion", this); }
        }
        if (!completed) killed = true;
    }

    /// <summary>Jumps to the end value and calls OnComplete.</summary>
    public void Complete() => Kill(complete: true);

    // ---- what each kind of tween supplies ------------------------------

    /// <summary>Seconds of one loop.</summary>
    internal abstract double cycleDuration { get; }

    /// <summary>Reads the start value (after the delay).</summary>
    internal abstract void Startup();

    /// <summary>Shows the state at <paramref name="time"/> seconds into the current loop.</summary>
    internal abstract void Render(double time);

    /// <summary>Puts the start state back (a parent sequence restarting).</summary>
    internal abstract void RewindValues();

    /// <summary>Plays out the rest of a loop that is about to restart.</summary>
    internal virtual void EndCycle() { }

    internal virtual void OnLoopRestart() { }

    internal virtual bool targetGone => target is { isDestroyed: true };

    internal int effectiveLoops => loops < 0 ? (parent != null ? 1 : -1) : Math.Max(1, loops);

    /// <summary>Room taken on a parent sequence's timeline: delay and every loop.</summary>
    internal double fullDuration => delay + cycleDuration * Math.Max(1, effectiveLoops);

    // ---- stepping ---------------------------------------------------------

    /// <summary>Advances by <paramref name="dt"/> seconds; true once the tween is over (complete or dead).</summary>
    internal bool Step(double dt)
    {
        if (isDone) return true;
        if (targetGone) { killed = true; return true; }
        hasRun = true;
        if (!delayDone)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return false;
            dt = delayElapsed - delay;
            delayDone = true;
        }
        if (!started)
        {
            started = true;
            Startup();
            if (isDone) return true;
        }
        double cycle = cycleDuration;
        if (renderStep > 0 && loops < 0 && parent == null && manager.resting && elapsed + dt >= cycle)
        {
            // The end of a loop is its resting state (it restarts from there): shown once, then held.
            if (elapsed < cycle)
            {
                elapsed = cycle;
                Render(cycle);
            }
            return isDone;
        }
        elapsed += dt;
        while (elapsed >= cycle)
        {
            completedLoops++;
            int total = effectiveLoops;
            if (total > 0 && completedLoops >= total)
            {
                Finish();
                return true;
            }
            EndCycle();
            if (isDone) return true;
            elapsed = cycle > 0 ? elapsed - cycle : 0;
            OnLoopRestart();
            if (isDone) return true;
            // A loop of no length restarts once a frame, not for ever.
            if (cycle <= 0) break;
        }
        Render(renderStep > 0 ? Math.Floor(elapsed / renderStep) * renderStep : elapsed);
        if (isDone) return true;
        Fire(onUpdate, "OnUpdate");
        return isDone;
    }

    /// <summary>Jumps to the end and calls OnComplete (a kill with completion, or a parent reaching its end).</summary>
    internal void CompleteNow()
    {
        if (isDone) return;
        if (targetGone) { killed = true; return; }
        hasRun = true;
        delayDone = true;
        if (!started)
        {
            started = true;
            Startup();
            if (isDone) return;
        }
        Finish();
    }

    private void Finish()
    {
        Render(cycleDuration);
        if (isDone) return;
        Fire(onUpdate, "OnUpdate");
        if (isDone) return;
        completed = true;
        Fire(onComplete, "OnComplete");
    }

    /// <summary>Back to the state before it ran, keeping the start value it read (a parent sequence restarting).</summary>
    internal void ResetForReplay()
    {
        delayElapsed = 0;
        delayDone = false;
        elapsed = 0;
        completedLoops = 0;
        completed = false;
        if (started && !killed && !targetGone) RewindValues();
    }

    internal void MarkKilled() => killed = true;

    /// <summary>Calls a user callback; an exception is logged and the frame goes on.</summary>
    internal void Fire(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { manager.LogFault(e, what, this); }
    }

    internal string Describe() =>
        target != null ? $"tween on {target.path}" : id != null ? $"tween {id}" : "tween";

    public override string ToString() => Describe();
}
