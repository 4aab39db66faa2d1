using System.Numerics;
using Kestrune.Content.Effects;
using Kestrune.Engine;

namespace Kestrune.Content.LevelObjects;

/// <summary>
/// The shapes a summoning boss's minion waves take, as point nodes in front of the boss, and the wave
/// component that walks them. Points are laid out in the boss's own space, the boss facing +Z (the map
/// turns it to face the player), and listed in spawning order: the middle first, then outward, so a
/// wave grows from the centre.
/// </summary>
public static class FormationShapes
{
    /// <summary>Seconds between two minions of a wave.</summary>
    public const float TimeBetweenSpawn = 0.3f;

    /// <summary>The shapes, in index order.</summary>
    public static readonly IReadOnlyList<string> Names = ["Line", "Wedge", "Ring", "Block"];

    private static readonly Color SummonViolet = Looks.Hex("#B15EFF");
    private static readonly Color SummonPink = Looks.Hex("#FF6FD8");

    /// <summary>The points of shape <paramref name="name"/> in the boss's space, in spawning order.</summary>
    public static Vector3[] Points(string name) => name switch
    {
        // Six across the lane, a little in front of the boss.
        "Line" => [P(-1f, 6f), P(1f, 6f), P(-3f, 6f), P(3f, 6f), P(-5f, 6f), P(5f, 6f)],
        // A spearhead pointing at the player.
        "Wedge" => [P(0f, 9f), P(-1.5f, 7.5f), P(1.5f, 7.5f), P(-3f, 6f), P(3f, 6f), P(-4.5f, 4.5f), P(4.5f, 4.5f)],
        // Eight round a circle in front of the boss, starting nearest the player and going round.
        "Ring" => Ring(new Vector3(0f, 0f, 7f), 3.5f, 8),
        // Three rows of three.
        "Block" => [P(0f, 6f), P(-2f, 6f), P(2f, 6f), P(0f, 8f), P(-2f, 8f), P(2f, 8f), P(0f, 10f), P(-2f, 10f), P(2f, 10f)],
        _ => throw new ArgumentException($"No formation shape '{name}'", nameof(name)),
    };

    /// <summary>
    /// Adds a "WaveFormation" child to <paramref name="boss"/> holding every shape of <see cref="Names"/>
    /// (nodes "Shapes/&lt;name&gt;/P0…"), a hidden summoning effect and the <see cref="WaveFormation"/>
    /// that spawns <paramref name="minionTemplates"/> (one per shape index; missing ones use the first).
    /// </summary>
    public static WaveFormation AddWaveFormation(SceneObject boss, params SceneObject[] minionTemplates)
    {
        ArgumentNullException.ThrowIfNull(boss);
        ArgumentNullException.ThrowIfNull(minionTemplates);
        if (minionTemplates.Length == 0) throw new ArgumentException("A wave needs at least one minion template", nameof(minionTemplates));
        var node = new SceneObject("WaveFormation", boss.transform);
        var shapes = new SceneObject("Shapes", node.transform);
        var formations = new List<FormationPoints>(Names.Count);
        foreach (var shapeName in Names)
        {
            var shape = new SceneObject(shapeName, shapes.transform);
            var pts = Points(shapeName);
            var list = new FormationPoints();
            for (var i = 0; i < pts.Length; i++) list.pointsList.Add(Looks.Node(shape.transform, "P" + i, pts[i]).transform);
            formations.Add(list);
        }
        var wave = node.AddComponent<WaveFormation>();
        wave.minionTemplates = [.. minionTemplates];
        wave.formations = formations;
        wave.timeBetweenSpawnAdd = TimeBetweenSpawn;
        wave.vFxSpawn = SummonEffect(node.transform);
        return wave;
    }

    /// <summary>The summoning effect: violet sparks swirling up round the boss's feet and a glowing ring on the ground.</summary>
    public static SceneObject SummonEffect(Transform parent)
    {
        var fx = new SceneObject("SummonFx", parent);
        var ring = Looks.Prim(fx.transform, "Ring", PrimitiveType.Torus, new Vector3(0f, 0.08f, 0f), new Vector3(6f, 0.6f, 6f), SummonViolet, castShadow: false);
        ring.GetComponent<MeshRenderer>()!.sharedMaterial = Looks.Mat(SummonViolet, unlit: true);
        var sparksHost = new SceneObject("Sparks", fx.transform);
        sparksHost.transform.localRotation = Rotations.Euler(-90f, 0f, 0f);
        var sparks = EffectTemplates.Burst(sparksHost, 0, new FloatRange(0.6f, 1f), new FloatRange(2f, 3.5f), new FloatRange(0.12f, 0.22f),
            new MinMaxColor(SummonViolet, SummonPink), ParticleShape.Cone, 2.6f, 8f, EffectSprites.Spark);
        sparks.bursts = [];
        sparks.looping = true;
        sparks.duration = 1f;
        sparks.rateOverTime = 40f;
        sparks.maxParticles = 60;
        sparks.startRotation = new FloatRange(0f, 360f);
        sparks.angularVelocity = new FloatRange(-180f, 180f);
        sparks.colorOverLifetime = new Gradient(new GradientKey(0f, Color.white), new GradientKey(0.6f, Color.white), new GradientKey(1f, Color.white.WithAlpha(0f)));
        fx.SetActive(false);
        return fx;
    }

    private static Vector3 P(float x, float z) => new(x, 0f, z);

    private static Vector3[] Ring(Vector3 centre, float radius, int count)
    {
        var pts = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            // Angle 0 is the point farthest from the boss, the one nearest the player.
            var a = i * MathF.Tau / count;
            pts[i] = centre + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        }
        return pts;
    }
}
