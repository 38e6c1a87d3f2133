using System.Numerics;
using StripSort.Engine.Mathematics;

namespace StripSort.Engine.Tweening;

/// <summary>Straight-line interpolation for each value type a tween can animate.</summary>
/// <remarks>Static methods, so the delegates made from them are cached and a tween's creation allocates only the tween.</remarks>
internal static class Interpolate
{
    public static float Float(float a, float b, float t) => a + (b - a) * t;

    public static Vector2 Vector2(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    public static Vector3 Vector3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Color Color(Color a, Color b, float t) => Mathematics.Color.Lerp(a, b, t);
}
