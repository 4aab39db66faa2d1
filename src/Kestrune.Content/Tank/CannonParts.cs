using Kestrune.Content.Effects;
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Tanks.TankLook;

namespace Kestrune.Content.Tanks;

/// <summary>
/// The cannon heads: a single cannon, a twin cannon, a triple cannon and a flame thrower. Each sits on
/// the armour's top (its origin), aims along +Z, and has a per-level firing table: entry n holds the
/// seconds between shots and the damage per shot at part level n (entry 0 is never read).
/// </summary>
public static class CannonParts
{
    public const string FlameTag = "Flame";

    /// <summary>Name of the plain projectile template in the effects registry.</summary>
    public const string BulletName = ProjectileTemplates.Bullet;

    /// <summary>
    /// What each gun head fires, and how fast (distance per frame): the single cannon lobs explosive
    /// shells that burst among a crowd, the twin fires piercing bolts through a row, the triple launches
    /// rockets with the widest blast.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (string projectile, float speed)> Projectiles = new Dictionary<string, (string, float)>
    {
        [Cannon] = (ProjectileTemplates.BulletHeavy, 0.4f),
        [Twin] = (ProjectileTemplates.BulletLaser, 0.6f),
        [Triple] = (ProjectileTemplates.BulletRocket, 0.42f),
    };

    public const string Cannon = "Parts/Cannon/Cannon";
    public const string Twin = "Parts/Cannon/Twin";
    public const string Triple = "Parts/Cannon/Triple";
    public const string Flame = "Parts/Cannon/Flame";

    // Stats: x attack, y health, z speed. Heads are mostly about attack.
    internal static readonly TankPartInfo[] Infos =
    [
        new(Cannon, "PartCannon", "Cannon", TankPartType.headCanonPart, new Vector3(2.5f, 5f, 0.2f), 0),
        new(Twin, "PartTwinCannon", "Twin Cannon", TankPartType.headCanonPart, new Vector3(3.5f, 5f, 0.1f), 500),
        new(Triple, "PartTripleCannon", "Triple Cannon", TankPartType.headCanonPart, new Vector3(4.5f, 0f, 0f), 1100),
        new(Flame, "PartFlameThrower", "Flame Thrower", TankPartType.headCanonPart, new Vector3(4.0f, 10f, 0.1f), 1400),
    ];

    /// <summary>Per-level firing tables (index = part level; x seconds between shots, y damage per shot).</summary>
    public static readonly IReadOnlyDictionary<string, Vector2[]> FiringTables = new Dictionary<string, Vector2[]>
    {
        // A dearer head is never a step down: at level 1 it outguns a cheaper one raised to level 3, and
        // at the top it outguns the cheaper one at the top (damage per second over all its barrels:
        // cannon 1.3 / 2.8 / 3.1 / 5.4 / 8, twin 4.4 / 5 / 5.6 / 9.4 / 10.7, triple 6 / 6.7 / 7.5 / 12 / 13.8).
        // One barrel: the quickest single shots, and the hardest-hitting at the top.
        [Cannon] = [new(1f, 1f), new(0.8f, 1f), new(0.72f, 2f), new(0.64f, 2f), new(0.56f, 3f), new(0.5f, 4f)],
        // Two barrels, each a little slower.
        [Twin] = [new(1f, 1f), new(0.9f, 2f), new(0.8f, 2f), new(0.72f, 2f), new(0.64f, 3f), new(0.56f, 3f)],
        // Three barrels, slower still; the volume of fire is the point.
        [Triple] = [new(1f, 1f), new(1.0f, 2f), new(0.9f, 2f), new(0.8f, 2f), new(0.75f, 3f), new(0.65f, 3f)],
        // The flame itself keeps its own values; the table is there for the head's upgrade display.
        [Flame] = [new(1f, 1f), new(0.25f, 1f), new(0.25f, 1f), new(0.2f, 2f), new(0.2f, 2f), new(0.15f, 3f)],
    };

    internal static void Register()
    {
        Resources.Register(Cannon, () => BuildGuns(Infos[0], [0f]));
        Resources.Register(Twin, () => BuildGuns(Infos[1], [-0.28f, 0.28f]));
        Resources.Register(Triple, () => BuildGuns(Infos[2], [-0.36f, 0f, 0.36f]));
        Resources.Register(Flame, () => BuildFlame(Infos[3]));
    }

    private static (SceneObject root, CanonPart part) NewHead(TankPartInfo info)
    {
        var root = SceneObject.CreateTemplate(info.displayName.Replace(" ", "", StringComparison.Ordinal));
        var part = root.AddComponent<CanonPart>();
        part.tankPartType = TankPartType.headCanonPart;
        part.label = info.label;
        part.displayName = info.displayName;
        part.stats = info.stats;
        part.iconColor = CannonOrange;
        part.lvlStats = (Vector2[])FiringTables[info.path].Clone();
        return (root, part);
    }

    /// <summary>The turret dome every head turns on.</summary>
    private static void Dome(Transform root, float width)
    {
        var m = new Mesh("HeadDome");
        m.AddPart(PrimitiveType.Cylinder, new Vector3(0f, 0.08f, 0f), Quaternion.Identity, new Vector3(width, 0.08f, width), 1);
        m.AddPart(PrimitiveType.Sphere, new Vector3(0f, 0.22f, -0.05f), Quaternion.Identity, new Vector3(width * 0.9f, 0.55f, width), 0);
        m.AddPart(PrimitiveType.Cube, new Vector3(0f, 0.3f, -width * 0.45f), Quaternion.Identity, new Vector3(width * 0.5f, 0.22f, 0.3f), 1);
        Composed(root, "Dome", m, CannonOrange, CannonOrangeDark);
    }

    /// <summary>A barrel along +Z from the dome with its turret, fire point and muzzle flash.</summary>
    private static Turret Barrel(Transform parent, int index, float x, float length, (string projectile, float speed) shot)
    {
        var node = Node(parent, "Turret" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(x, 0.28f, 0.2f));
        var m = new Mesh("Barrel");
        var along = Rotations.Euler(90f, 0f, 0f);
        m.AddPart(PrimitiveType.Cylinder, new Vector3(0f, 0f, length * 0.5f), along, new Vector3(0.2f, length * 0.5f, 0.2f), 0);
        m.AddPart(PrimitiveType.Cylinder, new Vector3(0f, 0f, length), along, new Vector3(0.28f, 0.08f, 0.28f), 1);
        m.AddPart(PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.05f), along, new Vector3(0.3f, 0.06f, 0.3f), 1);
        var r = node.AddComponent<MeshRenderer>();
        r.sharedMesh = m;
        r.sharedMaterials = [Mat(SteelDark), Mat(CannonOrange)];
        var fire = Node(node.transform, "FirePoint", new Vector3(0f, 0f, length + 0.15f));
        var flash = Prim(node.transform, "MuzzleRing", PrimitiveType.Torus, new Vector3(0f, 0f, length + 0.02f), new Vector3(0.42f, 0.6f, 0.42f), Hub, Rotations.Euler(90f, 0f, 0f));
        flash.GetComponent<MeshRenderer>()!.sharedMaterial = Mat(Hub, true);
        var turret = node.AddComponent<Turret>();
        turret.firePoint = fire.transform;
        turret.bulletName = shot.projectile;
        turret.bulletSpeed = shot.speed;
        turret.fireRate = 1f;
        turret.cdFire = 0.2f * index;
        flash.SetActive(false);
        turret.specialParts = [flash];
        return turret;
    }

    private static SceneObject BuildGuns(TankPartInfo info, float[] barrelX)
    {
        var (root, part) = NewHead(info);
        var t = root.transform;
        Dome(t, 0.9f + 0.2f * barrelX.Length);
        var turrets = new Turret[barrelX.Length];
        float length = barrelX.Length == 1 ? 1.15f : barrelX.Length == 2 ? 1.0f : 0.9f;
        var shot = Projectiles[info.path];
        for (int i = 0; i < barrelX.Length; i++) turrets[i] = Barrel(t, i, barrelX[i], length, shot);
        part.turrets = turrets;
        return root;
    }

    private static SceneObject BuildFlame(TankPartInfo info)
    {
        var (root, part) = NewHead(info);
        var t = root.transform;
        Dome(t, 1.0f);
        // Fuel tanks on the back and a wide nozzle in front.
        var m = new Mesh("FlameGear");
        var along = Rotations.Euler(90f, 0f, 0f);
        m.AddPart(PrimitiveType.Capsule, new Vector3(-0.22f, 0.3f, -0.45f), Quaternion.Identity, new Vector3(0.26f, 0.2f, 0.26f), 1);
        m.AddPart(PrimitiveType.Capsule, new Vector3(0.22f, 0.3f, -0.45f), Quaternion.Identity, new Vector3(0.26f, 0.2f, 0.26f), 1);
        m.AddPart(PrimitiveType.Cylinder, new Vector3(0f, 0.28f, 0.6f), along, new Vector3(0.24f, 0.4f, 0.24f), 0);
        m.AddPart(PrimitiveType.Cone, new Vector3(0f, 0.28f, 1.05f), Rotations.Euler(-90f, 0f, 0f), new Vector3(0.36f, 0.22f, 0.36f), 1);
        Composed(t, "FlameGear", m, SteelDark, Danger);

        var node = Node(t, "Turret0", new Vector3(0f, 0.28f, 1.1f));
        var flame = new SceneObject("Flame", node.transform) { tag = FlameTag };
        var ps = flame.AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.playOnAwake = true;
        ps.duration = 1f;
        ps.rateOverTime = 90f;
        ps.startLifetime = new FloatRange(0.3f, 0.45f);
        ps.startSpeed = new FloatRange(6f, 8f);
        ps.startSize = new FloatRange(0.16f, 0.28f);
        ps.shape = ParticleShape.Cone;
        ps.shapeRadius = 0.1f;
        ps.shapeAngle = 12f;
        ps.startColor = new MinMaxColor(Hex("#FFE066"), Hex("#FF9F1C"));
        ps.colorOverLifetime = new Gradient(
            new GradientKey(0f, Hex("#FFF3B0")),
            new GradientKey(0.4f, Hex("#FF8A1F")),
            new GradientKey(1f, new Color(0.85f, 0.15f, 0.05f, 0f)));
        ps.sizeOverLifetime = true;
        ps.sizeAtStart = 0.8f;
        ps.sizeAtEnd = 1.7f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 100;
        // The volume the enemies, barrels and boxes react to: a box over the flame's reach.
        var volume = flame.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 0f, 1.6f);
        volume.size = new Vector3(1.0f, 0.9f, 3.2f);
        var turret = node.AddComponent<Turret>();
        turret.isFlameThrower = true;
        turret.firePoint = node.transform;
        flame.SetActive(false);
        turret.specialParts = [flame];
        part.turrets = [turret];
        return root;
    }
}
