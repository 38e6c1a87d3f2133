using StripSort.Engine.Scene;

namespace StripSort.Engine.Tweening;

/// <summary>A value tween that reads and writes through a getter and a setter (the generic core).</summary>
internal sealed class DelegateTween<T> : ValueTween<T> where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;

    public DelegateTween(TweenManager manager, Node? target, Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
        : base(manager, target, to, duration, lerp)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    protected override T Read() => getter();

    protected override void Write(T value) => setter(value);
}
