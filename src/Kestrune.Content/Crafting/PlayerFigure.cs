using System.Numerics;
using Kestrune.Content.Collision;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>
/// The player template ("Crafting/Player"): a body with a trigger capsule, the movement and animation
/// components, and the on-foot figure (about 1.2 tall: legs, body, arms, head and a builder's hard
/// hat) posed by <see cref="FigureRig"/>, with the bag above its head and the node the tank hangs
/// from once boarded.
/// </summary>
public static class PlayerFigure
{
    public const string Path = "Crafting/Player";

    public static readonly Color Skin = CraftingLook.Hex("#F2C29B");
    public static readonly Color Shirt = CraftingLook.Hex("#8E5CF7");
    public static readonly Color Pants = CraftingLook.Hex("#2A3358");
    public static readonly Color Hat = CraftingLook.Hex("#FFD23F");
    public static readonly Color Boots = CraftingLook.Hex("#3B2A20");
    public static readonly Color FindRing = CraftingLook.Hex("#FFFFFF");

    public static void Register() => Resources.Register(Path, Build);

    /// <summary>Stick deflection to speed factor: a light push walks slowly, anything past a third runs.</summary>
    public static AnimationCurve SpeedCurve() => new(
        new Keyframe(0f, 0f),
        new Keyframe(0.15f, 0.8f),
        new Keyframe(0.35f, 0.94f),
        new Keyframe(0.6f, 1f),
        new Keyframe(1f, 1f));

    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("Player");
        root.tag = "Player";
        var body = root.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.4f;
        capsule.height = 1.2f;
        capsule.center = new Vector3(0f, 0.6f, 0f);

        var human = new SceneObject("HumanForm", root.transform);
        BuildFigure(human.transform);
        // On foot the figure blocks as a slim capsule; it goes with the figure when it boards.
        GameLayers.SolidCapsule(human.transform, GameLayers.Body, new Vector3(0f, 0.6f, 0f), 0.35f, 1.2f);
        var animator = human.AddComponent<Animator>();
        animator.rig = new FigureRig();
        human.AddComponent<StepSoundManager>();

        // The part carried overhead: the bag's turn undoes the pickup's (-90, 0, 0), so parts ride upright.
        var bag = new SceneObject("Bag", human.transform);
        bag.transform.localPosition = new Vector3(0f, 1.45f, 0f);
        bag.transform.localRotation = Rotations.Euler(90f, 0f, 0f);
        bag.transform.localScale = new Vector3(0.3f);

        var tankForm = new SceneObject("TankForm", root.transform);
        // The ridden tank's hull, switched on when the figure boards; from the ground up, so the body rests as before.
        var tankSolid = GameLayers.SolidBox(tankForm.transform, GameLayers.Body, new Vector3(0f, 0.9f, 0f), new Vector3(2.2f, 1.8f, 2.6f)).sceneObject;
        // A boss the hull stops against still hurts the tank through this volume (creatures reach the figure).
        var hull = new SceneObject("Hull", tankSolid.transform) { layer = GameLayers.Hull, tag = Player.HULL_TAG };
        var hullVolume = hull.AddComponent<BoxCollider>();
        hullVolume.isTrigger = true;
        hullVolume.center = new Vector3(0f, 0.9f, 0f);
        hullVolume.size = new Vector3(2.4f, 1.8f, 2.8f);
        tankSolid.SetActive(false);

        root.AddComponent<AnimationManager>();
        var controller = root.AddComponent<PlayerController>();
        controller.speedCurve = SpeedCurve();
        var player = root.AddComponent<Player>();
        player.bag = bag.transform;
        player.humanForm = human;
        player.tankForm = tankForm.transform;
        player.tankSolid = tankSolid;
        player.playerController = controller;
        player.health = 100f;
        root.AddComponent<CraftingBounds>();
        return root;
    }

    private static void BuildFigure(Transform human)
    {
        var shadow = CraftingLook.Prim(human, "Shadow", PrimitiveType.Cylinder, new Vector3(0f, 0.015f, 0f), new Vector3(0.8f, 0.005f, 0.8f), CraftingLook.ShadowColor);
        shadow.GetComponent<MeshRenderer>()!.sharedMaterial = CraftingLook.Mat(CraftingLook.ShadowColor, unlit: true);
        // A bright ring round the feet finds the small figure at a glance among the pedestals.
        var ring = CraftingLook.Prim(human, "FindRing", PrimitiveType.Torus, new Vector3(0f, 0.03f, 0f), new Vector3(1.15f, 0.7f, 1.15f), FindRing);
        ring.GetComponent<MeshRenderer>()!.sharedMaterial = CraftingLook.Mat(FindRing, unlit: true);

        var bodyNode = CraftingLook.Node(human, "Body", new Vector3(0f, 0.45f, 0f));
        var b = bodyNode.transform;
        CraftingLook.Prim(b, "Torso", PrimitiveType.Capsule, new Vector3(0f, 0.2f, 0f), new Vector3(0.42f, 0.2f, 0.3f), Shirt);
        CraftingLook.Prim(b, "Belt", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.43f, 0.04f, 0.31f), Pants);
        CraftingLook.Prim(b, "Head", PrimitiveType.Sphere, new Vector3(0f, 0.58f, 0f), new Vector3(0.36f), Skin);
        CraftingLook.Prim(b, "EyeL", PrimitiveType.Sphere, new Vector3(-0.07f, 0.61f, 0.165f), new Vector3(0.05f), CraftingLook.Ink);
        CraftingLook.Prim(b, "EyeR", PrimitiveType.Sphere, new Vector3(0.07f, 0.61f, 0.165f), new Vector3(0.05f), CraftingLook.Ink);
        CraftingLook.Prim(b, "Hat", PrimitiveType.Sphere, new Vector3(0f, 0.69f, 0f), new Vector3(0.4f, 0.26f, 0.4f), Hat);
        CraftingLook.Prim(b, "Brim", PrimitiveType.Cylinder, new Vector3(0f, 0.68f, 0.05f), new Vector3(0.46f, 0.015f, 0.5f), Hat);

        Limb(b, "ArmL", new Vector3(-0.27f, 0.34f, 0f), 0.34f, 0.11f, Shirt, Skin);
        Limb(b, "ArmR", new Vector3(0.27f, 0.34f, 0f), 0.34f, 0.11f, Shirt, Skin);
        Limb(human, "LegL", new Vector3(-0.11f, 0.47f, 0f), 0.45f, 0.14f, Pants, Boots);
        Limb(human, "LegR", new Vector3(0.11f, 0.47f, 0f), 0.45f, 0.14f, Pants, Boots);

        // One blob shadow for the figure: the disc above; nothing else casts one.
        foreach (var r in human.sceneObject.GetComponentsInChildren<MeshRenderer>(true)) r.castShadow = false;
    }

    // A limb hangs from its joint (the node's origin), so a turn about X swings it.
    private static void Limb(Transform parent, string name, Vector3 joint, float length, float thickness, Color upper, Color end)
    {
        var j = CraftingLook.Node(parent, name, joint).transform;
        CraftingLook.Prim(j, name + "Upper", PrimitiveType.Capsule, new Vector3(0f, -length * 0.45f, 0f), new Vector3(thickness, length * 0.42f, thickness), upper);
        CraftingLook.Prim(j, name + "End", PrimitiveType.Sphere, new Vector3(0f, -length * 0.95f, 0.02f), new Vector3(thickness * 1.15f), end);
    }
}

/// <summary>
/// Keeps the figure inside the crafting ground even where the walls leave a gap (the closed door):
/// a limit on the on-foot position besides the walls' solid volumes.
/// </summary>
public sealed class CraftingBounds : KRBehaviour
{
    public Vector2 min = new(-11.2f, -11.2f);
    public Vector2 max = new(11.2f, 11.2f);

    protected override void Update()
    {
        var p = player;
        if (p == null || p.onTank || p.sceneObject != sceneObject) return;
        var pos = transform.position;
        var x = Math.Clamp(pos.X, min.X, max.X);
        var z = Math.Clamp(pos.Z, min.Y, max.Y);
        if (x != pos.X || z != pos.Z) transform.position = new Vector3(x, pos.Y, z);
    }
}
