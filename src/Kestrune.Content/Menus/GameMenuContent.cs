using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Menus;

/// <summary>
/// The in-game menu's widgets: the back button top left, the level top centre with the parts counter
/// (gone once the tank sets off; the progress bar takes its row), the boss indicator, the double-coins badge,
/// the tutorial hint, the enter-tank button with its drive text, and the joystick over the lower part
/// of the screen.
/// </summary>
public static class GameMenuContent
{
    public static MenuGame Build(RectTransform canvas, FullGameController flow)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(flow);
        var top = HudLayout.Top;
        var bottom = HomeMenuContent.Bottom;

        var rt = Fill(canvas.transform, "MenuGame");
        var menu = rt.sceneObject.AddComponent<MenuGame>();

        // First, so every button drawn later sits above its touch zone: the stick over the lower 60 %.
        var zone = RectTransform.Create("Joystick", rt.transform);
        zone.anchorMin = Vector2.Zero;
        zone.anchorMax = new Vector2(1f, 0.6f);
        zone.offsetMin = Vector2.Zero;
        zone.offsetMax = Vector2.Zero;
        var stick = zone.sceneObject.AddComponent<DynamicJoystick>();
        var stickBase = Node(zone.transform, "Background", new Vector2(0.5f, 0.5f), new Vector2(380f, 380f), Vector2.Zero);
        Paint(stickBase, new Color(1f, 1f, 1f, 0.25f), Circle("StickBase"));
        Paint(Node(stickBase.transform, "Ring", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero), new Color(0f, 0f, 0f, 0.12f), Circle("StickRing"));
        var handle = Node(stickBase.transform, "Handle", new Vector2(0.5f, 0.5f), new Vector2(170f, 170f), Vector2.Zero);
        Paint(handle, new Color(1f, 1f, 1f, 0.9f), Circle("StickKnob"));
        stick.background = stickBase;
        stick.handle = handle;
        zone.sceneObject.AddComponent<JoyStickSetter>().dynamicJoystick = stick;
        menu.joystick = stick;

        menu.bBack = ChunkyButton(rt.transform, "bBack", "", HudLayout.TopLeft, new Vector2(180f, 180f), new Vector2(140f, HudLayout.Row1 + 5f),
            Blue, BlueDark, Color.white);
        var arrow = Label(menu.bBack.transform.Find("Face")!, "tLabel", "◀", 96, Color.white, 0f);
        arrow.rectTransform.Stretch();
        arrow.rectTransform.anchoredPosition = new Vector2(-6f, 0f);

        var levelPill = Pill(rt.transform, "LevelPill", top, HudLayout.TitlePillSize, HudLayout.TitlePillPosition, Night.WithAlpha(0.75f), new Color(0f, 0f, 0f, 0.35f));
        menu.tLevel = InPill(Label(levelPill.transform, "tLevel", "", 84, Color.white, 0f));

        // Parts mounted: the level flow writes the count.
        var counter = Pill(rt.transform, "PartsCounter", top, new Vector2(460f, HudLayout.Row2Height), new Vector2(0f, HudLayout.Row2), Night.WithAlpha(0.6f), new Color(0f, 0f, 0f, 0.3f));
        // The word ends where the count begins, and the count reads as one "2/3" against the total.
        var partsLabel = Label(counter.transform, "tParts", "PARTS", 52, new Color(1f, 1f, 1f, 0.8f), 0f);
        partsLabel.alignment = TextAnchor.MiddleRight;
        partsLabel.rectTransform.sizeDelta = new Vector2(250f, 100f);
        partsLabel.rectTransform.anchoredPosition = new Vector2(-75f, 0f);
        flow.tNumParts = Label(counter.transform, "tNumParts", "0", 72, Gold, 0f);
        flow.tNumParts.alignment = TextAnchor.MiddleRight;
        flow.tNumParts.rectTransform.sizeDelta = new Vector2(80f, 100f);
        flow.tNumParts.rectTransform.anchoredPosition = new Vector2(100f, 0f);
        var of = Label(counter.transform, "tOfParts", "/3", 56, new Color(1f, 1f, 1f, 0.8f), 0f);
        of.alignment = TextAnchor.MiddleLeft;
        of.rectTransform.sizeDelta = new Vector2(70f, 100f);
        of.rectTransform.anchoredPosition = new Vector2(175f, 0f);

        var bar = Node(rt.transform, "ProgressBar", top, new Vector2(820f, 80f), new Vector2(0f, HudLayout.Row2));
        Paint(Node(bar.transform, "Rim", new Vector2(0.5f, 0.5f), new Vector2(840f, 100f), new Vector2(0f, -4f)), new Color(0f, 0f, 0f, 0.45f), Rounded("BarRim", 50f));
        Paint(Fill(bar.transform, "Back"), Night.WithAlpha(0.7f), Rounded("BarBack", 40f));
        var fill = Fill(bar.transform, "Fill");
        var fillImage = Paint(fill, Green, Rounded("BarFill", 40f));
        fillImage.type = ImageType.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.fillAmount = 0f;
        var pct = InPill(Translate(Label(bar.transform, "tProgress", "", 56, Color.white, 5f), ProgressBar.PERCENT, 0));
        bar.sceneObject.SetActive(false);
        menu.progressBar = bar.sceneObject;
        menu.progressFill = fillImage;
        menu.tProgress = pct;
        rt.sceneObject.AddComponent<HudSwap>().Set(flow, counter.sceneObject);

        var boss = Pill(rt.transform, "BossIndicator", top, new Vector2(560f, HudLayout.Row3Height), new Vector2(0f, HudLayout.Row3), Red, RedDark);
        InPill(Label(boss.transform, "tBoss", "BOSS_LEVEL", 76, Color.white, 6f));
        boss.sceneObject.SetActive(false);
        boss.sceneObject.AddComponent<Breathe>();
        menu.bossindicator = boss.sceneObject;

        var bonus = Pill(rt.transform, "BonusCoins", HudLayout.TopRight, new Vector2(220f, 110f), new Vector2(-HudLayout.SideMargin - 110f, HudLayout.Row3), Gold, GoldDark);
        Coin(bonus.transform, "Coin", new Vector2(0f, 0.5f), 80f, new Vector2(62f, 4f));
        var x2 = Label(bonus.transform, "tBonus", "DOUBLE_COINS", 64, Color.white, 6f);
        x2.rectTransform.sizeDelta = new Vector2(100f, 100f);
        x2.rectTransform.anchoredPosition = new Vector2(35f, 0f);
        bonus.sceneObject.SetActive(false);
        menu.bonusCoins = bonus.sceneObject;

        // Under the boss's row, in the band the crafting ground's side columns use (they are gone by the time it shows).
        var tuto = Pill(rt.transform, "Tuto", top, new Vector2(1080f, 220f), new Vector2(0f, HudLayout.ColumnSlot(0, 220f)), Night.WithAlpha(0.7f), new Color(0f, 0f, 0f, 0.3f));
        var tutoText = Label(tuto.transform, "tTuto", "TUTO", 60, Color.white, 0f);
        tutoText.wrap = true;
        tutoText.rectTransform.sizeDelta = new Vector2(980f, 200f);
        tuto.sceneObject.SetActive(false);
        menu.tuto = tuto.sceneObject;

        var drive = Label(rt.transform, "DriveTankText", "DRIVE_TANK", 96, Color.white, 8f);
        drive.rectTransform.anchorMin = drive.rectTransform.anchorMax = bottom;
        drive.rectTransform.anchoredPosition = new Vector2(0f, 900f);
        drive.sceneObject.SetActive(false);
        menu.driveTankText = drive.sceneObject;

        // The player pulses this button between 1.5 and 1.7 times its size while it is offered.
        menu.bEnterTank = ChunkyButton(rt.transform, "bEnterTank", "ENTER_TANK", bottom, new Vector2(400f, 130f), new Vector2(0f, 640f),
            Gold, GoldDark, Ink, 56, punch: false);
        menu.bEnterTank.sceneObject.SetActive(false);

        rt.sceneObject.SetActive(false);
        return menu;
    }
}

/// <summary>
/// The parts counter and the other panels of the crafting ground (the tank's stats) show only while
/// the tank is being built: they go as the door starts to open and come back with the next level's
/// reset. Keyed to the level flow rather than to the progress bar, which a duel never shows.
/// </summary>
public sealed class HudSwap : Behaviour
{
    private FullGameController? _flow;
    private readonly List<SceneObject> _groundOnly = [];

    public void Set(FullGameController flow, SceneObject counter)
    {
        _flow = flow;
        AddGroundOnly(counter);
    }

    /// <summary>A panel shown only while the tank is being built.</summary>
    public void AddGroundOnly(SceneObject panel) => _groundOnly.Add(panel);

    protected override void LateUpdate()
    {
        if (_flow == null || _flow.destroyed) return;
        var show = !_flow.doorSequenceRunning && !_flow.canControlTank;
        foreach (var o in _groundOnly)
            if (!o.destroyed && o.activeSelf != show) o.SetActive(show);
    }
}

/// <summary>A gentle, endless scale breath while shown (the boss indicator).</summary>
public sealed class Breathe : Behaviour
{
    public float scale = 1.08f;
    public float period = 0.55f;

    protected override void OnEnable()
    {
        transform.localScale = Vector3.One;
        transform.ScaleTo(new Vector3(scale, scale, 1f), period).SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        transform.KillTweens();
        transform.localScale = Vector3.One;
    }
}
