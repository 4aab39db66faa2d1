/*
 * Follows one costume piece from a creature to its removal, checking the new parent, the upward
 * pop, the collider and the destruction as physics steps pass.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.LevelObjects;

public class PropTests
{
    [Fact]
    public void A_dropped_costume_moves_to_the_trash_where_it_was_pops_off_stops_colliding_after_two_seconds_and_is_gone_three_later()
    {
        using var f = new LevelObjectsFixture();
        var enemy = f.Creature("Creature", new Vector3(2f, 0f, 8f));
        var costume = new SceneObject("Helmet", enemy.transform);
        costume.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        f.Steps(1);

        costume.AddComponent<Prop>();

        Assert.Same(f.trash, costume.transform.parent);
        Assert.Equal(new Vector3(2f, 0.9f, 8f), costume.transform.position);
        var body = costume.GetComponent<Rigidbody>()!;
        var sphere = costume.GetComponent<SphereCollider>()!;
        f.Steps(1);
        Assert.True(body.velocity.Y > 5f, $"rising at {body.velocity.Y}");
        // At 0.02 seconds a step, the checks fall at 1.9 and 2.1 seconds around the collider's
        // switch-off, then at 4.88 and 5.08 around the removal.
        f.Steps(94);
        Assert.True(sphere.enabled);
        f.Steps(10);
        Assert.False(sphere.enabled);
        f.Steps(139);
        Assert.False(costume.destroyed);
        f.Steps(10);
        Assert.True(costume.destroyed);
        Assert.DoesNotContain(costume.transform, f.trash.children);
    }
}
