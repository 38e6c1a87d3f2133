using StripSort.Engine.Scene;

namespace StripSort.Visuals;

/// <summary>Turns its node slowly and for ever (the light rays behind the mystery box).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 20;

    protected override void Update()
    {
        var e = node.localEulerAngles;
        node.localEulerAngles = e with { Z = (e.Z + degreesPerSecond * Time.deltaTime) % 360 };
    }
}
