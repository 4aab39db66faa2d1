/*
 * Builds the coin menu's widget tree in code and wires it to the objects that drive it. Install
 * makes one full-canvas root, puts the sliding side buttons in it first and the three pop-ups
 * after them, and hands buttons, slide positions and pop-up objects to the CoinManager. It then
 * connects the zone timer, lifts the coin balance above the new root, and adds the progress bar
 * behaviour and the stat panel where the scene has what they need. The private builders share
 * small helpers for cards, icons, price rows and ad labels, and set up layout and references
 * rather than the behaviour of the components they fill.
 */
using System.Numerics;
using Kestrune.Content.Effects;
using Kestrune.Content.Menus;
using Kestrune.Engine;

namespace Kestrune.Content.Economy;

/// <summary>What <see cref="CoinMenusContent.Install"/> placed in the scene.</summary>
public sealed record CoinMenusScene(PopUpBuy buy, PopUpAddCoins addCoins, PopUpUpgrade upgrade, ProgressBar? progressBar, StatsBar? statsBar);

/// <summary>
/// The crafting ground's coin menu: the upgrade, buy and coins buttons that slide in from the right
/// while the player stands at a displayer, the three pop-ups they open (each dimming the world, with
/// a close button and prices beside their coin icon), the level progress bar's behaviour and the
/// tank's stat panel over the dock.
/// </summary>
public static class CoinMenusContent
{
    /// <summary>Coins granted by the add-coins pop-up.</summary>
    public const int BonusCoins = 500;

    /// <summary>Coins one part upgrade costs.</summary>
    public const int UpgradePrice = 300;

    // How far right of its place a hidden button waits: clear of the screen edge.
    private const float OffScreenShift = 700f;

    private static readonly Color CardRim = new(0.78f, 0.7f, 0.58f, 1f);
    private static readonly Color Well = new(0.93f, 0.89f, 0.8f, 1f);

    /// <summary>
    /// Both sprites are made on first use and then shared by every menu built later. The coin one
    /// is created only when the game's own sprite list has no usable "Coin".
    /// </summary>
    private static readonly Lazy<Sprite> AdSprite = new(() => new Sprite("AdMarker", EconomyContent.AdTexture()) { shape = SpriteShape.Textured });
    private static readonly Lazy<Sprite> FallbackCoin = new(() => new Sprite("Coin", EffectSprites.CoinTexture()) { shape = SpriteShape.Textured });

    /// <summary>
    /// Builds the coin menu on <paramref name="canvas"/> and hands its widgets to <paramref name="coins"/>;
    /// the zone timer of <paramref name="flow"/> opens and closes it. Call it after the menus and the
    /// economy (the coin balance is kept drawn above the pop-ups).
    /// </summary>
    public static CoinMenusScene Install(Game game, RectTransform canvas, FullGameController flow, CoinManager coins)
    {
        // All four are checked before anything is created, so a null argument leaves no half-built
        // menu on the canvas. Parts inside them, such as the sprite list, the slider or the tank,
        // may still be missing and are handled where they are used.
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(flow);
        ArgumentNullException.ThrowIfNull(coins);

        var root = MenuWidgets.Fill(canvas.transform, "CoinMenu");
        var coinSprite = Named(game, "Coin") ?? FallbackCoin.Value;

        // The side buttons come before the pop-ups because later siblings are drawn on top: an
        // open pop-up's veil then covers the buttons too.
        BuildSlidingGroup(root, coins, coinSprite);
        var buy = BuildBuy(root, coinSprite);
        var add = BuildAddCoins(root, coinSprite);
        var upgrade = BuildUpgrade(root, game, coinSprite);
        // The manager gets the scene objects, which start inactive, while the returned record
        // carries the components on them.
        coins.buyPopUp = buy.sceneObject;
        coins.addCoinsPopUp = add.sceneObject;
        coins.upgradePopUp = upgrade.sceneObject;

        // Without an interaction slider the menu is still built, but nothing in this method
        // connects it to a zone timer that could open it.
        if (flow.interactionSlider != null) flow.interactionSlider.displayerMenu = coins;

        // The balance stays readable over a pop-up's veil.
        var balance = canvas.transform.Find("Economy");
        // The last sibling is drawn last. This must follow the creation of the CoinMenu root,
        // which would otherwise be added after the balance and cover it. With no "Economy" node
        // the order is left alone.
        balance?.SetSiblingIndex(canvas.transform.childCount - 1);

        // The cast gives null when the game's menu is of another type, and the progress bar is
        // then left out of the result.
        var progress = AttachProgressBar(game.menuGame as MenuGame);
        var stats = BuildStatsPanel(game, flow);
        return new CoinMenusScene(buy, add, upgrade, progress, stats);
    }

    // ---- the sliding group ----

    private static void BuildSlidingGroup(RectTransform root, CoinManager coins, Sprite coinSprite)
    {
        var slide = MenuWidgets.Fill(root.transform, "SlidingButtons");
        // Two empty marker nodes give the ends of the slide: one at the group's own origin, the
        // other 700 to its right. They share a parent with the button groups, so their local
        // positions can be compared directly.
        var on = RectTransform.Create("OnScreenPos", slide.transform);
        var off = RectTransform.Create("OffScreenPos", slide.transform);
        off.transform.localPosition = new Vector3(OffScreenShift, 0f, 0f);
        coins.onScreenPos = on.transform;
        coins.offScreenPos = off.transform;

        // Upgrade and buy never show together (one applies to owned parts, the other to locked ones), so
        // they share the first place of the right-hand column.
        coins.bUpgrade = SideButton(slide, "Upgrade", "UPGRADE", 0, MenuWidgets.Blue, MenuWidgets.BlueDark, null);
        coins.bBuy = SideButton(slide, "Buy", "BUY", 0, MenuWidgets.Green, MenuWidgets.GreenDark, coinSprite);
        coins.bCoins = SideButton(slide, "Coins", "ADD_COINS", 1, MenuWidgets.Gold, MenuWidgets.GoldDark, AdSprite.Value);
    }

    /// <summary>
    /// Used for the group's height and for its place in the column. The button inside is sized 440
    /// by 190 with the number written out, so a change here needs the same change there.
    /// </summary>
    private const float SideButtonHeight = 190f;

    // A right-edge button inside its own group node, which is what slides; slot counts down the column.
    private static Button SideButton(RectTransform parent, string name, string label, int slot, Color face, Color rim, Sprite? icon)
    {
        var group = RectTransform.Create(name + "Group", parent.transform);
        // Anchored to the canvas's top right with the pivot in the middle of the right edge, so
        // the negative X leaves exactly the side margin between button and screen edge, whatever
        // the button's width.
        group.anchorMin = group.anchorMax = HudLayout.TopRight;
        group.pivot = new Vector2(1f, 0.5f);
        group.sizeDelta = new Vector2(440f, SideButtonHeight);
        group.anchoredPosition = new Vector2(-HudLayout.SideMargin, HudLayout.ColumnSlot(slot, SideButtonHeight));
        // The button's own text stays empty because the label is added below, where it can make
        // room for an icon and shrink to fit. What is returned is the button, not the group around
        // it.
        var b = MenuWidgets.ChunkyButton(group.transform, "b" + name, "", new Vector2(0.5f, 0.5f), new Vector2(440f, 190f), Vector2.Zero,
            face, rim, Color.white);
        // Relies on ChunkyButton making a child named "Face"; the label and icon hang on it. The
        // price row and the ad labels depend on the same name.
        var faceNode = b.transform.Find("Face")!;
        var text = MenuWidgets.Label(faceNode, "tLabel", label, 68, Color.white);
        // With an icon the label gives up its left part. The icon, 110 wide at -150, ends at -95,
        // and the label, 280 wide at 55, begins at -85, which leaves a gap of 10. Without one the
        // label is 380 wide and centred.
        text.rectTransform.sizeDelta = new Vector2(icon != null ? 280f : 380f, 150f);
        text.rectTransform.anchoredPosition = new Vector2(icon != null ? 55f : 0f, 0f);
        // Longer words shrink from 68 down to 36 at the least to stay within the label's width.
        text.autoSize = true;
        text.autoSizeMax = 68;
        text.autoSizeMin = 36;
        if (icon != null) Icon(faceNode, "iIcon", icon, new Vector2(-150f, 0f), 110f);
        return b;
    }

    // ---- pop-ups ----

    private static PopUpBuy BuildBuy(RectTransform root, Sprite coinSprite)
    {
        var (popup, card) = PopUp(root, "PopUpBuy", new Vector2(980f, 1180f), "NEW_PART", out var close);
        var (holder, icon) = PartFrame(card, new Vector2(0f, 150f), 440f);
        var (priceCoin, price) = PriceRow(card.transform, coinSprite, new Vector2(0f, -170f), 110f, 100);
        var bBuy = MenuWidgets.ChunkyButton(card.transform, "bBuy", "BUY", new Vector2(0.5f, 0.5f), new Vector2(600f, 210f), new Vector2(0f, -410f),
            MenuWidgets.Green, MenuWidgets.GreenDark, Color.white, 96);

        // The component only receives references here. No price is set, unlike in the upgrade
        // pop-up, and the price label is still empty at this point.
        var p = popup.sceneObject.AddComponent<PopUpBuy>();
        p.bClose = close;
        p.bBuy = bBuy;
        p.iHolder = holder;
        p.iIcon = icon;
        p.tPrice = price;
        p.iPriceCoin = priceCoin;
        p.unaffordableColor = MenuWidgets.Red;
        // Switched off last, once the widgets are wired, so the pop-up stays hidden until
        // something activates its object.
        popup.sceneObject.SetActive(false);
        return p;
    }

    private static PopUpAddCoins BuildAddCoins(RectTransform root, Sprite coinSprite)
    {
        var (popup, card) = PopUp(root, "PopUpAddCoins", new Vector2(980f, 1120f), "FREE_COINS", out var close);
        var pile = MenuWidgets.Node(card.transform, "Pile", new Vector2(0.5f, 0.5f), new Vector2(360f), new Vector2(0f, 150f));
        MenuWidgets.Paint(pile, new Color(1f, 0.9f, 0.45f, 0.45f), MenuWidgets.Circle("CoinGlow"));
        Icon(pile.transform, "iCoin", coinSprite, Vector2.Zero, 280f);
        var amount = MenuWidgets.Label(card.transform, "tBonusCoinsAmount", "", 130, MenuWidgets.Gold, 8f);
        // "+ 500" as one group, centred under the coin pile.
        amount.alignment = TextAnchor.MiddleLeft;
        // The two labels meet near the same line: the amount is left-aligned from 225 - 300 = -75,
        // and the plus is right-aligned up to -145 + 60 = -85. The sign therefore stays 10 from
        // the first digit however long the amount is.
        amount.rectTransform.sizeDelta = new Vector2(600f, 200f);
        amount.rectTransform.anchoredPosition = new Vector2(225f, -120f);
        var plus = MenuWidgets.Label(card.transform, "tPlus", "+", 130, MenuWidgets.Gold, 8f);
        plus.alignment = TextAnchor.MiddleRight;
        plus.rectTransform.sizeDelta = new Vector2(120f, 200f);
        plus.rectTransform.anchoredPosition = new Vector2(-145f, -120f);
        var collect = MenuWidgets.ChunkyButton(card.transform, "bCollect", "", new Vector2(0.5f, 0.5f), new Vector2(620f, 210f), new Vector2(0f, -370f),
            MenuWidgets.Green, MenuWidgets.GreenDark, Color.white);
        AdButtonLabel(collect, new Vector2(620f, 210f), "COLLECT", 84);

        var p = popup.sceneObject.AddComponent<PopUpAddCoins>();
        // The amount label was created empty; the pop-up gets the number and the label together,
        // so BonusCoins is the one place to change the grant.
        p.bonusCoinsAmount = BonusCoins;
        p.tBonusCoinsAmount = amount;
        p.bClose = close;
        p.bCollect = collect;
        popup.sceneObject.SetActive(false);
        return p;
    }

    private static PopUpUpgrade BuildUpgrade(RectTransform root, Game game, Sprite coinSprite)
    {
        var (popup, card) = PopUp(root, "PopUpUpgrade", new Vector2(1020f, 1500f), "UPGRADE", out var close);
        var (holder, icon) = PartFrame(card, new Vector2(0f, 340f), 380f);

        var row = MenuWidgets.Node(card.transform, "Stars", new Vector2(0.5f, 0.5f), new Vector2(800f, 150f), new Vector2(0f, 70f));
        var setter = row.sceneObject.AddComponent<StarsSetter>();
        var full = Named(game, "Star");
        var empty = Named(game, "StarEmpty");
        // One star per part level, with index 0 at the left. The setter is given the full stars
        // alone; the empty slots behind them stay as the background.
        var stars = new SceneObject[DataManager.MAX_PART_LEVEL];
        for (var i = 0; i < stars.Length; i++)
        {
            // Subtracting 2 centres a row of five: the stars stand at -320, -160, 0, 160 and 320,
            // and with icons 130 wide they just fit the 800 wide row. Another maximum level needs
            // another offset, and perhaps another spacing.
            var at = new Vector2((i - 2) * 160f, 0f);
            var slot = Icon(row.transform, "Slot" + i, empty, at, 130f);
            // When the game has no star sprites, plain tinted images stand in: grey for the slot
            // and gold for the star. The star is added after its slot, so it covers it.
            if (empty == null) slot.color = new Color(0.8f, 0.8f, 0.82f, 1f);
            var star = Icon(row.transform, "Star" + i, full, at, 130f);
            if (full == null) star.color = MenuWidgets.Gold;
            stars[i] = star.sceneObject;
        }
        setter.stars = stars;

        // The three hints and the full-level text below all sit at the same spot, 170 under the
        // card's centre, so no more than one of them may be shown at a time. The numbers fill the
        // hint text and change no stat; their order differs by part, with the wheels' going speed,
        // health, attack.
        var wheels = Hint(card, "StatWheels", new Color(0.36f, 0.82f, 0.3f, 1f), "WHEELS_HINT", 0.2, 10, 0.5);
        var armor = Hint(card, "StatArmor", new Color(0.25f, 0.6f, 0.98f, 1f), "ARMOR_HINT", 10, 0.2, 0.5);
        var canon = Hint(card, "StatCanon", new Color(0.98f, 0.55f, 0.15f, 1f), "CANON_HINT", 0.5, 10, 0.2);
        var maxText = MenuWidgets.Label(card.transform, "FullLevelText", "MAX_LEVEL", 110, MenuWidgets.Gold, 8f);
        maxText.rectTransform.anchoredPosition = new Vector2(0f, -170f);

        var money = MenuWidgets.ChunkyButton(card.transform, "bUpgradeWithMoney", "", new Vector2(0.5f, 0.5f), new Vector2(420f, 210f), new Vector2(-230f, -470f),
            MenuWidgets.Gold, MenuWidgets.GoldDark, Color.white);
        // The price row is placed on the button's face rather than on the card, so coin and amount
        // belong to the button and are centred on it.
        var (priceCoin, price) = PriceRow(money.transform.Find("Face")!, coinSprite, Vector2.Zero, 110f, 84);
        var reward = MenuWidgets.ChunkyButton(card.transform, "bUpgradeWithReward", "", new Vector2(0.5f, 0.5f), new Vector2(420f, 210f), new Vector2(230f, -470f),
            MenuWidgets.Blue, MenuWidgets.BlueDark, Color.white);
        AdButtonLabel(reward, new Vector2(420f, 210f), "FREE", 76);

        var p = popup.sceneObject.AddComponent<PopUpUpgrade>();
        p.bClose = close;
        p.bUpgradeWithMoney = money;
        p.bUpgradeWithReward = reward;
        p.starSetter = setter;
        p.iHolder = holder;
        p.iIcon = icon;
        p.statHolderWheels = wheels;
        p.statHolderArmor = armor;
        p.statHolderCanon = canon;
        p.fullLevelText = maxText.sceneObject;
        // The cost is handed over here, so the pop-up's price and the label that displays it come
        // from UpgradePrice.
        p.price = UpgradePrice;
        p.tUpgradePrice = price;
        p.iPriceCoin = priceCoin;
        p.unaffordableColor = MenuWidgets.Red;
        popup.sceneObject.SetActive(false);
        return p;
    }

    // The label of a button paid with an ad: the words take the whole face (long ones, "БЕСПЛАТНО",
    // "EINSAMMELN", need it) and the ad marker sits over the button's top left corner.
    private static void AdButtonLabel(Button button, Vector2 size, string key, int fontSize)
    {
        var face = button.transform.Find("Face")!;
        var label = MenuWidgets.Label(face, "tLabel", key, fontSize, Color.white);
        // The marker goes on the button itself, not on its face, so it can stick out. For a 620 by
        // 210 button its centre is at (-280, 95), and with a size of 110 it reaches 25 past the
        // left edge and 45 past the top.
        label.rectTransform.sizeDelta = new Vector2(size.X - MenuWidgets.ButtonMargin(size), size.Y * 0.75f);
        Icon(button.transform, "iAd", AdSprite.Value, new Vector2(-size.X * 0.5f + 30f, size.Y * 0.5f - 10f), 110f);
    }

    // A full-screen pop-up: the veil, a cream card with a rim, a title and a round red close button.
    private static (RectTransform popup, RectTransform card) PopUp(RectTransform root, string name, Vector2 size, string title, out Button close)
    {
        // Order decides what covers what: the veil first, then the card, and inside the card the
        // rim before the face. The rim has the card's size but sits 22 lower, so just its bottom
        // strip shows as an edge.
        var popup = MenuWidgets.Fill(root.transform, name);
        MenuWidgets.Veil(popup.transform);
        var card = MenuWidgets.Node(popup.transform, "Card", new Vector2(0.5f, 0.5f), size, new Vector2(0f, 80f));
        var rim = MenuWidgets.Node(card.transform, "Rim", new Vector2(0.5f, 0.5f), size, new Vector2(0f, -22f));
        MenuWidgets.Paint(rim, CardRim, MenuWidgets.Rounded("CardRim", 90f));
        MenuWidgets.Paint(MenuWidgets.Fill(card.transform, "Face"), MenuWidgets.Card, MenuWidgets.Rounded("CardFace", 90f), raycast: true);
        // The ribbon ends short of the close button in the card's corner.
        var ribbonWidth = MathF.Min(760f, size.X - 250f);
        var ribbon = MenuWidgets.Pill(card.transform, "Ribbon", new Vector2(0.5f, 1f), new Vector2(ribbonWidth, 170f), Vector2.Zero, MenuWidgets.Blue, MenuWidgets.BlueDark);
        var t = MenuWidgets.InPill(MenuWidgets.Label(ribbon.transform, "tTitle", title, 92, Color.white, 7f));
        t.autoSize = true;
        t.autoSizeMax = 92;
        t.autoSizeMin = 44;
        close = MenuWidgets.ChunkyButton(card.transform, "bClose", "×", new Vector2(1f, 1f), new Vector2(150f, 150f), new Vector2(-30f, -30f),
            MenuWidgets.Red, MenuWidgets.RedDark, Color.white, 84);
        return (popup, card);
    }

    // The displayer type's frame with the part's icon on it.
    private static (Image holder, Image icon) PartFrame(RectTransform card, Vector2 at, float size)
    {
        // Three layers from back to front: the well, 60 larger than the frame, then the frame,
        // then the part's icon at 70 percent. A size of 440 gives 500, 440 and 308. Frame and icon
        // start without a sprite and are returned for the pop-up to fill.
        var well = MenuWidgets.Node(card.transform, "Well", new Vector2(0.5f, 0.5f), new Vector2(size + 60f), at);
        MenuWidgets.Paint(well, Well, MenuWidgets.Rounded("Well", 70f));
        var holder = Icon(well.transform, "iHolder", null, Vector2.Zero, size);
        var icon = Icon(well.transform, "iIcon", null, Vector2.Zero, size * 0.7f);
        return (holder, icon);
    }

    // A coin icon and the amount beside it.
    private static (Image coin, StyledText price) PriceRow(Transform parent, Sprite coinSprite, Vector2 at, float iconSize, int fontSize)
    {
        var rowNode = MenuWidgets.Node(parent, "Price", new Vector2(0.5f, 0.5f), new Vector2(420f, iconSize), at);
        var coin = Icon(rowNode.transform, "iCoin", coinSprite, new Vector2(-120f, 0f), iconSize);
        var price = MenuWidgets.Label(rowNode.transform, "tPrice", "", fontSize, Color.white, 7f);
        // The amount is left-aligned from 75 - 130 = -55, while a 110 wide coin ends at -65. Price
        // and coin thus stay 10 apart for any number of digits, but a larger icon would close that
        // gap.
        price.rectTransform.sizeDelta = new Vector2(260f, iconSize * 1.3f);
        price.rectTransform.anchoredPosition = new Vector2(75f, 0f);
        price.alignment = TextAnchor.MiddleLeft;
        return (coin, price);
    }

    private static SceneObject Hint(RectTransform card, string name, Color color, string key, params object[] gains)
    {
        // The pill's rim is its face colour darkened to 65 percent, so a hint needs one colour
        // from its caller.
        var pill = MenuWidgets.Pill(card.transform, name, new Vector2(0.5f, 0.5f), new Vector2(880f, 150f), new Vector2(0f, -170f), color,
            new Color(color.r * 0.65f, color.g * 0.65f, color.b * 0.65f, 1f));
        var t = MenuWidgets.Label(pill.transform, "tHint", "", 60, Color.white, 6f);
        t.rectTransform.sizeDelta = new Vector2(800f, 130f);
        // The label starts empty because the text needs the gains put into it, which goes through
        // Translate rather than the plain label call.
        MenuWidgets.Translate(t, key, gains);
        return pill.sceneObject;
    }

    private static Image Icon(Transform parent, string name, Sprite? sprite, Vector2 at, float size)
    {
        // The sprite may be null, in which case the image is a plain one that callers can tint.
        // White leaves a sprite's own colours unchanged, and keeping the aspect stops a sprite
        // that is not square from being stretched into the square node.
        var rt = MenuWidgets.Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(size), at);
        var image = MenuWidgets.Paint(rt, Color.white, sprite);
        image.preserveAspect = true;
        return image;
    }

    // ---- the level bar and the stat panel ----

    private static ProgressBar? AttachProgressBar(MenuGame? hud)
    {
        if (hud == null || hud.progressBar == null) return null;
        // Takes a ProgressBar that is already there before adding one, so a second call on the
        // same menu does not stack two of them on one node.
        var bar = hud.progressBar.GetComponent<ProgressBar>() ?? hud.progressBar.AddComponent<ProgressBar>();
        bar.fill = hud.progressFill;
        bar.tPourcentage = hud.tProgress;
        return bar;
    }

    // Three short bars (health green, attack orange, speed blue) that fill as parts are mounted, at the
    // head of the in-game menu's left column while the tank is being built (never over the figure).
    private static StatsBar? BuildStatsPanel(Game game, FullGameController flow)
    {
        // The panel needs both a tank to report on and a MenuGame to sit in; if either is missing
        // nothing is created and the result is null.
        var tank = flow.dockManager?.theTank;
        if (tank == null || game.menuGame is not MenuGame hud) return null;
        var panel = RectTransform.Create("StatsBar", hud.transform);
        // Goes into both the size and the column slot, so the two cannot drift apart. The three
        // rows, 70 apart, are laid out for this height.
        const float height = 230f;
        panel.anchorMin = panel.anchorMax = HudLayout.TopLeft;
        panel.pivot = new Vector2(0f, 0.5f);
        panel.sizeDelta = new Vector2(420f, height);
        panel.anchoredPosition = new Vector2(HudLayout.SideMargin, HudLayout.ColumnSlot(0, height));
        // Registers the panel with the menu's HudSwap as ground-only. Without that component the
        // panel is still built, but nothing here ties its visibility to the ground.
        hud.GetComponent<HudSwap>()?.AddGroundOnly(panel.sceneObject);
        MenuWidgets.Paint(panel, new Color(0.07f, 0.09f, 0.15f, 0.72f), MenuWidgets.Rounded("StatsBack", 40f));
        var bar = panel.sceneObject.AddComponent<StatsBar>();
        bar.sHealth = StatSlider(panel, "STAT_HP", 70f, new Color(0.36f, 0.82f, 0.3f, 1f));
        bar.sAttack = StatSlider(panel, "STAT_ATK", 0f, new Color(0.98f, 0.55f, 0.15f, 1f));
        bar.sSpeed = StatSlider(panel, "STAT_SPD", -70f, new Color(0.25f, 0.6f, 0.98f, 1f));
        // The tank keeps the reference to the bar, so its sliders are reached from there; they are
        // created at zero.
        tank.statBar = bar;
        return bar;
    }

    private static Slider StatSlider(RectTransform panel, string label, float y, Color color)
    {
        // Label and track share the 420 wide panel: the label covers -195 to -85 and the track -70
        // to 190, leaving 15 between them. Both are centred on y, so a row moves as one.
        var name = MenuWidgets.Label(panel.transform, "t" + label, label, 40, Color.white, 4f);
        name.rectTransform.sizeDelta = new Vector2(110f, 56f);
        name.rectTransform.anchoredPosition = new Vector2(-140f, y);
        var track = MenuWidgets.Node(panel.transform, "s" + label, new Vector2(0.5f, 0.5f), new Vector2(260f, 36f), new Vector2(60f, y));
        MenuWidgets.Paint(track, new Color(1f, 1f, 1f, 0.2f), MenuWidgets.Rounded("StatTrack", 18f));
        var fillArea = MenuWidgets.Fill(track.transform, "Fill");
        MenuWidgets.Paint(fillArea, color, MenuWidgets.Rounded("StatFill", 18f));
        // The slider sits on the track and drives the coloured fill inside it. It is not
        // interactable, so it works as a gauge the player cannot drag.
        var slider = track.sceneObject.AddComponent<Slider>();
        slider.fillRect = fillArea;
        slider.interactable = false;
        slider.value = 0f;
        return slider;
    }

    private static Sprite? Named(Game game, string name)
    {
        // Gives the first entry whose name matches exactly, case included, and that really holds a
        // sprite; null entries and entries without one are passed over. Null means there is no
        // such sprite or no list at all, and each caller has its own substitute.
        var sprites = game.vfxManager?.sprites;
        if (sprites == null) return null;
        foreach (var s in sprites)
            if (s != null && s.name == name && s.sprite != null) return s.sprite;
        return null;
    }
}
