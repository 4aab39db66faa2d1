/*
 * Tests overlap and ray queries on the physics world, along with the collider bounds they work on.
 * Scenes come from PhysicsScene, and many checks run without a Tick in between, because queries
 * must see moved or changed colliders by themselves while autoSyncTransforms is on. Overlap
 * results must follow creation order, whatever order the grid finds them in. Asserts therefore
 * compare whole sequences, not just counts.
 */
using System.Numerics;

namespace Kestrune.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The box spans 0.5 to 1.5 on each axis, so its corner is √0.75 from the origin. A radius of
    /// 0.86 passes 0.5 on each axis alone, so only a true distance check leaves the box out.
    /// </summary>
    [Theory]
    [InlineData(0.87f, true)] // the near corner (0.5, 0.5, 0.5) is 0.866 away
    [InlineData(0.86f, false)]
    public void A_box_counts_when_its_nearest_corner_is_inside_the_sphere(float radius, bool found)
    {
        var s = new PhysicsScene();
        s.Box("box", Vector3.One, Vector3.One);
        Assert.Equal(found, s.world.physics.OverlapSphere(Vector3.Zero, radius).Length == 1);
    }

    [Fact]
    public void World_bounds_follow_position_rotation_and_lossy_scale()
    {
        var s = new PhysicsScene();
        var parent = s.Object("parent", new Vector3(10f, 0f, 0f), record: false);
        parent.transform.localScale = new Vector3(2f);

        var box = s.Box("box", Vector3.Zero, new Vector3(1f, 2f, 1f));
        box.transform.rotation = Rotations.Euler(0f, 45f, 0f);
        // The position is in world space, while the radius and center set on the collider are
        // scaled by the parent.
        var sphere = s.Sphere("sphere", new Vector3(11f, 0f, 0f), 0.5f, parent: parent.transform);
        sphere.center = new Vector3(0f, 1f, 0f); // local, so 2 units up in world space
        var capsule = s.Object("capsule", Vector3.Zero).AddComponent<CapsuleCollider>();
        capsule.height = 4f;
        capsule.radius = 0.5f;
        // Direction 2 is the Z axis. The height includes the round ends, so the half length is 4 /
        // 2 = 2.
        capsule.direction = 2;

        // Turned by 45°, each horizontal half size is 0.5·cos 45° + 0.5·sin 45° = 0.7071; the half
        // height stays 1.
        AssertNear(new Vector3(0.7071f, 1f, 0.7071f), box.bounds.extents);
        AssertNear(new Vector3(11f, 2f, 0f), sphere.bounds.center);
        AssertNear(new Vector3(1f), sphere.bounds.extents); // radius 0.5 × scale 2
        AssertNear(new Vector3(0.5f, 0.5f, 2f), capsule.bounds.extents);
        capsule.transform.rotation = Rotations.Euler(0f, 90f, 0f); // now along X
        AssertNear(new Vector3(2f, 0.5f, 0.5f), capsule.bounds.extents);
    }

    [Fact]
    public void Rotated_and_scaled_objects_are_found_by_their_world_bounds()
    {
        var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(1f, 0f, 0f), Vector3.One);
        var physics = s.world.physics;
        // Unrotated, the box starts at x = 0.5, just out of reach.
        Assert.Empty(physics.OverlapSphere(Vector3.Zero, 0.45f));

        box.transform.rotation = Rotations.Euler(0f, 45f, 0f); // reaches x = 1 - 0.707
        Assert.Single(physics.OverlapSphere(Vector3.Zero, 0.3f));

        box.transform.rotation = Quaternion.Identity;
        box.transform.localScale = new Vector3(2f, 1f, 1f); // reaches x = 0
        // The sphere reaches x = 0.01, just over the box face at 0.
        Assert.Single(physics.OverlapSphere(new Vector3(-0.05f, 0f, 0f), 0.06f));
    }

    [Fact]
    public void Results_come_in_creation_order_with_triggers_and_without_switched_off_colliders()
    {
        var s = new PhysicsScene();
        var names = new[] { "a", "b", "c", "d", "e" };
        var colliders = new List<Collider>();
        // Spread over several cells, far ones first, so grid order differs from creation order.
        for (int i = 0; i < names.Length; i++)
            colliders.Add(s.Sphere(names[i], new Vector3(8f - i * 4f, 0f, 0f), 0.5f, trigger: i % 2 == 0));
        var physics = s.world.physics;

        Assert.Equal(names, physics.OverlapSphere(Vector3.Zero, 9f).Select(c => c.name));

        // Two ways to switch a collider off, by component and by object; both must hide it from
        // queries.
        colliders[1].enabled = false;
        colliders[3].sceneObject.SetActive(false);
        Assert.Equal(["a", "c", "e"], physics.OverlapSphere(Vector3.Zero, 9f).Select(c => c.name));

        colliders[1].enabled = true;
        // Too small for the four matches: it gets the first two in creation order, and the count
        // says how many were written. That b is back in second place shows that enabling it again
        // keeps its old rank.
        var buffer = new Collider[2];
        Assert.Equal(2, physics.OverlapSphereNonAlloc(Vector3.Zero, 9f, buffer));
        Assert.Equal(["a", "b"], buffer.Select(c => c.name));

        // Starts with a leftover entry to show that the list is cleared before it is filled.
        var list = new List<Collider> { colliders[4] };
        Assert.Equal(4, physics.OverlapSphere(Vector3.Zero, 9f, list));
        Assert.Equal(["a", "b", "c", "e"], list.Select(c => c.name));
    }

    [Fact]
    public void Queries_see_objects_moved_since_the_last_step_and_large_colliders()
    {
        var s = new PhysicsScene();
        var ball = s.Sphere("ball", new Vector3(50f, 0f, 0f));
        var floor = s.Box("floor", new Vector3(0f, -1f, 0f), new Vector3(500f, 1f, 500f));
        s.Tick();
        var physics = s.world.physics;
        // The top of the floor is at -0.5, within reach. It is found although its center lies
        // outside the sphere and it covers a very wide area.
        Assert.Equal([floor], physics.OverlapSphere(Vector3.Zero, 1f));

        ball.transform.position = Vector3.Zero;
        Assert.Equal([ball, floor], physics.OverlapSphere(Vector3.Zero, 1f));

        // With this off, queries answer from the last synced positions until SyncTransforms is
        // called.
        physics.autoSyncTransforms = false;
        ball.transform.position = new Vector3(50f, 0f, 0f);
        Assert.Equal([ball, floor], physics.OverlapSphere(Vector3.Zero, 1f)); // as of the last sync
        physics.SyncTransforms();
        Assert.Equal([floor], physics.OverlapSphere(Vector3.Zero, 1f));
    }

    [Fact]
    public void Queries_follow_parents_moves_across_cells_shape_layer_and_trigger_changes_without_a_step()
    {
        var s = new PhysicsScene();
        var physics = s.world.physics;
        var holder = s.Object("holder", new Vector3(100f, 0f, 0f), record: false);
        var ball = s.Sphere("ball", new Vector3(100f, 0f, 0f), 0.5f, parent: holder.transform);
        var crate = s.Box("crate", new Vector3(0f, 0f, 30f), Vector3.One);
        var far = s.Sphere("far", new Vector3(-40f, 0f, 0f));
        // Gets the colliders registered at their first places; what follows runs without another
        // step.
        s.Tick();
        Collider[] Near(Vector3 at, float r = 1f, int mask = Layers.AllMask) => physics.OverlapSphere(at, r, mask);

        holder.transform.position = Vector3.Zero; // the child moves many cells with its parent
        Assert.Equal([ball], Near(Vector3.Zero));
        // The old place must be given up as well, or the ball would turn up twice.
        Assert.Empty(Near(new Vector3(100f, 0f, 0f)));
        for (int i = 1; i <= 12; i++)
        {
            holder.transform.position = new Vector3(i * 0.7f, 0f, 0f); // small moves over cell borders
            Assert.Equal([ball], Near(holder.transform.position, 0.1f));
        }
        ball.radius = 3f;
        // The point is 2.8 from the ball's center, inside the new radius of 3 but far outside the
        // old 0.5.
        Assert.Equal([ball], Near(holder.transform.position + new Vector3(0f, 0f, 2.8f), 0.1f));
        crate.sceneObject.layer = 5;
        // This mask holds all layers but 5, so the crate drops out; the next one holds only 5.
        Assert.Empty(Near(new Vector3(0f, 0f, 30f), 1f, ~(1 << 5)));
        Assert.Equal([crate], Near(new Vector3(0f, 0f, 30f), 1f, 1 << 5));
        crate.isTrigger = true;
        // The crate's face at 29.5 is well within the range of 10, so only its new trigger flag
        // can make the ray miss.
        Assert.False(physics.Raycast(new Vector3(0f, 0f, 25f), Vector3.UnitZ, out _, 10f, hitTriggers: false));
        // An object that never moved must still be found after the updates to the others.
        Assert.Equal([far], Near(new Vector3(-40f, 0f, 0f)));
    }

    [Fact]
    public void The_static_facade_queries_the_current_world()
    {
        var s = new PhysicsScene();
        var ball = s.Sphere("ball", Vector3.Zero);
        // The full name is needed because plain Physics would mean this test namespace here.
        Assert.Equal([ball], Kestrune.Engine.Physics.OverlapSphere(Vector3.Zero, 0.1f));
    }

    /// <summary>
    /// NaN fails ordinary comparisons, so it needs its own row beside a negative radius. Both must
    /// give an empty result and one log line, without throwing.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void A_bad_radius_is_logged_and_finds_nothing(float radius)
    {
        using var capture = Log.Capture();
        var s = new PhysicsScene();
        s.Sphere("ball", Vector3.Zero);
        Assert.Empty(s.world.physics.OverlapSphere(Vector3.Zero, radius));
        Assert.Single(capture.Lines, l => l.StartsWith("Physics.OverlapSphere", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ray_hits_the_nearest_bounds_within_range()
    {
        var s = new PhysicsScene();
        var far = s.Box("far", new Vector3(0f, 0f, 30f), new Vector3(2f));
        var near = s.Box("near", new Vector3(0.5f, 0f, 10f), new Vector3(2f));
        var zone = s.Box("zone", new Vector3(0f, 0f, 5f), new Vector3(2f), trigger: true);
        var physics = s.world.physics;

        // A direction of length 3 must not scale the result: the distance is 4 world units, to the
        // zone's face at 5 - 1. Triggers count as hits unless the caller turns them off.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit));
        Assert.Same(zone, hit.collider);
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, hitTriggers: false));
        // The box spans -0.5 to 1.5 in X, so the ray along X = 0 passes through it off center and
        // enters at Z = 9.
        Assert.Same(near, hit.collider);
        AssertNear(new Vector3(0f, 0f, 9f), hit.point);

        // Ends 0.1 short of the zone's face.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.9f, out _));
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 40f), -Vector3.UnitZ, out hit));
        Assert.Same(far, hit.collider);

        // Up and down through many grid rows, and slanting across them.
        var high = s.Box("high", new Vector3(0f, 37f, 10f), new Vector3(2f));
        Assert.True(physics.Raycast(new Vector3(0.5f, 0f, 10f), Vector3.UnitY, out hit, 100f));
        Assert.Same(near, hit.collider); // starts inside it
        Assert.True(physics.Raycast(new Vector3(0.2f, 60f, 10.2f), -Vector3.UnitY, out hit, 100f));
        Assert.Same(high, hit.collider);
        // The top of the box is at 37 + 1 = 38, and 60 - 38 = 22.
        Assert.Equal(22f, hit.distance, 3);
        // Starts at Z = -1.8 and gains 0.5 for each unit it falls, so at Y = 38 it is at Z = 9.2,
        // inside the box's 9 to 11.
        Assert.True(physics.Raycast(new Vector3(0.2f, 60f, 10.2f) + new Vector3(0f, 0f, -12f), new Vector3(0f, -1f, 0.5f), out hit, 100f));
        Assert.Same(high, hit.collider);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
