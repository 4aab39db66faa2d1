/*
 * Builds the canvas for a TestDriver and carries input between it and the driver. Build creates
 * the widgets and stores those needed later in a Refs object tied to the driver; ReadStick and
 * BotInput look it up there, so Build has to run before they can reach the joystick or the button.
 * Clicks and slider changes reach the driver through listeners, while the driver fetches the stick
 * itself by calling ReadStick. BotInput works from the other end, writing stick and pointer state
 * into the world's input.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Color = Kestrune.Engine.Color;
using Image = Kestrune.Engine.Image;

namespace Kestrune.Desktop;

/// <summary>
/// The test scene's canvas: a rounded button that counts clicks and changes colour, a slider that
/// resizes the player cube, a radial gauge, a label with accents and symbols, and the joystick in the
/// lower part of the screen that drives the cube.
/// </summary>
internal static class TestSceneUi
{
    /// <summary>
    /// Indexed by the click count modulo the length, so the colours repeat after every fourth
    /// click.
    /// </summary>
    private static readonly Color[] ButtonColours =
        [new(1f, 0.55f, 0.1f), new(0.2f, 0.7f, 0.3f), new(0.25f, 0.5f, 0.95f), new(0.85f, 0.25f, 0.5f)];

    /// <summary>
    /// The widgets and bot state of one driver, kept here so that the driver needs no UI fields.
    /// </summary>
    private sealed class Refs
    {
        public Button? button;
        public Image? buttonImage;
        public Text? buttonLabel;
        public DynamicJoystick? joystick;
        public Image? gauge;
        /// <summary>
        /// True from the tick that presses the pointer until the next one, which releases it.
        /// </summary>
        public bool botHolding;
        /// <summary>
        /// Time on the bot's own clock, in seconds, from which the next tap may start.
        /// </summary>
        public float nextBotClick = 1.5f;
    }

    /// <summary>
    /// Weak keys let a driver be collected together with its entry, even though the button's
    /// listener in that entry refers back to the driver.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TestScene.TestDriver, Refs> RefsOf = new();

    /// <summary>
    /// Meant to run once for a driver: a second call would reuse its Refs but add another event
    /// system and canvas.
    /// </summary>
    public static void Build(TestScene.TestDriver driver)
    {
        var refs = RefsOf.GetOrCreateValue(driver);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var root = canvas.transform;

        var rounded = new Sprite("Rounded") { shape = SpriteShape.RoundedRectangle, cornerRadius = 70 };
        var circle = new Sprite("Circle") { shape = SpriteShape.Circle };

        // Button, top centre.
        var b = Node("Button", root, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(700, 220));
        refs.buttonImage = b.sceneObject.AddComponent<Image>();
        refs.buttonImage.sprite = rounded;
        refs.buttonImage.color = ButtonColours[0];
        refs.button = b.sceneObject.AddComponent<Button>();
        refs.button.targetGraphic = refs.buttonImage;
        refs.button.AttachTint();
        var label = Node("Label", b, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Replaces the point anchor given to Node: anchors at opposite corners with no extra size
        // make the label exactly as large as the button.
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.One;
        label.sizeDelta = Vector2.Zero;
        refs.buttonLabel = label.sceneObject.AddComponent<StyledText>();
        refs.buttonLabel.text = "Clicks: 0";
        refs.buttonLabel.fontSize = 84;
        refs.buttonLabel.bold = true;
        refs.buttonLabel.alignment = TextAnchor.MiddleCenter;
        // Keeps the label from taking the pointer hits meant for the button beneath it.
        refs.buttonLabel.raycastTarget = false;
        ((StyledText)refs.buttonLabel).outlineWidth = 4;
        ((StyledText)refs.buttonLabel).outlineColor = new Color(0, 0, 0, 0.6f);
        // Click has to come first, because the colour and the text use the new count. The first
        // click makes it 1 and picks the second colour; the fourth gives 4 % 4 = 0, the first
        // colour again.
        refs.button.onClick.AddListener(() =>
        {
            driver.Click();
            refs.buttonImage.color = ButtonColours[driver.clicks % ButtonColours.Length];
            refs.buttonLabel.text = "Clicks: " + driver.clicks.ToString(CultureInfo.InvariantCulture);
        });

        // Slider under it.
        var s = Node("Slider", root, new Vector2(0.5f, 1f), new Vector2(0, -460), new Vector2(900, 70));
        var track = s.sceneObject.AddComponent<Image>();
        track.sprite = rounded;
        track.color = new Color(1, 1, 1, 0.55f);
        var slider = s.sceneObject.AddComponent<Slider>();
        var fillArea = Stretch("Fill Area", s);
        var fill = Stretch("Fill", fillArea);
        var fillImage = fill.sceneObject.AddComponent<Image>();
        fillImage.sprite = rounded;
        fillImage.color = new Color(0.2f, 0.55f, 1f);
        fillImage.raycastTarget = false;
        var handleArea = Stretch("Handle Area", s);
        var handle = Node("Handle", handleArea, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        var handleImage = handle.sceneObject.AddComponent<Image>();
        handleImage.sprite = circle;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImage;
        slider.AttachTint();
        slider.minValue = 0.5f;
        slider.maxValue = 1.3f;
        // Matches the 0.8 scale the player cube is built with, so slider and cube agree before
        // anyone drags.
        slider.value = 0.8f;
        // Added after the starting value is set, so that assignment does not reach it. The player
        // is looked up at each change and may be null.
        slider.onValueChanged.AddListener(v =>
        {
            if (driver.player != null) driver.player.localScale = Vector3.One * v;
        });

        // A radial gauge and a label with accents and symbols.
        var g = Node("Gauge", root, new Vector2(1f, 1f), new Vector2(-120, -640), new Vector2(160, 160));
        refs.gauge = g.sceneObject.AddComponent<Image>();
        refs.gauge.sprite = circle;
        refs.gauge.color = new Color(1f, 0.85f, 0.1f);
        // Only a part of the circle is drawn; ReadStick advances that part.
        refs.gauge.type = ImageType.Filled;
        refs.gauge.fillMethod = FillMethod.Radial360;
        refs.gauge.fillOrigin = FillOrigin.RadialTop;
        var t = Node("Title", root, new Vector2(0f, 1f), new Vector2(60, -640), new Vector2(900, 160));
        // With the pivot on the left edge, the x offset of 60 is where the title begins; a centred
        // pivot would start it at 60 - 450 = -390, off the canvas.
        t.pivot = new Vector2(0, 0.5f);
        var title = t.sceneObject.AddComponent<StyledText>();
        title.text = "Kestrune ★ Größe → Été ✓";
        title.fontSize = 64;
        title.bold = true;
        title.color = Color.white;
        title.shadow = true;
        title.alignment = TextAnchor.MiddleLeft;
        title.raycastTarget = false;

        // The joystick: the lower part of the screen is its touch zone.
        var zone = RectTransform.Create("Joystick", root);
        zone.anchorMin = Vector2.Zero;
        // The zone spans the full width and the lowest 45 % of the canvas, clear of the widgets
        // anchored to the top on a tall screen.
        zone.anchorMax = new Vector2(1f, 0.45f);
        zone.sizeDelta = Vector2.Zero;
        var bg = Node("Background", zone, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 340));
        var bgImage = bg.sceneObject.AddComponent<Image>();
        bgImage.sprite = circle;
        bgImage.color = new Color(1, 1, 1, 0.35f);
        var knob = Node("Handle", bg, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        var knobImage = knob.sceneObject.AddComponent<Image>();
        knobImage.sprite = circle;
        knobImage.color = new Color(1, 1, 1, 0.9f);
        knobImage.raycastTarget = false;
        refs.joystick = zone.sceneObject.AddComponent<DynamicJoystick>();
        refs.joystick.background = bg;
        refs.joystick.handle = knob;
        // Hides the knob too, as it is a child of the background.
        bg.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Places a fixed-size box by its centre, relative to one anchor point of the parent. The
    /// button, 220 high at y -150 from the top, therefore covers 40 to 260 below the top edge.
    /// </summary>
    private static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static RectTransform Node(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Node(name, parent.transform, anchor, position, size);

    /// <summary>
    /// Makes a child that fills its parent and follows its size, since the anchors sit on the
    /// parent's corners and nothing is added to them.
    /// </summary>
    private static RectTransform Stretch(string name, RectTransform parent)
    {
        var rt = RectTransform.Create(name, parent.transform);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>The joystick's direction (it falls back to the keys and a bot's stick by itself).</summary>
    public static Vector2 ReadStick(TestScene.TestDriver driver)
    {
        // Only looks the entry up, so a driver without a canvas falls through to the world's
        // stick.
        if (RefsOf.TryGetValue(driver, out var refs) && refs.joystick != null)
        {
            // Runs as a side effect of reading the stick: one turn every four seconds, so at 5 s
            // the gauge shows 1.25 % 1 = 0.25.
            if (refs.gauge != null) refs.gauge.fillAmount = Time.time * 0.25f % 1f;
            var d = refs.joystick.Direction;
            // A joystick in use wins; at exactly zero the world's input decides, or zero when the
            // driver has no world.
            if (d != Vector2.Zero) return d;
        }
        return driver.sceneObject.world?.input.stick ?? Vector2.Zero;
    }

    /// <summary>The bot circles the stick and taps the button every three seconds.</summary>
    public static void BotInput(World world, TestScene.TestDriver driver, float t)
    {
        // The time is the angle in radians, so a circle takes about 6.3 s. The length of 0.8 is
        // well above the 0.3 at which the driver names a direction. This is set before the button
        // check, so the bot steers even without a button.
        world.input.SetStick(new Vector2(MathF.Cos(t), MathF.Sin(t)) * 0.8f);
        if (!RefsOf.TryGetValue(driver, out var refs) || refs.button == null) return;
        // Measured on each tick, so the tap follows the button if the layout changes.
        var centre = refs.button.rectTransform.GetScreenRect().center;
        // Release is tested before press, so a tap spans two ticks and the input holds the pressed
        // state in between.
        if (refs.botHolding)
        {
            world.input.SetPointer(centre, false);
            refs.botHolding = false;
        }
        else if (t >= refs.nextBotClick)
        {
            world.input.SetPointer(centre, true);
            refs.botHolding = true;
            // Counted from the press: a tap at 1.5 s puts the next at 4.5 s.
            refs.nextBotClick = t + 3f;
        }
    }
}
