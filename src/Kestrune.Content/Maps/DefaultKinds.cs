/*
 * Supplies the catalogue with builder delegates, each turning a KindContext into a scene object
 * tree with tags, colliders and coloured meshes. RegisterAll hands the delegates over; when one
 * runs it takes its geometry from Shared, its materials from the cache, and returns the root. An
 * enemy's builder calls back into the catalogue to build its costume, so costumes have to be
 * registered before an enemy is built. Meshes are shared between copies, so whatever differs per
 * copy belongs in materials and transforms. The slot number given to a part is the index of its
 * material in the array passed to Render, so the two must be changed together. Node names and tags
 * are looked up by other code and act as a contract.
 */
using System.Numerics;
using Kestrune.Content.Collision;
using Kestrune.Engine;

namespace Kestrune.Content.Maps;

/// <summary>
/// The default looks of every kind a map can name: low-poly primitives with flat colours, tags and trigger
/// volumes, and no game behaviour (the game adds its components through the catalogue's hooks).
/// </summary>
/// <remarks>
/// Shapes are composed once per kind and shared; colours come from <see cref="MaterialCache"/>.
/// Structure of the main kinds, for code that adds behaviour:
/// <list type="bullet">
/// <item>Enemy ("Bubble", "BubbleFast", "BubbleBig", "BubbleTiny", "BubbleBrute"): root tagged "Enemy" with a trigger
/// <see cref="SphereCollider"/> and a kinematic <see cref="Rigidbody"/> (so that water and the tank's volumes
/// meet it); child "Body" with a <see cref="SkinnedMeshRenderer"/> whose slot 0 is the body colour; "LegL",
/// "LegR"; "Costume" holding one child named after the costume.</item>
/// <item>Barrel: root tagged "TNT" carrying its own <see cref="MeshRenderer"/> and trigger <see cref="BoxCollider"/>
/// (a spent barrel hides exactly those).</item>
/// <item>CoinBox: root tagged "CoinBox", renderer and trigger box on the root, child "HpBarAnchor" above it.</item>
/// <item>FinishLine: root tagged "End" with the trigger box across the lane; children "Line", "PostL", "PostR",
/// "Banner", "Torus" (the spinning ring) and "Confetti" (an empty node for the effects).</item>
/// <item>Decor: one renderer on the root, no collider, no tag.</item>
/// <item>Ground (untagged, no collider: the physics floor holds things up), Wall (tagged "Wall", solid box),
/// Water (tagged "Water", trigger box, translucent): a unit cube scaled to the entry's size.</item>
/// </list>
/// </remarks>
public static class DefaultKinds
{
    /// <summary>Suggested behaviour values per enemy kind (the looks do not use them): hit points and walking speed.</summary>
    public static readonly IReadOnlyDictionary<string, (float health, float speed)> EnemyStats = new Dictionary<string, (float, float)>
    {
        // Keys are matched against the context's kind when the Enemy component is attached; a kind
        // with no entry keeps the health and speed that component already has. BubbleBig, for
        // instance, has three times the hit points of Bubble at three quarters of its speed.
        ["Bubble"] = (1f, 2f),
        ["BubbleFast"] = (1f, 3.5f),
        ["BubbleBig"] = (3f, 1.5f),
        // A swarm runner: small, quick, gone at a touch of the armour.
        ["BubbleTiny"] = (0.5f, 4.5f),
        // A slow wall of hit points that the route has to be cleared of.
        ["BubbleBrute"] = (8f, 1.1f),
    };

    /// <summary>
    /// Costume names and the value of the game's costume enumeration each one stands for (Normal 0, Alien 1,
    /// Army 2, CowBoy 3, Morion 4, Pharaoh 5, Feather 6, Great 7, Pirate 8, Racer 9, Gladiator 10, Samurai 11,
    /// Scary 12, Viking 13).
    /// </summary>
    public static readonly IReadOnlyList<(string name, int skin)> Costumes =
    [
        ("None", 0), ("Alien", 1), ("Helmet", 2), ("CowboyHat", 3), ("Morion", 4), ("Pharaoh", 5), ("Feather", 6),
        ("Crown", 7), ("Pirate", 8), ("Racer", 9), ("Gladiator", 10), ("Samurai", 11), ("Scary", 12), ("Viking", 13),
    ];

    /// <summary>
    /// Each name is registered as a kind and must also have a case in DecorLook, which throws for
    /// an unknown one when the object is built, not when it is registered. The ground details are
    /// repeated here because GroundDetailKinds registers nothing itself.
    /// </summary>
    public static readonly IReadOnlyList<string> DecorKinds =
    [
        "Tree", "Pine", "Palm", "Bush", "Rock", "Cactus", "Crystal", "Lamp", "Fence", "Mushroom", "Flower",
        "CandyCane", "Lollipop", "Snowman", "Pyramid", "Column", "Pumpkin", "IceSpike", "NeonPillar", "LavaRock",
        "Umbrella", "Crater", "Pebbles", "Tuft", "Crack", "Spots",
    ];

    /// <summary>
    /// Decor that lies on the lane itself: a few centimetres high, no shadow, nothing a player would take
    /// for an obstacle. Maps scatter it in shades of their ground so the lane never reads as bare floor.
    /// </summary>
    public static readonly IReadOnlyList<string> GroundDetailKinds = ["Pebbles", "Tuft", "Crack", "Spots"];

    /// <summary>Height of the standard creature, about half the tank's.</summary>
    public const float BubbleHeight = 0.9f;

    /// <summary>Adds every default kind to <paramref name="catalog"/>.</summary>
    public static void RegisterAll(KindCatalog catalog)
    {
        // The number is the root's uniform scale and the colour is the kind's default. With
        // BubbleHeight at 0.9, the standard creature stands 0.9 high and the 2.2 brute about 1.98.
        catalog.Register("Bubble", KindCategory.Enemy, c => Bubble(c, 1f, Hex("#E84A5F"), BubbleLook.Plain));
        catalog.Register("BubbleFast", KindCategory.Enemy, c => Bubble(c, 0.8f, Hex("#FFB703"), BubbleLook.Fins));
        catalog.Register("BubbleBig", KindCategory.Enemy, c => Bubble(c, 1.55f, Hex("#8E44AD"), BubbleLook.Plain));
        catalog.Register("BubbleTiny", KindCategory.Enemy, c => Bubble(c, 0.6f, Hex("#4CC9F0"), BubbleLook.Antenna));
        catalog.Register("BubbleBrute", KindCategory.Enemy, c => Bubble(c, 2.2f, Hex("#6A994E"), BubbleLook.Horns));

        // "None" is registered like the others, so an enemy without a costume goes through the
        // same build path. The number in the pair is ignored here; LevelContent.CostumeSkin uses
        // it.
        foreach (var (name, _) in Costumes)
        {
            // The builder can run long after the loop has moved on, so it captures a name
            // belonging to this pass alone.
            var n = name;
            catalog.Register(n, KindCategory.Costume, _ => Costume(n));
        }

        // These builders need nothing beyond the context, so the methods are passed directly; the
        // decor below also needs its kind name and is wrapped in a lambda.
        catalog.Register("Barrel", KindCategory.Barrel, Barrel);
        catalog.Register("CoinBox", KindCategory.CoinBox, CoinBox);
        catalog.Register("FinishLine", KindCategory.Finish, FinishLine);

        foreach (var k in DecorKinds)
        {
            var kind = k;
            catalog.Register(kind, KindCategory.Decor, c => Decor(c, kind));
        }

        // The last two arguments decide the physics: no tag means no collider, a tag with false a
        // solid static box, a tag with true a trigger. Water's colour has eight digits, the last
        // two being alpha: C8 is 200 of 255, about 78 percent opaque.
        catalog.Register("Ground", KindCategory.Structure, c => Box(c, "Ground", Hex("#7CC95A"), null, false));
        catalog.Register("Wall", KindCategory.Structure, c => Box(c, "Wall", Hex("#8A6B4A"), "Wall", false));
        catalog.Register("Water", KindCategory.Structure, c => Box(c, "Water", Hex("#3FA9F5C8"), "Water", true));
    }

    // ---------------------------------------------------------------- helpers

    internal static Color Hex(string html) => Looks.Hex(html);

    /// <summary>
    /// Guards Meshes, which belongs to the whole process, whereas the catalogues that call the
    /// builders are kept per thread.
    /// </summary>
    private static readonly object MeshGate = new();
    /// <summary>
    /// Composed meshes by key. Entries are not removed, so a mesh lives as long as the process;
    /// keys are compared ordinally, so a difference in case makes a second mesh.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns the mesh stored under the key, composing it on the first request. The compose action
    /// is ignored once the key exists, so two different shapes must not use the same key, and
    /// anything that changes the shape has to be part of it.
    /// </summary>
    private static Mesh Shared(string key, Action<Mesh> compose)
    {
        // Composing inside the lock makes a second thread wait for the finished mesh instead of
        // building its own or seeing one with parts missing.
        lock (MeshGate)
        {
            if (Meshes.TryGetValue(key, out var m)) return m;
            m = new Mesh(key);
            compose(m);
            // Stored only after compose has returned: if it throws, no half-built mesh stays
            // behind and the next request starts afresh.
            Meshes[key] = m;
            return m;
        }
    }

    /// <summary>
    /// Angles are in degrees, unlike the MathF.Sin and MathF.Cos calls in the looks below, which
    /// need radians.
    /// </summary>
    private static Quaternion E(float x, float y, float z) => Rotations.Euler(x, y, z);

    /// <summary>
    /// Position is the primitive's centre and scale stretches its unit shape. A cube is one unit
    /// high, so scale 1.2 at height 0.6 spans 0 to 1.2; a cylinder is two units high, so scale 0.55
    /// at height 0.55 spans 0 to 1.1.
    /// </summary>
    private static void Part(Mesh m, PrimitiveType kind, float x, float y, float z, float sx, float sy, float sz, int slot = 0) =>
        m.AddPart(kind, new Vector3(x, y, z), new Vector3(sx, sy, sz), slot);

    private static void Part(Mesh m, PrimitiveType kind, Vector3 pos, Quaternion rot, Vector3 scale, int slot = 0) =>
        m.AddPart(kind, pos, rot, scale, slot);

    /// <summary>
    /// The type argument lets the creature's body carry a SkinnedMeshRenderer while everything else
    /// uses the plain one. Materials must come in slot order. The renderer is returned so that a
    /// caller can still switch its shadow off.
    /// </summary>
    private static T Render<T>(SceneObject o, Mesh mesh, params Material[] materials) where T : MeshRenderer, new()
    {
        var r = o.AddComponent<T>();
        r.sharedMesh = mesh;
        r.sharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// The offset is in the parent's space, so the parent's scale applies to it: a leg 0.18 from
    /// the middle stands about 0.4 out on a creature scaled by 2.2.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent.transform);
        o.transform.localPosition = localPosition;
        return o;
    }

    /// <summary>
    /// The material is shared by colour, so changing one that was returned here would alter every
    /// object that shows the same colour.
    /// </summary>
    private static Material M(Color c, bool unlit = false) => MaterialCache.Get(c, unlit);

    /// <summary>
    /// Scales red, green and blue and leaves alpha alone, so a translucent colour stays as
    /// translucent as it was. Nothing is clamped; a factor between 0 and 1 keeps the channels in
    /// range.
    /// </summary>
    private static Color Darker(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    // ---------------------------------------------------------------- enemies

    // What sets a kind's body apart at a glance, beyond its size and colour.
    private enum BubbleLook { Plain, Fins, Antenna, Horns }

    /// <summary>
    /// Builds the creature at standard size and leaves its real size to the root's scale, which is
    /// why Bubble and BubbleBig, both Plain, can use one body mesh.
    /// </summary>
    private static SceneObject Bubble(KindContext ctx, float scale, Color kindColor, BubbleLook look)
    {
        // Resolved once, because the legs are a darker shade of it: a map that overrides the
        // colour recolours body and legs together.
        var color = ctx.ColorOr(kindColor);
        var root = SceneObject.CreateDetached(ctx.kind);
        root.tag = "Enemy";
        root.layer = GameLayers.Enemy;
        // The one-argument constructor sets all three axes, so the children, which are placed in
        // unscaled units, keep their proportions.
        root.transform.localScale = new Vector3(scale);
        var volume = root.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 0.5f, 0f);
        volume.radius = 0.45f;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // The solid sphere shares the trigger's centre but is smaller, 0.35 against 0.45, so
        // something approaching reaches the trigger before it meets the solid part. Keep that
        // order of sizes if either one changes.
        GameLayers.SolidSphere(root.transform, GameLayers.Crowd, volume.center, 0.35f);

        // The lambda's result depends on look, so look is in the key: Fins gives "BubbleFinsBody",
        // Plain just "BubbleBody". With one key for them all, the look built first would be worn
        // by every kind.
        var mesh = Shared(look == BubbleLook.Plain ? "BubbleBody" : "Bubble" + look + "Body", m =>
        {
            // The sphere reaches from 0.19 to 0.91, which is where BubbleHeight's 0.9 comes from.
            // Height is built into the mesh, so the node itself can stay at the feet.
            Part(m, PrimitiveType.Sphere, 0f, 0.55f, 0f, 0.8f, 0.72f, 0.8f, 0);
            // The eyes lie towards +Z, which makes that the creature's front. The whites end at
            // 0.38 in depth and the pupils at 0.41, so the pupils stand out in front instead of
            // sinking in.
            Part(m, PrimitiveType.Sphere, -0.15f, 0.64f, 0.3f, 0.22f, 0.24f, 0.16f, 1);
            Part(m, PrimitiveType.Sphere, 0.15f, 0.64f, 0.3f, 0.22f, 0.24f, 0.16f, 1);
            Part(m, PrimitiveType.Sphere, -0.15f, 0.64f, 0.38f, 0.1f, 0.12f, 0.06f, 2);
            Part(m, PrimitiveType.Sphere, 0.15f, 0.64f, 0.38f, 0.1f, 0.12f, 0.06f, 2);
            // Adds to the parts above; Plain has no case and keeps the bare body. The body is
            // rendered with three materials, so a part in a slot above 2 would need another one
            // there.
            switch (look)
            {
                case BubbleLook.Fins:
                    // Swept-back fins: the fast kind reads as pointed even at a distance.
                    Part(m, PrimitiveType.Cone, new Vector3(0f, 0.78f, -0.3f), E(-60f, 0f, 0f), new Vector3(0.25f, 0.45f, 0.12f), 0);
                    // The side fins mirror each other, so both x and the angle change sign. A
                    // positive turn about Z tips the cone's upward axis towards -X, which points
                    // the fin at negative x outwards.
                    Part(m, PrimitiveType.Cone, new Vector3(-0.36f, 0.5f, -0.1f), E(0f, 0f, 60f), new Vector3(0.18f, 0.3f, 0.1f), 0);
                    Part(m, PrimitiveType.Cone, new Vector3(0.36f, 0.5f, -0.1f), E(0f, 0f, -60f), new Vector3(0.18f, 0.3f, 0.1f), 0);
                    break;
                case BubbleLook.Antenna:
                    // Two bobbing feelers with light tips: the swarm kind, tiny but easy to spot.
                    Part(m, PrimitiveType.Cylinder, new Vector3(-0.14f, 1.0f, 0.05f), E(0f, 0f, 20f), new Vector3(0.04f, 0.14f, 0.04f), 0);
                    Part(m, PrimitiveType.Cylinder, new Vector3(0.14f, 1.0f, 0.05f), E(0f, 0f, -20f), new Vector3(0.04f, 0.14f, 0.04f), 0);
                    // The left feeler is tilted 20 degrees and ends near (-0.19, 1.13). A ball of
                    // radius 0.065 at (-0.24, 1.16) just covers that end, so moving or turning the
                    // feeler means moving the ball too.
                    Part(m, PrimitiveType.Sphere, -0.24f, 1.16f, 0.05f, 0.13f, 0.13f, 0.13f, 1);
                    Part(m, PrimitiveType.Sphere, 0.24f, 1.16f, 0.05f, 0.13f, 0.13f, 0.13f, 1);
                    break;
                case BubbleLook.Horns:
                    // Curved horns and a heavy brow: the brute reads as tough before it is hit.
                    Part(m, PrimitiveType.Cone, new Vector3(-0.34f, 0.92f, 0.05f), E(0f, 0f, 35f), new Vector3(0.16f, 0.34f, 0.16f), 1);
                    // The horns take slot 1, the white of the eyes, and the brow slot 2, the dark
                    // of the pupils, so the brute needs no further materials.
                    Part(m, PrimitiveType.Cone, new Vector3(0.34f, 0.92f, 0.05f), E(0f, 0f, -35f), new Vector3(0.16f, 0.34f, 0.16f), 1);
                    Part(m, PrimitiveType.Cube, new Vector3(0f, 0.78f, 0.3f), E(10f, 0f, 0f), new Vector3(0.5f, 0.08f, 0.12f), 2);
                    break;
            }
        });
        // Sits at the root's origin because CreatureRig scales this node for breathing and biting;
        // raised above the ground, the body would lift its feet off it. The name is looked up by
        // the rig and by LevelContent.AttachEnemy.
        var bodyNode = Child(root, "Body", Vector3.Zero);
        Render<SkinnedMeshRenderer>(bodyNode, mesh, M(color), M(Color.white), M(Hex("#1B1B2F")));

        // One mesh serves both legs of every kind; left and right differ only in where their nodes
        // stand.
        var leg = Shared("BubbleLeg", m => Part(m, PrimitiveType.Capsule, 0f, 0.12f, 0f, 0.15f, 0.1f, 0.17f));
        var legColor = M(Darker(color, 0.65f));
        // The body's blob shadow covers the feet: one shadow a creature, not three stacked.
        Render<MeshRenderer>(Child(root, "LegL", new Vector3(-0.18f, 0f, 0.02f)), leg, legColor).castShadow = false;
        Render<MeshRenderer>(Child(root, "LegR", new Vector3(0.18f, 0f, 0.02f)), leg, legColor).castShadow = false;

        // The node lies 0.05 below the top of the body, so headgear sits sunk onto the head.
        // Costume parts are measured from here, and a negative height reaches down over the face.
        var costumeNode = Child(root, "Costume", new Vector3(0f, 0.86f, 0f));
        // Built by name through the catalogue, not by calling Costume directly, so any registered
        // costume kind can be worn. The result hangs under "Costume" with its own name, and
        // LevelContent finds it by the path "Costume/" plus that name.
        var costume = ctx.catalog.Build(ctx.For(ctx.costume, KindCategory.Costume));
        costume.transform.SetParent(costumeNode.transform, false);
        return root;
    }

    // ---------------------------------------------------------------- costumes

    private static SceneObject Costume(string name)
    {
        var root = SceneObject.CreateDetached(name);
        // An empty node is still returned, so the caller has something to attach and the path
        // "Costume/None" exists. CostumeLook has no case for this name and would throw.
        if (name == "None") return root;
        var (mesh, colors) = CostumeLook(name);
        var mats = new Material[colors.Length];
        // The colour at index i becomes the material of slot i, so a costume must list as many
        // colours as its highest slot plus one.
        for (var i = 0; i < colors.Length; i++) mats[i] = M(Hex(colors[i]));
        var r = Render<MeshRenderer>(root, mesh, mats);
        // The costume sits on the body, whose own shadow already covers that spot.
        r.castShadow = false;
        return root;
    }

    /// <summary>
    /// Pairs a costume's shared mesh with its colours in slot order. The colours are fixed per
    /// costume; a map's colour for the creature does not reach them.
    /// </summary>
    private static (Mesh mesh, string[] colors) CostumeLook(string name)
    {
        const PrimitiveType S = PrimitiveType.Sphere, Cy = PrimitiveType.Cylinder, Co = PrimitiveType.Cone, Cu = PrimitiveType.Cube, T = PrimitiveType.Torus;
        switch (name)
        {
            case "Helmet":
                return (Shared("Costume/Helmet", m =>
                {
                    Part(m, S, 0f, -0.02f, 0f, 0.66f, 0.42f, 0.66f);
                    // The brim is 0.78 across against the dome's 0.66, so it shows 0.06 all round.
                    Part(m, Cy, 0f, -0.1f, 0f, 0.78f, 0.02f, 0.78f, 1);
                }), ["#5B6B2F", "#3F4A20"]);
            case "CowboyHat":
                return (Shared("Costume/CowboyHat", m =>
                {
                    Part(m, Cy, 0f, -0.02f, 0f, 0.95f, 0.02f, 0.95f);
                    Part(m, Cy, 0f, 0.12f, 0f, 0.46f, 0.13f, 0.46f);
                    // The band is 0.02 wider than the crown of the hat; at equal width the two
                    // surfaces would coincide and the band would flicker or vanish.
                    Part(m, Cy, 0f, 0.04f, 0f, 0.48f, 0.03f, 0.48f, 1);
                }), ["#A0522D", "#3B2314"]);
            case "Pharaoh":
                return (Shared("Costume/Pharaoh", m =>
                {
                    Part(m, Cy, 0f, -0.05f, 0f, 0.7f, 0.05f, 0.7f, 1);
                    Part(m, Cu, 0f, 0.06f, -0.02f, 0.58f, 0.2f, 0.56f, 0);
                    Part(m, Cu, -0.34f, -0.25f, -0.02f, 0.1f, 0.42f, 0.34f, 0);
                    Part(m, Cu, 0.34f, -0.25f, -0.02f, 0.1f, 0.42f, 0.34f, 0);
                    // The stripes are a little larger than the flaps and set slightly further out:
                    // their outer face is at 0.40 where the flap ends at 0.39, so they show on top
                    // of it.
                    Part(m, Cu, -0.345f, -0.2f, -0.02f, 0.11f, 0.06f, 0.35f, 1);
                    Part(m, Cu, 0.345f, -0.2f, -0.02f, 0.11f, 0.06f, 0.35f, 1);
                    Part(m, S, 0f, 0.08f, 0.3f, 0.1f, 0.16f, 0.08f, 1);
                }), ["#2456C9", "#F2C230"]);
            case "Viking":
                return (Shared("Costume/Viking", m =>
                {
                    Part(m, S, 0f, -0.02f, 0f, 0.66f, 0.44f, 0.66f);
                    Part(m, Cy, 0f, -0.1f, 0f, 0.68f, 0.03f, 0.68f, 2);
                    Part(m, Co, new Vector3(-0.36f, 0.12f, 0f), E(0f, 0f, 50f), new Vector3(0.14f, 0.42f, 0.14f), 1);
                    Part(m, Co, new Vector3(0.36f, 0.12f, 0f), E(0f, 0f, -50f), new Vector3(0.14f, 0.42f, 0.14f), 1);
                }), ["#9AA5B1", "#F4EBD0", "#C9A227"]);
            case "Crown":
                return (Shared("Costume/Crown", m =>
                {
                    Part(m, Cy, 0f, 0.02f, 0f, 0.46f, 0.06f, 0.46f);
                    for (var i = 0; i < 5; i++)
                    {
                        // Five points spread evenly round the rim, 72 degrees apart, starting at
                        // the front: the first is at (0, 0.2) in x and z, the second near (0.19,
                        // 0.06).
                        var a = i * MathF.Tau / 5f;
                        Part(m, Co, 0.2f * MathF.Sin(a), 0.16f, 0.2f * MathF.Cos(a), 0.1f, 0.18f, 0.1f);
                    }
                    // The jewel's depth of 0.23 is the band's radius, half of 0.46, so it sits
                    // half sunk into the front.
                    Part(m, S, 0f, 0.04f, 0.23f, 0.08f, 0.08f, 0.05f, 1);
                }), ["#F2C230", "#D62839"]);
            case "Pirate":
                return (Shared("Costume/Pirate", m =>
                {
                    Part(m, S, 0f, 0f, 0f, 0.6f, 0.3f, 0.6f);
                    Part(m, Cu, 0f, 0.06f, 0f, 0.9f, 0.14f, 0.36f);
                    Part(m, S, 0f, 0.08f, 0.19f, 0.1f, 0.1f, 0.04f, 1);
                }), ["#1B1B1B", "#F5F5F5"]);
            case "Samurai":
                return (Shared("Costume/Samurai", m =>
                {
                    Part(m, S, 0f, -0.02f, 0f, 0.66f, 0.4f, 0.66f);
                    Part(m, Co, 0f, -0.1f, -0.05f, 0.9f, 0.14f, 0.8f);
                    // A torus lies flat by default; the quarter turn about X stands it up, facing
                    // forward like a crest.
                    Part(m, T, new Vector3(0f, 0.18f, 0.26f), E(90f, 0f, 0f), new Vector3(0.4f, 0.4f, 0.4f), 1);
                }), ["#8B1E1E", "#E0B43A"]);
            case "Feather":
                return (Shared("Costume/Feather", m =>
                {
                    Part(m, T, 0f, -0.06f, 0f, 0.7f, 0.5f, 0.7f);
                    Part(m, Cu, new Vector3(0.12f, 0.2f, -0.2f), E(-15f, 0f, -15f), new Vector3(0.09f, 0.5f, 0.03f), 1);
                    Part(m, Cu, new Vector3(-0.1f, 0.16f, -0.22f), E(-15f, 0f, 20f), new Vector3(0.08f, 0.4f, 0.03f), 2);
                }), ["#D35400", "#E74C3C", "#27AE60"]);
            case "Alien":
                return (Shared("Costume/Alien", m =>
                {
                    Part(m, Cy, new Vector3(-0.12f, 0.1f, 0f), E(0f, 0f, 15f), new Vector3(0.04f, 0.14f, 0.04f));
                    Part(m, Cy, new Vector3(0.12f, 0.1f, 0f), E(0f, 0f, -15f), new Vector3(0.04f, 0.14f, 0.04f));
                    // The balls are placed by hand over the tilted stalks' ends: the left stalk
                    // ends near (-0.16, 0.24), inside a ball of radius 0.06 at (-0.17, 0.26).
                    Part(m, S, -0.17f, 0.26f, 0f, 0.12f, 0.12f, 0.12f, 1);
                    Part(m, S, 0.17f, 0.26f, 0f, 0.12f, 0.12f, 0.12f, 1);
                }), ["#4A4A4A", "#7CFC00"]);
            case "Racer":
                return (Shared("Costume/Racer", m =>
                {
                    Part(m, S, 0f, -0.04f, 0f, 0.7f, 0.5f, 0.7f);
                    // The stripe is 0.72 deep against the shell's 0.7, so it shows by a hair at
                    // front and back as well as over the top.
                    Part(m, Cu, 0f, 0.0f, 0f, 0.12f, 0.5f, 0.72f, 1);
                    Part(m, Cu, 0f, -0.1f, 0.3f, 0.5f, 0.12f, 0.1f, 2);
                }), ["#E63946", "#FFFFFF", "#1D3557"]);
            case "Morion":
                return (Shared("Costume/Morion", m =>
                {
                    Part(m, S, 0f, 0f, 0f, 0.6f, 0.46f, 0.6f);
                    Part(m, Cy, 0f, -0.08f, 0f, 0.92f, 0.025f, 0.6f);
                    // No part names a slot, so the whole helmet falls into slot 0 and needs a
                    // single colour.
                    Part(m, Cu, 0f, 0.2f, 0f, 0.05f, 0.16f, 0.5f);
                }), ["#B8C2CC"]);
            case "Gladiator":
                return (Shared("Costume/Gladiator", m =>
                {
                    Part(m, S, 0f, -0.02f, 0f, 0.66f, 0.46f, 0.66f);
                    Part(m, Cu, 0f, 0.22f, -0.04f, 0.08f, 0.16f, 0.56f, 1);
                    Part(m, Cu, 0f, 0.32f, -0.04f, 0.06f, 0.06f, 0.4f, 1);
                }), ["#C9A227", "#C0392B"]);
            case "Scary":
                return (Shared("Costume/Scary", m =>
                {
                    Part(m, Co, new Vector3(-0.17f, 0.08f, 0.05f), E(0f, 0f, 20f), new Vector3(0.12f, 0.3f, 0.12f));
                    Part(m, Co, new Vector3(0.17f, 0.08f, 0.05f), E(0f, 0f, -20f), new Vector3(0.12f, 0.3f, 0.12f));
                    Part(m, Cu, 0f, -0.2f, 0.36f, 0.3f, 0.05f, 0.04f, 1);
                }), ["#7B0D1E", "#FFF3B0"]);
            default:
                // Also reached by a name that is in Costumes but has no case here; it registers
                // without complaint and fails once something wearing it is built.
                throw new ArgumentException($"No look for costume '{name}'", nameof(name));
        }
    }

    // ---------------------------------------------------------------- level objects

    private static SceneObject Barrel(KindContext ctx)
    {
        var root = SceneObject.CreateDetached("Barrel");
        root.tag = "TNT";
        var mesh = Shared("Barrel", m =>
        {
            Part(m, PrimitiveType.Cylinder, 0f, 0.55f, 0f, 0.9f, 0.55f, 0.9f, 0);
            // The hoops are 0.95 across and the middle band 0.94, both wider than the 0.9 shell,
            // so they stand out from it instead of sharing its surface.
            Part(m, PrimitiveType.Cylinder, 0f, 0.22f, 0f, 0.95f, 0.04f, 0.95f, 1);
            Part(m, PrimitiveType.Cylinder, 0f, 0.88f, 0f, 0.95f, 0.04f, 0.95f, 1);
            Part(m, PrimitiveType.Cylinder, 0f, 0.55f, 0f, 0.94f, 0.1f, 0.94f, 2);
            Part(m, PrimitiveType.Cylinder, 0f, 1.1f, 0f, 0.6f, 0.02f, 0.6f, 1);
        });
        Render<MeshRenderer>(root, mesh, M(ctx.ColorOr(Hex("#D62828"))), M(Hex("#3A3A3A")), M(Hex("#FFD166")));
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The trigger matches the shell alone, 0.9 wide and 1.1 high from the ground up; the hoops
        // stick out of it by 0.025.
        box.center = new Vector3(0f, 0.55f, 0f);
        box.size = new Vector3(0.9f, 1.1f, 0.9f);
        return root;
    }

    private static SceneObject CoinBox(KindContext ctx)
    {
        var root = SceneObject.CreateDetached("CoinBox");
        root.tag = "CoinBox";
        var mesh = Shared("CoinBox", m =>
        {
            Part(m, PrimitiveType.Cube, 0f, 0.6f, 0f, 1.2f, 1.2f, 1.2f, 0);
            Part(m, PrimitiveType.Cube, 0f, 0.12f, 0f, 1.26f, 0.14f, 1.26f, 1);
            Part(m, PrimitiveType.Cube, 0f, 1.08f, 0f, 1.26f, 0.14f, 1.26f, 1);
            Part(m, PrimitiveType.Cube, 0f, 0.6f, 0f, 0.16f, 1.24f, 1.26f, 1);
            // The quarter turn about X lays the coin's flat face towards Z. It spans 0.58 to 0.66
            // in depth, past the trim's 0.63, so it shows; the second coin puts one on the
            // opposite side.
            Part(m, PrimitiveType.Cylinder, new Vector3(0f, 0.6f, -0.62f), E(90f, 0f, 0f), new Vector3(0.5f, 0.04f, 0.5f), 2);
            Part(m, PrimitiveType.Cylinder, new Vector3(0f, 0.6f, 0.62f), E(90f, 0f, 0f), new Vector3(0.5f, 0.04f, 0.5f), 2);
        });
        Render<MeshRenderer>(root, mesh, M(ctx.ColorOr(Hex("#B5793E"))), M(Hex("#E8B923")), M(Hex("#FFD700")));
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.6f, 0f);
        box.size = new Vector3(1.2f, 1.2f, 1.2f);
        // An empty marker 0.6 above the box's top edge at 1.2.
        Child(root, "HpBarAnchor", new Vector3(0f, 1.8f, 0f));
        return root;
    }

    /// <summary>
    /// Made on first use and then kept. Lazy's default mode runs the factory once even when several
    /// threads ask together.
    /// </summary>
    private static readonly Lazy<Texture2D> Checker = new(() =>
    {
        // Unsmoothed sampling keeps the edges between the squares hard, and repeat lets a material
        // tile the four pixels over any length.
        var t = new Texture2D(2, 2, "Checker") { smooth = false, repeat = true };
        t.SetPixel(0, 0, Color.white);
        t.SetPixel(1, 1, Color.white);
        t.SetPixel(1, 0, Hex("#1B1B1B"));
        t.SetPixel(0, 1, Hex("#1B1B1B"));
        t.Apply();
        return t;
    });

    /// <summary>The shared black-and-white texture of finish lines.</summary>
    public static Texture2D CheckerTexture => Checker.Value;

    private static SceneObject FinishLine(KindContext ctx)
    {
        // A width of zero or less counts as not given and becomes 20. The other components of the
        // size are not used, so height and depth are the same for every finish line.
        var width = ctx.size.X > 0f ? ctx.size.X : 20f;
        var root = SceneObject.CreateDetached("FinishLine");
        root.tag = "End";
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1.5f, 0f);
        trigger.size = new Vector3(width, 3f, 1.5f);

        // One unit per square: the plane is 10 × 10 at unit scale and the texture holds 2 × 2 squares.
        var line = Child(root, "Line", new Vector3(0f, 0.02f, 0f));
        // For a width of 20 the plane is scaled by 2 to 20 units and the texture repeats 10 times,
        // each repeat holding two squares of one unit. The depth of 0.2 gives 2 units, one repeat.
        // Change scale and tiling together.
        line.transform.localScale = new Vector3(width / 10f, 1f, 0.2f);
        var lineRenderer = Render<MeshRenderer>(line, Mesh.Plane, MaterialCache.Get(Color.white, false, CheckerTexture, new Vector2(width / 2f, 1f)));
        lineRenderer.castShadow = false;

        var post = Shared("FinishPost", m =>
        {
            Part(m, PrimitiveType.Cylinder, 0f, 1.7f, 0f, 0.3f, 1.7f, 0.3f, 0);
            Part(m, PrimitiveType.Sphere, 0f, 3.5f, 0f, 0.45f, 0.45f, 0.45f, 1);
        });
        // Both posts use this one array, since params passes an existing array through as it is.
        var postMats = new[] { M(Color.white), M(Hex("#FFD166")) };
        Render<MeshRenderer>(Child(root, "PostL", new Vector3(-width / 2f, 0f, 0f)), post, postMats);
        Render<MeshRenderer>(Child(root, "PostR", new Vector3(width / 2f, 0f, 0f)), post, postMats);

        var banner = Child(root, "Banner", new Vector3(0f, 3.2f, 0f));
        banner.transform.localScale = new Vector3(width, 0.6f, 0.12f);
        // One repeat covers 1.2 units of banner whatever the width, so the pattern keeps its size
        // on a narrow lane and on a wide one.
        Render<MeshRenderer>(banner, Mesh.Cube, MaterialCache.Get(Color.white, false, CheckerTexture, new Vector2(width / 1.2f, 1f)));

        var torus = Child(root, "Torus", new Vector3(0f, 4.3f, 0f));
        torus.transform.localRotation = E(90f, 0f, 0f);
        torus.transform.localScale = new Vector3(1.6f, 2f, 1.6f);
        // The ring is the one part that takes the map's colour; the line, posts and banner keep
        // theirs.
        Render<MeshRenderer>(torus, Mesh.Torus, M(ctx.ColorOr(Hex("#FFC300"))));

        Child(root, "Confetti", new Vector3(0f, 3f, 0f));
        return root;
    }

    // ---------------------------------------------------------------- boxes

    private static SceneObject Box(KindContext ctx, string name, Color kindColor, string? tag, bool trigger)
    {
        var root = SceneObject.CreateDetached(name);
        if (tag != null) root.tag = tag;
        // The entry's size goes straight into the scale without a check or a default, so a zero in
        // it gives a flat box.
        root.transform.localScale = ctx.size;
        var r = Render<MeshRenderer>(root, Mesh.Cube, M(ctx.ColorOr(kindColor)));
        r.castShadow = false;
        // An untagged box stays pure scenery. Solid ones are also made static, which a trigger is
        // not.
        if (tag != null)
        {
            var box = root.AddComponent<BoxCollider>();
            box.isTrigger = trigger;
            if (!trigger) GameLayers.MakeStatic(root);
        }
        return root;
    }

    // ---------------------------------------------------------------- decor

    private static SceneObject Decor(KindContext ctx, string kind)
    {
        var (mesh, main, others) = DecorLook(kind);
        var root = SceneObject.CreateDetached(kind);
        // Slot 0 holds the main colour and the fixed colours follow, so others[0] ends up in slot
        // 1. Only slot 0 listens to the map's colour.
        var mats = new Material[1 + others.Length];
        mats[0] = M(ctx.ColorOr(Hex(main)));
        for (var i = 0; i < others.Length; i++)
        {
            var colour = others[i];
            var unlit = colour.EndsWith('!');
            // The mark has to be cut off before parsing, because Hex throws on anything that is
            // not a colour: "#FFE08A!" becomes "#FFE08A" with unlit set.
            mats[i + 1] = M(Hex(unlit ? colour[..^1] : colour), unlit);
        }
        var r = Render<MeshRenderer>(root, mesh, mats);
        // A blob shadow under a pebble would make it look like a hole.
        if (GroundDetailKinds.Contains(kind)) r.castShadow = false;
        return root;
    }

    /// <summary>The shared mesh, the default main colour (slot 0) and the fixed colours of the other slots ("!" = unlit).</summary>
    private static (Mesh mesh, string main, string[] others) DecorLook(string kind)
    {
        const PrimitiveType S = PrimitiveType.Sphere, Cy = PrimitiveType.Cylinder, Co = PrimitiveType.Cone, Cu = PrimitiveType.Cube, T = PrimitiveType.Torus;
        // The prefix keeps decor apart from the costume and level object meshes in the same
        // dictionary.
        var key = "Decor/" + kind;
        switch (kind)
        {
            case "Tree":
                return (Shared(key, m =>
                {
                    Part(m, Cy, 0f, 0.6f, 0f, 0.35f, 0.6f, 0.35f, 1);
                    // The crown's underside is at 1.15 and the trunk's top at 1.2, so they overlap
                    // slightly and leave no gap.
                    Part(m, S, 0f, 1.9f, 0f, 1.7f, 1.5f, 1.7f, 0);
                    Part(m, S, 0.45f, 2.5f, 0.2f, 1.1f, 1f, 1.1f, 0);
                }), "#3E9B4F", ["#7A4E2D"]);
            case "Pine":
                return (Shared(key, m =>
                {
                    Part(m, Cy, 0f, 0.4f, 0f, 0.3f, 0.4f, 0.3f, 1);
                    // A cone is one unit high and centred, so the tiers span 0.6 to 2.0, 1.5 to
                    // 2.7 and 2.3 to 3.3, each starting inside the one below.
                    Part(m, Co, 0f, 1.3f, 0f, 1.8f, 1.4f, 1.8f, 0);
                    Part(m, Co, 0f, 2.1f, 0f, 1.35f, 1.2f, 1.35f, 0);
                    Part(m, Co, 0f, 2.8f, 0f, 0.9f, 1f, 0.9f, 0);
                }), "#2E7D4F", ["#6B4226"]);
            case "Palm":
                return (Shared(key, m =>
                {
                    Part(m, Cy, new Vector3(0f, 0.8f, 0f), E(0f, 0f, 5f), new Vector3(0.28f, 0.8f, 0.28f), 1);
                    Part(m, Cy, new Vector3(-0.15f, 2.3f, 0f), E(0f, 0f, 12f), new Vector3(0.24f, 0.75f, 0.24f), 1);
                    for (var i = 0; i < 5; i++)
                    {
                        // The angle is in degrees because E needs it so, and is converted for the
                        // direction. Using one angle for both lays each leaf along its own
                        // direction. The leaves start from (-0.3, 3.05), where the leaning trunk
                        // ends.
                        var a = i * 72f;
                        var dir = new Vector3(MathF.Sin(a * Rotations.Deg2Rad), 0f, MathF.Cos(a * Rotations.Deg2Rad));
                        Part(m, Cu, new Vector3(-0.3f, 3.05f, 0f) + dir * 0.8f, E(20f, a, 0f), new Vector3(0.45f, 0.06f, 1.7f), 0);
                    }
                    Part(m, S, -0.15f, 2.9f, 0.15f, 0.25f, 0.25f, 0.25f, 2);
                    Part(m, S, -0.4f, 2.9f, -0.1f, 0.25f, 0.25f, 0.25f, 2);
                }), "#4CAF50", ["#B5835A", "#6D4C2F"]);
            case "Bush":
                return (Shared(key, m =>
                {
                    Part(m, S, 0f, 0.45f, 0f, 1.1f, 0.9f, 1.1f);
                    Part(m, S, 0.55f, 0.35f, 0.1f, 0.8f, 0.7f, 0.8f);
                    Part(m, S, -0.5f, 0.3f, -0.1f, 0.7f, 0.6f, 0.7f);
                }), "#4FA34A", []);
            case "Rock":
                return (Shared(key, m =>
                {
                    Part(m, S, new Vector3(0f, 0.35f, 0f), E(0f, 20f, 10f), new Vector3(1.4f, 0.9f, 1.1f));
                    Part(m, S, new Vector3(0.6f, 0.2f, 0.3f), E(15f, 40f, 0f), new Vector3(0.7f, 0.5f, 0.6f));
                }), "#8D8D8D", []);
            case "Cactus":
                return (Shared(key, m =>
                {
                    Part(m, Cy, 0f, 1.1f, 0f, 0.45f, 1.1f, 0.45f);
                    Part(m, S, 0f, 2.2f, 0f, 0.45f, 0.45f, 0.45f);
                    // Each arm is a short stub out of the stem with an upright at its end; the
                    // right upright spans 1.1 to 1.9 and the left 0.75 to 1.45, so the plant is
                    // not symmetrical.
                    Part(m, Cy, 0.4f, 1.1f, 0f, 0.5f, 0.1f, 0.3f);
                    Part(m, Cy, 0.6f, 1.5f, 0f, 0.3f, 0.4f, 0.3f);
                    Part(m, Cy, -0.4f, 0.8f, 0f, 0.5f, 0.1f, 0.3f);
                    Part(m, Cy, -0.6f, 1.1f, 0f, 0.3f, 0.35f, 0.3f);
                    Part(m, S, 0f, 2.45f, 0f, 0.15f, 0.15f, 0.15f, 1);
                }), "#3C9D4E", ["#FF6F91"]);
            case "Crystal":
                return (Shared(key, m =>
                {
                    Part(m, Co, new Vector3(0f, 0.9f, 0f), Quaternion.Identity, new Vector3(0.6f, 1.8f, 0.6f));
                    Part(m, Co, new Vector3(0.4f, 0.5f, 0.1f), E(0f, 0f, -25f), new Vector3(0.4f, 1.1f, 0.4f));
                    Part(m, Co, new Vector3(-0.35f, 0.45f, -0.1f), E(10f, 0f, 28f), new Vector3(0.35f, 0.9f, 0.35f));
                }), "#7FDBFF", []);
            case "Lamp":
                return (Shared(key, m =>
                {
                    Part(m, Cy, 0f, 1.4f, 0f, 0.14f, 1.4f, 0.14f, 0);
                    Part(m, Cy, 0f, 0.1f, 0f, 0.45f, 0.1f, 0.45f, 0);
                    Part(m, S, 0f, 2.95f, 0f, 0.55f, 0.55f, 0.55f, 1);
                    Part(m, Co, 0f, 3.3f, 0f, 0.6f, 0.25f, 0.6f, 0);
                }), "#2F3640", ["#FFE08A!"]);
            case "Fence":
                return (Shared(key, m =>
                {
                    Part(m, Cu, -1.4f, 0.5f, 0f, 0.18f, 1f, 0.18f);
                    Part(m, Cu, 0f, 0.5f, 0f, 0.18f, 1f, 0.18f);
                    Part(m, Cu, 1.4f, 0.5f, 0f, 0.18f, 1f, 0.18f);
                    Part(m, Cu, 0f, 0.75f, 0f, 3f, 0.12f, 0.08f);
                    Part(m, Cu, 0f, 0.4f, 0f, 3f, 0.12f, 0.08f);
                }), "#C69C6D", []);
            case "Mushroom":
                return (Shared(key, m =>
                {
                    Part(m, Cy, 0f, 0.45f, 0f, 0.4f, 0.45f, 0.4f, 1);
                    Part(m, S, 0f, 1f, 0f, 1.4f, 0.8f, 1.4f, 0);
                    // The dots reuse slot 1, the stem's colour, so a map that recolours the cap
                    // leaves them pale.
                    Part(m, S, 0.3f, 1.3f, 0.25f, 0.2f, 0.12f, 0.2f, 1);
                    Part(m, S, -0.35f, 1.25f, 0.1f, 0.2f, 0.12f, 0.2f, 1);
                    Part(m, S, 0f, 1.3f, -0.35f, 0.2f, 0.12f, 0.2f, 1);
                }), "#E63946", ["#FFF8E7"]);
            case "Flower":
                return (Shared(key, m =>
                {
                    Part(m, Cy, 0f, 0.3f, 0f, 0.06f, 0.3f, 0.06f, 1);
                    for (var i = 0; i < 5; i++)
                    {
                        var a = i * MathF.Tau / 5f;
                        Part(m, S, 0.14f * MathF.Sin(a), 0.65f, 0.14f * MathF.Cos(a), 0.18f, 0.1f, 0.18f, 0);
                    }
                    Part(m, S, 0f, 0.67f, 0f, 0.14f, 0.12f, 0.14f, 2);
                }), "#FF6FB5", ["#3E9B4F", "#FFD166"]);
            case "CandyCane":
                return (Shared(key, m =>
                {
                    // Segments are 0.4 high and stacked without gaps from 0 to 2.4. The remainder
                    // alternates the slots, starting with the main colour, and the hook above
                    // takes slot 0 again after a white segment.
                    for (var i = 0; i < 6; i++) Part(m, Cy, 0f, 0.2f + i * 0.4f, 0f, 0.3f, 0.2f, 0.3f, i % 2);
                    Part(m, T, new Vector3(0.3f, 2.4f, 0f), E(90f, 0f, 0f), new Vector3(0.9f, 2f, 0.9f), 0);
                }), "#E63946", ["#FFFFFF"]);
            case "Lollipop":
                return (Shared(key, m =>
                {
                    Part(m, Cy, 0f, 0.9f, 0f, 0.1f, 0.9f, 0.1f, 1);
                    Part(m, Cy, new Vector3(0f, 2.2f, 0f), E(90f, 0f, 0f), new Vector3(1.3f, 0.1f, 1.3f), 0);
                    Part(m, T, new Vector3(0f, 2.2f, 0f), E(90f, 0f, 0f), new Vector3(0.8f, 1.5f, 0.8f), 1);
                }), "#FF4FA3", ["#FFFFFF"]);
            case "Snowman":
                return (Shared(key, m =>
                {
                    Part(m, S, 0f, 0.5f, 0f, 1f, 1f, 1f, 0);
                    Part(m, S, 0f, 1.25f, 0f, 0.7f, 0.7f, 0.7f, 0);
                    Part(m, S, 0f, 1.8f, 0f, 0.5f, 0.5f, 0.5f, 0);
                    // Turned a quarter about X, the cone points along +Z, which makes that the
                    // snowman's front.
                    Part(m, Co, new Vector3(0f, 1.8f, 0.3f), E(90f, 0f, 0f), new Vector3(0.1f, 0.3f, 0.1f), 1);
                    Part(m, Cy, 0f, 2.1f, 0f, 0.5f, 0.02f, 0.5f, 2);
                    Part(m, Cy, 0f, 2.25f, 0f, 0.32f, 0.15f, 0.32f, 2);
                }), "#F7FBFF", ["#FF8C1A", "#222222"]);
            case "Pyramid":
                return (Shared(key, m =>
                {
                    for (var i = 0; i < 5; i++)
                    {
                        // Sides shrink from 4 to 0.8 in steps of 0.8 while each layer rises by its
                        // own height of 0.6, so the fifth ends at 3.0. More than five layers would
                        // bring the side to zero and below.
                        var s = 4f - i * 0.8f;
                        Part(m, Cu, 0f, 0.3f + i * 0.6f, 0f, s, 0.6f, s);
                    }
                }), "#E0C27A", []);
            case "Column":
                return (Shared(key, m =>
                {
                    Part(m, Cu, 0f, 0.15f, 0f, 1f, 0.3f, 1f);
                    // At two units per unit of scale the shaft is 2.4 high and runs from 0.3 to
                    // 2.7, exactly between the base and the cap.
                    Part(m, Cy, 0f, 1.5f, 0f, 0.6f, 1.2f, 0.6f);
                    Part(m, Cu, 0f, 2.8f, 0f, 0.9f, 0.2f, 0.9f);
                }), "#E8DCC4", []);
            case "Pumpkin":
                return (Shared(key, m =>
                {
                    Part(m, S, 0f, 0.4f, 0f, 1f, 0.75f, 1f, 0);
                    Part(m, S, 0f, 0.4f, 0f, 0.7f, 0.8f, 1.05f, 0);
                    Part(m, Cy, 0f, 0.85f, 0f, 0.1f, 0.12f, 0.1f, 1);
                }), "#F28C28", ["#3E7D3A"]);
            case "IceSpike":
                return (Shared(key, m =>
                {
                    Part(m, Co, 0f, 1.2f, 0f, 0.8f, 2.4f, 0.8f);
                    Part(m, Co, new Vector3(0.5f, 0.6f, 0.2f), E(0f, 0f, -15f), new Vector3(0.5f, 1.2f, 0.5f));
                    Part(m, Co, new Vector3(-0.45f, 0.5f, -0.2f), E(10f, 0f, 18f), new Vector3(0.45f, 1f, 0.45f));
                }), "#BDE7FF", []);
            case "NeonPillar":
                return (Shared(key, m =>
                {
                    Part(m, Cy, 0f, 1.5f, 0f, 0.4f, 1.5f, 0.4f, 1);
                    // The rings sit at 0.5, 1.25, 2.0 and 2.75. They and the ball on top use slot
                    // 0, so a map's colour changes these while the pillar stays dark.
                    for (var i = 0; i < 4; i++) Part(m, T, 0f, 0.5f + i * 0.75f, 0f, 0.6f, 0.8f, 0.6f, 0);
                    Part(m, S, 0f, 3.15f, 0f, 0.45f, 0.45f, 0.45f, 0);
                }), "#FF2ED1", ["#1A1A2E"]);
            case "LavaRock":
                return (Shared(key, m =>
                {
                    Part(m, S, new Vector3(0f, 0.4f, 0f), E(0f, 30f, 8f), new Vector3(1.5f, 1f, 1.2f), 0);
                    Part(m, Cu, new Vector3(0.2f, 0.75f, 0.25f), E(0f, 35f, 0f), new Vector3(0.5f, 0.08f, 0.08f), 1);
                    Part(m, Cu, new Vector3(-0.3f, 0.6f, -0.1f), E(0f, -20f, 10f), new Vector3(0.4f, 0.08f, 0.08f), 1);
                }), "#3B2F2F", ["#FF5A1F!"]);
            case "Umbrella":
                return (Shared(key, m =>
                {
                    Part(m, Cy, 0f, 1.2f, 0f, 0.08f, 1.2f, 0.08f, 1);
                    Part(m, Co, 0f, 2.5f, 0f, 2.6f, 0.6f, 2.6f, 0);
                    // A thin disc at the cone's lower edge, 2.5 - 0.3 = 2.2, closes the canopy
                    // from below; at 2.5 across it stays inside the 2.6 rim.
                    Part(m, Cy, 0f, 2.2f, 0f, 2.5f, 0.02f, 2.5f, 1);
                }), "#FF6B6B", ["#FFFFFF"]);
            case "Crater":
                return (Shared(key, m =>
                {
                    Part(m, T, 0f, 0.05f, 0f, 2.4f, 1.2f, 2.4f, 0);
                    // The floor is 0.02 thick and rests on the ground, with the wider ring forming
                    // the rim around it.
                    Part(m, Cy, 0f, 0.01f, 0f, 2f, 0.01f, 2f, 1);
                }), "#A9A9B3", ["#6E6E78"]);
            case "Pebbles":
                // Faceted little stones: boxes turned every way cost a fraction of a sphere's triangles.
                return (Shared(key, m =>
                {
                    Part(m, Cu, new Vector3(0f, 0.03f, 0f), E(8f, 30f, 5f), new Vector3(0.3f, 0.1f, 0.24f));
                    Part(m, Cu, new Vector3(0.34f, 0.02f, 0.22f), E(-6f, -20f, 10f), new Vector3(0.2f, 0.08f, 0.17f));
                    Part(m, Cu, new Vector3(-0.28f, 0.02f, 0.18f), E(0f, 50f, -8f), new Vector3(0.15f, 0.07f, 0.14f));
                }), "#9A9486", []);
            case "Tuft":
                // Three blades leaning apart; short enough that the tank and the creatures hide it.
                return (Shared(key, m =>
                {
                    Part(m, Co, new Vector3(0f, 0.14f, 0f), Quaternion.Identity, new Vector3(0.12f, 0.28f, 0.12f));
                    Part(m, Co, new Vector3(0.1f, 0.1f, 0.04f), E(0f, 0f, -25f), new Vector3(0.1f, 0.22f, 0.1f));
                    Part(m, Co, new Vector3(-0.09f, 0.1f, -0.03f), E(0f, 0f, 28f), new Vector3(0.1f, 0.2f, 0.1f));
                }), "#4E8F3A", []);
            case "Crack":
                return (Shared(key, m =>
                {
                    // The pieces are 0.02 high and rest on the ground, so the crack reads as a
                    // line and not as a step.
                    Part(m, Cu, new Vector3(0f, 0.01f, 0f), Quaternion.Identity, new Vector3(0.09f, 0.02f, 0.9f));
                    Part(m, Cu, new Vector3(0.17f, 0.01f, 0.62f), E(0f, 35f, 0f), new Vector3(0.08f, 0.02f, 0.5f));
                    Part(m, Cu, new Vector3(-0.15f, 0.01f, -0.6f), E(0f, 30f, 0f), new Vector3(0.08f, 0.02f, 0.45f));
                    Part(m, Cu, new Vector3(0.22f, 0.01f, -0.2f), E(0f, 70f, 0f), new Vector3(0.06f, 0.02f, 0.35f));
                }), "#7A6F5A", []);
            case "Spots":
                // Flat discs: drawn as their top face alone, the cheapest shape there is.
                return (Shared(key, m =>
                {
                    // Centre and scale are equal, so each disc starts at the ground and is only
                    // 0.016 high.
                    Part(m, Cy, 0f, 0.008f, 0f, 1.1f, 0.008f, 0.8f);
                    Part(m, Cy, 0.75f, 0.008f, 0.45f, 0.55f, 0.008f, 0.5f);
                    Part(m, Cy, -0.6f, 0.008f, 0.5f, 0.35f, 0.008f, 0.3f);
                }), "#6FAF4F", []);
            default:
                // Reached by a name listed in DecorKinds without a case here, at the moment the
                // first such object is built.
                throw new ArgumentException($"No look for decor '{kind}'", nameof(kind));
        }
    }
}
