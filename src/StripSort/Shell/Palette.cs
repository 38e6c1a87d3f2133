using StripSort.Engine.Mathematics;

namespace StripSort.Shell;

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

    /// <summary>#3227b0: the focus outline, the accent deepened; with a paper halo inside it, one of the two stands
    /// out at least 3:1 on any ground.</summary>
    public static readonly Color FocusRing = Color.FromHex("#3227b0");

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

    /// <summary>#cc3e57: a count badge, deep enough that its white number reads at 4.5:1.</summary>
    public static readonly Color Berry = Color.FromHex("#cc3e57");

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

    /// <summary>#b7bfd6: a picture option not chosen.</summary>
    public static readonly Color Heather = Color.FromHex("#b7bfd6");

    /// <summary>#e3e7f5: a picture's place while its thumbnail is not made yet.</summary>
    public static readonly Color Porcelain = Color.FromHex("#e3e7f5");

    /// <summary>#f4f6ff: bottom of the "Add a picture" tile.</summary>
    public static readonly Color Alabaster = Color.FromHex("#f4f6ff");

    /// <summary>#fff0f2: bottom of the save notice.</summary>
    public static readonly Color Blush = Color.FromHex("#fff0f2");

    /// <summary>#b4480c: a note on a picture; darker than copper, so it reads at 3:1 and more on the white tiles.</summary>
    public static readonly Color Rust = Color.FromHex("#b4480c");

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

    /// <summary>The shadow over the top edge of the bar under the level list.</summary>
    public static readonly Color BarShadow = new(0.08f, 0.12f, 0.3f, 0.1f);

    /// <summary>The pill behind a locked chapter's star requirement.</summary>
    public static readonly Color CoverPill = new(0.1f, 0.08f, 0.3f, 0.38f);

    /// <summary>The outline of a locked chapter's star requirement.</summary>
    public static readonly Color CoverOutline = new(0.2f, 0.1f, 0.35f, 0.8f);

    /// <summary>The veil over a locked theme's preview in the shop.</summary>
    public static readonly Color LockVeil = new(0.15f, 0.17f, 0.28f, 0.45f);

    /// <summary>The game view's coin pill.</summary>
    public static readonly Color HudPill = new(1, 1, 1, 0.94f);

    /// <summary>The game view's move and bonus bars.</summary>
    public static readonly Color HudBar = new(1, 1, 1, 0.85f);

    /// <summary>The ticks along the move bar.</summary>
    public static readonly Color BarTick = new(1, 1, 1, 0.8f);

    /// <summary>The sparkles of a move-bar star as it is lost.</summary>
    public static readonly Color MarkerSparkle = new(1, 0.95f, 0.6f);

    /// <summary>The sparkles of a solved board.</summary>
    public static readonly Color FinishSparkle = new(1, 1, 0.8f);

    /// <summary>The sparkles of the end screen's stars.</summary>
    public static readonly Color StarSparkle = new(1, 0.9f, 0.4f);

    /// <summary>The outline of the praise over a solved board.</summary>
    public static readonly Color PraiseOutline = new(0.15f, 0.1f, 0.4f, 0.85f);

    /// <summary>The outline of a coin reward's number.</summary>
    public static readonly Color RewardOutline = new(0.5f, 0.25f, 0, 0.9f);

    /// <summary>The dark outline of white labels that stand on the theme itself (the level title, the praise).</summary>
    public static readonly Color DarkOutline = new(0.12f, 0.1f, 0.3f, 0.9f);

    /// <summary>The darker bottom edge of a button.</summary>
    public static readonly Color ButtonEdge = new(0, 0, 0, 0.22f);

    /// <summary>The card behind the board: its top.</summary>
    public static readonly Color BoardFace = new(1, 1, 1, 0.94f);

    /// <summary>The card behind the board: its bottom, a touch of blue.</summary>
    public static readonly Color BoardFaceBottom = new(0.93f, 0.94f, 1f, 0.94f);

    /// <summary>The shadow under the card behind the board.</summary>
    public static readonly Color BoardShadow = new(0.1f, 0.12f, 0.3f, 0.16f);

    /// <summary>The soft shadow under a strip held up by a drag.</summary>
    public static readonly Color LiftShadow = new(0.05f, 0.07f, 0.2f, 0.34f);

    /// <summary>The seam along the top of a joined strip, and the brightest edge of the finish's shine.</summary>
    public static readonly Color Seam = new(1, 1, 1, 0.75f);

    /// <summary>The flash along a join, before it fades in.</summary>
    public static readonly Color JoinGlow = new(1, 1, 0.92f, 0);

    /// <summary>The warm ring round a hinted strip.</summary>
    public static readonly Color HintHalo = new(1f, 0.78f, 0.12f, 1f);

    /// <summary>The shade of the hinted strip's ghost in its target slot; its alpha beats with the hint.</summary>
    public static readonly Color HintGhost = new(0.1f, 0.1f, 0.3f, 0.55f);
}
