using System.Numerics;
using StripSort.Engine.Tweening;

namespace StripSort.Engine.Widgets;

/// <summary>Tween short-hands for widget values: opacity, image fill and anchored position.</summary>
/// <remarks>Every tween is tied to the widget's node, so it dies with the node and the node's kill stops it.</remarks>
public static class WidgetTweens
{
    public static Tween DOFade(this Graphic graphic, float alpha, float duration) =>
        graphic.runtime.tweens.To(graphic.node, () => graphic.alpha, v => graphic.alpha = v, alpha, duration);

    public static Tween DOFade(this CanvasGroup group, float alpha, float duration) =>
        group.runtime.tweens.To(group.node, () => group.alpha, v => group.alpha = v, alpha, duration);

    public static Tween DOFillAmount(this Image image, float fill, float duration) =>
        image.runtime.tweens.To(image.node, () => image.fillAmount, v => image.fillAmount = v, fill, duration);

    public static Tween DOAnchorPos(this RectTransform rect, Vector2 position, float duration) =>
        rect.runtime.tweens.To(rect.node, () => rect.anchoredPosition, v => rect.anchoredPosition = v, position, duration);

    public static Tween DOAnchorPosY(this RectTransform rect, float y, float duration) =>
        rect.runtime.tweens.To(rect.node, () => rect.anchoredPosition.Y, v => rect.anchoredPosition = rect.anchoredPosition with { Y = v }, y, duration);
}
