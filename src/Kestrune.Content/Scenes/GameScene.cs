using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Scenes;

/// <summary>
/// The main game scene: camera and rig, light, the game managers, the level state machine and its
/// four menus on a canvas.
/// </summary>
public static class GameScene
{
    /// <summary>Placeholder maps registered when the content carries none.</summary>
    public const int PlaceholderMapCount = 3;

    private static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.35f);
    private static readonly Color ButtonColor = new(0.98f, 0.73f, 0.16f, 1f);
    private static readonly Color Ink = new(0.12f, 0.09f, 0.05f, 1f);

    /// <summary>Builds the scene into <paramref name="world"/> and returns its <see cref="Game"/>. Nothing has started yet.</summary>
    public static Game Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World.Current = world;
        RegisterPlaceholderMaps();

        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 14f, -12f);
        cameraObject.transform.rotation = Rotations.Euler(45f, 0f, 0f);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        cameraObject.AddComponent<Cam>();

        var rig = new SceneObject("CameraRig");
        var vcam = new SceneObject("VcamHome", rig.transform).AddComponent<VirtualCamera>();
        vcam.followOffset = new Vector3(0f, 14f, -12f);
        vcam.transform.position = cameraObject.transform.position;
        vcam.transform.rotation = cameraObject.transform.rotation;
        vcam.priority = 10;

        var light = new SceneObject("Directional Light");
        light.transform.rotation = Rotations.Euler(50f, -30f, 0f);
        light.AddComponent<Light>();

        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var managers = new SceneObject("Managers");
        var data = new SceneObject("DataManager", managers.transform).AddComponent<DataManager>();
        // The save moments (quitting, going to the background) write the store file at once.
        data.onSave += ADataManager.ForceSave;
        // Sized before it wakes, so the map cache has a slot per map.
        var resourcesObject = new SceneObject("ResourcesManager", managers.transform);
        resourcesObject.SetActive(false);
        resourcesObject.AddComponent<ResourcesManager>().numberMaps = CountMaps();
        resourcesObject.SetActive(true);

        new SceneObject("Player").AddComponent<Player>();

        var gameObject = new SceneObject("Game");
        gameObject.SetActive(false);
        var game = gameObject.AddComponent<Game>();
        game.fullGameController = new SceneObject("FullGameController", gameObject.transform).AddComponent<FullGameController>();
        game.vfxManager = new SceneObject("VfxManager", gameObject.transform).AddComponent<VfxManager>();

        var canvas = RectTransform.Create("Canvas", gameObject.transform);
        canvas.sceneObject.AddComponent<Canvas>();
        canvas.Stretch();
        game.menuHome = Menu(canvas, "MenuHome", ("Play", MenuAction.Play));
        game.menuGame = Menu(canvas, "MenuGame", ("Win", MenuAction.Win), ("Lose", MenuAction.Lose), ("Back", MenuAction.Home));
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

    /// <summary>The number of consecutive map templates Maps/Map0, Maps/Map1, … that exist.</summary>
    public static int CountMaps()
    {
        var n = 0;
        while (Resources.Exists(ResourcesManager.PATH_MAP + "Map" + n.ToString(CultureInfo.InvariantCulture))) n++;
        return Math.Max(1, n);
    }

    // Until the real maps arrive, a few empty grounds keep Home → Playing → Win → Home going.
    private static void RegisterPlaceholderMaps()
    {
        if (Resources.Exists(ResourcesManager.PATH_MAP + "Map0")) return;
        for (var i = 0; i < PlaceholderMapCount; i++)
        {
            var name = "Map" + i.ToString(CultureInfo.InvariantCulture);
            var hue = i / (float)PlaceholderMapCount;
            Resources.Register(ResourcesManager.PATH_MAP + name, () =>
            {
                var t = SceneObject.CreateTemplate(name);
                t.AddComponent<Map>();
                var ground = new SceneObject("Ground", t.transform);
                ground.transform.localScale = new Vector3(12f, 0.2f, 30f);
                var r = ground.AddComponent<MeshRenderer>();
                r.sharedMesh = Mesh.Cube;
                r.sharedMaterial = new Material(new Color(0.45f + 0.3f * hue, 0.7f, 0.45f + 0.3f * (1f - hue)), name + "Ground");
                return t;
            });
        }
    }
}
