using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Skins;

/// <summary>
/// Wires the character skins into the scene: the player's figure becomes dressable and wears the
/// saved look, a dummy copy stands on a little stage away from the crafting ground, the skins view
/// of the camera rig looks at it, and the skins menu becomes the home menu's skins panel.
/// </summary>
public static class SkinsContent
{
    /// <summary>Where the stage stands: behind the crafting ground, out of every other view.</summary>
    public static readonly Vector3 StagePosition = new(0f, 0f, -60f);

    /// <summary>The skins view: in front of the dummy, framing it in the upper half above the grid.</summary>
    public static readonly Vector3 ViewOffset = new(0f, 1.0f, 4.7f);
    public static readonly Vector3 ViewLookOffset = new(0f, -0.25f, 0f);

    public static readonly Color Backdrop = Looks.Hex("#7FC8F8");
    public static readonly Color BackdropRing = Looks.Hex("#A7DBFB");
    public static readonly Color Podium = Looks.Hex("#FFC93C");
    public static readonly Color PodiumRim = Looks.Hex("#E0A21E");
    public static readonly Color StageFloor = Looks.Hex("#79B85A");

    /// <summary>
    /// Installs the skins into a built scene, before its first frame. <paramref name="canvas"/> is
    /// the menus' canvas, <paramref name="player"/> the on-foot player, <paramref name="cam"/> the camera
    /// holder (its skins view is made when the rig has none). Returns the manager.
    /// </summary>
    public static SkinManager Install(Game game, RectTransform canvas, Player player, Cam cam)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(cam);
        var human = player.humanForm ?? throw new ArgumentException("the player has no human form", nameof(player));
        var catalog = SkinCatalog.Shared;
        var skin = SkinFigure.MakeDressable(human.transform, catalog);

        var stage = BuildStage();
        // Copied under the hidden stage, so nothing on the copy wakes before the menu shows.
        var dummy = SceneObject.Instantiate(human, stage.transform);
        dummy.name = "Dummy";
        dummy.transform.SetLocalPositionAndRotation(new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        dummy.transform.localScale = Vector3.One;
        // The dummy never carries parts.
        var bag = dummy.transform.Find("Bag");
        if (bag != null) SceneObject.Destroy(bag.sceneObject);

        var manager = SkinsMenuContent.Build(canvas, catalog);
        manager.head = Renderer(dummy, SkinFigure.HairNode);
        manager.face = Renderer(dummy, SkinFigure.FaceNode);
        manager.accessory = Renderer(dummy, SkinFigure.AccessoryNode);
        manager.body = Renderer(dummy, SkinFigure.BodyNode);
        manager.legs = Renderer(dummy, SkinFigure.LegsNode);
        player.characterSkin = skin;
        manager.dummy = stage;
        if (game.menuHome is MenuHome home)
        {
            manager.menuHome = home;
            home.skinsMenu = manager.sceneObject;
            // The skins screen has its own top bar: the home screen's widgets stay out of sight under it.
            var homeGroup = home.GetComponent<CanvasGroup>() ?? home.sceneObject.AddComponent<CanvasGroup>();
            manager.sceneObject.AddComponent<HideWhileShown>().group = homeGroup;
        }

        var view = cam.vcamSkins;
        if (view == null || view.destroyed)
        {
            var rig = cam.vcam != null ? cam.vcam.transform.parent : null;
            view = new SceneObject("VcamSkins", rig).AddComponent<VirtualCamera>();
            view.fieldOfView = 50f;
            view.priority = Cam.SKINS_PRIORITY_HIDDEN;
            cam.vcamSkins = view;
        }
        view.follow = dummy.transform;
        view.lookAt = dummy.transform;
        view.followOffset = ViewOffset;
        view.followOffsetSpace = FollowOffsetSpace.TargetHeading;
        view.lookAtOffset = ViewLookOffset;
        view.damping = 0f;

        // The level flow dresses the player in the saved look when it starts; the skins pad on the
        // crafting ground opens the same menu on the same dressed dummy through it.
        var flow = game.fullGameController;
        if (flow != null) flow.skinManager = manager;
        else manager.ApplySavedLook();
        return manager;
    }

    private static SkinnedMeshRenderer? Renderer(SceneObject root, string name) =>
        root.transform.FindDeep(name)?.sceneObject.GetComponent<SkinnedMeshRenderer>();

    // A round podium on a lawn before a sky-blue backdrop, lit like the ground.
    private static SceneObject BuildStage()
    {
        var stage = new SceneObject("SkinsStage");
        stage.SetActive(false);
        stage.transform.position = StagePosition;
        var t = stage.transform;
        Looks.Prim(t, "Floor", PrimitiveType.Cylinder, new Vector3(0f, -0.05f, 0f), new Vector3(14f, 0.1f, 14f), StageFloor, castShadow: false);
        Looks.Prim(t, "PodiumRim", PrimitiveType.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(1.7f, 0.2f, 1.7f), PodiumRim, castShadow: false);
        Looks.Prim(t, "Podium", PrimitiveType.Cylinder, new Vector3(0f, 0.22f, 0f), new Vector3(1.5f, 0.1f, 1.5f), Podium, castShadow: false);
        Looks.Prim(t, "Backdrop", PrimitiveType.Cube, new Vector3(0f, 4f, -3.5f), new Vector3(18f, 10f, 0.2f), Backdrop, castShadow: false);
        Looks.Prim(t, "Halo", PrimitiveType.Cylinder, new Vector3(0f, 1.1f, -3.35f), new Vector3(3.2f, 0.05f, 3.2f), BackdropRing,
            Rotations.Euler(90f, 0f, 0f), castShadow: false);
        return stage;
    }
}

/// <summary>While its object shows, another screen's canvas group is hidden and takes no touches.</summary>
public sealed class HideWhileShown : Behaviour
{
    public CanvasGroup? group;

    protected override void OnEnable() => Set(false);

    protected override void OnDisable() => Set(true);

    private void Set(bool shown)
    {
        if (group == null || group.destroyed) return;
        group.alpha = shown ? 1f : 0f;
        group.blocksRaycasts = shown;
        group.interactable = shown;
    }
}
