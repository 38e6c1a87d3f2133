using System.Numerics;
using StripSort.Engine.Scene;

namespace StripSort.Visuals;

/// <summary>The tutorial and hint hand presses (a little smaller) as it sets off, holds while it moves and lets go
/// when it stops; low on the screen it turns to point down from above, so it never covers the bottom buttons.</summary>
public sealed class HandPose : Component
{
    private const float Pressed = 0.86f;
    private const float Ease = 0.1f;
    // Below this screen height (virtual pixels, y up) the hand's body would reach the bottom bar.
    private const float TurnBelow = 430f;

    private Vector3 last;
    private float still;
    private float scale = 1;
    private bool wasShown;

    protected override void OnEnable()
    {
        wasShown = false;
        scale = 1;
    }

    protected override void Update()
    {
        var at = node.position;
        if (!wasShown)
        {
            wasShown = true;
            last = at;
            still = 0;
        }
        float moved = (at - last).Length();
        last = at;
        still = moved > 1e-4f ? 0 : still + Time.deltaTime;
        // Pressed from the first frame until it has stood still a moment at the end of its path.
        float target = still < 0.12f || moved > 0 ? Pressed : 1f;
        if (still > 0.25f) target = 1f;
        scale += (target - scale) * MathF.Min(1, Time.deltaTime / Ease);
        node.localScale = new Vector3(scale, scale, 1);

        var cam = runtime.mainCamera;
        if (cam == null) return;
        bool low = cam.WorldToScreenPoint(at).Y < TurnBelow;
        float z = low ? 180 : 0;
        if (node.localEulerAngles.Z != z) node.localEulerAngles = new Vector3(0, 0, z);
    }
}
