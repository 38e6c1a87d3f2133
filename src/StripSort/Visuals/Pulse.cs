using System.Numerics;
using StripSort.Engine.Scene;

namespace StripSort.Visuals;

/// <summary>Breathes its node's scale while it shows: the level button to play next calls for the press.</summary>
public sealed class Pulse : Component
{
    public float amount = 0.06f;
    public float period = 1.1f;

    protected override void OnDisable() => node.localScale = Vector3.One;

    protected override void Update()
    {
        float s = 1 + amount * (0.5f - 0.5f * MathF.Cos(2 * MathF.PI * Time.unscaledTime / period));
        node.localScale = new Vector3(s, s, 1);
    }
}
