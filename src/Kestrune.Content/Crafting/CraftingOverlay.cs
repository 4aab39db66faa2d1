using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>
/// The in-game overlay of the crafting ground, built into the in-game menu's node: the joystick over
/// the lower half, the pulsing enter-tank button and its drive text, the parts counter, the boss
/// indicator, the tutorial hint and the level progress bar; and, on a layer shown in every state,
/// the displayer-zone timer over the player's head.
/// </summary>
public static class CraftingOverlay
{
    public static readonly Color ButtonYellow = new(0.98f, 0.73f, 0.16f, 1f);
    public static readonly Color Ink = new(0.12f, 0.09f, 0.05f, 1f);

    public static GameHud Build(RectTransform menuGame, FullGameController flow)
    {
        ArgumentNullException.ThrowIfNull(menuGame);
        ArgumentNullException.ThrowIfNull(flow);
        var hud = menuGame.sceneObject.AddComponent<GameHud>();

        // The stick's touch zone covers the lower 60 % of the screen.
        var zone = RectTransform.Create("Joystick", menuGame.transform);
        zone.anchorMin = Vector2.Zero;
        zone.anchorMax = new Vector2(1f, 0.6f);
        zone.offsetMin = Vector2.Zero;
        zone.offsetMax = Vector2.Zero;
        var stick = zone.sceneObject.AddComponent<DynamicJoystick>();
        var bg = RectTransform.Create("Background", zone.transform);
        bg.sizeDelta = new Vector2(380f, 380f);
        var bgImage = bg.sceneObject.AddComponent<Image>();
        bgImage.sprite = new Sprite("StickBase") { shape = SpriteShape.Circle };
        bgImage.color = new Color(1f, 1f, 1f, 0.25f);
        bgImage.raycastTarget = false;
        var handle = RectTransform.Create("Handle", bg.transform);
        handle.sizeDelta = new Vector2(170f, 170f);
        var handleImage = handle.sceneObject.AddComponent<Image>();
        handleImage.sprite = new Sprite("StickKnob") { shape = SpriteShape.Circle };
        handleImage.color = new Color(1f, 1f, 1f, 0.85f);
        handleImage.raycastTarget = false;
        stick.background = bg;
        stick.handle = handle;
        zone.sceneObject.AddComponent<JoyStickSetter>().dynamicJoystick = stick;
        hud.joystick = stick;

        var enter = RectTransform.Create("bEnterTank", menuGame.transform);
        enter.anchorMin = enter.anchorMax = new Vector2(0.5f, 0f);
        enter.sizeDelta = new Vector2(560f, 200f);
        enter.anchoredPosition = new Vector2(0f, 620f);
        var enterImage = enter.sceneObject.AddComponent<Image>();
        enterImage.sprite = new Sprite("Rounded") { shape = SpriteShape.RoundedRectangle, cornerRadius = 60f };
        enterImage.color = ButtonYellow;
        var button = enter.sceneObject.AddComponent<Button>();
        button.targetGraphic = enterImage;
        var label = Label(enter, "tLabel", "ENTER TANK", 80, Vector2.Zero, Ink);
        label.rectTransform.Stretch();
        enter.sceneObject.SetActive(false);
        hud.bEnterTank = button;
        var boarder = menuGame.sceneObject.AddComponent<EnterTankButton>();
        boarder.button = button;

        var drive = Label(menuGame, "DriveTankText", "Drive the tank!", 96, Vector2.Zero, Color.white);
        drive.rectTransform.anchorMin = drive.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        drive.rectTransform.anchoredPosition = new Vector2(0f, 860f);
        drive.sceneObject.SetActive(false);
        hud.driveTankText = drive.sceneObject;

        var counter = RectTransform.Create("PartsCounter", menuGame.transform);
        counter.anchorMin = counter.anchorMax = new Vector2(0.5f, 1f);
        counter.sizeDelta = new Vector2(420f, 130f);
        counter.anchoredPosition = new Vector2(0f, -420f);
        var pill = counter.sceneObject.AddComponent<Image>();
        pill.sprite = new Sprite("CounterPill") { shape = SpriteShape.RoundedRectangle, cornerRadius = 60f };
        pill.color = new Color(0.1f, 0.1f, 0.16f, 0.6f);
        pill.raycastTarget = false;
        flow.tNumParts = Label(counter, "tNumParts", "0", 80, new Vector2(-70f, 0f), Color.white);
        flow.tNumParts.rectTransform.sizeDelta = new Vector2(120f, 120f);
        var of = Label(counter, "tOfParts", "/ 3", 64, new Vector2(70f, 0f), new Color(1f, 1f, 1f, 0.8f));
        of.rectTransform.sizeDelta = new Vector2(160f, 120f);

        var boss = Label(menuGame, "BossIndicator", "BOSS LEVEL", 88, Vector2.Zero, new Color(0.95f, 0.3f, 0.25f, 1f));
        boss.rectTransform.anchorMin = boss.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        boss.rectTransform.anchoredPosition = new Vector2(0f, -700f);
        boss.sceneObject.SetActive(false);
        hud.bossindicator = boss.sceneObject;

        var tuto = Label(menuGame, "Tuto", "Steer with the stick - the cannon fires by itself!", 64, Vector2.Zero, Color.white);
        tuto.rectTransform.anchorMin = tuto.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        tuto.rectTransform.anchoredPosition = new Vector2(0f, 420f);
        tuto.rectTransform.sizeDelta = new Vector2(1100f, 220f);
        tuto.sceneObject.SetActive(false);
        hud.tuto = tuto.sceneObject;

        var bar = RectTransform.Create("ProgressBar", menuGame.transform);
        bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(820f, 70f);
        bar.anchoredPosition = new Vector2(0f, -560f);
        var barBack = bar.sceneObject.AddComponent<Image>();
        barBack.sprite = new Sprite("BarBack") { shape = SpriteShape.RoundedRectangle, cornerRadius = 35f };
        barBack.color = new Color(0.1f, 0.1f, 0.16f, 0.6f);
        barBack.raycastTarget = false;
        var fill = RectTransform.Create("Fill", bar.transform);
        fill.Stretch();
        var fillImage = fill.sceneObject.AddComponent<Image>();
        fillImage.color = new Color(0.45f, 0.9f, 0.4f, 1f);
        fillImage.type = ImageType.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.raycastTarget = false;
        var pct = Label(bar, "tProgress", "0%", 52, Vector2.Zero, Color.white);
        pct.rectTransform.Stretch();
        bar.sceneObject.SetActive(false);
        hud.progressBar = bar.sceneObject;
        hud.progressFill = fillImage;
        hud.tProgress = pct;

        flow.gameHud = hud;
        return hud;
    }

    /// <summary>The zone timer over the player's head, on a layer of the canvas that shows in every state.</summary>
    public static InteractionSlider BuildSlider(RectTransform layer, FullGameController flow, Transform player)
    {
        var holder = RectTransform.Create("InteractionSlider", layer.transform);
        holder.sizeDelta = new Vector2(150f, 150f);
        var anchor = holder.sceneObject.AddComponent<WorldAnchor>();
        anchor.target = player;
        anchor.worldOffset = new Vector3(0f, 2.3f, 0f);
        var frame = RectTransform.Create("Frame", holder.transform);
        frame.Stretch();
        var image = frame.sceneObject.AddComponent<Image>();
        image.sprite = new Sprite("SliderRing") { shape = SpriteShape.Circle };
        image.color = CraftingLook.Gold;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0f;
        image.raycastTarget = false;
        var slider = holder.sceneObject.AddComponent<InteractionSlider>();
        slider.frameHolder = holder.transform;
        slider.frame = image;
        flow.interactionSlider = slider;
        return slider;
    }

    internal static Text Label(RectTransform parent, string name, string text, int size, Vector2 position, Color color)
    {
        var rt = RectTransform.Create(name, parent.transform);
        rt.sizeDelta = new Vector2(1100f, size * 1.6f);
        rt.anchoredPosition = position;
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.bold = true;
        t.color = color;
        t.raycastTarget = false;
        return t;
    }
}

/// <summary>
/// The in-game menu's enter-tank button: reports the first-level analytics
/// event, then boards the tank. Bound once, when it starts.
/// </summary>
public sealed class EnterTankButton : KRBehaviour
{
    public Button? button;

    protected override void Start() => button?.onClick.AddListener(Press);

    public void Press()
    {
        // The interstitial gate joins here once the ads manager offers it.
        Board();
    }

    private void Board()
    {
        if (dataManager?.GetLevel() == 1) krManager?.analyticsManager?.AddCustomEvent(5, 1);
        player?.EnterTank();
    }
}
