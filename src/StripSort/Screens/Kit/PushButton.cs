using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Screens.Kit;

/// <summary>
/// The look of a push button, built as often as needed: a darker edge ("the background") under a face lifted
/// off it (the node "Face", a gradient), an optional icon and label, and the <see cref="Button"/> whose press
/// shrinks the whole. Screens keep one look per kind of button and vary it with <c>with</c>.
/// </summary>
/// <param name="face">The face's top colour.</param>
public sealed record PushButton(Color face)
{
    /// <summary>The face's bottom colour; the face darkened by 8 % when not set.</summary>
    public Color? faceBottom { get; init; }

    /// <summary>The edge under the face; the face darkened by <see cref="edgeShade"/> when not set.</summary>
    public Color? edge { get; init; }

    public float edgeShade { get; init; } = 0.28f;

    /// <summary>Corner radius as a share of the shorter side, unless <see cref="cornerRadius"/> is set.</summary>
    public float roundness { get; init; } = 0.28f;

    public float? cornerRadius { get; init; }

    /// <summary>The face's own corner radius; the edge's when not set.</summary>
    public float? faceCornerRadius { get; init; }

    /// <summary>How far the face stands above the edge's bottom.</summary>
    public float lift { get; init; } = 8;

    /// <summary>Whether the edge takes presses (a button's does; an overlay showing another state does not).</summary>
    public bool edgeCatchesPresses { get; init; } = true;

    public string? label { get; init; }

    public float fontSize { get; init; } = 56;

    public float labelOutline { get; init; } = 3;

    /// <summary>How much narrower and lower the label's box is than the button.</summary>
    public Vector2 labelInset { get; init; } = new(32, 16);

    public Sprite? icon { get; init; }

    /// <summary>The icon's side as a share of the button's shorter side.</summary>
    public float iconShare { get; init; } = 0.62f;

    /// <summary>A button widget under <paramref name="parent"/>, anchored at one point.</summary>
    public Button Build(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, Action? onClick = null) =>
        BuildOn(Ui.Widget(parent, name, anchor, position, size, pivot), size, onClick);

    /// <summary>Makes the widget <paramref name="node"/> (of that size) this button.</summary>
    public Button BuildOn(Node node, Vector2 size, Action? onClick = null)
    {
        Paint(node, size);
        float iconSide = MathF.Min(size.X, size.Y) * iconShare;
        if (icon != null)
        {
            var at = label == null ? new Vector2(0, 4) : new Vector2(-size.X / 2 + iconSide / 2 + 24, 4);
            Ui.Picture(Ui.Widget(node, "Icon", Ui.Center, at, new Vector2(iconSide, iconSide)), icon);
        }
        if (label != null)
        {
            float left = icon != null ? iconSide + 24 : 0;
            var text = Ui.Widget(node, "Label", Ui.Center, new Vector2(left / 2, 4), new Vector2(size.X - labelInset.X - left, size.Y - labelInset.Y));
            Ui.Label(text, label, fontSize, Color.white, TextAlign.Center, labelOutline, Palette.TextEdge);
        }
        var button = node.AddComponent<Button>();
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>Only the edge and the face on <paramref name="node"/>, no button; returns the face, for content of its own.</summary>
    public Node Paint(Node node, Vector2 size)
    {
        float radius = cornerRadius ?? MathF.Min(size.X, size.Y) * roundness;
        Ui.Panel(node, edge ?? Color.Lerp(face, Color.black, edgeShade), radius, raycast: edgeCatchesPresses);
        var top = Ui.Stretch(node, "Face");
        top.GetComponent<RectTransform>()!.offsetMin = new Vector2(0, lift);
        Ui.Panel(top, face, faceCornerRadius ?? radius, faceBottom ?? Color.Lerp(face, Color.black, 0.08f), raycast: false);
        return top;
    }
}
