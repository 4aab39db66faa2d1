using System.Numerics;
using Kestrune.Content.Levels;
using Kestrune.Content.Effects;
using Kestrune.Content.Crafting;
using Kestrune.Content.Menus;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Scenes;

/// <summary>
/// The main game scene: camera and rig, light, the game managers, the level state machine and its
/// four menus on a canvas.
/// </summary>
public static class GameScene
{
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
        // Behind and above the player, about 50 degrees down; on the crafting ground the view holds still over the whole ground instead.
        vcam.followOffset = new Vector3(0f, 20.5f, -17.5f);
        vcam.transform.position = cameraObject.transform.position;
        vcam.transform.rotation = Rotations.Euler(49.5f, 0f, 0f);
        vcam.priority = 10;
        // Smooths the look ahead taken when the tank leaves the ground; a level reset snaps the view.
        vcam.damping = 0.35f;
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
        flow.allAiTanks = LevelContent.Opponents();
        game.vfxManager = EffectsContent.Build(gameObject.transform, Levels.BossContent.EquipProjectile);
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
        cam.groundCentre = CraftingGround.ViewCentre;
        cam.groundDistance = CraftingGround.ViewDistance;
        cam.groundHomeCentre = CraftingGround.HomeViewCentre;

        // The in-game menu first, so the pop-ups and the settings window draw over its widgets.
        MenusContent.Install(game, canvas, flow);
        // Before the coin balance, so the balance draws over the skins menu.
        Skins.SkinsContent.Install(game, canvas, crafting.player, cam);
        Rewards.RewardsContent.Install(game, canvas);
        Versus.VersusContent.Install(game, canvas, flow);
        // After the menus, so the coin balance draws over them.
        crafting.player.coinManager = Economy.EconomyContent.Install(game, canvas).coinManager;
        Economy.CoinMenusContent.Install(game, canvas, flow, crafting.player.coinManager);
        // World labels give way to every panel of the interface and to nearer labels; the timer always
        // shows, and the others give way to it while it runs.
        var labelLayout = labels.sceneObject.AddComponent<WorldLabelLayout>();
        HudLayout.CollectPanels(canvas, labels, labelLayout.blockers);
        labelLayout.bottomInset = TestAdOverlay.BANNER_HEIGHT;
        // Price tags of neighbouring displayers crowd on a narrow or wide window: the farther one steps
        // aside by up to a tag's height rather than vanishing.
        labelLayout.nudge = 110f;
        labelLayout.gap = 24f;
        // The portrait reference shape: on a wider window the world is drawn smaller, and so are the tags.
        labelLayout.referenceHeight = 2688f;
        if (flow.interactionSlider is { } timer)
        {
            if (timer.GetComponent<WorldAnchor>() is { } anchor) labelLayout.pinned.Add(anchor);
            if (timer.track?.GetComponent<RectTransform>() is { } ring) labelLayout.blockers.Add(ring);
        }
        // Last, so a map problem shows over everything.
        Maps.MapProblemNotice.Build(canvas);
        gameObject.SetActive(true);
        return game;
    }
}
