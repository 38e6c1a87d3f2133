/*
 * Maps a tween's linear progress to shaped progress with one stateless formula per curve, pinning
 * both ends first.
 */
namespace StripSort.Engine.Tweening;

/// <summary>Evaluates the ease curves: progress 0..1 in, eased progress 0..1 out.</summary>
public static class EaseCurves
{
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        // Without this cap, OutCirc would return NaN past t = 2, the root of a negative number.
        if (t >= 1f) return 1f;
        // OutQuad at 0.5 gives 0.5 * 1.5 = 0.75; an undefined ease throws here, but not at 0 or 1.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI * 0.5f),
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease"),
        };
    }
}
