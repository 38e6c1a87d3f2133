using StripSort.Engine.Mathematics;

namespace StripSort.Screens.Kit;

/// <summary>Every shade the interface draws with, by name; builders take their colours from here, never from literals.</summary>
public static class Palette
{
    /// <summary>#ffffff: white cards and labels.</summary>
    public static readonly Color Paper = Color.FromHex("#ffffff");

    /// <summary>#2b2d42: text on white cards.</summary>
    public static readonly Color Ink = Color.FromHex("#2b2d42");

    /// <summary>#8d93a5: quiet text in the shop.</summary>
    public static readonly Color SoftInk = Color.FromHex("#8d93a5");

    /// <summary>#2b3560: text of the level-selection screen.</summary>
    public static readonly Color NavyInk = Color.FromHex("#2b3560");

    /// <summary>#56618f: quiet text of the level-selection screen.</summary>
    public static readonly Color SoftNavyInk = Color.FromHex("#56618f");

    /// <summary>#6c63ff: the game's accent: HUD buttons, the shop's OK and ribbons.</summary>
    public static readonly Color Accent = Color.FromHex("#6c63ff");

    /// <summary>#7b5cff.</summary>
    public static readonly Color Violet = Color.FromHex("#7b5cff");

    /// <summary>#a77bff.</summary>
    public static readonly Color Lavender = Color.FromHex("#a77bff");

    /// <summary>#5b8cff.</summary>
    public static readonly Color Cornflower = Color.FromHex("#5b8cff");

    /// <summary>#5bc0ff.</summary>
    public static readonly Color Sky = Color.FromHex("#5bc0ff");

    /// <summary>#2ec4b6.</summary>
    public static readonly Color Teal = Color.FromHex("#2ec4b6");

    /// <summary>#34c759: go buttons of the game view and settings.</summary>
    public static readonly Color Green = Color.FromHex("#34c759");

    /// <summary>#34c76f: the shop's buy and free buttons.</summary>
    public static readonly Color Jade = Color.FromHex("#34c76f");

    /// <summary>#2f9e5b: the shop's "Owned".</summary>
    public static readonly Color Forest = Color.FromHex("#2f9e5b");

    /// <summary>#1f7a43: the shop's "Owned", deep enough to read on the white tile.</summary>
    public static readonly Color Evergreen = Color.FromHex("#1f7a43");

    /// <summary>#5d6478: the shop's "Locked", deep enough to read on the white tile.</summary>
    public static readonly Color Slate = Color.FromHex("#5d6478");

    /// <summary>#74e27f: top of the level screen's green button.</summary>
    public static readonly Color Lime = Color.FromHex("#74e27f");

    /// <summary>#2fb344: bottom of the level screen's green button.</summary>
    public static readonly Color Grass = Color.FromHex("#2fb344");

    /// <summary>#1f8a35: edge of the level screen's green button.</summary>
    public static readonly Color Pine = Color.FromHex("#1f8a35");

    /// <summary>#ffd23f: reward numbers.</summary>
    public static readonly Color Sunflower = Color.FromHex("#ffd23f");

    /// <summary>#ffb020.</summary>
    public static readonly Color Amber = Color.FromHex("#ffb020");

    /// <summary>#ffae1a: the shop's price pills.</summary>
    public static readonly Color Gold = Color.FromHex("#ffae1a");

    /// <summary>#f5a300: mystery box prize count.</summary>
    public static readonly Color Marigold = Color.FromHex("#f5a300");

    /// <summary>#ff8a00.</summary>
    public static readonly Color Orange = Color.FromHex("#ff8a00");

    /// <summary>#c0640a: outline of a completed level's number.</summary>
    public static readonly Color Copper = Color.FromHex("#c0640a");

    /// <summary>#2446b0: outline of an open level's number.</summary>
    public static readonly Color Royal = Color.FromHex("#2446b0");

    /// <summary>#ff5d8f.</summary>
    public static readonly Color Pink = Color.FromHex("#ff5d8f");

    /// <summary>#ff4d6d: danger: reset, retry.</summary>
    public static readonly Color Rose = Color.FromHex("#ff4d6d");

    /// <summary>#ff6b6b: the shop's close button.</summary>
    public static readonly Color Coral = Color.FromHex("#ff6b6b");

    /// <summary>#8e9bb5: quiet buttons: skip, cancel, close.</summary>
    public static readonly Color Calm = Color.FromHex("#8e9bb5");

    /// <summary>#a3aabb: the shop's cancel.</summary>
    public static readonly Color Mist = Color.FromHex("#a3aabb");

    /// <summary>#b3bccf: a switch turned off.</summary>
    public static readonly Color Pewter = Color.FromHex("#b3bccf");

    /// <summary>#b3bdd6: edge of the level screen's grey button.</summary>
    public static readonly Color Steel = Color.FromHex("#b3bdd6");

    /// <summary>#d9e0ef: bottom of the level screen's grey button.</summary>
    public static readonly Color Silver = Color.FromHex("#d9e0ef");

    /// <summary>#f1f4fb: top of the level screen's grey button.</summary>
    public static readonly Color Snow = Color.FromHex("#f1f4fb");

    /// <summary>#eef2ff: the level screen's star pill.</summary>
    public static readonly Color Ice = Color.FromHex("#eef2ff");

    /// <summary>#eef1ff: bottom of the game's white cards.</summary>
    public static readonly Color Frost = Color.FromHex("#eef1ff");

    /// <summary>#dfe4ff.</summary>
    public static readonly Color Haze = Color.FromHex("#dfe4ff");

    /// <summary>#f3f5fb: bottom of the shop's card.</summary>
    public static readonly Color Cloud = Color.FromHex("#f3f5fb");

    /// <summary>#f6f7fb: bottom of the shop's tiles and dialogs.</summary>
    public static readonly Color Pearl = Color.FromHex("#f6f7fb");

    /// <summary>#eceff7: the shop's coin plate.</summary>
    public static readonly Color Fog = Color.FromHex("#eceff7");

    /// <summary>#fff4d6.</summary>
    public static readonly Color Cream = Color.FromHex("#fff4d6");

    /// <summary>#fff7e0: the shop's hint toast.</summary>
    public static readonly Color Vanilla = Color.FromHex("#fff7e0");

    /// <summary>The dim laid over the screen behind a pop-up.</summary>
    public static readonly Color Dim = new(0.08f, 0.1f, 0.2f, 0.55f);

    /// <summary>The deeper dim laid over the level list behind a pop-up.</summary>
    public static readonly Color ListDim = new(0.05f, 0.07f, 0.2f, 0.6f);

    /// <summary>The soft shadow under the game's white cards.</summary>
    public static readonly Color CardShadow = new(0, 0, 0, 0.18f);

    /// <summary>The outline of white labels on coloured buttons: dark enough that white on it reads on any face (3:1 or more).</summary>
    public static readonly Color TextEdge = new(0.1f, 0.08f, 0.25f, 0.8f);

    /// <summary>The shadow under the shop's card and tiles.</summary>
    public static readonly Color TileShadow = new(0.1f, 0.12f, 0.25f, 0.16f);

    /// <summary>The shadow under the level screen's chapter cards.</summary>
    public static readonly Color ListShadow = new(0.08f, 0.12f, 0.3f, 0.14f);

    /// <summary>The dark outline of white labels that stand on the theme itself (the level title, the praise).</summary>
    public static readonly Color DarkOutline = new(0.12f, 0.1f, 0.3f, 0.9f);

    /// <summary>The darker bottom edge of a button.</summary>
    public static readonly Color ButtonEdge = new(0, 0, 0, 0.22f);
}
