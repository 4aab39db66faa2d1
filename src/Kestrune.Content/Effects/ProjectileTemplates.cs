/*
 * Builds a projectile template from its name, ready for the effect catalogue. Build picks the
 * look: Make assembles those whose body is a single primitive, and Rocket the one whose body is a
 * mesh of several parts. Both put the trigger collider and the kinematic body on the root, the
 * visible mesh on a "Body" child, and finish with Trail, which hangs a particle emitter beside
 * that child. EffectsContent.Fill calls Build for each entry of Names, passes the result to its
 * equip callback, and files it under the root object's own name.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Effects;

/// <summary>
/// The projectiles' looks: a glowing body flying along +Z with a trail left in the world, a trigger
/// sphere and a kinematic body so that contacts reach it. What a projectile does on contact is added
/// by whoever equips the template (see <see cref="EffectsContent.Fill"/>).
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>Standard cannon shell.</summary>
    public const string Bullet = "Bullet";
    /// <summary>Slow, big shell of heavy cannons.</summary>
    public const string BulletHeavy = "BulletHeavy";
    /// <summary>Fast cyan bolt.</summary>
    public const string BulletLaser = "BulletLaser";
    /// <summary>Rocket with a flame trail.</summary>
    public const string BulletRocket = "BulletRocket";
    /// <summary>The bosses' and opponents' red orb.</summary>
    public const string BulletBoss = "BulletBoss";

    /// <summary>Every projectile name, in catalogue order.</summary>
    public static readonly string[] Names = [Bullet, BulletHeavy, BulletLaser, BulletRocket, BulletBoss];

    /// <summary>The sound a projectile of that name fits, for whoever equips it.</summary>
    public static string SoundFor(string name) => name switch
    {
        BulletHeavy => "HeavyShot",
        BulletLaser => "Laser",
        BulletRocket => "HeavyShot",
        BulletBoss => "BossShot",
        _ => "CannonShot",
    };

    /// <summary>
    /// A name without an arm here gets the standard shell, and its root is called "Bullet" rather
    /// than the name asked for. Since the catalogue entry takes the root's name, a new projectile
    /// needs both an entry in Names and an arm here.
    /// </summary>
    public static SceneObject Build(string name) => name switch
    {
        BulletHeavy => Make(name, PrimitiveType.Sphere, new Vector3(0.55f), new Color(0.25f, 0.25f, 0.28f), new Color(1f, 0.45f, 0.1f), 0.45f,
            new Color(0.55f, 0.5f, 0.5f, 0.6f), 0.35f, 0.3f, EffectSprites.Puff),
        BulletLaser => Make(name, PrimitiveType.Capsule, new Vector3(0.14f, 0.14f, 0.45f), new Color(0.5f, 1f, 1f), new Color(0.2f, 0.9f, 1f), 0.22f,
            new Color(0.3f, 0.95f, 1f, 0.9f), 0.16f, 0.15f, EffectSprites.Dot),
        BulletRocket => Rocket(),
        BulletBoss => Make(name, PrimitiveType.Sphere, new Vector3(0.6f), new Color(0.95f, 0.2f, 0.35f), new Color(0.8f, 0.1f, 0.3f), 0.45f,
            new Color(1f, 0.3f, 0.45f, 0.8f), 0.4f, 0.3f, EffectSprites.Puff),
        _ => Make(Bullet, PrimitiveType.Sphere, new Vector3(0.36f), EffectPalette.CannonOrange, new Color(1f, 0.5f, 0.1f), 0.3f,
            new Color(1f, 0.85f, 0.35f, 0.9f), 0.24f, 0.22f, EffectSprites.Dot),
    };

    /// <summary>
    /// The body's scale goes on the child only, so radius and trailSize are given separately and do
    /// not follow bodyScale; resizing a projectile means changing all three.
    /// </summary>
    private static SceneObject Make(string name, PrimitiveType shape, Vector3 bodyScale, Color body, Color glow, float radius,
        Color trail, float trailSize, float trailLife, Texture2D trailImage)
    {
        var root = SceneObject.CreateTemplate(name);
        var collider = root.AddComponent<SphereCollider>();
        collider.isTrigger = true;
        collider.radius = radius;
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;

        var visual = new SceneObject("Body", root.transform);
        visual.transform.localScale = bodyScale;
        if (shape == PrimitiveType.Capsule)
        {
            // Capsules stand along Y; projectiles fly along +Z.
            visual.transform.localRotation = Rotations.Euler(90f, 0f, 0f);
            // Y and Z swap because scale applies before rotation: the capsule's own Y ends up
            // along the flight direction. The laser's (0.14, 0.14, 0.45) becomes (0.14, 0.45,
            // 0.14), which keeps its 0.45 length along Z.
            visual.transform.localScale = new Vector3(bodyScale.X, bodyScale.Z, bodyScale.Y);
        }
        var r = visual.AddComponent<MeshRenderer>();
        r.sharedMesh = Mesh.Primitive(shape);
        r.castShadow = false;
        r.sharedMaterial = new Material(body, name + "Body") { emissionColor = glow * 0.6f };

        Trail(root, trail, trailSize, trailLife, trailImage);
        return root;
    }

    private static SceneObject Rocket()
    {
        var root = SceneObject.CreateTemplate(BulletRocket);
        var collider = root.AddComponent<SphereCollider>();
        collider.isTrigger = true;
        collider.radius = 0.3f;
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var visual = new SceneObject("Body", root.transform);
        var mesh = new Mesh("Rocket");
        var along = Rotations.Euler(90f, 0f, 0f);
        mesh.AddPart(PrimitiveType.Cylinder, Vector3.Zero, along, new Vector3(0.2f, 0.22f, 0.2f));
        // The closing 1 puts the cone and both fins on the second material, the tip's colour,
        // while the cylinder stays on the first. The order of sharedMaterials below must match.
        mesh.AddPart(PrimitiveType.Cone, new Vector3(0f, 0f, 0.32f), along, new Vector3(0.2f, 0.2f, 0.2f), 1);
        mesh.AddPart(PrimitiveType.Cube, new Vector3(0f, 0f, -0.18f), Quaternion.Identity, new Vector3(0.38f, 0.04f, 0.12f), 1);
        mesh.AddPart(PrimitiveType.Cube, new Vector3(0f, 0f, -0.18f), Quaternion.Identity, new Vector3(0.04f, 0.38f, 0.12f), 1);
        var r = visual.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.castShadow = false;
        r.sharedMaterials = [new Material(new Color(0.92f, 0.92f, 0.95f), "RocketBody"), new Material(EffectPalette.Danger, "RocketTip")];
        Trail(root, new Color(1f, 0.6f, 0.15f, 0.9f), 0.26f, 0.25f, EffectSprites.Puff);
        // A second emitter over the flame: it lives twice as long, 0.5 against 0.25, and is
        // renamed to tell the two apart under the root.
        var smoke = Trail(root, new Color(0.6f, 0.6f, 0.62f, 0.5f), 0.3f, 0.5f, EffectSprites.Puff);
        smoke.sceneObject.name = "Smoke";
        smoke.Grow(0.6f, 1.6f);
        return root;
    }

    private static ParticleSystem Trail(SceneObject root, Color color, float size, float life, Texture2D image)
    {
        var o = new SceneObject("Trail", root.transform);
        var ps = o.AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.duration = 1f;
        ps.playOnAwake = true;
        ps.rateOverTime = 45f;
        // At 45 particles a second, the longest life used here, 0.5, keeps about 23 alive, under
        // this cap. A life above roughly 0.67 would reach it and thin the trail.
        ps.maxParticles = 30;
        ps.startLifetime = life;
        ps.startSpeed = 0f;
        ps.startSize = new FloatRange(size * 0.8f, size);
        ps.startColor = color;
        ps.shape = ParticleShape.Point;
        ps.texture = image;
        // Left behind where the projectile passed.
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.colorOverLifetime = Gradient.Between(Color.white, Color.white.WithAlpha(0f));
        ps.sizeOverLifetime = true;
        ps.sizeAtStart = 1f;
        ps.sizeAtEnd = 0.2f;
        return ps;
    }

    /// <summary>
    /// Must come after Trail, which sets the same two sizes to shrink from 1 to 0.2. It relies on
    /// sizeOverLifetime already being on.
    /// </summary>
    private static ParticleSystem Grow(this ParticleSystem ps, float from, float to)
    {
        ps.sizeAtStart = from;
        ps.sizeAtEnd = to;
        return ps;
    }
}
