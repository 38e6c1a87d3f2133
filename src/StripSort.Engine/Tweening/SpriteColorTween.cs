/*
 * Writes the whole colour on each render, so it also replaces alpha set by a concurrent fade.
 */
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;

namespace StripSort.Engine.Tweening;

/// <summary>Tweens a sprite's colour, alpha included.</summary>
internal sealed class SpriteColorTween : ValueTween<Color>
{
    private readonly SpriteRenderer sprite;

    public SpriteColorTween(TweenManager manager, SpriteRenderer sprite, Color color, float duration)
        : base(manager, sprite.node, color, duration, Interpolate.Color) => this.sprite = sprite;

    /// <summary>
    /// The base test looks only at the target node; a sprite destroyed on a living node must end
    /// the tween too.
    /// </summary>
    internal override bool targetGone => sprite.isDestroyed || base.targetGone;

    protected override Color Read() => sprite.color;

    protected override void Write(Color value) => sprite.color = value;
}
