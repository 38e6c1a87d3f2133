using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;

namespace StripSort.Screens.Kit;

/// <summary>
/// The pop-up every panel is built as: a dim over the whole screen that takes every press, a white rounded card
/// with a soft shadow on it (the card's first children, so they draw under its content), and the
/// <see cref="ShellPanel"/> that pops the card open, fades the panel away and answers Esc through the router.
/// </summary>
public static class PopupPanel
{
    public const float CardRadius = 56;

    /// <summary>A full-screen pop-up <paramref name="name"/> under <paramref name="parent"/> with a card of
    /// <paramref name="cardSize"/> (centred, raised by <paramref name="cardY"/>) dressed as <paramref name="look"/>
    /// (<see cref="PopupLook.Standard"/> when not given), on which Esc does <paramref name="escape"/>; hidden unless
    /// <paramref name="hidden"/> is false.</summary>
    public static (ShellPanel panel, Node card) Build(Node parent, string name, Vector2 cardSize, EscapeAnswer escape, float cardY = 0, bool hidden = true, PopupLook? look = null)
    {
        var dress = look ?? PopupLook.Standard;
        var root = Ui.Stretch(parent, name);
        // The dim reaches past the portrait column to the window's edges, over the letterbox too.
        Ui.Panel(root, dress.dim).bleed = VirtualScreen.WindowBleed;
        root.AddComponent<CanvasGroup>();
        var card = Ui.Widget(root, "Card", Ui.Center, new Vector2(0, cardY), cardSize);
        CardLook.Dress(card, CardRadius, dress.drop, dress.shadow, dress.faceBottom, raycast: true);
        var panel = root.AddComponent<ShellPanel>(p =>
        {
            p._Card = card;
            p._Escape = escape;
        });
        if (hidden) root.SetActive(false);
        return (panel, card);
    }
}
