/*
 * Checks the tank's projectiles and guns, first as templates and then in play. Two tests build the
 * effect templates with EquipProjectile as the hook that equips them, then look up bullets by name
 * from the loadouts or from the turrets of each cannon head. Both run inside a Scope, which clears
 * the world afterwards. The last test boots a whole game and lets a bot drive until two creatures
 * have been hurt.
 */
using System.Numerics;
using Kestrune.Content.Crafting;
using Kestrune.Content.Effects;
using Kestrune.Content.Sounds;
using Kestrune.Content.Tanks;
using Kestrune.Content.Weapons;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Firing;

public class WeaponsContentTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Every_tank_projectile_flies_with_one_hit_volume_from_the_ground_to_the_gun_and_a_known_sound()
    {
        // Held for its disposal only: the world is cleared when the test ends, whether it passes
        // or throws.
        using var _ = new Scope(new World());
        var vfx = EffectsContent.Build(new SceneObject("Game").transform, WeaponsContent.EquipProjectile);
        // The guns fire at the armour's top plus the barrel's height above the head's origin.
        var gunHeight = TankTemplate.CannonMountHeight + 0.28f;
        foreach (var name in WeaponsContent.Loadouts.Keys)
        {
            var template = vfx.GetTemplate(name)!;
            var bullet = template.GetComponent<Bullet>();
            Assert.NotNull(bullet);
            var volume = Assert.Single(template.GetComponentsInChildren<Collider>(true));
            Assert.True(volume.isTrigger);
            var box = Assert.IsType<BoxCollider>(volume);
            // With the bullet at gun height, this is the height of the volume's underside above
            // the ground. It has to come close to zero, or shots would pass over low creatures.
            var bottom = gunHeight + box.center.Y - box.size.Y * 0.5f;
            Assert.InRange(bottom, -0.2f, 0.3f);
            // The top of the volume must lie above the bullet's own origin, so the box reaches
            // from near the ground up to the line of fire.
            Assert.True(box.center.Y + box.size.Y * 0.5f > 0f, name);
            Assert.True(bullet!.hasSound && SoundLibrary.Contains(bullet.soundName), name);
            Assert.NotNull(bullet.vfxScript?.impact);
            Assert.True(SoundLibrary.Contains(bullet.vfxScript!.impactSound), name);
            // The two must agree in both directions: an explosive bullet needs a blast range, and
            // any other must have none.
            Assert.Equal(bullet.bulletIsExplosive, bullet.range > 0f);
        }
        // The bosses' orb carries their own behaviour, not the tank's.
        Assert.Null(vfx.GetTemplate(ProjectileTemplates.BulletBoss)!.GetComponent<Bullet>());
    }

    [Fact]
    public void Every_gun_of_every_cannon_head_names_an_equipped_projectile_and_each_head_fires_its_own_kind()
    {
        using var _ = new Scope(new World());
        TankContent.Register();
        var vfx = EffectsContent.Build(new SceneObject("Game").transform, WeaponsContent.EquipProjectile);
        var kinds = new Dictionary<string, Bullet>();
        foreach (var info in TankContent.PartsOf(TankPartType.headCanonPart))
        {
            foreach (var turret in TankContent.LoadPart(info.path)!.GetComponentsInChildren<Turret>(true))
            {
                // Flame throwers are left out of the check for a named bullet, so a head with
                // nothing else gets no entry in kinds.
                if (turret.isFlameThrower) continue;
                var bullet = vfx.GetTemplate(turret.bulletName)?.GetComponent<Bullet>();
                Assert.NotNull(bullet);
                Assert.True(turret.bulletSpeed > 0f && turret.bulletSpeed < 0.9f, $"{info.path}: a shot must not skip through a creature between physics steps");
                // A head with several guns keeps the bullet of the last one visited.
                kinds[info.path] = bullet!;
            }
        }
        // Explosive shells, piercing bolts and rockets with the widest blast: each rule is in play.
        Assert.Equal((true, false), (kinds[CannonParts.Cannon].bulletIsExplosive, kinds[CannonParts.Cannon].bulletIsPiercer));
        Assert.Equal((false, true), (kinds[CannonParts.Twin].bulletIsExplosive, kinds[CannonParts.Twin].bulletIsPiercer));
        Assert.True(kinds[CannonParts.Triple].bulletIsExplosive && kinds[CannonParts.Triple].range > kinds[CannonParts.Cannon].range);
    }

    [Fact]
    public void Driving_into_the_first_map_the_tank_shoots_the_creatures_and_they_lose_health()
    {
        var world = new World();
        using var log = Log.Capture();
        try
        {
            var game = GameBoot.Start(world, new MemoryStore());
            EffectsContent.Fill(game.vfxManager!, WeaponsContent.EquipProjectile);
            var bot = new CraftingAutoPlayer(game);
            world.Step(Dt);
            var player = world.FindObjectOfType<Player>()!;

            Dictionary<Enemy, float>? start = null;
            var shots = 0;
            var hurt = 0;
            // Allows 7200 frames, two minutes of game time, and stops as soon as two creatures are
            // hurt.
            for (var frame = 0; frame < 60 * 120 && hurt < 2; frame++)
            {
                bot.Tick(world, Dt);
                world.Step(Dt);
                // Healths are recorded once, on the first frame with the tank boarded and a map
                // present; until then nothing is counted.
                if (start == null && player.onTank && game.map != null)
                    start = game.map.allEnemies.ToDictionary(e => e, e => e.health);
                if (start == null) continue;
                // Keeps the highest number of bullets found under the trash node in one frame,
                // inactive ones included, and not a total of shots fired.
                shots = Math.Max(shots, game.trash!.sceneObject.GetComponentsInChildren<Bullet>(true).Length);
                // Recounted from the starting healths each frame. The destroyed check comes first,
                // so the other two members are not read on a destroyed enemy.
                hurt = start.Count(kv => kv.Key.destroyed || kv.Key.isDead || kv.Key.health < kv.Value);
            }
            Assert.NotNull(start);
            Assert.NotEmpty(start!);
            Assert.True(shots > 0, "the tank never fired");
            Assert.True(hurt >= 2, $"only {hurt} creature(s) of {start!.Count} were hit (phase {bot.phase})");
        }
        finally
        {
            GameBoot.Quit(world);
        }
    }

    /// <summary>
    /// Clears the given world and the static World.Current on disposal, so that neither outlives
    /// the test.
    /// </summary>
    private sealed class Scope(World world) : IDisposable
    {
        public void Dispose()
        {
            world.Clear();
            World.Current = null;
        }
    }
}
