using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Tweening;

/// <summary>Tweens a node's Euler angles (world or local), each axis the shorter way round.</summary>
internal sealed class NodeRotationTween : ValueTween<Vector3>
{
    private readonly Node node;
    private readonly bool local;
    private Vector3 unwrappedEnd;

    public NodeRotationTween(TweenManager manager, Node node, bool local, Vector3 to, float duration)
        : base(manager, node, to, duration, Interpolate.Vector3)
    {
        this.node = node;
        this.local = local;
    }

    protected override Vector3 Read() => local ? node.localEulerAngles : node.eulerAngles;

    protected override void Write(Vector3 value)
    {
        if (local) node.localEulerAngles = value;
        else node.eulerAngles = value;
    }

    internal override void Startup()
    {
        base.Startup();
        // 350 to 10 goes up through 360, not down through 180.
        unwrappedEnd = from + new Vector3(
            FloatMath.DeltaAngle(from.X, to.X), FloatMath.DeltaAngle(from.Y, to.Y), FloatMath.DeltaAngle(from.Z, to.Z));
    }

    // The end is written as asked (10, not 370), so code comparing angles afterwards sees its own numbers.
    protected override void Apply(float t) => Write(t >= 1f ? to : Vector3.Lerp(from, unwrappedEnd, t));
}
