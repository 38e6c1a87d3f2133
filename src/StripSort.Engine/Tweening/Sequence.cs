namespace StripSort.Engine.Tweening;

/// <summary>Tweens, intervals and callbacks laid out on one timeline; itself a tween (delay, loops, id, kill).</summary>
/// <remarks>
/// Append places after everything so far, Join at the start of the last thing added, Insert at a given time.
/// A nested tween reads its start value when the timeline reaches it. When the sequence loops, the nested tweens
/// are put back to their start values (last first) and play again from the values read the first time.
/// A sequence cannot change once it has started to run. Its own ease, linear by default, bends its whole timeline.
/// </remarks>
public sealed class Sequence : Tween
{
    private enum Placement { Append, Join, Insert, Interval, Callback }

    private sealed class Item
    {
        public Tween? tween;
        public Action? callback;
        public Placement placement;
        public double at;
        public double start;
        public double length;
        public double reached;
        public bool done;
    }

    private readonly List<Item> items = new();
    private double length;

    internal Sequence(TweenManager manager) : base(manager, null, Ease.Linear) { }

    public override float duration => (float)cycleDuration;

    internal override double cycleDuration => started ? length : Layout();

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Add(tween, Placement.Append, 0);

    /// <summary>Plays <paramref name="tween"/> together with the last thing added.</summary>
    public Sequence Join(Tween tween) => Add(tween, Placement.Join, 0);

    /// <summary>Plays <paramref name="tween"/> at <paramref name="atSeconds"/> into the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Add(tween, Placement.Insert, Math.Max(0f, atSeconds));

    /// <summary>Waits <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        items.Add(new Item { placement = Placement.Interval, length = Math.Max(0f, seconds) });
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once everything added so far has played.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        items.Add(new Item { placement = Placement.Callback, callback = callback });
        return this;
    }

    private Sequence Add(Tween tween, Placement placement, double at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        if (tween.manager != manager) throw new ArgumentException("the tween belongs to another runtime", nameof(tween));
        if (tween.parent != null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (tween.hasRun || tween.isDone) throw new ArgumentException("only a tween that has not run yet can join a sequence", nameof(tween));
        for (Tween? p = this; p != null; p = p.parent)
            if (p == tween) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        tween.parent = this;
        items.Add(new Item { tween = tween, placement = placement, at = at });
        return this;
    }

    private void EnsureOpen()
    {
        for (Tween? p = this; p != null; p = p.parent)
            if (p.hasRun || p.isDone) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    /// <summary>Places every item on the timeline; returns the length of one loop.</summary>
    private double Layout()
    {
        double end = 0, lastStart = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.tween != null) it.length = it.tween.fullDuration;
            else if (it.placement == Placement.Callback) it.length = 0;
            it.start = it.placement switch
            {
                Placement.Join => lastStart,
                Placement.Insert => it.at,
                _ => end,
            };
            lastStart = it.start;
            end = Math.Max(end, it.start + it.length);
        }
        return end;
    }

    internal override void Startup() => length = Layout();

    internal override void Render(double time)
    {
        double at = time >= length ? length
            : ease == Ease.Linear || length <= 0 ? time
            : EaseCurves.Evaluate(ease, (float)(time / length)) * length;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.done) continue;
            double local = at - it.start;
            if (local < 0) continue;
            if (it.tween == null)
            {
                if (it.placement == Placement.Callback)
                {
                    it.done = true;
                    Fire(it.callback, "sequence callback");
                    if (isDone) return;
                }
                else if (local >= it.length) it.done = true;
                continue;
            }
            double reach = Math.Min(local, it.length);
            double step = reach - it.reached;
            it.reached = reach;
            bool over = it.tween.Step(step);
            // Rounding must not leave a nested tween a hair short of its end when the timeline has passed it.
            if (!over && local >= it.length)
            {
                it.tween.CompleteNow();
                over = true;
            }
            it.done = over;
            if (isDone) return;
        }
    }

    internal override void EndCycle() => Render(length);

    internal override void OnLoopRestart() => Rewind();

    internal override void RewindValues() => Rewind();

    private void Rewind()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            it.reached = 0;
            it.done = false;
            if (it.tween != null && it.tween.started) it.tween.ResetForReplay();
            if (isDone) return;
        }
    }
}
