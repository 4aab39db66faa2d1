using System.Numerics;
using Kestrune.Content.Collision;
using Kestrune.Content.Effects;
using Kestrune.Content.Weapons;
using Kestrune.Engine;

namespace Kestrune.Content.Levels;

/// <summary>
/// The bosses' weapons: the "BulletBoss" orb's behaviour, and the projectile callback for the effects
/// catalogue that equips it after the tank's own projectiles.
/// </summary>
public static class BossContent
{
    /// <summary>Distance per frame: about 13 units a second at 60 frames, slow enough to see coming.</summary>
    public const float ShotSpeed = 0.22f;

    /// <summary>The orb's hit volume: big enough to catch the player's figure on the tank.</summary>
    public const float ShotRadius = 0.7f;

    /// <summary>
    /// The catalogue's projectile callback: the tank's projectiles as <see cref="WeaponsContent.EquipProjectile"/>
    /// equips them, and the bosses' orb with <see cref="BulletBoss"/>.
    /// </summary>
    public static void EquipProjectile(string name, SceneObject template)
    {
        WeaponsContent.EquipProjectile(name, template);
        if (name == ProjectileTemplates.BulletBoss) EquipBulletBoss(template);
    }

    /// <summary>Adds the boss orb's behaviour to <paramref name="template"/> (once).</summary>
    public static BulletBoss EquipBulletBoss(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var existing = template.GetComponent<BulletBoss>();
        if (existing != null) return existing;
        if (template.GetComponent<SphereCollider>() is { } ball) ball.radius = ShotRadius;
        // On the enemies' layer: it meets the walls, the player and the ridden tank's hull (so a shot that
        // visibly strikes the tank counts), and never pairs with the creatures it flies past.
        template.layer = GameLayers.Enemy;

        var fx = template.AddComponent<ProjectileFx>();
        fx.impact = EffectTemplates.Explosion();
        fx.impactRotation = new Vector3(-90f, 0f, 0f);
        fx.impactSize = 1.2f;
        fx.impactSound = "Explosion";
        fx.impactVolume = 0.3f;

        var shot = template.AddComponent<BulletBoss>();
        shot.bulletSpeed = ShotSpeed;
        shot.bulletDamage = 1;
        shot.bulletIsExplosive = false;
        shot.bulletIsPiercer = false;
        shot.range = 2f;
        shot.vfxScript = fx;
        return shot;
    }

    /// <summary>A fresh boss orb: the catalogue's look with its behaviour.</summary>
    public static SceneObject BuildBulletBoss()
    {
        var template = ProjectileTemplates.Build(ProjectileTemplates.BulletBoss);
        EquipBulletBoss(template);
        return template;
    }
}
