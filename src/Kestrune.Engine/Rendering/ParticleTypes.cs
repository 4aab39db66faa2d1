using System.Numerics;

namespace Kestrune.Engine;

/// <summary>A value drawn uniformly between <see cref="min"/> and <see cref="max"/> (both included); equal ends give a constant.</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float constant)
    {
        min = max = constant;
    }

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator FloatRange(float constant) => new(constant);

    /// <summary>The larger end (the value itself for a constant).</summary>
    public readonly float constantMax => MathF.Max(min, max);

    public readonly float Draw(GameRandom random) => min == max ? min : random.Range(min, max);

    public override readonly string ToString() => min == max ? $"{min}" : $"[{min}, {max}]";
}

/// <summary>How a particle's start colour is chosen.</summary>
public enum ColorMode
{
    /// <summary>Always <see cref="MinMaxColor.color"/>.</summary>
    Color,
    /// <summary>Blended at random between <see cref="MinMaxColor.colorMin"/> and <see cref="MinMaxColor.colorMax"/>.</summary>
    TwoColors,
}

/// <summary>A start colour: one colour, or a random blend of two. Alpha counts (effects fade with it).</summary>
public struct MinMaxColor
{
    public ColorMode mode;
    public Color colorMin;
    public Color colorMax;

    public MinMaxColor(Color color)
    {
        mode = ColorMode.Color;
        colorMin = colorMax = color;
    }

    public MinMaxColor(Color min, Color max)
    {
        mode = ColorMode.TwoColors;
        colorMin = min;
        colorMax = max;
    }

    public static implicit operator MinMaxColor(Color color) => new(color);

    /// <summary>The single colour (for two colours: the second one).</summary>
    public Color color
    {
        readonly get => colorMax;
        set
        {
            colorMin = colorMax = value;
            mode = ColorMode.Color;
        }
    }

    /// <summary>The same choice with red, green and blue replaced and each colour's own alpha kept (tinting an effect).</summary>
    public readonly MinMaxColor WithRgb(Color rgb) => new()
    {
        mode = mode,
        colorMin = new Color(rgb.r, rgb.g, rgb.b, colorMin.a),
        colorMax = new Color(rgb.r, rgb.g, rgb.b, colorMax.a),
    };

    public readonly Color Draw(GameRandom random) =>
        mode == ColorMode.TwoColors ? Color.Lerp(colorMin, colorMax, random.value) : colorMax;
}

/// <summary>One key of a <see cref="Gradient"/>: a colour (with alpha) at a time in 0..1.</summary>
public readonly record struct GradientKey(float time, Color color);

/// <summary>Colours along 0..1, blended linearly between keys (colour over a particle's life).</summary>
public sealed class Gradient
{
    private GradientKey[] _keys;

    public Gradient(params GradientKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Gradient Between(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    public ReadOnlySpan<GradientKey> keys => _keys;

    public void SetKeys(params GradientKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>The colour at <paramref name="t"/> (clamped to 0..1); white without keys.</summary>
    public Color Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                float f = span <= 1e-9f ? 1f : (t - k[i - 1].time) / span;
                return Color.LerpUnclamped(k[i - 1].color, k[i].color, f);
            }
        }
        return k[^1].color;
    }
}

/// <summary>A burst: <see cref="minCount"/>..<see cref="maxCount"/> particles at <see cref="time"/> seconds into each cycle, repeated <see cref="cycleCount"/> times every <see cref="repeatInterval"/> seconds.</summary>
public struct ParticleBurst
{
    public float time;
    public int minCount;
    public int maxCount;
    public int cycleCount;
    public float repeatInterval;

    public ParticleBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
        : this(time, count, count, cycleCount, repeatInterval)
    {
    }

    public ParticleBurst(float time, int minCount, int maxCount, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.minCount = minCount;
        this.maxCount = maxCount;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
    }
}

public enum ParticleShape
{
    /// <summary>From one point, along the system's forward (+Z).</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.shapeRadius"/>, outwards in every direction.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.shapeRadius"/> facing +Z, spreading up to <see cref="ParticleSystem.shapeAngle"/> degrees off +Z.</summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleSystem.shapeBoxSize"/>, along +Z.</summary>
    Box,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves (trails, splashes).</summary>
    World,
}

public enum ParticleRenderMode
{
    /// <summary>Camera-facing squares (textured with <see cref="ParticleSystem.texture"/> when set).</summary>
    Billboard,
    /// <summary>Small cubes.</summary>
    Cube,
}

/// <summary>What a system does to its object once it has stopped and its last particle died.</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    /// <summary>Current colour (start colour × colour over lifetime).</summary>
    public Color color;
    public float startSize;
    /// <summary>Current size (start size × size over lifetime), before the object's scale.</summary>
    public float size;
    /// <summary>Rotation about the view axis (billboards) or +Y (cubes), degrees.</summary>
    public float rotation;
    public float angularVelocity;
    public float age;
    public float lifetime;

    public readonly float normalizedAge => lifetime <= 0f ? 1f : age / lifetime;
}
