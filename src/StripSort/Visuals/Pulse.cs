using System.Numerics;
using StripSort.Engine.Scene;

namespace StripSort.Visuals;

/// <summary>Breathes its node's scale now and then while it shows: the level button to play next calls for the press.</summary>
/// <remarks>One breath, then a rest; the breath moves in steps of <see cref="step"/> seconds. A menu left alone then
/// stands still most of the time, and its picture is redrawn only when the button has visibly changed; once the game
/// is left alone the breath ends its round and the button stands still until the next touch.</remarks>
public sealed class Pulse : Component
{
    public float amount = 0.06f;
    public float period = 1.1f;
    public float rest = 1.9f;
    public float step = 1f / 15f;

    // Held at rest until a touch and the start of the next breath: a breath never starts half-way.
    private bool held;

    protected override void OnDisable() => node.localScale = Vector3.One;

    protected override void Update()
    {
        float t = Time.unscaledTime % (period + rest);
        float s = 1;
        if (t >= period) held = Time.resting;
        else if (!held)
        {
            t = MathF.Floor(t / step) * step;
            s = 1 + amount * (0.5f - 0.5f * MathF.Cos(2 * MathF.PI * t / period));
        }
        if (node.localScale.X != s) node.localScale = new Vector3(s, s, 1);
    }
}
