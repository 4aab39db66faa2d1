using System.Numerics;
using Kestrune.Content.Maps;
using Kestrune.Content.Effects;
using Kestrune.Content.Tanks;
using Kestrune.Content.Collision;
using Kestrune.Engine;

namespace Kestrune.Content.Levels;

/// <summary>
/// The duel opponents: computer tanks in rival colours, built from the same part components as the
/// player's tank: a hull on wheels or treads, an armour shell and a turning cannon head ("Canon") whose
/// turrets fire the tank's cannon shells. Tagged "AiTank" with a trigger volume and a kinematic body, with
/// a health bar and a name tag (flag and nickname) floating above.
/// </summary>
/// <remarks>
/// The cannon looks along +Z, so the duel's half-turn at the spawn point aims it at the player. The
/// cannon heads carry the labels of the player's own heads, so an opponent fires as hard as the
/// player's upgrades of that head allow.
/// </remarks>
public static class OpponentTemplates
{
    public const string Folder = "Opponents/";

    public static readonly IReadOnlyList<string> Names = ["CrimsonRival", "VioletRival", "ShadowRival"];

    /// <summary>The opponents fire the tank's own cannon shell, which knows how to hurt the player.</summary>
    public const string BulletName = ProjectileTemplates.Bullet;

    public const float NameTagHeight = 3.9f;

    public static string PathOf(string name) => Folder + name;

    public static void Register()
    {
        Resources.Register(PathOf("CrimsonRival"), () => Build("CrimsonRival", Hex("#D62828"), Hex("#F77F00"), treads: false, twin: false, health: 20f, speed: 4f, turn: 200f, CannonParts.Cannon));
        Resources.Register(PathOf("VioletRival"), () => Build("VioletRival", Hex("#7B2CBF"), Hex("#FFB703"), treads: true, twin: true, health: 28f, speed: 3f, turn: 160f, CannonParts.Twin));
        Resources.Register(PathOf("ShadowRival"), () => Build("ShadowRival", Hex("#2B2D42"), Hex("#EF233C"), treads: true, twin: false, health: 35f, speed: 2.5f, turn: 130f, CannonParts.Cannon));
    }

    /// <summary>The opponent templates, in list order.</summary>
    public static List<SceneObject> LoadAll()
    {
        var list = new List<SceneObject>(Names.Count);
        foreach (var n in Names)
        {
            var t = Resources.Load<SceneObject>(PathOf(n));
            if (t != null) list.Add(t);
            else Log.Error($"[Levels] opponent template '{PathOf(n)}' could not be built");
        }
        return list;
    }

    // The hull's turns towards each waypoint carry the cannon with them, so the cannon turns quicker
    // than the hull (a 180-degree turn in 1 s) to stay on the player.
    private static SceneObject Build(string name, Color hull, Color accent, bool treads, bool twin, float health, float speed, float turn, string head)
    {
        var root = SceneObject.CreateTemplate(name);
        root.tag = "AiTank";
        var volume = root.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 1f, 0f);
        volume.size = new Vector3(2.6f, 2f, 3f);
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // As heavy as the player's tank: the two shove each other and never pass through. A capsule
        // lying along the hull, so even two hulls in one spot part sideways rather than stack.
        GameLayers.SolidCapsule(root.transform, GameLayers.Body, new Vector3(0f, 1.2f, 0f), 1.2f, 2.8f).direction = 2;

        var tank = root.AddComponent<AiTank>();
        tank.health = health;
        tank.speed = speed;
        tank.rotationSpeed = turn;

        var dark = M(Hex("#2B2B2B"));
        var baseMesh = new Mesh("Opponent/Base/" + (treads ? "Treads" : "Wheels"));
        baseMesh.AddPart(PrimitiveType.Cube, new Vector3(0f, 0.7f, 0f), new Vector3(2f, 0.5f, 2.6f), 0);
        if (treads)
        {
            foreach (var x in new[] { -1.1f, 1.1f })
            {
                baseMesh.AddPart(PrimitiveType.Cube, new Vector3(x, 0.42f, 0f), new Vector3(0.55f, 0.75f, 2.9f), 1);
                for (var i = 0; i < 4; i++)
                    baseMesh.AddPart(PrimitiveType.Cylinder, new Vector3(x * 1.04f, 0.42f, -1.05f + i * 0.7f), Rotations.Euler(0f, 0f, 90f), new Vector3(0.45f, 0.3f, 0.45f), 2);
            }
        }
        else
        {
            foreach (var x in new[] { -1.05f, 1.05f })
                foreach (var z in new[] { -0.9f, 0.9f })
                {
                    baseMesh.AddPart(PrimitiveType.Cylinder, new Vector3(x, 0.45f, z), Rotations.Euler(0f, 0f, 90f), new Vector3(0.9f, 0.2f, 0.9f), 1);
                    baseMesh.AddPart(PrimitiveType.Cylinder, new Vector3(x * 1.08f, 0.45f, z), Rotations.Euler(0f, 0f, 90f), new Vector3(0.4f, 0.2f, 0.4f), 2);
                }
        }
        var baseObject = new SceneObject("Base", root.transform);
        Renderer(baseObject, baseMesh, M(Darker(hull, 0.7f)), dark, M(accent));
        var wheels = baseObject.AddComponent<WheelPart>();
        wheels.baseType = treads ? BaseType.caterpillar : BaseType.wheels;
        wheels.label = name + "Base";

        var armourMesh = new Mesh("Opponent/Armour");
        armourMesh.AddPart(PrimitiveType.Cube, new Vector3(0f, 1.2f, -0.1f), new Vector3(2.2f, 0.55f, 2.2f), 0);
        armourMesh.AddPart(PrimitiveType.Cube, new Vector3(0f, 1.05f, 1.15f), Rotations.Euler(30f, 0f, 0f), new Vector3(2.1f, 0.35f, 0.6f), 0);
        // A band of the accent colour round the shell; the top stays the hull colour.
        armourMesh.AddPart(PrimitiveType.Cube, new Vector3(0f, 1.2f, -0.1f), new Vector3(2.26f, 0.14f, 2.26f), 1);
        var armourObject = new SceneObject("Armor", root.transform);
        Renderer(armourObject, armourMesh, M(hull), M(accent));
        armourObject.AddComponent<ArmorPart>().label = name + "Armor";

        var canon = new SceneObject("Canon", root.transform);
        canon.transform.localPosition = new Vector3(0f, 1.55f, 0f);
        var canonMesh = new Mesh("Opponent/Canon/" + (twin ? "Twin" : "Single"));
        canonMesh.AddPart(PrimitiveType.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(1.3f, 0.3f, 1.3f), 0);
        canonMesh.AddPart(PrimitiveType.Sphere, new Vector3(0f, 0.55f, 0f), new Vector3(1.1f, 0.6f, 1.1f), 0);
        foreach (var x in twin ? new[] { -0.28f, 0.28f } : new[] { 0f })
        {
            canonMesh.AddPart(PrimitiveType.Cylinder, new Vector3(x, 0.45f, 1.05f), Rotations.Euler(90f, 0f, 0f), new Vector3(0.26f, 0.7f, 0.26f), 1);
            canonMesh.AddPart(PrimitiveType.Cylinder, new Vector3(x, 0.45f, 1.75f), Rotations.Euler(90f, 0f, 0f), new Vector3(0.34f, 0.08f, 0.34f), 2);
        }
        Renderer(canon, canonMesh, M(accent), dark, M(hull));
        tank.canon = canon.transform;
        AddHead(canon, head, twin);

        new SceneObject("HpBarAnchor", root.transform).transform.localPosition = new Vector3(0f, 3.2f, 0f);
        tank.hpBar = TankTemplate.BuildHpBar(root.transform, root.transform, 3.2f);
        (tank.tOpponentPseudo, tank.iOpponentFlag) = BuildNameTag(root.transform);
        return root;
    }

    // The cannon head: one turret per barrel, each shooting from in front of its muzzle.
    private static void AddHead(SceneObject canon, string head, bool twin)
    {
        var info = CannonParts.Infos.First(i => i.path == head);
        var part = canon.AddComponent<CanonPart>();
        part.label = info.label;
        part.displayName = info.displayName;
        part.lvlStats = (Vector2[])CannonParts.FiringTables[head].Clone();
        var barrels = twin ? new[] { -0.28f, 0.28f } : new[] { 0f };
        var turrets = new Turret[barrels.Length];
        for (var i = 0; i < barrels.Length; i++)
        {
            var gun = new SceneObject("Turret" + i, canon.transform);
            var turret = gun.AddComponent<Turret>();
            var point = new SceneObject("FirePoint", gun.transform);
            // The shot leaves just past the muzzle; its hit volume reaches down to the ground.
            point.transform.localPosition = new Vector3(barrels[i], 0.45f, 2.1f);
            turret.firePoint = point.transform;
            // The opponent's guns fire what the same head fires on the player's tank.
            var shot = CannonParts.Projectiles.TryGetValue(head, out var own) ? own : (BulletName, 0.4f);
            turret.bulletName = shot.Item1;
            turret.bulletSpeed = shot.Item2;
            turret.fireRate = 1.2f;
            // A moment's grace after the doors open, and twin barrels out of step.
            turret.cdFire = 1.5f + 0.35f * i;
            turrets[i] = turret;
        }
        part.turrets = turrets;
    }

    private static (StyledText, Image) BuildNameTag(Transform root)
    {
        var canvasRect = RectTransform.Create("NameCanvas", root);
        canvasRect.sceneObject.AddComponent<Canvas>().sortingOrder = TankTemplate.HpCanvasSortingOrder;
        canvasRect.Stretch();
        var tag = RectTransform.Create("NameTag", canvasRect.transform);
        tag.sizeDelta = new Vector2(420f, 70f);
        var back = tag.sceneObject.AddComponent<Image>();
        back.sprite = new Sprite("NameTagBack") { shape = SpriteShape.RoundedRectangle, cornerRadius = 30f };
        back.color = new Color(0.08f, 0.06f, 0.12f, 0.6f);
        back.raycastTarget = false;
        var anchor = tag.sceneObject.AddComponent<WorldAnchor>();
        anchor.target = root;
        anchor.worldOffset = new Vector3(0f, NameTagHeight, 0f);

        var flagRect = RectTransform.Create("iOpponentFlag", tag.transform);
        flagRect.anchorMin = flagRect.anchorMax = new Vector2(0f, 0.5f);
        flagRect.sizeDelta = new Vector2(72f, 48f);
        flagRect.anchoredPosition = new Vector2(52f, 0f);
        var flag = flagRect.sceneObject.AddComponent<Image>();
        flag.raycastTarget = false;
        flag.enabled = false;

        var textRect = RectTransform.Create("tOpponentPseudo", tag.transform);
        textRect.Stretch();
        textRect.offsetMin = new Vector2(100f, 0f);
        var text = textRect.sceneObject.AddComponent<StyledText>();
        text.fontSize = 44;
        text.bold = true;
        text.wrap = false;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = Color.white;
        text.outlineWidth = 4f;
        text.outlineColor = new Color(0.05f, 0.05f, 0.1f, 0.85f);
        text.raycastTarget = false;
        return (text, flag);
    }

    private static void Renderer(SceneObject o, Mesh mesh, params Material[] materials)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterials = materials;
    }

    private static Material M(Color c) => MaterialCache.Get(c);

    private static Color Hex(string html) => Looks.Hex(html);

    private static Color Darker(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
