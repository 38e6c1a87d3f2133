using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Screens.Kit;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Screens;

/// <summary>Short-hands for building the interface: widgets placed by anchor, pivot, position and size.</summary>
public static class Ui
{
    /// <summary>How long a wheel notch (or a paging key) takes to ease a list where it sends it, about: every list
    /// of the game glides there as a fling does, never jumps.</summary>
    public const float WheelGlideTime = 0.08f;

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

    /// <summary>The face colour of every close button.</summary>
    public static readonly Color CloseFace = Palette.Coral;

    public const float CloseSide = 112f;

    /// <summary>The one close button of every panel: a round coral button with a cross, in the panel's top-right corner.</summary>
    public static Button CloseButton(Node parent, string name, Vector2 position, Sprite? cross, Action? onClick = null) =>
        new PushButton(CloseFace) { icon = cross, iconShare = 0.56f, cornerRadius = CloseSide / 2 }
            .Build(parent, name, TopRight, position, new Vector2(CloseSide, CloseSide), onClick: onClick);

    /// <summary>A <see cref="PushButton"/> of the game's look with a label and/or icon.</summary>
    public static Button PushButton(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face,
        string? label = null, Sprite? icon = null, float fontSize = 56, Action? onClick = null) =>
        new PushButton(face) { label = label, icon = icon, fontSize = fontSize }.Build(parent, name, anchor, position, size, onClick: onClick);
}
