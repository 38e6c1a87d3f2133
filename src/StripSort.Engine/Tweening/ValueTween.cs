using StripSort.Engine.Scene;

namespace StripSort.Engine.Tweening;

/// <summary>A tween of one value from where it is when the tween starts to an end value.</summary>
internal abstract class ValueTween<T> : Tween where T : struct
{
    private readonly float length;
    private readonly Func<T, T, float, T> lerp;
    protected T from;
    protected readonly T to;

    protected ValueTween(TweenManager manager, Node? target, T to, float duration, Func<T, T, float, T> lerp)
        : base(manager, target, manager.defaultEase)
    {
        this.to = to;
        this.lerp = lerp;
        length = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
    }

    public override float duration => length;

    internal override double cycleDuration => length;

    protected abstract T Read();

    protected abstract void Write(T value);

    internal override void Startup() => from = Read();

    internal override void Render(double time) =>
        Apply(length > 0 ? EaseCurves.Evaluate(ease, (float)(time / length)) : 1f);

    internal override void RewindValues() => Apply(0f);

    /// <summary>Writes the value at eased progress <paramref name="t"/>; the end is written exactly, not lerped.</summary>
    protected virtual void Apply(float t) => Write(t >= 1f ? to : lerp(from, to, t));
}
