using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Tweening;

/// <summary>Tween shortcuts for nodes and sprites, and a node's DOKill.</summary>
public static class NodeTweens
{
    private static TweenManager Tweens(Node node) => node.scene.runtime.tweens;

    /// <summary>Moves the node to a world position.</summary>
    public static Tween DOMove(this Node node, Vector3 world, float duration) =>
        Tweens(node).Add(new NodeVectorTween(Tweens(node), node, NodeVectorTween.Channel.Position, world, duration));

    public static Tween DOLocalMove(this Node node, Vector3 local, float duration) =>
        Tweens(node).Add(new NodeVectorTween(Tweens(node), node, NodeVectorTween.Channel.LocalPosition, local, duration));

    public static Tween DOLocalMoveX(this Node node, float x, float duration) => Axis(node, 0, x, duration);

    public static Tween DOLocalMoveY(this Node node, float y, float duration) => Axis(node, 1, y, duration);

    public static Tween DOLocalMoveZ(this Node node, float z, float duration) => Axis(node, 2, z, duration);

    private static NodeAxisTween Axis(Node node, int axis, float value, float duration) =>
        Tweens(node).Add(new NodeAxisTween(Tweens(node), node, axis, value, duration));

    public static Tween DOScale(this Node node, Vector3 scale, float duration) =>
        Tweens(node).Add(new NodeVectorTween(Tweens(node), node, NodeVectorTween.Channel.LocalScale, scale, duration));

    /// <summary>Scales the node to <paramref name="scale"/> on every axis.</summary>
    public static Tween DOScale(this Node node, float scale, float duration) =>
        DOScale(node, new Vector3(scale, scale, scale), duration);

    /// <summary>Rotates the node to world Euler angles (degrees), each axis the shorter way round.</summary>
    public static Tween DORotate(this Node node, Vector3 euler, float duration) =>
        Tweens(node).Add(new NodeRotationTween(Tweens(node), node, local: false, euler, duration));

    /// <summary>Rotates the node to local Euler angles (degrees), each axis the shorter way round.</summary>
    public static Tween DOLocalRotate(this Node node, Vector3 euler, float duration) =>
        Tweens(node).Add(new NodeRotationTween(Tweens(node), node, local: true, euler, duration));

    /// <summary>Tweens the sprite's alpha only.</summary>
    public static Tween DOFade(this SpriteRenderer sprite, float alpha, float duration) =>
        Tweens(sprite.node).Add(new SpriteAlphaTween(Tweens(sprite.node), sprite, alpha, duration));

    /// <summary>Tweens the sprite's colour, alpha included.</summary>
    public static Tween DOColor(this SpriteRenderer sprite, Color color, float duration) =>
        Tweens(sprite.node).Add(new SpriteColorTween(Tweens(sprite.node), sprite, color, duration));

    /// <summary>Kills every running tween whose target or id is this node; returns how many.</summary>
    /// <param name="complete">Jump each to its end and call its OnComplete first.</param>
    public static int DOKill(this Node node, bool complete = false) => Tweens(node).Kill(node, complete);
}
