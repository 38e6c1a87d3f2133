using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Screens;

/// <summary>Short-hands for building the interface: widgets placed by anchor, pivot, position and size.</summary>
public static class Ui
{
    public static readonly Color Ink = Color.FromHex("#2b2d42");
    public static readonly Color Paper = Color.FromHex("#ffffff");
    public static readonly Color Shade = new(0.08f, 0.1f, 0.2f, 0.55f);
    public static readonly Color ButtonEdge = new(0, 0, 0, 0.22f);

    /// <summary>A widget node under <paramref name="parent"/>, anchored at one point.</summary>
    public static Node Widget(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var n = parent.CreateChild(name);
        n.AddComponent<RectTransform>(rt =>
        {
            rt.anchorMin = anchor;
            rt.anchorMax = anchor;
            rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = position;
            rt.sizeDelta = size;
        });
        return n;
    }

    /// <summary>A widget that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static Node Stretch(Node parent, string name, float inset = 0)
    {
        var n = parent.CreateChild(name);
        n.AddComponent<RectTransform>(rt =>
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.offsetMin = new Vector2(inset, inset);
            rt.offsetMax = new Vector2(-inset, -inset);
        });
        return n;
    }

    public static Vector2 Center => new(0.5f, 0.5f);
    public static Vector2 Top => new(0.5f, 1f);
    public static Vector2 Bottom => new(0.5f, 0f);
    public static Vector2 TopLeft => new(0f, 1f);
    public static Vector2 TopRight => new(1f, 1f);

    /// <summary>A flat rounded panel, optionally with a vertical gradient.</summary>
    public static Image Panel(Node n, Color color, float radius = 0, Color? bottom = null, bool raycast = true)
    {
        var img = n.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.gradientBottom = bottom;
        img.raycastTarget = raycast;
        return img;
    }

    public static Image Picture(Node n, Sprite? sprite, bool preserveAspect = true, bool raycast = false)
    {
        var img = n.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = preserveAspect;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Label(Node n, string text, float size, Color color, TextAlign align = TextAlign.Center, float outline = 0, Color? outlineColor = null)
    {
        var t = n.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.outlineWidth = outline;
        if (outlineColor != null) t.outlineColor = outlineColor.Value;
        t.bestFit = true;
        t.minFontSize = size * 0.5f;
        return t;
    }

    /// <summary>A rounded button with a darker bottom edge, a face colour and a label and/or icon.</summary>
    public static Button PushButton(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face,
        string? label = null, Sprite? icon = null, float fontSize = 56, Action? onClick = null)
    {
        var n = Widget(parent, name, anchor, position, size);
        float radius = MathF.Min(size.X, size.Y) * 0.28f;
        Panel(n, Color.Lerp(face, Color.black, 0.28f), radius);
        var faceNode = Stretch(n, "Face");
        faceNode.GetComponent<RectTransform>()!.offsetMin = new Vector2(0, 8);
        Panel(faceNode, face, radius, Color.Lerp(face, Color.black, 0.08f), raycast: false);
        float iconSide = MathF.Min(size.X, size.Y) * 0.62f;
        if (icon != null)
        {
            var iconPos = label == null ? new Vector2(0, 4) : new Vector2(-size.X / 2 + iconSide / 2 + 24, 4);
            Picture(Widget(n, "Icon", Center, iconPos, new Vector2(iconSide, iconSide)), icon);
        }
        if (label != null)
        {
            float left = icon != null ? iconSide + 24 : 0;
            var textNode = Widget(n, "Label", Center, new Vector2(left / 2, 4), new Vector2(size.X - 32 - left, size.Y - 16));
            Label(textNode, label, fontSize, Color.white, TextAlign.Center, 3, new Color(0, 0, 0, 0.35f));
        }
        var button = n.AddComponent<Button>();
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }
}
