using System.Globalization;
using System.Numerics;
using Kestrune.Content.Levels;
using Kestrune.Content.Effects;
using Kestrune.Content.Crafting;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Scenes;

/// <summary>
/// The main game scene: camera and rig, light, the game managers, the level state machine and its
/// four menus on a canvas.
/// </summary>
public static class GameScene
{
    private static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.35f);
    private static readonly Color ButtonColor = new(0.98f, 0.73f, 0.16f, 1f);
    private static readonly Color Ink = new(0.12f, 0.09f, 0.05f, 1f);

    /// <summary>Builds the scene into <paramref name="world"/> and returns its <see cref="Game"/>. Nothing has started yet.</summary>
    public static Game Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World.Current = world;
        LevelContent.Register();

        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 14f, -12f);
        cameraObject.transform.rotation = Rotations.Euler(45f, 0f, 0f);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        var cam = cameraObject.AddComponent<Cam>();

        var rig = new SceneObject("CameraRig");
        var vcam = new SceneObject("VcamHome", rig.transform).AddComponent<VirtualCamera>();
        // Behind and above the player, about 50 degrees down, far enough to see a row of displayers.
        vcam.followOffset = new Vector3(0f, 17f, -14.5f);
        vcam.transform.position = cameraObject.transform.position;
        vcam.transform.rotation = Rotations.Euler(49.5f, 0f, 0f);
        vcam.priority = 10;
        cam.krCamera = cameraObject.GetComponent<Camera>();
        cam.vcam = vcam;

        var light = new SceneObject("Directional Light");
        light.transform.rotation = Rotations.Euler(50f, -30f, 0f);
        light.AddComponent<Light>();

        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var managers = new SceneObject("Managers");
        var data = new SceneObject("DataManager", managers.transform).AddComponent<DataManager>();
        // The save moments (quitting, going to the background) write the store file at once.
        data.onSave += ADataManager.ForceSave;
        // Set up before it wakes, so the map cache has a slot per map.
        var resourcesObject = new SceneObject("ResourcesManager", managers.transform);
        resourcesObject.SetActive(false);
        LevelContent.Configure(resourcesObject.AddComponent<ResourcesManager>());
        resourcesObject.SetActive(true);

        var gameObject = new SceneObject("Game");
        gameObject.SetActive(false);
        var game = gameObject.AddComponent<Game>();
        var flow = new SceneObject("FullGameController", gameObject.transform).AddComponent<FullGameController>();
        game.fullGameController = flow;
        game.vfxManager = EffectsContent.Build(gameObject.transform);
        GameMusic.PlayOnHome(game);

        var canvas = RectTransform.Create("Canvas", gameObject.transform);
        canvas.sceneObject.AddComponent<Canvas>();
        canvas.Stretch();
        // Labels over the 3D world (prices, the zone timer) sit under every menu and show in every state.
        var labels = RectTransform.Create("WorldLabels", canvas.transform);
        labels.Stretch();
        var crafting = CraftingGround.Build(flow, labels);
        EffectsContent.AddPartIcons(game.vfxManager, crafting.displayers.Select(d => (d.label, d.displayerType)));
        CraftingOverlay.BuildSlider(labels, flow, crafting.player.transform);
        vcam.follow = crafting.player.transform;

        game.menuHome = Menu(canvas, "MenuHome", ("Play", MenuAction.Play));
        game.menuGame = Menu(canvas, "MenuGame", ("Win", MenuAction.Win), ("Lose", MenuAction.Lose), ("Back", MenuAction.Home));
        InGameLayout((PlaceholderMenu)game.menuGame, flow);
        game.menuLose = Menu(canvas, "MenuLose", ("Skip", MenuAction.Win), ("Retry", MenuAction.Home));
        game.menuWin = Menu(canvas, "MenuWin", ("Next", MenuAction.Home));
        gameObject.SetActive(true);
        return game;
    }

    private static PlaceholderMenu Menu(RectTransform canvas, string name, params (string label, MenuAction action)[] buttons)
    {
        var rt = RectTransform.Create(name, canvas.transform);
        rt.Stretch();
        var menu = rt.sceneObject.AddComponent<PlaceholderMenu>();
        rt.sceneObject.AddComponent<Image>().color = Panel;

        menu.tTitle = Label(rt, "tTitle", name, 120, new Vector2(0f, 900f));
        menu.tLevel = Label(rt, "tLevel", "", 72, new Vector2(0f, 700f));

        menu.buttons = new Button[buttons.Length];
        menu.actions = new MenuAction[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = RectTransform.Create("b" + buttons[i].label, rt.transform);
            b.sizeDelta = new Vector2(720f, 200f);
            b.anchoredPosition = new Vector2(0f, 200f - i * 280f);
            var image = b.sceneObject.AddComponent<Image>();
            image.color = ButtonColor;
            image.sprite = new Sprite("Rounded") { shape = SpriteShape.RoundedRectangle, cornerRadius = 48f };
            var button = b.sceneObject.AddComponent<Button>();
            button.targetGraphic = image;
            var label = Label(b, "tLabel", buttons[i].label, 84, Vector2.Zero);
            label.color = Ink;
            label.raycastTarget = false;
            label.rectTransform.Stretch();
            menu.buttons[i] = button;
            menu.actions[i] = buttons[i].action;
        }
        rt.sceneObject.SetActive(false);
        return menu;
    }

    // The in-game menu keeps its state buttons as a small row at the top and leaves the world in view
    // for the crafting ground's overlay.
    private static void InGameLayout(PlaceholderMenu menu, FullGameController flow)
    {
        var rt = menu.sceneObject.GetComponent<RectTransform>()!;
        var panel = menu.sceneObject.GetComponent<Image>();
        if (panel != null)
        {
            panel.color = Color.clear;
            panel.raycastTarget = false;
        }
        menu.tTitle?.sceneObject.SetActive(false);
        if (menu.tLevel != null)
        {
            menu.tLevel.rectTransform.anchorMin = menu.tLevel.rectTransform.anchorMax = new Vector2(0.5f, 1f);
            menu.tLevel.rectTransform.anchoredPosition = new Vector2(0f, -300f);
            menu.tLevel.fontSize = 60;
        }
        for (var i = 0; i < menu.buttons.Length; i++)
        {
            var b = menu.buttons[i].rectTransform;
            b.anchorMin = b.anchorMax = new Vector2(0.5f, 1f);
            b.sizeDelta = new Vector2(300f, 130f);
            b.anchoredPosition = new Vector2((i - 1) * 360f, -150f);
            var text = b.sceneObject.GetComponentInChildren<Text>();
            if (text != null) text.fontSize = 56;
        }
        CraftingOverlay.Build(rt, flow);
    }

    private static Text Label(RectTransform parent, string name, string text, int size, Vector2 position)
    {
        var rt = RectTransform.Create(name, parent.transform);
        rt.sizeDelta = new Vector2(1100f, size * 1.6f);
        rt.anchoredPosition = position;
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.bold = true;
        t.color = Color.white;
        t.raycastTarget = false;
        return t;
    }
}
