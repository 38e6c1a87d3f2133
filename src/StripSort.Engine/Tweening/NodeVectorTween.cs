/*
 * Animates one of three vectors of a node, chosen at construction: the base tween calls Read once
 * at start, after any delay, and Write on each render, and both must map a channel to the same
 * property.
 */
using System.Numerics;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Tweening;

/// <summary>Tweens a node's world position, local position or local scale.</summary>
internal sealed class NodeVectorTween : ValueTween<Vector3>
{
    internal enum Channel { Position, LocalPosition, LocalScale }

    private readonly Node node;
    private readonly Channel channel;

    public NodeVectorTween(TweenManager manager, Node node, Channel channel, Vector3 to, float duration)
        : base(manager, node, to, duration, Interpolate.Vector3)
    {
        this.node = node;
        this.channel = channel;
    }

    /// <summary>
    /// LocalScale is the fallback here and in Write, so a new channel without its own case would
    /// animate scale.
    /// </summary>
    protected override Vector3 Read() => channel switch
    {
        Channel.Position => node.position,
        Channel.LocalPosition => node.localPosition,
        _ => node.localScale,
    };

    protected override void Write(Vector3 value)
    {
        switch (channel)
        {
            case Channel.Position: node.position = value; break;
            case Channel.LocalPosition: node.localPosition = value; break;
            default: node.localScale = value; break;
        }
    }
}
