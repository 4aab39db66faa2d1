using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// The three coloured rings on the tank that grow in one at a time as parts arrive: orange for the
/// cannon, blue for the armour, green for the base. The tank hides it when created and resets it
/// before a level; <see cref="ListenTo"/> lets a dock's mountings grow the rings.
/// </summary>
public class CircleChecker : KRBehaviour
{
    public const float GROWN = 0.5f;
    public const float GROW_DURATION = 0.75f;

    public Transform? orangeCircle;
    public Transform? blueCircle;
    public Transform? greenCircle;

    /// <summary>Grows the orange ring when <paramref name="x"/> &gt; 0, the blue when <paramref name="y"/> &gt; 0, the green when <paramref name="z"/> &gt; 0.</summary>
    public void Activate(float x, float y, float z)
    {
        Log.Info(x.ToString(CultureInfo.InvariantCulture) + " " + y.ToString(CultureInfo.InvariantCulture) + " " + z.ToString(CultureInfo.InvariantCulture));
        if (x > 0f) Grow(orangeCircle);
        if (y > 0f) Grow(blueCircle);
        if (z > 0f) Grow(greenCircle);
    }

    /// <summary>Every ring back to scale 0, its tweens stopped.</summary>
    public virtual void Reset()
    {
        Shrink(orangeCircle);
        Shrink(blueCircle);
        Shrink(greenCircle);
    }

    /// <summary>Grows the ring of each part type the dock mounts, showing the rings first.</summary>
    public void ListenTo(DockManager2 dock)
    {
        ArgumentNullException.ThrowIfNull(dock);
        dock.onPartMounted -= OnPartMounted;
        dock.onPartMounted += OnPartMounted;
    }

    private void OnPartMounted(TankPartType type)
    {
        if (destroyed) return;
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
        Activate(type == TankPartType.headCanonPart ? 1f : 0f, type == TankPartType.armorPart ? 1f : 0f, type == TankPartType.baseWheelsPart ? 1f : 0f);
    }

    // A ring still growing is left to finish rather than restarted from part way.
    private static void Grow(Transform? ring)
    {
        if (ring == null || ring.destroyed || ring.localScale.X >= GROWN || ring.IsTweening()) return;
        ring.ScaleTo(1f, GROW_DURATION).SetEase(Ease.OutBack);
    }

    private static void Shrink(Transform? ring)
    {
        if (ring == null || ring.destroyed) return;
        ring.KillTweens();
        ring.localScale = Vector3.Zero;
    }
}
