using StripSort.Engine.Mathematics;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Screens.Kit;

/// <summary>How a pop-up is dressed: the dim laid over the screen behind it, and its card's shadow and face.</summary>
/// <param name="dim">The dim over the screen.</param>
/// <param name="shadow">The card's shadow.</param>
/// <param name="drop">How far the shadow falls below the card.</param>
/// <param name="faceBottom">The colour the white face fades to; a flat white face when null.</param>
public readonly record struct PopupLook(Color dim, Color shadow, float drop, Color? faceBottom)
{
    /// <summary>The pop-ups over the game and the shop: a white card fading to frost.</summary>
    public static PopupLook Standard => new(Palette.Dim, Palette.CardShadow, 14, Palette.Frost);

    /// <summary>A pop-up over the level list: a deeper dim, and a flat card with the list's own shadow.</summary>
    public static PopupLook OverList => new(Palette.ListDim, Palette.ListShadow, 16, null);
}
