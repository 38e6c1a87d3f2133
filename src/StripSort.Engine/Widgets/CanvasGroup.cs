using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>Panel opacity: multiplies the alpha of everything below it, and can make the panel inert or see-through to the pointer.</summary>
/// <remarks>At alpha 0 the subtree is neither drawn, laid out nor hit: it costs nothing.</remarks>
public sealed class CanvasGroup : Component
{
    [SerializeField] private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether buttons below can be pressed.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Whether widgets below catch the pointer; when false, presses pass through to what lies beneath.</summary>
    public bool blocksRaycasts { get; set; } = true;
}
