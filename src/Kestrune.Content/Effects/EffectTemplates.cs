using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Effects;

/// <summary>
/// The one-shot effect templates. Each is a small tree of particle systems that bursts once when
/// created and destroys itself when its last particle dies. Sizes are designed for the scale each
/// caller gives (a splash at 2 to 3, an explosion or a beam at 4, coin and gear bursts at 6); effects
/// played rotated −90° about X are authored with +Z as "up".
/// </summary>
public static class EffectTemplates
{
    private static readonly Color White = Color.white;

    private static Gradient FadeOut(float holdUntil = 0.6f) =>
        new(new GradientKey(0f, White), new GradientKey(holdUntil, White), new GradientKey(1f, White.WithAlpha(0f)));

    private static SceneObject Root(string name, float maxLifetime = 3f)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<VfxAutoDestroy>().maxLifetime = maxLifetime;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent.transform);
        if (rotation is { } r) o.transform.localRotation = r;
        return o;
    }

    /// <summary>One burst of <paramref name="count"/> particles at the start, nothing after.</summary>
    internal static ParticleSystem Burst(SceneObject host, int count, FloatRange life, FloatRange speed, FloatRange size, MinMaxColor color,
        ParticleShape shape, float radius = 0.1f, float angle = 25f, Texture2D? texture = null)
    {
        var ps = host.AddComponent<ParticleSystem>();
        ps.duration = 0.1f;
        ps.looping = false;
        ps.playOnAwake = true;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, count)];
        ps.maxParticles = count;
        ps.startLifetime = life;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.startColor = color;
        ps.shape = shape;
        ps.shapeRadius = radius;
        ps.shapeAngle = angle;
        ps.texture = texture ?? EffectSprites.Dot;
        ps.simulationSpace = ParticleSimulationSpace.Local;
        ps.stopAction = ParticleStopAction.None;
        return ps;
    }

    private static ParticleSystem Grow(this ParticleSystem ps, float from, float to)
    {
        ps.sizeOverLifetime = true;
        ps.sizeAtStart = from;
        ps.sizeAtEnd = to;
        return ps;
    }

    private static ParticleSystem Fade(this ParticleSystem ps, float holdUntil = 0.6f)
    {
        ps.colorOverLifetime = FadeOut(holdUntil);
        return ps;
    }

    private static ParticleSystem Spin(this ParticleSystem ps, float degreesPerSecond)
    {
        ps.startRotation = new FloatRange(0f, 360f);
        ps.angularVelocity = new FloatRange(-degreesPerSecond, degreesPerSecond);
        return ps;
    }

    /// <summary>A kill splash, tinted with the creature's colour: droplets flying out and falling, a few blobs and a mist.</summary>
    public static SceneObject Splash()
    {
        var root = Root("Splash");
        var drops = Burst(root, 24, new(0.45f, 0.8f), new(1.2f, 2.4f), new(0.08f, 0.16f), White, ParticleShape.Sphere, 0.15f).Fade().Grow(1f, 0.5f);
        drops.gravityModifier = 0.35f;
        drops.drag = 0.5f;
        Burst(Child(root, "Blobs"), 8, new(0.35f, 0.55f), new(0.5f, 1.1f), new(0.22f, 0.32f), White.WithAlpha(0.9f), ParticleShape.Sphere, 0.1f)
            .Fade(0.4f).Grow(0.6f, 1.2f);
        Burst(Child(root, "Mist"), 6, new(0.3f, 0.5f), new(0.2f, 0.4f), new(0.4f, 0.6f), White.WithAlpha(0.45f), ParticleShape.Sphere, 0.1f, texture: EffectSprites.Puff)
            .Fade(0.2f).Grow(0.7f, 1.4f);
        return root;
    }

    /// <summary>
    /// The puddle a kill leaves, tinted with the creature's colour: a flat splat (in the local XY plane,
    /// played rotated 90° about X so that it lies on the ground) with a few droplets, fading after a while.
    /// </summary>
    public static SceneObject Puddle()
    {
        var root = SceneObject.CreateTemplate("Puddle");
        var drops = Burst(root, 10, new(0.3f, 0.5f), new(0.3f, 0.6f), new(0.08f, 0.12f), White, ParticleShape.Sphere, 0.2f).Fade(0.5f);
        var mark = Child(root, "Mark");
        var mesh = new Mesh("PuddleMark");
        var flat = Rotations.Euler(90f, 0f, 0f);
        mesh.AddPart(PrimitiveType.Cylinder, Vector3.Zero, flat, new Vector3(1.5f, 0.005f, 1.3f));
        mesh.AddPart(PrimitiveType.Cylinder, new Vector3(0.78f, 0.25f, 0f), flat, new Vector3(0.42f, 0.005f, 0.42f));
        mesh.AddPart(PrimitiveType.Cylinder, new Vector3(-0.6f, -0.5f, 0f), flat, new Vector3(0.5f, 0.005f, 0.5f));
        mesh.AddPart(PrimitiveType.Cylinder, new Vector3(-0.25f, 0.72f, 0f), flat, new Vector3(0.3f, 0.005f, 0.3f));
        mesh.AddPart(PrimitiveType.Cylinder, new Vector3(0.95f, -0.55f, 0f), flat, new Vector3(0.22f, 0.005f, 0.22f));
        // A glossy highlight, slightly above the splat (towards the viewer, local −Z once laid down).
        mesh.AddPart(PrimitiveType.Cylinder, new Vector3(-0.25f, 0.2f, -0.01f), flat, new Vector3(0.45f, 0.005f, 0.3f), 1);
        var r = mark.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.castShadow = false;
        r.sharedMaterials = [new Material(White.WithAlpha(0.88f), "PuddleTint"), new Material(new Color(0.98f, 0.98f, 1f, 0.35f), "PuddleGloss") { unlit = true }];
        var decal = root.AddComponent<VfxDecal>();
        decal.colorSource = drops;
        decal.mark = mark.transform;
        decal.growTime = 0.25f;
        decal.holdTime = 2.5f;
        decal.fadeTime = 1f;
        return root;
    }

    /// <summary>A blast (barrels, bosses, the tank): flash, fireball, sparks, a shock ring and rising smoke.</summary>
    public static SceneObject Explosion()
    {
        var root = Root("Explosion");
        var smoke = Burst(root, 10, new(1f, 1.4f), new(0.3f, 0.7f), new(0.35f, 0.55f), new Color(0.3f, 0.28f, 0.28f, 0.7f), ParticleShape.Sphere, 0.2f, texture: EffectSprites.Puff)
            .Grow(0.8f, 1.6f);
        smoke.colorOverLifetime = new Gradient(new GradientKey(0f, White.WithAlpha(0f)), new GradientKey(0.15f, White), new GradientKey(1f, White.WithAlpha(0f)));
        smoke.gravityModifier = -0.05f;
        smoke.drag = 1f;
        var fire = Burst(Child(root, "Fireball"), 18, new(0.4f, 0.7f), new(0.6f, 1.4f), new(0.3f, 0.5f),
            new MinMaxColor(new Color(1f, 0.92f, 0.35f), new Color(1f, 0.45f, 0.1f)), ParticleShape.Sphere, 0.15f, texture: EffectSprites.Puff).Grow(0.7f, 1.3f);
        fire.colorOverLifetime = new Gradient(new GradientKey(0f, White), new GradientKey(0.5f, new Color(1f, 0.6f, 0.4f, 0.9f)), new GradientKey(1f, new Color(0.5f, 0.2f, 0.1f, 0f)));
        fire.drag = 2f;
        var sparks = Burst(Child(root, "Sparks"), 14, new(0.5f, 0.9f), new(1.5f, 3f), new(0.05f, 0.09f),
            new MinMaxColor(new Color(1f, 0.85f, 0.2f), new Color(1f, 0.5f, 0.1f)), ParticleShape.Cone, 0.1f, 60f).Fade(0.7f).Spin(400f);
        sparks.renderMode = ParticleRenderMode.Cube;
        sparks.gravityModifier = 0.6f;
        Burst(Child(root, "Flash"), 1, 0.15f, 0f, 1.4f, new Color(1f, 0.95f, 0.7f, 0.9f), ParticleShape.Point, texture: EffectSprites.Puff).Fade(0.2f);
        var ring = Burst(Child(root, "Ring"), 12, 0.3f, new(2f, 2.4f), 0.12f, new Color(1f, 0.85f, 0.5f, 0.8f), ParticleShape.Cone, 0.1f, 89f).Fade(0.3f);
        ring.drag = 2f;
        return root;
    }

    /// <summary>Coins bursting upward and falling with gold glints (a coin box opening, a part bought).</summary>
    public static SceneObject CoinExplosion()
    {
        var root = Root("CoinExplosion");
        var up = Rotations.Euler(-90f, 0f, 0f);
        var coins = Burst(Child(root, "Coins", up), 24, new(0.9f, 1.3f), new(1.2f, 1.9f), new(0.1f, 0.14f), White, ParticleShape.Cone, 0.05f, 35f, EffectSprites.CoinParticle)
            .Fade(0.8f).Spin(360f);
        coins.gravityModifier = 0.45f;
        Burst(Child(root, "Sparkles"), 16, new(0.4f, 0.8f), new(0.3f, 0.8f), new(0.05f, 0.1f), EffectPalette.GoldLight, ParticleShape.Sphere, 0.15f, texture: EffectSprites.Spark)
            .Fade(0.5f).Spin(180f);
        Burst(Child(root, "Flash"), 1, 0.2f, 0f, 0.6f, EffectPalette.Gold.WithAlpha(0.7f), ParticleShape.Point, texture: EffectSprites.Puff).Fade(0.2f);
        return root;
    }

    /// <summary>Gears and bolts flying off with blue-white glints (a part upgraded).</summary>
    public static SceneObject GearExplosion()
    {
        var root = Root("GearExplosion");
        var up = Rotations.Euler(-90f, 0f, 0f);
        var gears = Burst(Child(root, "Gears", up), 16, new(0.8f, 1.2f), new(1f, 1.7f), new(0.03f, 0.055f),
            new MinMaxColor(EffectPalette.Steel, new Color(0.35f, 0.37f, 0.42f)), ParticleShape.Cone, 0.08f, 40f).Fade(0.8f).Spin(500f);
        gears.renderMode = ParticleRenderMode.Cube;
        gears.gravityModifier = 0.4f;
        var bolts = Burst(Child(root, "Bolts", up), 8, new(0.7f, 1f), new(1.2f, 1.8f), new(0.02f, 0.035f), EffectPalette.CannonOrange, ParticleShape.Cone, 0.08f, 30f).Fade(0.8f).Spin(600f);
        bolts.renderMode = ParticleRenderMode.Cube;
        bolts.gravityModifier = 0.4f;
        Burst(Child(root, "Sparkles"), 18, new(0.4f, 0.8f), new(0.4f, 0.9f), new(0.05f, 0.09f), new Color(0.75f, 0.92f, 1f), ParticleShape.Sphere, 0.15f, texture: EffectSprites.Spark)
            .Fade(0.5f).Spin(180f);
        var ring = Burst(Child(root, "Ring", up), 14, 0.5f, 1.2f, 0.06f, EffectPalette.GoldLight, ParticleShape.Cone, 0.1f, 89f).Fade(0.4f);
        ring.drag = 2f;
        return root;
    }

    /// <summary>Taking a part from a displayer: a column of sparks in the displayer's colour, a ring and glints.</summary>
    public static SceneObject TakeFx(string displayerType)
    {
        var main = EffectPalette.ForDisplayer(displayerType);
        var light = Color.Lerp(main, White, 0.5f);
        var root = Root("getfx_" + displayerType);
        Burst(root, 24, new(0.5f, 0.9f), new(0.6f, 1.2f), new(0.05f, 0.09f), new MinMaxColor(main, light), ParticleShape.Cone, 0.25f, 8f)
            .Fade(0.5f).Grow(1f, 0.3f);
        var ring = Burst(Child(root, "Ring"), 16, 0.4f, new(0.9f, 1.1f), 0.07f, main, ParticleShape.Cone, 0.1f, 89f).Fade(0.4f);
        ring.drag = 1.5f;
        Burst(Child(root, "Glints"), 8, new(0.5f, 0.8f), new(0.1f, 0.3f), new(0.08f, 0.12f), White, ParticleShape.Sphere, 0.3f, texture: EffectSprites.Spark).Fade(0.5f).Spin(180f);
        Burst(Child(root, "Flash"), 1, 0.2f, 0f, 0.8f, main.WithAlpha(0.6f), ParticleShape.Point, texture: EffectSprites.Puff).Fade(0.2f);
        return root;
    }

    /// <summary>Mounting a part at the dock: a pillar of light in the part type's colour with a bright core, a ring and glints.</summary>
    public static SceneObject Beam(string partType)
    {
        var main = EffectPalette.ForPart(partType);
        var light = Color.Lerp(main, White, 0.45f);
        var root = Root("beam_" + partType);
        var beam = Burst(root, 0, new(0.35f, 0.5f), new(2f, 2.8f), new(0.1f, 0.16f), new MinMaxColor(main, light), ParticleShape.Cone, 0.2f, 2f)
            .Fade(0.6f).Grow(1f, 0.4f);
        beam.bursts = [];
        beam.duration = 0.3f;
        beam.rateOverTime = 120f;
        beam.maxParticles = 36;
        Burst(Child(root, "Core"), 10, new(0.3f, 0.45f), new(1.5f, 2.5f), 0.12f, White.WithAlpha(0.9f), ParticleShape.Cone, 0.05f, 0f, EffectSprites.Puff).Fade(0.5f);
        var ring = Burst(Child(root, "Ring"), 12, 0.4f, 1f, 0.08f, light, ParticleShape.Cone, 0.15f, 89f).Fade(0.4f);
        ring.drag = 1f;
        return root;
    }
}
