/*
 * Draws the test network's ads and passes presses back to it; it holds no ad state of its own.
 * Build creates both canvases hidden and hands over the network, so it has to run before anything
 * is shown. From then on TestAdNetwork drives it: ShowFullscreen repaints the one card for the
 * current ad, SetSecondsLeft and CountdownEnded follow the network's timer, and the hide methods
 * only deactivate a canvas. Button presses go the other way, to the network, which decides whether
 * they count and then calls back here to hide the ad.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// What the test network draws: a full-screen ad (dimmed screen, an "AD" card with a colourful
/// placeholder, a countdown, a close button) on a canvas above everything, and a bottom banner strip
/// just below it. Built once, on the first ad shown.
/// </summary>
public sealed class TestAdOverlay : Behaviour
{
    /// <summary>Above every game canvas; the banner sits one step below full-screen ads.</summary>
    public const int FULLSCREEN_SORTING_ORDER = 30000;
    public const int BANNER_SORTING_ORDER = 29990;

    /// <summary>Banner strip height in reference canvas units (a phone banner is about 1/15 of the screen).</summary>
    public const float BANNER_HEIGHT = 180f;

    private static readonly Color Ink = new(0.1f, 0.11f, 0.16f);
    private static readonly Color Dim = new(0.04f, 0.05f, 0.09f, 0.9f);
    private static readonly Color Orange = new(1f, 0.55f, 0.12f);
    private static readonly Color Gold = new(1f, 0.82f, 0.18f);
    private static readonly Color Green = new(0.3f, 0.78f, 0.3f);

    // Sky, hill, tank colours per creative, so consecutive ads look different.
    private static readonly (Color sky, Color hill, Color body)[] Palettes =
    [
        (new(0.36f, 0.72f, 0.98f), new(0.35f, 0.78f, 0.32f), new(0.2f, 0.42f, 0.95f)),
        (new(0.98f, 0.55f, 0.42f), new(0.95f, 0.78f, 0.3f), new(0.62f, 0.25f, 0.85f)),
        (new(0.45f, 0.3f, 0.8f), new(0.2f, 0.75f, 0.7f), new(0.95f, 0.3f, 0.35f)),
        (new(0.3f, 0.85f, 0.75f), new(0.55f, 0.85f, 0.3f), new(0.98f, 0.5f, 0.1f)),
    ];

    /// <summary>
    /// Centre x, y and diameter of each circle, measured from the middle of the 960 by 1000 art
    /// panel. The circles overlap to read as one cloud and must stay within the panel: the highest
    /// reaches 340 + 90 = 430 of the 500 available.
    /// </summary>
    private static readonly (float x, float y, float d)[] Cloud = [(-300f, 320f, 140f), (-200f, 340f, 180f), (-100f, 315f, 130f)];

    /// <summary>
    /// The sprites are shared by all widgets that use them and carry only the shape. Colour is set
    /// on each Image, so tinting one widget leaves the others alone, while changing a sprite here
    /// changes each widget drawn with it.
    /// </summary>
    private static readonly Sprite Rounded = new("AdRounded") { shape = SpriteShape.RoundedRectangle, cornerRadius = 56f };
    private static readonly Sprite RoundedSmall = new("AdRoundedSmall") { shape = SpriteShape.RoundedRectangle, cornerRadius = 24f };
    private static readonly Sprite Circle = new("AdCircle") { shape = SpriteShape.Circle };

    [NotCopied] private TestAdNetwork? _network;

    /// <summary>
    /// These stay null between AddComponent and the building calls in Build, which is why the show
    /// and hide methods test them before use.
    /// </summary>
    public SceneObject? fullscreen { get; private set; }
    public SceneObject? banner { get; private set; }
    public Text? countdown { get; private set; }
    public Text? rewardLine { get; private set; }
    public Button? closeButton { get; private set; }
    public Button? callToAction { get; private set; }
    public Text? subtitle { get; private set; }
    public Text? bannerText { get; private set; }

    /// <summary>
    /// Only the parts whose colour depends on the palette are kept, for ShowFullscreen to repaint.
    /// The sun, clouds, barrel and wheels keep the colours they were built with.
    /// </summary>
    private Image? _sky;
    private Image? _hill;
    private Image? _hill2;
    private Image? _ground;
    private Image? _body;
    private Image? _turret;
    private SceneObject? _countdownBadge;
    private SceneObject? _rewardPill;
    private Image? _rewardPillImage;

    /// <summary>
    /// Called by the network when it has no overlay yet or the old one was destroyed, so a rebuilt
    /// overlay starts with both canvases hidden and must be told again what to show.
    /// </summary>
    internal static TestAdOverlay Build(Transform parent, TestAdNetwork network)
    {
        var root = new SceneObject("TestAdOverlay", parent);
        var overlay = root.AddComponent<TestAdOverlay>();
        overlay._network = network;
        overlay.BuildFullscreen(root.transform);
        overlay.BuildBanner(root.transform);
        return overlay;
    }

    // ---- building ----

    private void BuildFullscreen(Transform parent)
    {
        var canvas = RectTransform.Create("AdFullscreenCanvas", parent);
        canvas.Stretch();
        canvas.sceneObject.AddComponent<Canvas>().sortingOrder = FULLSCREEN_SORTING_ORDER;
        fullscreen = canvas.sceneObject;

        // The dim takes every touch, so nothing of the game below can be pressed.
        var dim = Widget("Dim", canvas, Vector2.Zero, Vector2.Zero);
        dim.Stretch();
        dim.sceneObject.AddComponent<Image>().color = Dim;

        // The rows share the card's height of 860 units either way from its centre: the art spans
        // 780 down to -220, the headline -270 to -390, the subtitle -400 to -480 and the button
        // -555 to -725. Moving or enlarging one row means checking its neighbours.
        var card = Widget("Card", canvas, new Vector2(1060f, 1720f), new Vector2(0f, -40f));
        Img(card, Rounded, new Color(0.98f, 0.97f, 0.94f));

        // The art stays inside its panel (widgets are not clipped): sky, sun, clouds, hills, ground, a toy tank.
        var art = Widget("Art", card, new Vector2(960f, 1000f), new Vector2(0f, 280f));
        _sky = Img(art, Rounded, Palettes[0].sky);
        Img(Widget("Sun", art, new Vector2(220f, 220f), new Vector2(260f, 300f)), Circle, Gold);
        foreach (var (x, y, d) in Cloud)
            Img(Widget("Cloud", art, new Vector2(d, d), new Vector2(x, y)), Circle, new Color(1f, 1f, 1f, 0.92f));
        _hill2 = Img(Widget("HillBack", art, new Vector2(420f, 420f), new Vector2(-250f, -120f)), Circle, Shade(Palettes[0].hill, 0.85f));
        _hill = Img(Widget("Hill", art, new Vector2(360f, 360f), new Vector2(260f, -160f)), Circle, Shade(Palettes[0].hill, 0.92f));
        // Added after the hills so that it covers their lower halves. Its bottom edge is -335 -
        // 165 = -500, exactly the panel's lower edge, so a taller ground or a lower position would
        // stick out.
        _ground = Img(Widget("Ground", art, new Vector2(960f, 330f), new Vector2(0f, -335f)), Rounded, Palettes[0].hill);
        var tank = Widget("Tank", art, new Vector2(420f, 300f), new Vector2(0f, -250f));
        _body = Img(Widget("Body", tank, new Vector2(420f, 130f), new Vector2(0f, 20f)), RoundedSmall, Palettes[0].body);
        // Added before the turret, which hides its inner end: the barrel starts at 160 - 130 = 30
        // and the turret reaches to -10 + 90 = 80.
        Img(Widget("Barrel", tank, new Vector2(260f, 56f), new Vector2(160f, 130f)), RoundedSmall, Orange);
        _turret = Img(Widget("Turret", tank, new Vector2(180f, 180f), new Vector2(-10f, 110f)), Circle, Shade(Palettes[0].body, 1.15f));
        Img(Widget("WheelL", tank, new Vector2(110f, 110f), new Vector2(-130f, -40f)), Circle, Ink);
        Img(Widget("WheelM", tank, new Vector2(110f, 110f), new Vector2(0f, -40f)), Circle, Ink);
        Img(Widget("WheelR", tank, new Vector2(110f, 110f), new Vector2(130f, -40f)), Circle, Ink);

        // Wide enough for the word in every language ("PUBBLICITÀ", "REKLAMA").
        var badge = Widget("AdBadge", card, new Vector2(250f, 96f), Vector2.Zero);
        // Measured from the card's top left corner to the badge's centre: with a width of 250 the
        // badge starts 170 - 125 = 45 units in from the left edge.
        Anchor(badge, new Vector2(0f, 1f), new Vector2(170f, -90f));
        Img(badge, RoundedSmall, Gold);
        Label(badge, "AD", 60, Ink);

        Label(Widget("Headline", card, new Vector2(980f, 120f), new Vector2(0f, -330f)), "AD_HEADLINE", 88, Ink);
        subtitle = Label(Widget("Subtitle", card, new Vector2(980f, 80f), new Vector2(0f, -440f)), "", 46, new Color(0.42f, 0.44f, 0.5f));
        // Has to follow Label, which makes each text bold.
        subtitle.bold = false;

        var cta = Widget("CallToAction", card, new Vector2(720f, 170f), new Vector2(0f, -640f));
        var ctaImage = Img(cta, Rounded, Orange);
        callToAction = cta.sceneObject.AddComponent<Button>();
        callToAction.targetGraphic = ctaImage;
        callToAction.onClick.AddListener(OnCallToAction);
        Label(cta, "AD_PLAY_NOW", 72, Color.white);

        // The card's top right corner: the countdown, replaced by the close button when it may be
        // pressed. On the card, not the window's corner, where it sat on the game's coin balance.
        var countdownBadge = Widget("Countdown", card, new Vector2(150f, 150f), Vector2.Zero);
        Anchor(countdownBadge, Vector2.One, new Vector2(-100f, -100f));
        Img(countdownBadge, Circle, new Color(0f, 0f, 0f, 0.6f));
        countdown = Label(countdownBadge, "5", 80, Color.white);
        _countdownBadge = countdownBadge.sceneObject;

        var close = Widget("Close", card, new Vector2(150f, 150f), Vector2.Zero);
        // Same size, anchor and offset as the countdown badge, because the two take turns in this
        // spot. Move them together.
        Anchor(close, Vector2.One, new Vector2(-100f, -100f));
        var closeImage = Img(close, Circle, Color.white);
        closeButton = close.sceneObject.AddComponent<Button>();
        closeButton.targetGraphic = closeImage;
        closeButton.onClick.AddListener(OnClose);
        Label(close, "×", 84, Ink);

        // Top centre, rewarded ads only: "Reward in N s", then "Reward granted!".
        var pill = Widget("RewardPill", canvas, new Vector2(680f, 130f), Vector2.Zero);
        Anchor(pill, new Vector2(0.5f, 1f), new Vector2(-60f, -170f));
        _rewardPillImage = Img(pill, Rounded, new Color(0f, 0f, 0f, 0.6f));
        rewardLine = Label(pill, "", 60, Color.white);
        _rewardPill = pill.sceneObject;

        // Deactivating the whole canvas also removes the dim, so the game below gets its touches
        // back whenever no full-screen ad is up.
        fullscreen.SetActive(false);
    }

    private void BuildBanner(Transform parent)
    {
        var canvas = RectTransform.Create("AdBannerCanvas", parent);
        canvas.Stretch();
        canvas.sceneObject.AddComponent<Canvas>().sortingOrder = BANNER_SORTING_ORDER;
        banner = canvas.sceneObject;

        // A phone banner is narrower than the screen: the kit's backdrop shows at its sides.
        var strip = Widget("Banner", canvas, new Vector2(1100f, BANNER_HEIGHT - 16f), Vector2.Zero);
        // Centred 90 units above the bottom edge. The strip is 180 - 16 = 164 high, so it fills 8
        // to 172 and leaves a margin of 8 above and below within BANNER_HEIGHT.
        Anchor(strip, new Vector2(0.5f, 0f), new Vector2(0f, BANNER_HEIGHT * 0.5f));
        var stripImage = Img(strip, RoundedSmall, new Color(0.12f, 0.16f, 0.32f));
        var click = strip.sceneObject.AddComponent<Button>();
        click.targetGraphic = stripImage;
        click.onClick.AddListener(OnBannerClick);

        var badge = Widget("AdBadge", strip, new Vector2(150f, 70f), new Vector2(-455f, 0f));
        Img(badge, RoundedSmall, Gold);
        Label(badge, "AD", 44, Ink);
        Img(Widget("Dot1", strip, new Vector2(70f, 70f), new Vector2(-335f, 0f)), Circle, Orange);
        Img(Widget("Dot2", strip, new Vector2(70f, 70f), new Vector2(-255f, 0f)), Circle, Green);
        Img(Widget("Dot3", strip, new Vector2(70f, 70f), new Vector2(-175f, 0f)), Circle, new Color(0.3f, 0.6f, 1f));
        // Spans -115 to 515 in the strip: clear of the last dot, which ends at -140, and inside
        // the strip's right edge at 550.
        bannerText = Label(Widget("Text", strip, new Vector2(630f, 120f), new Vector2(200f, 0f)), "", 46, Color.white);

        banner.SetActive(false);
    }

    /// <summary>
    /// A factor below 1 darkens and one above 1 lightens; alpha is kept. Channels are capped at 1,
    /// so a blue of 0.95 times 1.15 gives 1, not 1.0925.
    /// </summary>
    private static Color Shade(Color c, float k) => new(MathF.Min(1f, c.r * k), MathF.Min(1f, c.g * k), MathF.Min(1f, c.b * k), c.a);

    private static RectTransform Widget(string name, RectTransform parent, Vector2 size, Vector2 position)
    {
        var rt = RectTransform.Create(name, parent.transform);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Pins both anchors to one point of the parent, so sizeDelta remains the widget's real size.
    /// It replaces the position given to Widget, which is why callers pass zero there.
    /// </summary>
    private static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
    }

    private static Image Img(RectTransform rt, Sprite sprite, Color color)
    {
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    // A label on a widget that already carries an image gets its own child node, filling it.
    private static Text Label(RectTransform parent, string text, int size, Color color)
    {
        Text t;
        // Looks for an Image at the moment of the call, so a widget needing both must get its Img
        // before its Label; otherwise the text lands on the widget's own node.
        if (parent.sceneObject.GetComponent<Image>() == null) t = parent.sceneObject.AddComponent<Text>();
        else
        {
            var rt = RectTransform.Create("Label", parent.transform);
            // Once stretched, sizeDelta is relative to the parent, so the negative width is an
            // inset: 24 in total on the 720 wide button, 15 on the 150 wide close button.
            rt.Stretch();
            // Clear of the shape's rounded ends.
            rt.sizeDelta = new Vector2(-MathF.Min(24f, parent.sizeDelta.X * 0.1f), 0f);
            t = rt.sceneObject.AddComponent<Text>();
        }
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.bold = true;
        t.alignment = TextAnchor.MiddleCenter;
        // The text lies over its button's image and must let presses through to it.
        t.raycastTarget = false;
        // Worded texts are table keys (numbers and symbols stay as they are); a long translation
        // shrinks to fit its box rather than breaking over lines.
        t.autoSize = true;
        t.autoSizeMax = size;
        t.autoSizeMin = size / 2;
        t.wrap = false;
        // "AD" and "AD_PLAY_NOW" are bound as keys; "5", "×" and the empty texts hold no letter
        // and are left alone. The empty ones are bound later, when their values are known.
        if (text.Any(char.IsLetter)) I18nElement.Bind(t, text);
        return t;
    }

    // ---- showing ----

    internal void ShowFullscreen(string format, AdInfo ad, int seconds)
    {
        // The number at the end of the creative's name picks the palette: "creative-7" gives 7 % 4
        // = 3, the last one, and "creative-8" starts again at 0.
        var p = Palettes[CreativeIndex(ad) % Palettes.Length];
        if (_sky != null) _sky.color = p.sky;
        if (_ground != null) _ground.color = p.hill;
        if (_hill != null) _hill.color = Shade(p.hill, 0.92f);
        if (_hill2 != null) _hill2.color = Shade(p.hill, 0.85f);
        if (_body != null) _body.color = p.body;
        if (_turret != null) _turret.color = Shade(p.body, 1.15f);
        var rewarded = format == TestAdNetwork.REWARDED;
        if (subtitle != null) I18nElement.Bind(subtitle, rewarded ? "AD_REWARDED" : "AD_INTERSTITIAL", ad.networkName, ad.creativeIdentifier);
        _rewardPill?.SetActive(rewarded);
        // The card is reused, so this undoes the green that CountdownEnded left after an earlier
        // rewarded ad.
        if (_rewardPillImage != null) _rewardPillImage.color = new Color(0f, 0f, 0f, 0.6f);
        // Rewarded ads may be left at any time (without the reward); interstitials after their countdown.
        closeButton?.sceneObject.SetActive(rewarded);
        // Together with the line above this keeps one of the two in the corner: the badge for an
        // interstitial, the close button for a rewarded ad, whose seconds appear in the pill
        // instead.
        _countdownBadge?.SetActive(!rewarded);
        SetSecondsLeft(format, seconds);
        // Comes last, so the canvas appears with the new ad's colours, texts and buttons already
        // in place.
        fullscreen?.SetActive(true);
    }

    /// <summary>
    /// The seconds arrive rounded up, so 4.2 seconds left reads 5. During a countdown the network
    /// calls this only when the whole number changes, not on each frame.
    /// </summary>
    internal void SetSecondsLeft(string format, int seconds)
    {
        if (format == TestAdNetwork.REWARDED)
        {
            if (rewardLine != null) I18nElement.Bind(rewardLine, "AD_REWARD_IN", seconds);
        }
        else if (countdown != null) countdown.text = seconds.ToString(CultureInfo.InvariantCulture);
    }

    internal void CountdownEnded(string format)
    {
        if (format == TestAdNetwork.REWARDED)
        {
            if (rewardLine != null) I18nElement.Bind(rewardLine, "AD_REWARD_GRANTED");
            if (_rewardPillImage != null) _rewardPillImage.color = Green;
        }
        // This swap matters for interstitials; a rewarded ad has had its close button, and no
        // badge, since it was shown.
        _countdownBadge?.SetActive(false);
        closeButton?.sceneObject.SetActive(true);
    }

    internal void HideFullscreen() => fullscreen?.SetActive(false);

    internal void ShowBanner(AdInfo ad)
    {
        if (bannerText != null) I18nElement.Bind(bannerText, "AD_BANNER", ad.networkName);
        banner?.SetActive(true);
    }

    internal void HideBanner() => banner?.SetActive(false);

    /// <summary>
    /// NumberStyles.None accepts digits only, so the result cannot be negative and the modulo in
    /// ShowFullscreen stays within the palettes. A name without a dash, or with a tail that is no
    /// number or too large for an int, gives 0.
    /// </summary>
    private static int CreativeIndex(AdInfo ad)
    {
        var id = ad.creativeIdentifier;
        var dash = id.LastIndexOf('-');
        return dash >= 0 && int.TryParse(id.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>
    /// The network ignores the press unless the ad may be closed, and otherwise ends it and calls
    /// HideFullscreen.
    /// </summary>
    private void OnClose() => _network?.PressClose();

    /// <summary>
    /// Reports a click only; the ad stays up and its countdown goes on.
    /// </summary>
    private void OnCallToAction() => _network?.PressAd();

    private void OnBannerClick() => _network?.PressBanner();
}
