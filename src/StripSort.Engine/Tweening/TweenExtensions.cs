using StripSort.Engine.Scene;

namespace StripSort.Engine.Tweening;

/// <summary>The fluent settings of a tween; each returns the tween itself, so a sequence stays a sequence.</summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Seconds of game time to wait before starting (once, not before every loop).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> times, restarting from the start value each time; -1 loops for ever.</summary>
    /// <remarks>0 plays once; any negative count loops for ever.</remarks>
    public static T SetLoops<T>(this T tween, int count) where T : Tween
    {
        tween.loops = count < 0 ? -1 : Math.Max(1, count);
        return tween;
    }

    /// <summary>Shows the tween's state in steps of <paramref name="seconds"/> (0: every frame).</summary>
    public static T SetStep<T>(this T tween, float seconds) where T : Tween
    {
        tween.renderStep = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        return tween;
    }

    /// <summary>Tags the tween, for <see cref="TweenManager.Kill"/> (and for a node's DOKill when the id is the node).</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>Ties the tween to a node: it dies with the node and is killed by the node's DOKill.</summary>
    public static T SetTarget<T>(this T tween, Node? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Called once when the tween completes (not when it is killed without completion).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Called after every step that changed the tween's values.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }
}
