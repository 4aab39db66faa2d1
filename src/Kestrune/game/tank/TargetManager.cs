using Kestrune.Engine;

namespace Kestrune;

/// <summary>The targeting query: the nearest enemy, barrel, coin box or opponent within <see cref="range"/>.</summary>
public class TargetManager : KRBehaviour
{
    private static readonly string[] TargetTags = ["Enemy", "TNT", "CoinBox", "AiTank"];

    public float range = 12.5f;

    public float refreshRate = 0.1f;

    /// <summary>The layers searched; the content leaves out those of solid-only volumes, which are never targets.</summary>
    public int layerMask = Layers.AllMask;

    // Scratch list, made on first use (copies start without one).
    [NotCopied] private List<Collider>? _hits;

    /// <summary>The nearest target's transform, or null. Ties keep the query's order.</summary>
    public Transform? GetTarget()
    {
        var w = sceneObject.world;
        if (w == null) return null;
        var hits = _hits ??= new List<Collider>();
        hits.Clear();
        var centre = transform.position;
        w.physics.OverlapSphere(centre, range, hits, layerMask);
        Transform? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (var c in hits)
        {
            if (!IsTargetTag(c.sceneObject.tag)) continue;
            float d = (c.transform.position - centre).LengthSquared();
            // Strictly closer only, so equal distances keep the first one found.
            if (d < bestSq)
            {
                bestSq = d;
                best = c.transform;
            }
        }
        return best;
    }

    private static bool IsTargetTag(string tag)
    {
        foreach (var t in TargetTags)
            if (t == tag) return true;
        return false;
    }
}
