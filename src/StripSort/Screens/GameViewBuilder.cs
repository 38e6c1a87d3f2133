/*
 * Creates the node tree of the game view once and hands the created nodes, labels and images to
 * the controller, the HUD and the rating code through their fields. Build makes the root and its
 * idle-control list first, then runs one private method per section, and the button presses are
 * wired mostly to the controller's methods. Parts that appear later are built here too and left
 * hidden or at zero scale, so play only has to show, fill or move them. Lists on the receiving
 * objects are appended to, never cleared, so a second Build over the same objects would leave
 * duplicate entries in them.
 */
using System.Numerics;
using StripSort.Board;
using StripSort.Content;
using StripSort.Cutting;
using StripSort.Engine.Audio;
using StripSort.Engine.Device;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Particles;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Outcome;
using StripSort.Screens.Kit;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Screens;

/// <summary>Builds the game view's interface: HUD, end screen, mystery box and bonus panels, and wires them.</summary>
public sealed class GameViewBuilder
{
    /// <summary>
    /// Source of the icons, of the level definitions for the finished pictures and of the mystery
    /// box prizes.
    /// </summary>
    private readonly ContentLibrary content;
    private readonly GameController gc;
    private readonly UIManager hud;
    private readonly PerformanceRating rater;
    /// <summary>
    /// The colour tinted parts start with. The move bar's fill, the end screen's ribbon and the
    /// product name are also put in the caller's lists, which lets the caller recolour them later.
    /// </summary>
    private readonly Color accent;
    /// <summary>
    /// Null until Build sets it; the two bar builders register their buttons here and cannot run
    /// before that.
    /// </summary>
    private IdleControls idle = null!;

    /// <summary>The light pill behind the labels in the level colour, so they read on every theme.</summary>
    public static readonly Color LabelPill = new(1, 1, 1, 1);

    /// <summary>The gold of coin amounts, deep enough to read on the white card and its white edge.</summary>
    public static readonly Color RewardGold = TextContrast.ReadableOn(Palette.Marigold, Color.white);

    /// <summary>The dark outline of white labels that stand on the theme itself.</summary>
    public static readonly Color DarkOutline = new(0.12f, 0.1f, 0.3f, 0.9f);

    public GameViewBuilder(ContentLibrary content, GameController gc, UIManager hud, PerformanceRating rater, Color accent)
    {
        this.content = content;
        this.gc = gc;
        this.hud = hud;
        this.rater = rater;
        this.accent = accent;
    }

    /// <summary>
    /// The size is picked by use: 64 for particles and small badges, 256 or 512 for the large
    /// pictures on the cards, and 128 when none is given.
    /// </summary>
    private Sprite Icon(string name, int px = 128) => content.Icon(name, px);

    /// <summary>The game view under the canvas; returns its root (hidden until a level starts).</summary>
    public Node Build(Node canvas, List<Image> tinted, List<Text> tintedText, ProductLevelPerLevel productNames)
    {
        var view = Ui.Stretch(canvas, "GameView");
        // Has to come before the top and bottom bars, which add their buttons to it.
        idle = view.AddComponent<IdleControls>();
        BuildFinishedPictures(view);
        BuildTopBar(view, tinted, tintedText, productNames);
        BuildBottomBar(view);
        BuildPraise(view);
        BuildFinishParticles(view);
        BuildEndScreen(view, tinted);
        BuildMysteryBox(view);
        BuildBonusPanels(view);
        BuildRewardLabel(view);
        BuildFlyingCoins(view);
        BuildHurryHint(view);
        return view;
    }

    /// <summary>
    /// Builds a picture for every level in the library up front, so the cost of building the view
    /// grows with the number of levels. The controller receives only the common holder and reaches
    /// the pictures through it.
    /// </summary>
    private void BuildFinishedPictures(Node view)
    {
        var holder = Ui.Stretch(view, "CompletePieces");
        var builder = new BoardBuilder(content);
        foreach (var def in content.levels.all) builder.BuildFinishedPicture(def, holder);
        gc._CompletePieceParent = holder;
    }

    private void BuildTopBar(Node view, List<Image> tinted, List<Text> tintedText, ProductLevelPerLevel productNames)
    {
        var bar = Ui.Widget(view, "TopBar", Ui.Top, new Vector2(0, -40), new Vector2(1080, 300), new Vector2(0.5f, 1));
        var back = Ui.PushButton(bar, "BackButton", Ui.TopLeft, new Vector2(90, -70), new Vector2(120, 120), accent, icon: Icon("back-arrow"), onClick: gc.OnBackButtonClicked);
        // The condition is passed as a function, so it is asked for its value later, during play,
        // and not fixed while the view is being built.
        idle.Add(back.node, () => gc.ControlsWait);

        var title = Ui.Widget(bar, "LevelTitle", Ui.Top, new Vector2(0, -70), new Vector2(460, 110));
        hud._CurrentLvlText = Ui.Label(title, "Level 1", 76, Color.white, TextAlign.Center, 6, DarkOutline);

        // The bar's offset of -40 and this one's -70 put the counter 110 below the top edge. The
        // end screen's TotalCoins and the mystery box's CoinCounter repeat that -110 to stand over
        // it, so the three have to move together.
        var coins = Ui.Widget(bar, "Coins", Ui.TopRight, new Vector2(-160, -70), new Vector2(250, 96));
        Ui.Panel(coins, Palette.HudPill, 48);
        var coinIcon = Ui.Widget(coins, "CoinIcon", new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(84, 84));
        Ui.Picture(coinIcon, Icon("coin"));
        hud._CoinOnMainScreen = coinIcon;
        // Right of the icon with a gap, so five digits shrink into the pill instead of running under the coin.
        var coinText = Ui.Widget(coins, "CoinText", new Vector2(0.5f, 0.5f), new Vector2(46, 0), new Vector2(136, 80));
        hud._CoinsTextOnMainScreen = Ui.Label(coinText, "0", 56, Palette.Ink);
        // The same label object as the HUD's, not a second one: whatever either of them writes
        // shows in the one counter.
        rater._TotalCoinInGameplay = hud._CoinsTextOnMainScreen;

        // Move bar: the fill empties by one step per move; ticks mark moves, three stars mark the thresholds.
        var progress = Ui.Widget(bar, "ProgressPanel", Ui.Top, new Vector2(0, -190), new Vector2(760, 56));
        hud._ProgressPanel = progress;
        Ui.Panel(progress, Palette.HudBar, 28);
        // Set 7 inside the bar; the bar's 28 less those 7 gives the 21 used for the fill's own
        // corners, which keeps the two outlines parallel.
        var fill = Ui.Stretch(progress, "Fill", 7);
        var fillImage = Ui.Panel(fill, accent, 21, Color.Lerp(accent, Color.black, 0.15f), raycast: false);
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.fillOrigin = FillOrigin.Left;
        // A level starts with all its moves unspent, hence a full bar.
        fillImage.fillAmount = 1;
        tinted.Add(fillImage);
        hud._ProgressFillImage = fillImage;
        var strips = Ui.Stretch(progress, "Strips");
        hud._StripParent = strips;
        // A pattern for the move ticks, never shown itself: it stays inactive, and the HUD gets it
        // together with the Strips node that is to hold the ticks.
        var stripTemplate = Ui.Widget(progress, "StripTemplate", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(5, 30));
        Ui.Panel(stripTemplate, Palette.BarTick, 2, raycast: false);
        stripTemplate.SetActive(false);
        hud._StripPrefab = stripTemplate;
        hud._XLeft = 0;
        // A quarter of the bar, 760 / 4 = 190, which is also the distance between star markers.
        // The width 760 is written separately in the panel's size, here and in the marker formula,
        // so a change of width must reach all of them.
        hud._XDist = 760f / 4;
        // Positions count from the bar's centre, hence the -380, half the width: k = 0 gives 190 -
        // 380 = -190, k = 1 gives 0 and k = 2 gives 190.
        for (int k = 0; k < 3; k++)
        {
            // The fill shrinks towards the left, so its edge reaches 3/4 of the bar when the 3-star budget is spent:
            // marker k (the (k + 1)-star one) sits at (k + 1)/4, the 3-star marker at 3/4, the 1-star one at 1/4.
            float x = 760f * (k + 1) / 4 - 380;
            // The empty star on the marker itself shows through as the filled one (child 0) empties.
            var marker = Ui.Widget(progress, $"StarMarker {k + 1}", Ui.Center, new Vector2(x, 0), new Vector2(74, 74));
            Ui.Picture(marker, Icon("star-empty"));
            // Must stay the first child of the marker, since the filled star is found as child 0;
            // add new children after it.
            var star = Ui.Widget(marker, "Star", Ui.Center, Vector2.Zero, new Vector2(74, 74));
            var full = Ui.Picture(star, Icon("star-filled"));
            // Filled from the bottom, so a falling amount uncovers the empty star from the top
            // down.
            full.fillMethod = FillMethod.Vertical;
            full.fillOrigin = FillOrigin.Bottom;
            var effect = Ui.Widget(marker, "Effect", Ui.Center, Vector2.Zero, new Vector2(10, 10));
            Burst(effect, Icon("sparkle", 64), 12, 26, Palette.MarkerSparkle, 420);
            // Showing a burst's node is what plays it, so the node starts hidden.
            effect.SetActive(false);
            // The list takes the marker, not the star inside it, and its order carries meaning:
            // index 0 is the one-star marker, index 2 the three-star one.
            rater._StarProgressFillImg.Add(marker);
        }
        // Has the same anchor, offset and size as ProgressPanel, so the two would cover each other
        // if both were active. This one starts hidden, and the HUD holds both.
        var bonusBar = Ui.Widget(bar, "BonusProgress", Ui.Top, new Vector2(0, -190), new Vector2(760, 56));
        Ui.Panel(bonusBar, Palette.HudBar, 28);
        var bonusFill = Ui.Panel(Ui.Stretch(bonusBar, "Fill", 7), Palette.Amber, 21, Palette.Orange, raycast: false);
        bonusFill.fillMethod = FillMethod.Horizontal;
        bonusFill.fillAmount = 1;
        hud._BonusProgressImage = bonusFill;
        hud._BonusLevelTimeText = Ui.Label(Ui.Widget(bonusBar, "Seconds", Ui.Center, Vector2.Zero, new Vector2(200, 50)), "", 40, Color.white, TextAlign.Center, 4, Palette.TextEdge);
        bonusBar.SetActive(false);
        hud._BonusProgressParent = bonusBar;

        var product = Ui.Widget(bar, "ProductName", Ui.Top, new Vector2(0, -262), new Vector2(560, 66));
        Ui.Panel(product, LabelPill, 33, raycast: false);
        // The text colour is derived from the accent so that it stays readable on the pill, rather
        // than being the accent itself.
        var productText = Ui.Label(Ui.Stretch(product, "Text", 6), "", 46, TextContrast.ReadableOn(accent, LabelPill));
        tintedText.Add(productText);
        productNames._ProductText = productText;
        // The controller gets the whole pill while productNames gets only the label, so hiding
        // this node takes the text away with its background.
        gc._ProductNameObj = product;
    }

    private void BuildBottomBar(Node view)
    {
        // The bar's centre lies 40 + 170 / 2 = 125 above the bottom edge, and the hint button sits
        // 190 to the right of it. The mystery box's HintCounter uses the same (190, 125) to stand
        // over that button, so a change here must be repeated there.
        var bar = Ui.Widget(view, "BottomBar", Ui.Bottom, new Vector2(0, 40), new Vector2(1000, 170), new Vector2(0.5f, 0));
        var face = Palette.Cornflower;
        // The reset works in the tutorial; it waits only in a bonus level.
        idle.Add(Ui.PushButton(bar, "ResetButton", Ui.Center, new Vector2(-375, 0), new Vector2(150, 150), face, icon: Icon("reset"), onClick: gc.ResetLevel).node, () => gc._IsBonusLevel);
        idle.Add(Ui.PushButton(bar, "SkipButton", Ui.Center, new Vector2(-190, 0), new Vector2(150, 150), face, icon: Icon("skip"), onClick: gc.SkipLevel).node, () => gc.ControlsWait);
        var hint = Ui.PushButton(bar, "HintButton", Ui.Center, new Vector2(190, 0), new Vector2(150, 150), Palette.Amber, icon: Icon("hint-bulb"), onClick: gc.ShowHint);
        // The hint button has a condition of its own, apart from the one shared by back, skip and
        // shop.
        idle.Add(hint.node, () => gc.HintWaits);
        var badge = Ui.Widget(hint.node, "Count", Ui.TopRight, new Vector2(-10, -10), new Vector2(64, 64));
        Ui.Panel(badge, Palette.Berry, 32, raycast: false);
        hud._HintsAvailableTxt = Ui.Label(Ui.Stretch(badge, "Text"), "0", 40, Color.white);
        // Takes the same corner and size as the Count badge and would cover it, so it is hidden
        // until the HUD shows it.
        var free = Ui.Widget(hint.node, "Free", Ui.TopRight, new Vector2(-10, -10), new Vector2(64, 64));
        Ui.Picture(free, Icon("play", 64));
        free.SetActive(false);
        hud._FreeHintsIconObj = free;
        idle.Add(Ui.PushButton(bar, "ShopButton", Ui.Center, new Vector2(375, 0), new Vector2(150, 150), Palette.Teal, icon: Icon("shop-bag"), onClick: gc.OpenShopNextTime).node,
            () => gc.ControlsWait);
    }

    private static readonly string[] Praises = ["Perfect!", "Awesome!", "Great Job!", "Brilliant!", "Well Done!", "Superb!"];

    private void BuildPraise(Node view)
    {
        var praise = Ui.Widget(view, "Praise", Ui.Top, new Vector2(0, -298), new Vector2(980, 90));
        gc._PraiseText = Ui.Label(praise, "", 64, Color.white, TextAlign.Center, 6, Palette.PraiseOutline);
        // Added to whatever the controller's list already holds, not put in its place.
        gc._PraiseStrings.AddRange(Praises);
    }

    private void BuildFinishParticles(Node view)
    {
        var node = Ui.Widget(view, "FinishParticles", Ui.Center, new Vector2(0, 0), new Vector2(10, 10));
        Burst(node, Icon("sparkle", 64), 60, 38, Palette.FinishSparkle, 1100);
        // Hidden so that the burst waits for the controller to show the node.
        node.SetActive(false);
        gc._PieceFinishParticles = node;
    }

    /// <summary>A one-shot burst of particles that plays whenever its node is shown.</summary>
    // A cream pill with the coin the flying coins land on and the total beside it.
    private (Node target, Text text) CoinTotal(Node total, float textWidth)
    {
        // The caller creates the pill and decides its place and size; this only fills it, and
        // returns the coin icon as the point the flying coins aim for.
        Ui.Panel(total, Palette.Cream, 40, raycast: false);
        var target = Ui.Widget(total, "CoinIcon", new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(68, 68));
        Ui.Picture(target, Icon("coin"));
        // Moved 26 right of the centre to clear the icon. In a pill 230 wide with a text width of
        // 130 the label runs from 76 to 206, and the icon ends at 36 + 34 = 70; a wider pill
        // allows a wider text.
        return (target, Ui.Label(Ui.Widget(total, "Text", Ui.Center, new Vector2(26, 0), new Vector2(textWidth, 70)), "0", 48, Palette.Ink));
    }

    /// <summary>
    /// Callers choose the count, size, colour and top speed, and the rest follows from these. With
    /// size 38 and speed 1100, particles shrink from 38 to 15.2 and start at speeds between 440 and
    /// 1100. The emitter sits on the given node, so that node's active state controls it.
    /// </summary>
    private static ParticleEmitter Burst(Node node, Sprite sprite, int count, float size, Color colour, float speed)
    {
        return node.AddComponent<ParticleEmitter>(p =>
        {
            p.sprite = sprite;
            p.burstCount = count;
            p.startSize = size;
            p.endSize = size * 0.4f;
            p.startColorA = colour;
            p.startColorB = Color.Lerp(colour, Color.white, 0.6f);
            p.speedMin = speed * 0.4f;
            p.speedMax = speed;
            p.lifetimeMin = 0.6f;
            p.lifetimeMax = 1.1f;
            p.gravity = new Vector2(0, -600);
            p.drawOrder = 150;
        });
    }

    // The game's own panels are shown and hidden by the level's flow; they pop in as they show (PanelPop). Esc
    // never closes one: the flow would be left with a hidden panel it still waits on (a level paid again, a timer
    // never started). Esc presses the main button or does nothing, as each says.
    private static (ShellPanel panel, Node card) Popup(Node view, string name, Vector2 cardSize, EscapeAnswer escape, float cardY = 0)
    {
        // With hidden false the panel comes back active, so each builder that calls this must end
        // by deactivating it, as the end screen, the mystery box and both bonus panels do.
        var (panel, card) = PopupPanel.Build(view, name, cardSize, escape, cardY, hidden: false);
        panel.node.AddComponent<PanelPop>(p => p._Parts.Add(card));
        return (panel, card);
    }

    /// <summary>
    /// Most of the card belongs to the rating code, which reveals it step by step. Stars, emoji,
    /// box progress and buttons therefore start inactive and the reward coin at zero scale; a part
    /// left visible here would show before its turn.
    /// </summary>
    private void BuildEndScreen(Node view, List<Image> tinted)
    {
        // Esc is the continue, once it shows; during the count-ups it does nothing.
        var (endPanel, card) = Popup(view, "EndScreen", new Vector2(900, 1180), EscapeAnswer.PressMainButton, -40);
        var panel = endPanel.node;
        // A star lands from ten times its size: it stays within the column, not over the window's letterbox.
        panel.AddComponent<RectMask>();
        gc._TransitionPanel = panel;
        gc._EndCardParts.Add(card);

        var ribbon = Ui.Widget(card, "Ribbon", Ui.Top, new Vector2(0, 10), new Vector2(760, 150));
        tinted.Add(Ui.Panel(ribbon, accent, 60, Color.Lerp(accent, Color.black, 0.2f), raycast: false));
        Ui.Label(Ui.Stretch(ribbon, "Title"), "Level Complete!", 70, Color.white, TextAlign.Center, 5, DarkOutline);

        var stars = Ui.Widget(card, "StarPanel", Ui.Top, new Vector2(0, -250), new Vector2(720, 240));
        rater._StarPanel = stars;
        // The middle star is larger and higher than its neighbours: i = 1 gives x = 0, y = 30 and
        // side 220, while i = 0 and i = 2 give x = -230 and 230, y = -10 and side 180.
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 230;
            float y = i == 1 ? 30 : -10;
            float side = i == 1 ? 220 : 180;
            // The empty slot is separate from the star laid over it and stays visible, so a star
            // that was not earned still shows its outline.
            Ui.Picture(Ui.Widget(stars, $"Slot {i + 1}", Ui.Center, new Vector2(x, y), new Vector2(side, side)), Icon("star-empty", 256));
            var star = Ui.Widget(stars, $"Star {i + 1}", Ui.Center, new Vector2(x, y), new Vector2(side, side));
            var img = Ui.Picture(star, Icon("star-filled", 256));
            star.SetActive(false);
            // Three lists are filled side by side: index i in _Stars, _StarFills and
            // _StarsParticles is the same star. Keep one entry in each per pass.
            rater._Stars.Add(star);
            rater._StarFills.Add(img);
            var burst = Ui.Widget(stars, $"StarBurst {i + 1}", Ui.Center, new Vector2(x, y), new Vector2(10, 10));
            Burst(burst, Icon("sparkle", 64), 24, 34, Palette.StarSparkle, 700);
            burst.SetActive(false);
            rater._StarsParticles.Add(burst);
        }

        var emoji = Ui.Widget(card, "Emoji", Ui.Top, new Vector2(0, -500), new Vector2(170, 170));
        // Starts with no sprite; the rating code gets the three candidates just below, in the
        // order of their numbers.
        rater._EmojiPlaceholder = Ui.Picture(emoji, null);
        rater._EmojiForStars.AddRange(new[] { Icon("emoji-1", 256), Icon("emoji-2", 256), Icon("emoji-3", 256) });
        emoji.SetActive(false);

        var bigCoin = Ui.Widget(card, "RewardCoin", Ui.Center, new Vector2(0, -120), new Vector2(170, 170));
        Ui.Picture(bigCoin, Icon("coin", 256));
        // Hidden by scale and not by deactivation: the node is active from the start, and it takes
        // a change of scale to make it appear.
        bigCoin.localScale = Vector3.Zero;
        rater._CenterCoinImg = bigCoin;
        var amount = Ui.Widget(card, "RewardAmount", Ui.Center, new Vector2(0, -250), new Vector2(300, 90));
        rater._CenterCoinCountText = Ui.Label(amount, "", 64, RewardGold, TextAlign.Center, 4, Color.white);

        // Over the HUD's own coin counter, which the backdrop dims: the coins fly to where the player expects them.
        (rater._CoinTargetPos, rater._TotalCoinText) = CoinTotal(Ui.Widget(panel, "TotalCoins", Ui.TopRight, new Vector2(-150, -110), new Vector2(230, 96)), 130);

        var box = Ui.Widget(card, "MysteryProgress", Ui.Bottom, new Vector2(0, 355), new Vector2(700, 110));
        var boxIcon = Ui.Widget(box, "Box", new Vector2(0, 0.5f), new Vector2(55, 0), new Vector2(110, 110));
        Ui.Picture(boxIcon, Icon("mystery-box"));
        var track = Ui.Widget(box, "Track", Ui.Center, new Vector2(60, 0), new Vector2(520, 56));
        Ui.Panel(track, Palette.Haze, 28, raycast: false);
        var boxFill = Ui.Panel(Ui.Stretch(track, "Fill", 5), Palette.Lavender, 18, Palette.Violet, raycast: false);
        boxFill.fillMethod = FillMethod.Horizontal;
        rater._MysteryBoxFillImg = boxFill;
        rater._MysteryBoxProgressText = Ui.Label(Ui.Stretch(track, "Text"), "0%", 40, Color.white, TextAlign.Center, 4, Palette.TextEdge);
        // A floor for the shrinking of the label, so a longer percentage stays legible over the
        // track.
        rater._MysteryBoxProgressText.minFontSize = 36;
        box.SetActive(false);
        rater._MysteryBoxProgressPanel = box;

        // Heights above the card's bottom edge: Retry spans 17 to 107, Continue 125 to 275 and the
        // box progress 300 to 410. Moving or enlarging one of them has to respect these gaps.
        var cont = Ui.PushButton(card, "ContinueButton", Ui.Bottom, new Vector2(0, 200), new Vector2(560, 150), Palette.Green, label: "Continue", fontSize: 64, onClick: gc.OnContinueClicked);
        cont.node.SetActive(false);
        rater._ContinueBtn = cont.node;
        // The panel answers Esc by pressing its main button, so it has to be told which one that
        // is.
        endPanel._MainButton = cont;
        var retry = Ui.PushButton(card, "RetryButton", Ui.Bottom, new Vector2(0, 62), new Vector2(300, 90), Palette.Calm, label: "Retry", fontSize: 54, onClick: gc.RetryLevel);
        retry.node.SetActive(false);
        rater._RetryBtn = retry.node;

        var end = Ui.Widget(card, "AllDone", Ui.Bottom, new Vector2(0, 140), new Vector2(760, 120));
        Ui.Label(end, "You have played every level!", 48, Palette.Ink);
        end.SetActive(false);
        rater._EndScreenPanel = end;

        // A bare node with no picture or text; it gives the rating code something to switch on and
        // off without any visible effect.
        var extra = Ui.Widget(card, "ClaimExtra", Ui.Bottom, new Vector2(0, 140), new Vector2(10, 10));
        extra.SetActive(false);
        rater._ClaimExtraPanel = extra;

        var confetti = Ui.Widget(panel, "Confetti", Ui.Top, new Vector2(0, 40), new Vector2(10, 10));
        // Set up apart from Burst because confetti behaves differently: it starts above the top
        // edge, is thrown downwards in a wide spread, turns as it falls, mixes two unrelated
        // colours and lives for 2.2 to 3.2 seconds.
        confetti.AddComponent<ParticleEmitter>(p =>
        {
            p.sprite = Icon("confetti", 64);
            p.burstCount = 120;
            p.startSize = 34;
            p.endSize = 30;
            p.aspect = 0.6f;
            p.startColorA = Palette.Pink;
            p.startColorB = Palette.Sky;
            p.angle = -90;
            p.spread = 80;
            p.speedMin = 300;
            p.speedMax = 900;
            p.lifetimeMin = 2.2f;
            p.lifetimeMax = 3.2f;
            p.gravity = new Vector2(0, -500);
            p.rotationSpeedMin = -360;
            p.rotationSpeedMax = 360;
            p.drawOrder = 150;
        });
        confetti.SetActive(false);
        rater._StarConfettiParticles = confetti;
        panel.SetActive(false);
    }

    private void BuildMysteryBox(Node view)
    {
        // Esc would have to choose between the prize and giving it up: the player's buttons do. Enter opens it.
        var (boxPanel, card) = Popup(view, "MysteryBox", new Vector2(860, 1100), EscapeAnswer.Nothing);
        var panel = boxPanel.node;
        gc._MysteryBoxPanel = panel;
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -100), new Vector2(760, 110)), "Mystery Box!", 78, Palette.Ink);
        var rays = Ui.Widget(card, "Rays", Ui.Center, new Vector2(0, 80), new Vector2(640, 640));
        gc._GodRays = Ui.Picture(rays, Icon("rays", 512));
        // At 20 degrees a second the rays take 18 seconds for a full turn.
        rays.AddComponent<Spin>(s => s.degreesPerSecond = 20);
        var boxImg = Ui.Widget(card, "Box", Ui.Center, new Vector2(0, 80), new Vector2(360, 360));
        gc._MysterBoxImg = Ui.Picture(boxImg, Icon("mystery-box", 512));

        // The coin and hint icons inside share one spot and are both left active; only their
        // parent is hidden. The controller holds each of them, so the one not won can be switched
        // off before the prize shows.
        var prize = Ui.Widget(card, "Prize", Ui.Center, new Vector2(0, 80), new Vector2(600, 400));
        var coinIcon = Ui.Widget(prize, "CoinIcon", Ui.Center, new Vector2(0, 60), new Vector2(240, 240));
        Ui.Picture(coinIcon, Icon("gift-coins", 256));
        gc._MysteryCoinIcon = coinIcon;
        var hintIcon = Ui.Widget(prize, "HintIcon", Ui.Center, new Vector2(0, 60), new Vector2(240, 240));
        Ui.Picture(hintIcon, Icon("gift-hints", 256));
        gc._MysteryHintIcon = hintIcon;
        gc._MysteryRewardText = Ui.Label(Ui.Widget(prize, "Text", Ui.Center, new Vector2(0, -130), new Vector2(500, 120)), "", 96, RewardGold, TextAlign.Center, 5, Color.white);
        prize.SetActive(false);

        var buttons = Ui.Widget(card, "Buttons", Ui.Bottom, new Vector2(0, 150), new Vector2(760, 260));
        // Has nothing to draw and starts inactive; it lies outside the Buttons node, so hiding the
        // buttons does not affect it.
        gc._MysteryBtnInteractionBtns = Ui.Widget(card, "Collected", Ui.Bottom, new Vector2(0, 150), new Vector2(10, 10));
        gc._MysteryBtnInteractionBtns.SetActive(false);
        var open = Ui.PushButton(buttons, "OpenButton", Ui.Top, new Vector2(0, -70), new Vector2(520, 140), Palette.Lavender, label: "Open", fontSize: 64, onClick: gc.OpenMysteryBox);
        gc._OpenMysteryBoxBtn = open.node;
        boxPanel._MainButton = open;
        gc._SkipMysteryBoxBtn = Ui.PushButton(buttons, "SkipButton", Ui.Bottom, new Vector2(0, 40), new Vector2(300, 90), Palette.Calm, label: "Skip", fontSize: 54, onClick: gc.SkipMysteryBox).node;

        // Each row of the prize table becomes a new reward object, in table order and with
        // repeated rows kept. An empty table adds nothing.
        foreach (var p in content.tables.mysteryBoxPrizes)
            gc._PossibleMysteryBoxRewards.Add(new MysteryBoxReward { _Type = p.type, rewardCount = p.count });

        // The counters the prize flies into stand where the game view's own are, over the dim.
        var reveal = panel.AddComponent<PrizeReveal>(r =>
        {
            r._Box = boxImg;
            r._Rays = rays;
            r._Prize = prize;
            r._CoinSprite = Icon("coin");
            r._HintSprite = Icon("hint-bulb");
            // Lets the reveal write a running count into the real counters without knowing the HUD
            // or the rating code. The labels are looked up at each call, so they need not exist
            // yet when this is set.
            r._ShowCount = (type, n) =>
            {
                var text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // A hint count goes to the hint badge alone; any other type goes to both coin
                // counters, the one in play and the one on the end screen, so they stay equal. A
                // label that was not set is skipped.
                foreach (var label in type == MysteryRewardType.Hint ? new[] { hud._HintsAvailableTxt } : new[] { rater._TotalCoinInGameplay, rater._TotalCoinText })
                    if (label != null) label.text = text;
            };
        });
        (reveal._CoinCounter, reveal._CoinCounterText) = PrizeCounter(Ui.Widget(panel, "CoinCounter", Ui.TopRight, new Vector2(-150, -110), new Vector2(230, 96)), Icon("coin"));
        (reveal._HintCounter, reveal._HintCounterText) = PrizeCounter(Ui.Widget(panel, "HintCounter", Ui.Bottom, new Vector2(190, 125), new Vector2(230, 96)), Icon("hint-bulb"));
        // Eight pictures made once for the prize's flight. They all start with the coin, but the
        // reveal gets the Image itself along with both sprites, so it can turn them into hints.
        for (int i = 0; i < 8; i++)
        {
            var flier = Ui.Widget(panel, $"Flier {i + 1}", Vector2.Zero, Vector2.Zero, new Vector2(90, 90));
            reveal._Fliers.Add(Ui.Picture(flier, Icon("coin")));
            flier.SetActive(false);
        }
        gc._PrizeReveal = reveal;
        panel.SetActive(false);
    }

    /// <summary>
    /// Laid out like CoinTotal, but for any icon. It returns the whole counter instead of the icon,
    /// because the reveal has to show and hide it, and it starts hidden.
    /// </summary>
    private static (Node counter, Text text) PrizeCounter(Node counter, Sprite icon)
    {
        Ui.Panel(counter, Palette.Cream, 40, raycast: false);
        Ui.Picture(Ui.Widget(counter, "Icon", new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(68, 68)), icon);
        var text = Ui.Label(Ui.Widget(counter, "Text", Ui.Center, new Vector2(26, 0), new Vector2(130, 70)), "0", 48, Palette.Ink);
        counter.SetActive(false);
        return (counter, text);
    }

    private void BuildBonusPanels(Node view)
    {
        // Esc does not start the timer behind the player's back, nor hide the panel with the timer not started.
        var (introPanel, card) = Popup(view, "BonusIntro", new Vector2(860, 820), EscapeAnswer.Nothing);
        // Kept in a local so that the Start button's handler can test and hide the very panel it
        // belongs to.
        var intro = introPanel.node;
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -110), new Vector2(760, 120)), "Bonus Level!", 84, TextContrast.ReadableOn(Palette.Orange, Color.white), TextAlign.Center, 5, Color.white);
        // Wrapped, not shrunk to fit: a dialog's body stays at least 18 px in the default window.
        Ui.Label(Ui.Widget(card, "Body", Ui.Center, new Vector2(0, 40), new Vector2(740, 260)), "Join pieces before the time runs out. Every joined piece pays coins!", 46, Palette.Ink).wordWrap = true;
        introPanel._MainButton = Ui.PushButton(card, "StartButton", Ui.Bottom, new Vector2(0, 130), new Vector2(520, 150), Palette.Green, label: "Start", fontSize: 64, onClick: () =>
        {
            // A second press in the same frame (a click and Enter) would start the timer again.
            if (!intro.activeSelf) return;
            // Hidden before the timer starts, since the check above relies on it: a second press
            // then finds the panel inactive and returns.
            intro.SetActive(false);
            hud.StartBonusTimer();
        });
        intro.SetActive(false);
        gc._BonusIntroPanel = intro;

        // The claim comes by itself and the level goes on after it: Esc has nothing to do. Enter claims.
        var (endPanel, endCard) = Popup(view, "BonusComplete", new Vector2(860, 1000), EscapeAnswer.Nothing);
        var end = endPanel.node;
        gc._BonusFeedback = Ui.Label(Ui.Widget(endCard, "Headline", Ui.Top, new Vector2(0, -110), new Vector2(760, 120)), "", 76, Palette.Ink);
        var coin = Ui.Widget(endCard, "Coin", Ui.Center, new Vector2(0, 90), new Vector2(220, 220));
        Ui.Picture(coin, Icon("coin", 256));
        coin.localScale = Vector3.Zero;
        rater._BonusCenterCoinImg = coin;
        var bonusAmount = Ui.Widget(endCard, "RewardAmount", Ui.Center, new Vector2(0, -70), new Vector2(300, 90));
        rater._BonusCenterCoinCountText = Ui.Label(bonusAmount, "", 64, RewardGold, TextAlign.Center, 4, Color.white);
        (rater._BonusCoinTargetPos, rater._TotalCoinInBonus) = CoinTotal(Ui.Widget(endCard, "Total", Ui.Top, new Vector2(0, -230), new Vector2(260, 80)), 170);

        var claims = Ui.Widget(endCard, "ClaimButtons", Ui.Bottom, new Vector2(0, 140), new Vector2(760, 160));
        // No ad network is attached on the desktop: the video claims would pay without a video, or nothing.
        bool videos = (gc.runtime.GetService<IDevice>()?.platform ?? PlatformKind.Other) != PlatformKind.Other;
        // With video claims the three buttons stand at -250, 0 and 250; without them this one is
        // alone and moves to the centre. A missing device service counts as PlatformKind.Other, so
        // it also means no videos.
        endPanel._MainButton = Ui.PushButton(claims, "Claim1", Ui.Center, new Vector2(videos ? -250 : 0, 0), new Vector2(220, 130), Palette.Green, label: "x1", fontSize: 60, onClick: () => gc.ClaimBonusReward(1));
        rater._Claim3XBtn = Ui.PushButton(claims, "Claim3", Ui.Center, new Vector2(0, 0), new Vector2(220, 130), Palette.Amber, label: "x3", icon: Icon("play", 64), fontSize: 60, onClick: () => gc.ClaimBonusReward(3)).node;
        rater._Claim5XBtn = Ui.PushButton(claims, "Claim5", Ui.Center, new Vector2(250, 0), new Vector2(220, 130), Palette.Pink, label: "x5", icon: Icon("play", 64), fontSize: 60, onClick: () => gc.ClaimBonusReward(5)).node;
        // The x3 and x5 buttons are built on every platform and only switched off here, so the
        // rating code's two fields are set either way.
        rater._Claim3XBtn.SetActive(videos);
        rater._Claim5XBtn.SetActive(videos);
        gc._BonusBtns = claims;
        // Closing claims the plain reward exactly as x1 does, so leaving this way does not lose
        // the coins.
        var close = Ui.CloseButton(endCard, "CloseButton", new Vector2(-80, -80), Icon("close"), onClick: () => gc.ClaimBonusReward(1));
        close.node.SetActive(false);
        gc._BonusCloseBtn = close.node;
        var timeUp = Ui.Widget(endCard, "TimeUp", Ui.Center, new Vector2(0, -120), new Vector2(600, 80));
        Ui.Label(timeUp, "Time's up!", 56, TextContrast.ReadableOn(Palette.Rose, Palette.Frost));
        timeUp.SetActive(false);
        gc._TimeupFeedback = timeUp;
        end.SetActive(false);
        gc._BonusCompletePanel = end;
    }

    private void BuildRewardLabel(Node view)
    {
        // A template for the coin labels that rise during play. Its starting height is the
        // controller's own constant, so the two agree on where the movement begins. The text sits
        // on a child, not on this node.
        var label = Ui.Widget(view, "RewardLabel", Ui.Center, new Vector2(0, GameController.RewardLabelStart), new Vector2(300, 110));
        Ui.Label(Ui.Stretch(label, "Text"), "+0", 80, Palette.Sunflower, TextAlign.Center, 6, Palette.RewardOutline);
        label.SetActive(false);
        gc._RewardPrefab = label;
    }

    // Under the end card, over the bottom bar's top edge: in view through the finish and the count-ups alike.
    private void BuildHurryHint(Node view)
    {
        // Centred at 262 and 78 high, it begins 223 above the bottom edge, 13 clear of the bottom
        // bar, whose top is at 40 + 170 = 210.
        var hint = Ui.Widget(view, "HurryHint", Ui.Bottom, new Vector2(0, 262), new Vector2(480, 78));
        // Lets presses pass through the hint to whatever lies beneath it.
        hint.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Ui.Panel(hint, Palette.Ink with { a = 0.9f }, 39, raycast: false);
        Ui.Label(Ui.Stretch(hint, "Text"), CelebrationHurry.HintText, 48, Color.white);
        hint.SetActive(false);
        // The component is optional, but it must already be on the controller's node when the view
        // is built; otherwise nothing holds the hint and it stays hidden.
        if (gc.node.GetComponent<CelebrationHurry>() is { } hurry) hurry._Hint = hint;
    }

    private void BuildFlyingCoins(Node view)
    {
        var layer = Ui.Stretch(view, "FlyingCoins");
        for (int i = 0; i < 10; i++)
        {
            var coin = Ui.Widget(layer, $"Coin {i + 1}", Vector2.Zero, Vector2.Zero, new Vector2(90, 90));
            Ui.Picture(coin, Icon("coin"));
            coin.SetActive(false);
            // The rating code and the HUD receive the same ten nodes, not ten each, so a flight
            // started by one uses the coins the other may still be moving.
            rater._Coins.Add(coin);
            hud._Coins.Add(coin);
        }
    }
}
