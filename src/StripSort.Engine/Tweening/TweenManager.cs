using System.Numerics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Tweening;

/// <summary>Creates tweens and runs every live one on the game clock (time scale 0 freezes them).</summary>
/// <remarks>
/// The generic core is <c>To(target, getter, setter, end, duration)</c> for floats, 2D and 3D vectors and colours;
/// the node and sprite shortcuts in <see cref="NodeTweens"/> are built on the same machinery. Advancing allocates
/// nothing: tweens live in one list that is compacted in place, and callbacks are called without wrappers.
/// </remarks>
public sealed class TweenManager
{
    private readonly Runtime runtime;
    private readonly List<Tween> live = new();

    internal TweenManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>The game is left alone: ambient loops hold at their end.</summary>
    internal bool resting => runtime.clock.resting;

    /// <summary>The ease a new value tween takes until <c>SetEase</c> changes it.</summary>
    public Ease defaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that are neither finished nor killed, sequences counted once with what they hold.</summary>
    public int activeCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < live.Count; i++)
                if (live[i].parent == null && !live[i].isDone) n++;
            return n;
        }
    }

    /// <summary>Tweens a float from its value when the tween starts to <paramref name="endValue"/>.</summary>
    /// <param name="target">The node the value belongs to: the tween dies with it and is killed by its DOKill. May be null.</param>
    public Tween To(Node? target, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new DelegateTween<float>(this, target, getter, setter, endValue, duration, Interpolate.Float));

    public Tween To(Node? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new DelegateTween<Vector2>(this, target, getter, setter, endValue, duration, Interpolate.Vector2));

    public Tween To(Node? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new DelegateTween<Vector3>(this, target, getter, setter, endValue, duration, Interpolate.Vector3));

    public Tween To(Node? target, Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new DelegateTween<Color>(this, target, getter, setter, endValue, duration, Interpolate.Color));

    /// <summary>An empty sequence to append tweens, intervals and callbacks to.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    internal T Add<T>(T tween) where T : Tween
    {
        live.Add(tween);
        return tween;
    }

    /// <summary>Kills the running tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    /// <param name="complete">Jump each to its end and call its OnComplete first.</param>
    /// <remarks>Tweens started by those OnComplete callbacks are not killed.</remarks>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int killed = 0;
        int count = live.Count;
        for (int i = 0; i < count; i++)
        {
            var t = live[i];
            if (t.parent != null || t.isDone || !Matches(t, targetOrId)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True while a tween whose target or id is <paramref name="targetOrId"/> is running.</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        for (int i = 0; i < live.Count; i++)
        {
            var t = live[i];
            if (t.parent == null && !t.isDone && Matches(t, targetOrId)) return true;
        }
        return false;
    }

    private static bool Matches(Tween t, object key) =>
        ReferenceEquals(t.target, key) || (t.id != null && t.id.Equals(key));

    /// <summary>Frame step 5: advances the tweens by the frame's game time.</summary>
    internal void Advance(float deltaTime)
    {
        // Tweens created by callbacks during this pass land past the end and start next frame.
        int count = live.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var t = live[i];
            if (t.parent != null || t.isDone) continue;
            try { t.Step(deltaTime); }
            catch (Exception e)
            {
                // A getter or setter that throws would throw every frame: the tween goes.
                t.MarkKilled();
                LogFault(e, "step", t);
            }
        }
        int w = 0;
        for (int r = 0; r < live.Count; r++)
        {
            var t = live[r];
            if (t.parent == null && !t.isDone) live[w++] = t;
        }
        live.RemoveRange(w, live.Count - w);
    }

    /// <summary>Kills every tween of a node (a node being destroyed): no completion, no callbacks.</summary>
    /// <remarks>Tweens inside sequences that target the node stop writing on their own (their target is gone).</remarks>
    internal void KillNode(Node node)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var t = live[i];
            if (t.parent == null && !t.isDone && Matches(t, node)) t.MarkKilled();
        }
    }

    internal void Clear()
    {
        for (int i = 0; i < live.Count; i++) live[i].MarkKilled();
        live.Clear();
    }

    internal void LogFault(Exception e, string what, Tween t) => runtime.log.Exception(e, $"{t.Describe()} {what}");
}
