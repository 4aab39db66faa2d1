using System.Numerics;
using Kestrune.Content.Effects;
using Kestrune.Engine;

namespace Kestrune.Content.Weapons;

/// <summary>
/// What the tank's projectiles do: each projectile look of the effects catalogue gets a
/// <see cref="Bullet"/> (sound, explosive or piercing, blast radius), an impact effect and a hit volume
/// that reaches down to the ground. Hand <see cref="EquipProjectile"/> to the catalogue's build.
/// </summary>
public static class WeaponsContent
{
    /// <summary>Height of the hit volume's bottom below the projectile: the guns sit about 1.6 above the ground.</summary>
    public const float HitReachDown = 1.6f;

    /// <summary>Height of the hit volume's top above the projectile.</summary>
    public const float HitReachUp = 0.25f;

    /// <summary>How one kind of projectile behaves.</summary>
    public sealed record Loadout(string sound, float volume, bool explosive, bool piercer, float range, float width);

    /// <summary>
    /// The tank's projectiles by template name. "BulletBoss" is not here: it is the bosses' own
    /// projectile, equipped with their behaviour.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Loadout> Loadouts = new Dictionary<string, Loadout>
    {
        [ProjectileTemplates.Bullet] = new("CannonShot", 0.35f, false, false, 0f, 0.6f),
        // The heavy shell and the rocket blow up among a crowd.
        [ProjectileTemplates.BulletHeavy] = new("HeavyShot", 0.45f, true, false, 2.5f, 0.8f),
        [ProjectileTemplates.BulletRocket] = new("HeavyShot", 0.4f, true, false, 3f, 0.6f),
        // The laser goes through a row of creatures and stops at a wall.
        [ProjectileTemplates.BulletLaser] = new("Laser", 0.3f, false, true, 0f, 0.45f),
    };

    /// <summary>
    /// The callback for <see cref="EffectsContent.Build"/> / <see cref="EffectsContent.Fill"/>: adds the
    /// behaviour of the projectile named <paramref name="name"/> to its template. Other names are left as they are.
    /// </summary>
    public static void EquipProjectile(string name, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (name == null || !Loadouts.TryGetValue(name, out var loadout)) return;
        if (template.GetComponent<Bullet>() != null) return;

        HitVolume(template, loadout.width);

        var fx = template.AddComponent<ProjectileFx>();
        if (loadout.explosive)
        {
            fx.impact = EffectTemplates.Explosion();
            // The blast is authored with +Z up; about the size of its radius.
            fx.impactRotation = new Vector3(-90f, 0f, 0f);
            fx.impactSize = loadout.range * 0.6f;
            fx.impactSound = "Explosion";
            fx.impactVolume = 0.3f;
        }
        else
        {
            fx.impact = name == ProjectileTemplates.BulletLaser ? ImpactTemplates.Laser() : ImpactTemplates.Bullet();
            fx.impactSize = 1f;
            fx.impactSound = "BulletHit";
            fx.impactVolume = 0.3f;
        }

        var bullet = template.AddComponent<Bullet>();
        bullet.hasSound = true;
        bullet.soundName = loadout.sound;
        bullet.volume = loadout.volume;
        bullet.bulletIsExplosive = loadout.explosive;
        bullet.bulletIsPiercer = loadout.piercer;
        bullet.range = loadout.range;
        bullet.vfxScript = fx;
        bullet.impactOnHit = true;
    }

    // The guns fire level with the tank's top, above the small creatures: the projectile's single
    // trigger volume becomes a slab from the ground to just above the shot. One volume only, since
    // every volume that enters a target counts as a hit.
    private static void HitVolume(SceneObject template, float width)
    {
        foreach (var c in template.GetComponents<Collider>()) SceneObject.DestroyComponentImmediate(c);
        var box = template.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var height = HitReachDown + HitReachUp;
        box.center = new Vector3(0f, (HitReachUp - HitReachDown) * 0.5f, 0f);
        box.size = new Vector3(width, height, 0.7f);
    }
}
