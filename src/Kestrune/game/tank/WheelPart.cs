/*
 * Turns a base's type into motion flags: Tank.Activate calls ActivatePart, which sets isMoving on
 * the matching components, and their own Update then moves them frame by frame.
 */
namespace Kestrune;

/// <summary>A tank base; activation switches on the motion of its kind.</summary>
public class WheelPart : TankParts
{
    public BaseType baseType;

    /// <summary>
    /// Awake and Start in TankParts copy this over tankPartType, and Tank.TypeOf maps WheelPart to
    /// the same slot, so the two must agree.
    /// </summary>
    protected override TankPartType kind => TankPartType.baseWheelsPart;

    public override void ActivatePart()
    {
        switch (baseType)
        {
            case BaseType.wheels:
                if (TryGetComponent<WheelsRotation>(out var w)) w.isMoving = true;
                break;
            case BaseType.caterpillar:
            case BaseType.caterSpider:
                foreach (var r in GetComponentsInChildren<RailsMoving>()) r.isMoving = true;
                break;
            case BaseType.hedgehog:
                SwitchFirstRails();
                break;
            case BaseType.drone:
                SwitchPropellers();
                break;
            case BaseType.spider:
                if (TryGetComponent<SpiderAnim>(out var s)) s.isMoving = true;
                break;
            case BaseType.hedgeDrone:
                SwitchFirstRails();
                SwitchPropellers();
                break;
        }
    }

    // The base's motion is left running once the level is over.
    public override void DeActivatePart()
    {
    }

    private void SwitchFirstRails()
    {
        // Starts just the first tread found, where the caterpillar case starts each one it finds;
        // with no tread, nothing happens.
        var r = GetComponentInChildren<RailsMoving>();
        if (r != null) r.isMoving = true;
    }

    private void SwitchPropellers()
    {
        foreach (var p in GetComponentsInChildren<PropellersRotation>()) p.isMoving = true;
    }
}
