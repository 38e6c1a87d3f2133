using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Screens.Kit;

/// <summary>The white rounded card every panel, dialog and tile is drawn on: a soft shadow dropped under a face.</summary>
/// <remarks>Dress the card before adding its content: the shadow and face are its first children, so they draw under it.</remarks>
public static class CardLook
{
    /// <summary>Puts a shadow <paramref name="drop"/> below <paramref name="card"/> and a white face of
    /// <paramref name="radius"/> fading to <paramref name="faceBottom"/> over it; the face takes presses when
    /// <paramref name="raycast"/>, the shadow never.</summary>
    public static Image Dress(Node card, float radius, float drop, Color shadow, Color? faceBottom, bool raycast, string faceName = "Face")
    {
        var size = card.GetComponent<RectTransform>()!.sizeDelta;
        Ui.Panel(Ui.Widget(card, "Shadow", Ui.Center, new Vector2(0, -drop), size), shadow, radius, raycast: false);
        return Ui.Panel(Ui.Stretch(card, faceName), Color.white, radius, faceBottom, raycast);
    }
}
