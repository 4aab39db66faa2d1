using System.Numerics;

namespace Kestrune;

/// <summary>
/// A cannon head: its turrets, and the firing table by part level (entry n: x seconds between shots,
/// y damage per shot; entry 0 unused).
/// </summary>
public class CanonPart : TankParts
{
    public Turret[] turrets = [];

    /// <summary>Per-level firing table, indexed by the level itself (entries 0 to 5).</summary>
    public Vector2[] lvlStats = [];

    protected override TankPartType kind => TankPartType.headCanonPart;

    protected override void Start()
    {
        base.Start();
        turrets = GetComponentsInChildren<Turret>();
    }

    public override void ActivatePart()
    {
        // Switched on before its first frame: find the turrets now.
        if (turrets.Length == 0) turrets = GetComponentsInChildren<Turret>();
        int n = GetLevel();
        foreach (var turret in turrets)
        {
            if (turret == null || turret.destroyed) continue;
            turret.ActivateSpecialParts(true);
            if (turret.isFlameThrower) continue;
            turret.isActivated = true;
            if (n < lvlStats.Length)
            {
                turret.fireRate = lvlStats[n].X;
                turret.bulletDamage = (int)MathF.Truncate(lvlStats[n].Y);
            }
        }
    }

    public override void DeActivatePart()
    {
        foreach (var turret in turrets)
        {
            if (turret == null || turret.destroyed) continue;
            turret.isActivated = false;
            turret.ActivateSpecialParts(false);
        }
    }
}
