namespace StripSort.Engine.Tweening;

/// <summary>The shape of a tween's progress over its duration.</summary>
/// <remarks>New tweens take <see cref="TweenManager.defaultEase"/> (out-quad); sequences run their timeline linearly.</remarks>
public enum Ease
{
    Linear,
    InSine,
    InQuad,
    OutQuad,
    OutCirc,
}
