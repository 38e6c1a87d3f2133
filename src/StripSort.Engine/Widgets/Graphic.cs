using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>A widget that draws into its rectangle on the canvas and can catch the pointer.</summary>
/// <remarks>A node with a graphic gets a <see cref="RectTransform"/> when it wakes if it has none.</remarks>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;

    /// <summary>The colour's alpha alone, for fades.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>Whether the pointer can hit this widget. A transparent colour still catches it; panel opacity 0 does not.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform? rectTransform => node.GetComponent<RectTransform>();

    protected override void Awake()
    {
        if (node.GetComponent<RectTransform>() == null) node.AddComponent<RectTransform>();
    }

    /// <summary>Appends the widget's commands. <paramref name="world"/> places <paramref name="rect"/>; <paramref name="opacity"/> is the panels' product.</summary>
    protected internal abstract void Draw(DrawList list, in Matrix4x4 world, Rect rect, float opacity);
}
