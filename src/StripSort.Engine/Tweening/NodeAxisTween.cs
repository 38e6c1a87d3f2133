using StripSort.Engine.Scene;

namespace StripSort.Engine.Tweening;

/// <summary>Tweens one axis of a node's local position, leaving the other two free for other tweens or code.</summary>
internal sealed class NodeAxisTween : ValueTween<float>
{
    private readonly Node node;
    private readonly int axis;

    public NodeAxisTween(TweenManager manager, Node node, int axis, float to, float duration)
        : base(manager, node, to, duration, Interpolate.Float)
    {
        this.node = node;
        this.axis = axis;
    }

    protected override float Read()
    {
        var p = node.localPosition;
        return axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
    }

    protected override void Write(float value)
    {
        var p = node.localPosition;
        if (axis == 0) p.X = value;
        else if (axis == 1) p.Y = value;
        else p.Z = value;
        node.localPosition = p;
    }
}
