namespace Kestrune.Engine;

/// <summary>The engine's seedable random source; every random draw of the game goes through one.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        seedValue = seed;
        _random = new Random(seed);
    }

    public int seedValue { get; private set; }

    /// <summary>A fresh seed from the machine's entropy, for a run started without one (log it, so the run can be repeated).</summary>
    public static int EntropySeed()
    {
#pragma warning disable RS0030 // the one place a seed comes from entropy
        return System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
#pragma warning restore RS0030
    }

    public void Reseed(int seed)
    {
        seedValue = seed;
        _random = new Random(seed);
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float value => (float)(_random.Next(0, 16777217) / 16777216.0);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform integer in [min, max): lower bound included, upper excluded; min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public System.Numerics.Vector3 onUnitSphere
    {
        get
        {
            var v = insideUnitSphere;
            return v.LengthSquared() < 1e-8f ? System.Numerics.Vector3.UnitY : System.Numerics.Vector3.Normalize(v);
        }
    }
}
