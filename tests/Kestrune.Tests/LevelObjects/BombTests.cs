/*
 * Checks a barrel's blast against a small scene from LevelObjectsFixture: its reach and damage,
 * its effect and camera shake, and the barrel's spent state afterwards. Each test places barrels
 * and creatures, runs physics steps, then either calls Explode directly or lets a "Flame" body
 * touch the barrel. Results are read from creature health, the copies found in the fixture's trash
 * and the barrel's own components.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.LevelObjects;

public class BombTests
{
    [Theory]
    // Distance along X from the barrel to the creature's centre; its ball (radius 0.45, raised 0.5) reaches 0.45 nearer.
    [InlineData(3f, 1f, true, -1f)]
    [InlineData(3f, 3f, false, 1f)]
    [InlineData(5.3f, 2f, true, 0f)]     // the volume's edge lies within 5
    [InlineData(5.6f, 1f, false, 1f)]    // wholly farther than 5: untouched
    public void The_blast_hurts_each_enemy_whose_volume_reaches_within_range_by_its_damage(float distance, float health, bool dies, float healthAfter)
    {
        using var f = new LevelObjectsFixture();
        var bomb = LevelObjectsFixture.Barrel("Barrel", Vector3.Zero);
        var enemy = f.Creature("Creature", new Vector3(distance, 0f, 0f), health);
        f.Steps(1);

        bomb.Explode();

        // The blast takes 2 health and a creature dies at zero or below, so 2 ends at 0 and dies
        // while 3 ends at 1 and lives.
        Assert.Equal(dies, enemy.isDead);
        Assert.Equal(healthAfter, enemy.health, 3);
    }

    [Fact]
    public void One_blast_with_effect_and_shake_then_the_barrel_is_spent_and_ignores_further_hits()
    {
        using var f = new LevelObjectsFixture();
        var bomb = LevelObjectsFixture.Barrel("Barrel", new Vector3(2f, 0f, 4f));
        var neighbour = LevelObjectsFixture.Barrel("Neighbour", new Vector3(3f, 0f, 4f));
        var big = f.Creature("Big", new Vector3(4f, 0f, 4f), health: 5f);
        // A second volume on the same creature: still one hit per blast.
        var extra = big.sceneObject.AddComponent<BoxCollider>();
        extra.isTrigger = true;
        f.Steps(1);
        Assert.False(f.brain.isShaking);

        bomb.Explode();

        var blast = Assert.Single(f.Spawned("Explosion"));
        Assert.Equal(new Vector3(2f, 0f, 4f), blast.position);
        Assert.Equal(new Vector3(4f), blast.localScale);
        // The effect's forward axis must point straight up. The small tolerance absorbs rounding
        // in the quaternion.
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, blast.rotation)) < 1e-4f);
        Assert.True(f.brain.isShaking);
        // One hit takes 5 down to 3. Counting both colliders would leave 1.
        Assert.Equal(3f, big.health, 3);
        Assert.True(bomb.isSpent);
        Assert.False(bomb.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(bomb.GetComponent<Collider>()!.enabled);
        // Barrels do not set each other off.
        Assert.False(neighbour.isSpent);
        Assert.True(neighbour.GetComponent<Collider>()!.enabled);

        bomb.Explode();
        Assert.Single(f.Spawned("Explosion"));
        Assert.Equal(3f, big.health, 3);
        Assert.DoesNotContain(f.log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_flame_sets_the_barrel_off_and_a_spent_barrel_drops_out_of_the_query()
    {
        using var f = new LevelObjectsFixture();
        var bomb = LevelObjectsFixture.Barrel("Barrel", new Vector3(0f, 0f, 10f));
        var enemy = f.Creature("Creature", new Vector3(0f, 0f, 12f));
        f.Steps(1);
        // This probe finds the barrel while it is intact, so the empty result at the end comes
        // from its being spent.
        Assert.Contains(Physics.OverlapSphere(new Vector3(0f, 0.5f, 10f), 0.2f), c => c.CompareTag("TNT"));

        // The flame box spans Z 8 to 10 and the barrel's box starts at 9.55, so the two overlap
        // without either moving.
        LevelObjectsFixture.Body("Flame", new Vector3(0f, 0.5f, 9f), new Vector3(1f, 1f, 2f));
        f.Steps(2);

        Assert.True(bomb.isSpent);
        Assert.True(enemy.isDead);
        Assert.Single(f.Spawned("Explosion"));
        Assert.DoesNotContain(Physics.OverlapSphere(new Vector3(0f, 0.5f, 10f), 0.2f), c => c.CompareTag("TNT"));
    }
}
