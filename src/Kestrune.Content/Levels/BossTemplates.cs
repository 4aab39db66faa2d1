using System.Numerics;
using Kestrune.Content.LevelObjects;
using Kestrune.Content.Maps;
using Kestrune.Content.Tanks;
using Kestrune.Content.Collision;
using Kestrune.Engine;

namespace Kestrune.Content.Levels;

/// <summary>
/// The boss templates, in rotation order: big creatures built from primitives, each tagged "Enemy" with a
/// trigger volume and a kinematic body like the small creatures, about four times their size.
/// </summary>
/// <remarks>
/// Each root carries its boss component (<see cref="Boss2"/> or <see cref="Boss"/>) with <c>isBoss</c> set,
/// a child "Body" with the skinned renderer whose slot 0 is the boss's colour, and "HpBarAnchor" above the
/// head. The face looks along +Z, so the map's half-turn at the spawn point faces the player. Each has
/// an <see cref="Animator"/> running a <see cref="BossRig"/> and its own health bar. The <see cref="Boss2"/>
/// kinds carry their fire and summon points ("FirePoints/…", "SummonPoints/…", "Ring/…") and fire the
/// "BulletBoss" orb; the <see cref="Boss"/> kind summons its waves through a "WaveFormation" child.
/// </remarks>
public static class BossTemplates
{
    public const string Folder = "Bosses/";

    /// <summary>The bosses' names, in rotation order.</summary>
    public static readonly IReadOnlyList<string> Names = ["BubbleKing", "RockGolem", "JellyKing"];

    public static string PathOf(string name) => Folder + name;

    /// <summary>Registers a builder for every boss path.</summary>
    public static void Register()
    {
        Resources.Register(PathOf("BubbleKing"), () => BubbleKing());
        Resources.Register(PathOf("RockGolem"), () => RockGolem());
        Resources.Register(PathOf("JellyKing"), () => JellyKing());
    }

    /// <summary>The boss templates, in rotation order.</summary>
    public static List<SceneObject> LoadAll()
    {
        var list = new List<SceneObject>(Names.Count);
        foreach (var n in Names)
        {
            var t = Resources.Load<SceneObject>(PathOf(n));
            if (t != null) list.Add(t);
            else Log.Error($"[Levels] boss template '{PathOf(n)}' could not be built");
        }
        return list;
    }

    // ---------------------------------------------------------------- the bosses

    /// <summary>A giant red-violet bubble with a gold crown and a cape: the first boss.</summary>
    public static SceneObject BubbleKing()
    {
        var color = Hex("#C2185B");
        var root = Root<Boss2>("BubbleKing", 35f, color, radius: 1.9f, height: 4.6f, out var boss);
        boss.attackRate = 3f;
        boss.cdAttack = 2f;
        Attacks(root, boss, Minion("BubbleKingMinion", Hex("#F06292"), 1.3f, 1f, 2.6f), mouthHeight: 1f, mouthForward: 1.9f);

        var mesh = new Mesh("Boss/BubbleKing");
        Sphere(mesh, 0f, 2.05f, 0f, 3.4f, 3.1f, 3.4f, 0);
        // Eyes, pupils and a wide grin.
        Sphere(mesh, -0.6f, 2.55f, 1.35f, 0.85f, 0.95f, 0.6f, 1);
        Sphere(mesh, 0.6f, 2.55f, 1.35f, 0.85f, 0.95f, 0.6f, 1);
        Sphere(mesh, -0.6f, 2.55f, 1.62f, 0.38f, 0.45f, 0.2f, 2);
        Sphere(mesh, 0.6f, 2.55f, 1.62f, 0.38f, 0.45f, 0.2f, 2);
        mesh.AddPart(PrimitiveType.Cube, new Vector3(0f, 1.6f, 1.52f), Rotations.Euler(-15f, 0f, 0f), new Vector3(1.1f, 0.18f, 0.25f), 2);
        // Crown: a gold band, five spikes and red gems.
        mesh.AddPart(PrimitiveType.Cylinder, new Vector3(0f, 3.75f, 0f), new Vector3(1.5f, 0.2f, 1.5f), 3);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            mesh.AddPart(PrimitiveType.Cone, new Vector3(0.62f * MathF.Sin(a), 4.25f, 0.62f * MathF.Cos(a)), new Vector3(0.36f, 0.6f, 0.36f), 3);
            Sphere(mesh, 0.7f * MathF.Sin(a), 3.77f, 0.7f * MathF.Cos(a), 0.2f, 0.2f, 0.12f, 4);
        }
        // A short cape behind.
        mesh.AddPart(PrimitiveType.Cube, new Vector3(0f, 1.6f, -1.55f), Rotations.Euler(12f, 0f, 0f), new Vector3(2.6f, 2.4f, 0.12f), 5);
        Body(root, mesh, M(color), M(Color.white), M(Hex("#1B1B2F")), M(Hex("#F2C230")), M(Hex("#D62839")), M(Hex("#5E35B1")));
        Legs(root, M(Darker(color, 0.65f)), 0.95f, 0.55f);
        return root;
    }

    /// <summary>A hulking grey rock golem with lava cracks, glowing eyes and orange spikes down its back.</summary>
    public static SceneObject RockGolem()
    {
        var color = Hex("#7D7F86");
        var root = Root<Boss>("RockGolem", 30f, color, radius: 2f, height: 4.8f, out var boss);
        // A wave every 6.5 s: a tank of the first levels can clear one and land shots on the golem between.
        boss.attackRate = 6.5f;
        boss.cdAttack = 2f;
        // One move per shape; the ring and the block share the summoning roar.
        boss.attackTriggers = [Enemy.ATTACK, SUMMON, SUMMON, ""];
        FormationShapes.AddWaveFormation(root,
            Minion("PebbleMinion", Hex("#9E9E9E"), 1f, 1f, 3.1f),
            Minion("EmberMinion", Hex("#FF7043"), 1f, 1f, 3.9f),
            Minion("PebbleMinion", Hex("#9E9E9E"), 1f, 1f, 3.1f),
            Minion("BoulderMinion", Hex("#616161"), 1.15f, 2f, 2.6f));

        var mesh = new Mesh("Boss/RockGolem");
        // Legs, torso, shoulders and a small head sunk between them.
        mesh.AddPart(PrimitiveType.Cube, new Vector3(-0.8f, 0.6f, 0f), Rotations.Euler(0f, 8f, 0f), new Vector3(1f, 1.2f, 1.1f), 0);
        mesh.AddPart(PrimitiveType.Cube, new Vector3(0.8f, 0.6f, 0f), Rotations.Euler(0f, -8f, 0f), new Vector3(1f, 1.2f, 1.1f), 0);
        mesh.AddPart(PrimitiveType.Sphere, new Vector3(0f, 2.3f, 0f), Rotations.Euler(0f, 15f, 6f), new Vector3(3.1f, 2.5f, 2.4f), 0);
        mesh.AddPart(PrimitiveType.Sphere, new Vector3(-1.65f, 3.05f, 0f), Rotations.Euler(20f, 30f, 0f), new Vector3(1.3f, 1.1f, 1.2f), 0);
        mesh.AddPart(PrimitiveType.Sphere, new Vector3(1.65f, 3.05f, 0f), Rotations.Euler(-15f, 10f, 0f), new Vector3(1.3f, 1.1f, 1.2f), 0);
        mesh.AddPart(PrimitiveType.Sphere, new Vector3(0f, 3.85f, 0.35f), Rotations.Euler(0f, 25f, 0f), new Vector3(1.2f, 1f, 1.1f), 0);
        // Arms hanging to the ground, with big fists.
        mesh.AddPart(PrimitiveType.Capsule, new Vector3(-1.95f, 1.9f, 0.2f), Rotations.Euler(0f, 0f, -8f), new Vector3(0.75f, 0.8f, 0.75f), 0);
        mesh.AddPart(PrimitiveType.Capsule, new Vector3(1.95f, 1.9f, 0.2f), Rotations.Euler(0f, 0f, 8f), new Vector3(0.75f, 0.8f, 0.75f), 0);
        mesh.AddPart(PrimitiveType.Sphere, new Vector3(-2.05f, 0.75f, 0.3f), Rotations.Euler(10f, 20f, 0f), new Vector3(1.2f, 1f, 1.2f), 1);
        mesh.AddPart(PrimitiveType.Sphere, new Vector3(2.05f, 0.75f, 0.3f), Rotations.Euler(-10f, -20f, 0f), new Vector3(1.2f, 1f, 1.2f), 1);
        // Glowing eyes and lava cracks across the chest.
        Sphere(mesh, -0.3f, 3.95f, 0.88f, 0.26f, 0.18f, 0.12f, 2);
        Sphere(mesh, 0.3f, 3.95f, 0.88f, 0.26f, 0.18f, 0.12f, 2);
        mesh.AddPart(PrimitiveType.Cube, new Vector3(-0.35f, 2.5f, 1.18f), Rotations.Euler(0f, 0f, 35f), new Vector3(0.9f, 0.1f, 0.1f), 2);
        mesh.AddPart(PrimitiveType.Cube, new Vector3(0.3f, 2.1f, 1.2f), Rotations.Euler(0f, 0f, -25f), new Vector3(0.8f, 0.1f, 0.1f), 2);
        // Spikes down the back and on the shoulders.
        for (var i = 0; i < 4; i++)
            mesh.AddPart(PrimitiveType.Cone, new Vector3(0f, 3.5f - i * 0.55f, -1.05f - i * 0.05f), Rotations.Euler(-70f, 0f, 0f), new Vector3(0.45f, 0.8f, 0.45f), 3);
        mesh.AddPart(PrimitiveType.Cone, new Vector3(-1.9f, 3.7f, 0f), Rotations.Euler(0f, 0f, 25f), new Vector3(0.4f, 0.8f, 0.4f), 3);
        mesh.AddPart(PrimitiveType.Cone, new Vector3(1.9f, 3.7f, 0f), Rotations.Euler(0f, 0f, -25f), new Vector3(0.4f, 0.8f, 0.4f), 3);
        Body(root, mesh, M(color), M(Hex("#5C5E66")), M(Hex("#FF6A1A"), unlit: true), M(Hex("#FF8C1A")));
        // Its own threat: a boulder lobbed at where the tank stands, the spot marked on the ground first,
        // so waves cleared by a strong cannon still leave the tank something to dodge.
        Boulder(root, M(Hex("#5C5E66")), handAt: new Vector3(2.05f, 3.2f, 0.3f));
        return root;
    }

    /// <summary>Radius of the golem's boulder strike: a little wider than the tank, so leaving it takes a real move.</summary>
    public const float SlamRadius = 3f;

    // The thrown boulder, its hand and its ground mark: a red outline, full size at once, and a fill
    // that grows to it as the boulder comes down.
    private static void Boulder(SceneObject root, Material rockLook, Vector3 handAt)
    {
        var slam = root.AddComponent<BossSlam>();
        slam.radius = SlamRadius;
        slam.hand = Point(root.transform, "Hand", handAt, 0f);

        var rock = new SceneObject("Boulder", root.transform);
        var rockMesh = new Mesh("Boss/Boulder");
        rockMesh.AddPart(PrimitiveType.Sphere, Vector3.Zero, Rotations.Euler(20f, 35f, 10f), new Vector3(1.5f, 1.2f, 1.35f), 0);
        rockMesh.AddPart(PrimitiveType.Sphere, new Vector3(0.35f, 0.3f, 0.1f), new Vector3(0.7f, 0.6f, 0.7f), 0);
        var rockRenderer = rock.AddComponent<MeshRenderer>();
        rockRenderer.sharedMesh = rockMesh;
        rockRenderer.sharedMaterial = rockLook;
        slam.rock = rock.transform;

        var mark = new SceneObject("SlamMark", root.transform).transform;
        Disc(mark, "Outline", 0f, new Color(0.9f, 0.15f, 0.1f, 0.35f));
        slam.mark = mark;
        slam.markFill = Disc(mark, "Fill", 0.02f, new Color(1f, 0.3f, 0.05f, 0.6f));
    }

    // A thin unlit disc of the strike's size, lying on the ground.
    private static Transform Disc(Transform parent, string name, float lift, Color color)
    {
        var disc = new SceneObject(name, parent);
        disc.transform.localPosition = new Vector3(0f, lift, 0f);
        disc.transform.localScale = new Vector3(2f * SlamRadius, 0.02f, 2f * SlamRadius);
        var r = disc.AddComponent<MeshRenderer>();
        r.sharedMesh = Mesh.Cylinder;
        r.sharedMaterial = M(color, unlit: true);
        return disc.transform;
    }

    /// <summary>A translucent teal jelly with trailing tentacles and a little tilted crown.</summary>
    public static SceneObject JellyKing()
    {
        var color = Hex("#26C6DA");
        var root = Root<Boss2>("JellyKing", 40f, color, radius: 2f, height: 4.4f, out var boss);
        boss.attackRate = 2.5f;
        boss.cdAttack = 1.5f;
        Attacks(root, boss, Minion("JellyMinion", Hex("#4DD0E1"), 1.3f, 2f, 2.4f), mouthHeight: 1f, mouthForward: 2.1f);

        var mesh = new Mesh("Boss/JellyKing");
        // The bell, its darker rim and an inner glow.
        Sphere(mesh, 0f, 2.6f, 0f, 3.8f, 2.6f, 3.8f, 0);
        mesh.AddPart(PrimitiveType.Torus, new Vector3(0f, 1.65f, 0f), new Vector3(3.6f, 2f, 3.6f), 1);
        Sphere(mesh, 0f, 2.7f, 0f, 2.2f, 1.5f, 2.2f, 2);
        // Tentacles in a ring, curling out at the tips.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f + 0.2f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            mesh.AddPart(PrimitiveType.Capsule, new Vector3(0f, 1.05f, 0f) + dir * 1.2f, Rotations.Euler(0f, a * Rotations.Rad2Deg, 12f), new Vector3(0.32f, 0.6f, 0.32f), 1);
            Sphere(mesh, dir.X * 1.45f, 0.3f, dir.Z * 1.45f, 0.4f, 0.4f, 0.4f, 1);
        }
        // Eyes, a round mouth and the crown.
        Sphere(mesh, -0.65f, 2.8f, 1.6f, 0.75f, 0.85f, 0.5f, 3);
        Sphere(mesh, 0.65f, 2.8f, 1.6f, 0.75f, 0.85f, 0.5f, 3);
        Sphere(mesh, -0.65f, 2.78f, 1.83f, 0.34f, 0.4f, 0.16f, 4);
        Sphere(mesh, 0.65f, 2.78f, 1.83f, 0.34f, 0.4f, 0.16f, 4);
        mesh.AddPart(PrimitiveType.Torus, new Vector3(0f, 2.05f, 1.72f), Rotations.Euler(80f, 0f, 0f), new Vector3(0.5f, 1.5f, 0.5f), 4);
        mesh.AddPart(PrimitiveType.Cylinder, new Vector3(0.35f, 4.0f, 0f), Rotations.Euler(0f, 0f, -14f), new Vector3(1f, 0.14f, 1f), 5);
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.Tau / 4f + 0.4f;
            mesh.AddPart(PrimitiveType.Cone, new Vector3(0.42f + 0.4f * MathF.Sin(a), 4.3f - 0.1f * MathF.Sin(a), 0.4f * MathF.Cos(a)),
                Rotations.Euler(0f, 0f, -14f), new Vector3(0.24f, 0.45f, 0.24f), 5);
        }
        Body(root, mesh, M(new Color(color.r, color.g, color.b, 0.85f)), M(Hex("#00838F")), M(Hex("#B2FFF7"), unlit: true), M(Color.white), M(Hex("#1B1B2F")), M(Hex("#F2C230")));
        return root;
    }

    /// <summary>The formation boss's summoning trigger, next to <see cref="Enemy.ATTACK"/>.</summary>
    public const string SUMMON = "Summon";

    /// <summary>Star fire points: this many, fanned across the front; an odd count, so the middle shot flies at the player.</summary>
    public const int StarPoints = 9;
    public const float StarSpread = 140f;

    /// <summary>Summon points of the line attack and of the ring attack.</summary>
    public const int LinePoints = 5, RingPoints = 7;
    public const float RingRadius = 4.5f;

    /// <summary>A boss outweighs the tank a thousand times.</summary>
    public const float BossMass = 1000f;

    private static readonly BossRig RigPrototype = new() { triggers = [Enemy.ATTACK, SUMMON] };

    // ---------------------------------------------------------------- attacks

    // The five attacks' nodes, low enough for the orbs to reach the player's figure on the tank; the
    // orb template and the minion.
    private static void Attacks(SceneObject root, Boss2 boss, SceneObject minion, float mouthHeight, float mouthForward)
    {
        boss.projectile = BossContent.BuildBulletBoss();
        boss.miniAI = minion;
        var fire = new SceneObject("FirePoints", root.transform).transform;
        boss.mainFirePoint = Point(fire, "Main", new Vector3(0f, mouthHeight, mouthForward), 0f);
        var star = new Transform[StarPoints];
        for (var i = 0; i < StarPoints; i++)
        {
            var yaw = -StarSpread * 0.5f + StarSpread * i / (StarPoints - 1);
            var dir = Rotations.Euler(0f, yaw, 0f);
            star[i] = Point(fire, "Star" + i, new Vector3(0f, mouthHeight, 0f) + Vector3.Transform(new Vector3(0f, 0f, mouthForward), dir), yaw);
        }
        boss.starFirePoints = star;

        var summon = new SceneObject("SummonPoints", root.transform).transform;
        var line = new Transform[LinePoints];
        for (var i = 0; i < LinePoints; i++)
            line[i] = Point(summon, "P" + i, new Vector3(-4f + 8f * i / (LinePoints - 1), 0f, 4f), 0f);
        boss.miniAiSpawnPoints = line;

        var ring = new SceneObject("Ring", root.transform).transform;
        var circle = new Transform[RingPoints];
        for (var i = 0; i < RingPoints; i++)
        {
            var a = i * 360f / RingPoints;
            var r = Rotations.Euler(0f, a, 0f);
            circle[i] = Point(ring, "P" + i, Vector3.Transform(new Vector3(0f, 0f, RingRadius), r), a);
        }
        boss.circleFormation = circle;
    }

    private static Transform Point(Transform parent, string name, Vector3 at, float yaw)
    {
        var t = new SceneObject(name, parent).transform;
        t.localPosition = at;
        t.localRotation = Rotations.Euler(0f, yaw, 0f);
        return t;
    }

    /// <summary>
    /// A boss's minion: a little round creature of <paramref name="color"/> that starts walking at the
    /// player as soon as it appears (<see cref="MiniBossAI"/>), waddling like the level's creatures.
    /// </summary>
    public static SceneObject Minion(string name, Color color, float scale, float health, float speed)
    {
        var root = SceneObject.CreateTemplate(name);
        root.tag = "Enemy";
        root.layer = GameLayers.Enemy;
        root.transform.localScale = new Vector3(scale);
        var volume = root.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 0.5f, 0f);
        volume.radius = 0.45f;
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        GameLayers.SolidSphere(root.transform, GameLayers.Crowd, volume.center, 0.35f);

        var mesh = new Mesh("Boss/" + name);
        Sphere(mesh, 0f, 0.55f, 0f, 0.8f, 0.72f, 0.8f, 0);
        Sphere(mesh, -0.15f, 0.64f, 0.3f, 0.22f, 0.24f, 0.16f, 1);
        Sphere(mesh, 0.15f, 0.64f, 0.3f, 0.22f, 0.24f, 0.16f, 1);
        Sphere(mesh, -0.15f, 0.64f, 0.38f, 0.1f, 0.12f, 0.06f, 2);
        Sphere(mesh, 0.15f, 0.64f, 0.38f, 0.1f, 0.12f, 0.06f, 2);
        // Little horns: a boss's brood, not the level's creatures.
        mesh.AddPart(PrimitiveType.Cone, new Vector3(-0.2f, 0.95f, 0f), Rotations.Euler(0f, 0f, 20f), new Vector3(0.12f, 0.25f, 0.12f), 3);
        mesh.AddPart(PrimitiveType.Cone, new Vector3(0.2f, 0.95f, 0f), Rotations.Euler(0f, 0f, -20f), new Vector3(0.12f, 0.25f, 0.12f), 3);
        var bodyNode = new SceneObject("Body", root.transform);
        var skin = bodyNode.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.sharedMaterials = [M(color), M(Color.white), M(Hex("#1B1B2F")), M(Hex("#F2C230"))];
        var legMesh = new Mesh("Boss/MinionLeg");
        legMesh.AddPart(PrimitiveType.Capsule, new Vector3(0f, 0.12f, 0f), new Vector3(0.15f, 0.1f, 0.17f));
        foreach (var x in new[] { -0.18f, 0.18f })
        {
            var leg = new SceneObject(x < 0 ? "LegL" : "LegR", root.transform);
            leg.transform.localPosition = new Vector3(x, 0f, 0.02f);
            var r = leg.AddComponent<MeshRenderer>();
            r.sharedMesh = legMesh;
            r.sharedMaterial = M(Darker(color, 0.65f));
        }
        var animator = root.AddComponent<Animator>();
        animator.rig = MinionRig;
        animator.cullingMode = AnimatorCullingMode.CullWhenOffScreen;

        var ai = root.AddComponent<MiniBossAI>();
        ai.minibossHealth = health;
        ai.health = health;
        ai.aiSpeed = speed;
        ai.body = bodyNode.transform;
        return root;
    }

    private static readonly CreatureRig MinionRig = new();

    // ---------------------------------------------------------------- helpers

    private static SceneObject Root<T>(string name, float health, Color color, float radius, float height, out T boss) where T : Enemy, new()
    {
        var root = SceneObject.CreateTemplate(name);
        root.tag = "Enemy";
        root.layer = GameLayers.Enemy;
        var volume = root.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, height * 0.45f, 0f);
        volume.radius = radius;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // Heavy and upright, so the tank stops against it instead of pushing it or riding over it.
        body.mass = BossMass;
        GameLayers.SolidCapsule(root.transform, GameLayers.Body, new Vector3(0f, height * 0.5f, 0f), radius * 0.8f, height);

        boss = root.AddComponent<T>();
        boss.isBoss = true;
        boss.hurtsThroughHull = true; // the tank stops at its solid, short of its contact volume's reach to the figure
        boss.health = health;
        boss.aiSpeed = 0f;
        if (boss is Boss2 b2) b2.color = color;

        var anchor = new SceneObject("HpBarAnchor", root.transform).transform;
        anchor.localPosition = new Vector3(0f, height + 0.6f, 0f);
        // The boss's bar has its own place in the interface (the boss row under the progress bar):
        // over the boss it went under the progress bar whenever the boss stood far ahead.
        var bar = TankTemplate.BuildHpBar(root.transform, anchor, 0f, 640f, inHud: true);
        if (boss is Boss2 kind2) kind2.hpBar = bar;
        else if (boss is Boss kind1) kind1.hpBar = bar;
        root.AddComponent<Animator>().rig = RigPrototype;
        return root;
    }

    private static void Body(SceneObject root, Mesh mesh, params Material[] materials)
    {
        var node = new SceneObject("Body", root.transform);
        var r = node.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterials = materials;
        root.GetComponent<Enemy>()!.body = node.transform;
    }

    private static void Legs(SceneObject root, Material material, float spread, float size)
    {
        var mesh = new Mesh("Boss/Leg");
        mesh.AddPart(PrimitiveType.Capsule, new Vector3(0f, 0.3f, 0f), new Vector3(size, size * 0.6f, size * 1.15f));
        foreach (var x in new[] { -spread, spread })
        {
            var leg = new SceneObject(x < 0 ? "LegL" : "LegR", root.transform);
            leg.transform.localPosition = new Vector3(x, 0f, 0.1f);
            var r = leg.AddComponent<MeshRenderer>();
            r.sharedMesh = mesh;
            r.sharedMaterial = material;
        }
    }

    private static void Sphere(Mesh m, float x, float y, float z, float sx, float sy, float sz, int slot) =>
        m.AddPart(PrimitiveType.Sphere, new Vector3(x, y, z), new Vector3(sx, sy, sz), slot);

    private static Material M(Color c, bool unlit = false) => MaterialCache.Get(c, unlit);

    private static Color Hex(string html) => Looks.Hex(html);

    private static Color Darker(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
