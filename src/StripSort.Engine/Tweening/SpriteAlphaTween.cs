using StripSort.Engine.Rendering;

namespace StripSort.Engine.Tweening;

/// <summary>Fades a sprite: tweens only its alpha, so a colour change running beside it is kept.</summary>
internal sealed class SpriteAlphaTween : ValueTween<float>
{
    private readonly SpriteRenderer sprite;

    public SpriteAlphaTween(TweenManager manager, SpriteRenderer sprite, float alpha, float duration)
        : base(manager, sprite.node, alpha, duration, Interpolate.Float) => this.sprite = sprite;

    internal override bool targetGone => sprite.isDestroyed || base.targetGone;

    protected override float Read() => sprite.color.a;

    protected override void Write(float value) => sprite.color = sprite.color.WithAlpha(value);
}
