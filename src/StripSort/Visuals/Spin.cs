using StripSort.Engine.Scene;

namespace StripSort.Visuals;

/// <summary>Turns its node slowly and for ever (the light rays behind the mystery box).</summary>
/// <remarks>The turn is shown in steps of <see cref="step"/> seconds: a slow turn reads the same, and a box left
/// waiting is drawn a few times a second instead of every frame; once the game is left alone it stops where it is
/// until the next touch.</remarks>
public sealed class Spin : Component
{
    public float degreesPerSecond = 20;
    public float step = 1f / 6f;

    private float turned;

    protected override void Update()
    {
        if (Time.resting) return;
        turned = (turned + degreesPerSecond * Time.deltaTime) % 360;
        float stepDegrees = MathF.Abs(degreesPerSecond * step);
        float shown = stepDegrees > 0 ? MathF.Floor(turned / stepDegrees) * stepDegrees : turned;
        var e = node.localEulerAngles;
        if (e.Z != shown) node.localEulerAngles = e with { Z = shown };
    }
}
