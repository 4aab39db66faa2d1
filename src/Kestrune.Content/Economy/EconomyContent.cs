using System.Numerics;
using Kestrune.Content.Effects;
using Kestrune.Engine;

namespace Kestrune.Content.Economy;

/// <summary>What <see cref="EconomyContent.Install"/> placed in the scene.</summary>
public sealed record EconomyScene(CoinManager coinManager, CurrencyManager currencyManager, CurrencyDisplay woodDisplay);

/// <summary>
/// The money on screen: the coin balance top right (coin icon and a bold counting number, above every
/// menu), the typed currency store with its icons, and a wood display under the coins that menus may
/// show (hidden at first: wood starts at zero with every scene and nothing earns it yet).
/// </summary>
public static class EconomyContent
{
    private static readonly Color Pill = new(0.07f, 0.09f, 0.15f, 0.55f);
    private static readonly Color Outline = new(0.1f, 0.06f, 0.02f, 1f);
    private static readonly Color WoodLight = new(0.78f, 0.52f, 0.28f);
    private static readonly Color WoodDark = new(0.45f, 0.27f, 0.12f);
    private static readonly Color WoodRing = new(0.93f, 0.76f, 0.5f);

    private static readonly Lazy<Sprite> WoodSprite = new(() => new Sprite("Wood", WoodTexture()) { shape = SpriteShape.Textured });
    private static readonly Lazy<Sprite> AdSprite = new(() => new Sprite("AdMarker", AdTexture()) { shape = SpriteShape.Textured });
    private static readonly Lazy<Sprite> FallbackCoin = new(() => new Sprite("Coin", EffectSprites.CoinTexture()) { shape = SpriteShape.Textured });

    /// <summary>
    /// Builds the economy under <paramref name="canvas"/> (the game's screen canvas) and returns its
    /// pieces. Call it after the menus so that the coin balance draws above them. The player reaches the
    /// coins through the returned <see cref="EconomyScene.coinManager"/>.
    /// </summary>
    public static EconomyScene Install(Game game, RectTransform canvas)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(canvas);
        var coinSprite = CoinSprite(game);

        var root = RectTransform.Create("Economy", canvas.transform);
        root.Stretch();

        // Made first, with its icons on it, so that every display below finds it when it wakes.
        var store = new SceneObject("CurrencyManager", root.transform);
        var wood = store.AddComponent<CurrencyItem>();
        wood.currencyType = CurrencyManager.CurrencyType.Wood;
        wood.iconCurrency = WoodSprite.Value;
        var currencyManager = store.AddComponent<CurrencyManager>();

        // Level with the menus' top bar (the level pill in the middle, settings top left), in the
        // corner between the pill and the screen edge.
        var coinsRt = Counter(root, "CoinDisplay", coinSprite, Menus.HudLayout.CoinPillPosition, Menus.HudLayout.CoinPillSize, Menus.HudLayout.CoinFontSize, out var coinIcon, out var coinText);
        var coins = coinsRt.sceneObject.AddComponent<CoinManager>();
        coins.tCoins = coinText;
        coins.coinIcon = coinIcon.transform;

        var woodRt = Counter(root, "WoodDisplay", WoodSprite.Value, new Vector2(-30f, -310f), new Vector2(290f, 116f), 64, out var woodIcon, out var woodText);
        woodRt.sceneObject.SetActive(false);
        var woodDisplay = woodRt.sceneObject.AddComponent<CurrencyDisplay>();
        woodDisplay.currencyType = CurrencyManager.CurrencyType.Wood;
        woodDisplay.styledDisplay = woodText;
        woodDisplay.currencyIcon = woodIcon;

        return new EconomyScene(coins, currencyManager, woodDisplay);
    }

    /// <summary>
    /// A grant button: a rounded gold button with "+value" and the earned currency's icon, and for its
    /// mode the ad marker or the price with the paid currency's icon. Build it after <see cref="Install"/>
    /// (it takes the currency store when it wakes).
    /// </summary>
    public static CurrencyButton BuildCurrencyButton(RectTransform parent, string name, CurrencyButton.ObtainableBy mode,
        CurrencyManager.CurrencyType earned, int value, CurrencyManager.CurrencyType needed = CurrencyManager.CurrencyType.None, int price = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rt = RectTransform.Create(name, parent.transform);
        rt.sceneObject.SetActive(false);
        rt.sizeDelta = new Vector2(460f, 200f);
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = EffectPalette.Gold;
        image.sprite = new Sprite("Rounded") { shape = SpriteShape.RoundedRectangle, cornerRadius = 56f };
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;

        var earnedIcon = Icon(rt, "iEarned", IconOf(earned), new Vector2(-150f, 0f), 120f);
        var tValue = Label(rt, "tValue", "", 80, TextAnchor.MiddleLeft, new Vector2(60f, 0f), new Vector2(260f, 160f));

        var ad = Icon(rt, "iRewarded", AdSprite.Value, new Vector2(200f, 80f), 90f);
        var paid = Icon(rt, "iPrice", IconOf(needed), new Vector2(-40f, -140f), 80f);
        var tPrice = Label(rt, "tPrice", "", 64, TextAnchor.MiddleLeft, new Vector2(90f, -140f), new Vector2(200f, 100f));

        var b = rt.sceneObject.AddComponent<CurrencyButton>();
        b.obtainableBy = mode;
        b.typeEarned = earned;
        b.value = value;
        b.typeNeeded = needed;
        b.priceCurrency = price;
        b.textValue = tValue;
        b.rewardedIcon = ad;
        b.currencyIcon = paid;
        b.priceText = tPrice;
        earnedIcon.raycastTarget = false;
        rt.sceneObject.SetActive(true);
        return b;
    }

    // A dark pill anchored top right with an icon on its left and a bold outlined number.
    private static RectTransform Counter(RectTransform parent, string name, Sprite? icon, Vector2 position, Vector2 size, int fontSize,
        out Image iconImage, out StyledText text)
    {
        var rt = RectTransform.Create(name, parent.transform);
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(1f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        var pill = rt.sceneObject.AddComponent<Image>();
        pill.color = Pill;
        pill.sprite = new Sprite("Pill") { shape = SpriteShape.RoundedRectangle, cornerRadius = size.Y / 2f };
        pill.raycastTarget = false;

        var iconSize = size.Y * 0.84f;
        iconImage = Icon(rt, "iCurrency", icon, Vector2.Zero, iconSize);
        var irt = iconImage.rectTransform;
        irt.anchorMin = irt.anchorMax = new Vector2(0f, 0.5f);
        irt.anchoredPosition = new Vector2(size.Y * 0.5f, 0f);

        var textRt = RectTransform.Create("tBalance", rt.transform);
        textRt.anchorMin = new Vector2(0f, 0f);
        textRt.anchorMax = new Vector2(1f, 1f);
        // The number starts just past the coin: the pill's width goes to the digits.
        textRt.offsetMin = new Vector2(size.Y * 0.88f, 0f);
        textRt.offsetMax = new Vector2(-size.Y * 0.16f, 0f);
        text = textRt.sceneObject.AddComponent<StyledText>();
        text.text = "";
        text.fontSize = fontSize;
        // Long balances shrink to fit the corner instead of running under the level pill.
        text.autoSize = true;
        text.autoSizeMax = fontSize;
        text.autoSizeMin = fontSize / 2;
        text.bold = true;
        text.wrap = false;
        // Centred between the coin and the round end: a short balance does not leave the pill's middle empty.
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.outlineColor = Outline;
        text.outlineWidth = 5f;
        text.shadow = true;
        text.raycastTarget = false;
        return rt;
    }

    private static Image Icon(RectTransform parent, string name, Sprite? sprite, Vector2 position, float size)
    {
        var rt = RectTransform.Create(name, parent.transform);
        rt.sizeDelta = new Vector2(size, size);
        rt.anchoredPosition = position;
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    private static StyledText Label(RectTransform parent, string name, string value, int size, TextAnchor alignment, Vector2 position, Vector2 box)
    {
        var rt = RectTransform.Create(name, parent.transform);
        rt.sizeDelta = box;
        rt.anchoredPosition = position;
        var t = rt.sceneObject.AddComponent<StyledText>();
        t.text = value;
        t.fontSize = size;
        t.bold = true;
        t.wrap = false;
        t.alignment = alignment;
        t.color = Color.white;
        t.outlineColor = Outline;
        t.outlineWidth = 4f;
        t.raycastTarget = false;
        return t;
    }

    private static Sprite? IconOf(CurrencyManager.CurrencyType type) =>
        type == CurrencyManager.CurrencyType.Wood ? WoodSprite.Value : null;

    // The catalogue's coin, so the balance and the floating numbers share one picture.
    private static Sprite CoinSprite(Game game)
    {
        var sprites = game.vfxManager?.sprites;
        if (sprites != null)
        {
            foreach (var s in sprites)
                if (s != null && s.name == "Coin" && s.sprite != null) return s.sprite;
        }
        return FallbackCoin.Value;
    }

    /// <summary>A log end: bark rim, pale wood and growth rings.</summary>
    internal static Texture2D WoodTexture(int size = 96)
    {
        var s = size;
        var c = new Vector2(s / 2f);
        return new IconPainter(s, "Wood")
            .Fill(IconPainter.Circle(c, s * 0.46f), WoodDark)
            .Fill(IconPainter.Circle(c, s * 0.38f), WoodLight)
            .Fill(IconPainter.Ring(c, s * 0.27f, s * 0.022f), WoodDark)
            .Fill(IconPainter.Ring(c, s * 0.16f, s * 0.022f), WoodDark)
            .Fill(IconPainter.Circle(c, s * 0.06f), WoodDark)
            .Fill(IconPainter.Circle(c - new Vector2(s * 0.18f, s * 0.18f), s * 0.05f), WoodRing)
            .Done();
    }

    /// <summary>The rewarded-ad marker: a play triangle on a rounded red tag.</summary>
    internal static Texture2D AdTexture(int size = 96)
    {
        var s = size;
        var c = new Vector2(s / 2f);
        return new IconPainter(s, "AdMarker")
            .Fill(IconPainter.Box(c, new Vector2(s * 0.46f, s * 0.34f), s * 0.12f), EffectPalette.Danger)
            .Fill(IconPainter.Polygon([new(s * 0.4f, s * 0.32f), new(s * 0.68f, s * 0.5f), new(s * 0.4f, s * 0.68f)]), Color.white)
            .Done();
    }
}
