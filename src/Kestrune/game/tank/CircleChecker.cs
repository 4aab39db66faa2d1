using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The three coloured rings on the tank that grow in as parts arrive. The tank only hides it when
/// created and resets it before a level; the growing belongs to the crafting ground's guidance.
/// </summary>
public class CircleChecker : KRBehaviour
{
    public Transform? orangeCircle;
    public Transform? blueCircle;
    public Transform? greenCircle;

    /// <summary>Every ring back to scale 0, its tweens stopped.</summary>
    public virtual void Reset()
    {
        Shrink(orangeCircle);
        Shrink(blueCircle);
        Shrink(greenCircle);
    }

    private static void Shrink(Transform? ring)
    {
        if (ring == null || ring.destroyed) return;
        Kestrune.Engine.Tweening.Tweens.Kill(ring);
        ring.localScale = System.Numerics.Vector3.Zero;
    }
}
