/*
 * Tests how a Rigidbody moves in fixed steps: gravity, ground contact, forces, explosions,
 * MovePosition, frozen axes and refused input. Body makes a free body in a PhysicsScene, and Tick
 * runs steps of 0.02 s. Forces and MovePosition only take effect in the next step, so tests call
 * them first, tick, and then read velocity or position. The scene turns the ground off, and the
 * tests that need it turn it on again.
 */
using System.Numerics;

namespace Kestrune.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Adds the Rigidbody itself instead of passing body: true, since the scene would make that one
    /// kinematic.
    /// </summary>
    private static Rigidbody Body(PhysicsScene s, Vector3 position, bool gravity = true)
    {
        var o = s.Object("body", position, record: false);
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    [Fact]
    public void Gravity_accelerates_a_free_body_each_fixed_step()
    {
        var s = new PhysicsScene();
        var rb = Body(s, new Vector3(0f, 100f, 0f));
        var kinematic = Body(s, new Vector3(5f, 100f, 0f));
        kinematic.isKinematic = true;

        s.Tick(50);

        // 50 steps of 0.02 s are 1 s of fall. The drop below is 9.81 · 0.0004 · 1275 ≈ 5.003,
        // slightly more than the 4.905 of continuous motion.
        Assert.Equal(-9.81f, rb.velocity.Y, 3);
        // Velocity first, then position: the drop after n steps is g·dt²·n(n+1)/2.
        Assert.Equal(100f - 9.81f * 0.0004f * 50 * 51 / 2, rb.transform.position.Y, 3);
        Assert.Equal(100f, kinematic.transform.position.Y);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, -10f)]
    public void A_falling_body_rests_on_the_ground_by_the_bottom_of_its_colliders(bool groundEnabled, float expectedBottomAtLeast)
    {
        var s = new PhysicsScene();
        s.world.physics.groundEnabled = groundEnabled;
        s.world.physics.groundHeight = 2f;
        var rb = Body(s, new Vector3(0f, 4f, 0f));
        // The collider sits on a child, so the body has to count the colliders below it in the
        // hierarchy and not just its own.
        var foot = new SceneObject("foot", rb.transform);
        foot.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f); // bottom 1 below the pivot
        var sensor = new SceneObject("sensor", rb.transform).AddComponent<SphereCollider>();
        sensor.isTrigger = true;
        sensor.radius = 3f; // triggers do not hold the body up

        // Two seconds: without ground the drop is about 19.8, which takes the bottom from 3 to
        // about -16.8, below the -10 of the second row.
        s.Tick(100);

        var bottom = rb.transform.position.Y - 1f;
        if (groundEnabled)
        {
            Assert.Equal(2f, bottom, 3);
            Assert.Equal(0f, rb.velocity.Y);
        }
        else Assert.True(bottom < expectedBottomAtLeast);
    }

    [Fact]
    public void A_body_without_colliders_rests_by_its_pivot()
    {
        var s = new PhysicsScene();
        s.world.physics.groundEnabled = true;
        var rb = Body(s, new Vector3(0f, 1f, 0f));
        rb.velocity = new Vector3(1f, 0f, 0f);
        // One second of free fall would cover about 5, so the body reaches the ground 1 below it
        // well before the end.
        s.Tick(50);
        Assert.Equal(0f, rb.transform.position.Y);
        Assert.Equal(1f, rb.velocity.X, 4); // sliding on: no friction
    }

    /// <summary>
    /// Speed is force · (1 - distance / radius) / mass. At distance 1 that is 40 · 0.75 / 2 = 15,
    /// and from the radius of 4 outward it is 0. In the last row the push points along (2, 2, 0),
    /// but the distance used is still 2.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, 0f, 10f)] // half way: half of 40 / 2 kg, straight away
    [InlineData(0f, 0f, -1f, 0f, 15f)]
    [InlineData(0f, 3f, 0f, 0f, 5f)]
    [InlineData(0f, 0f, 4f, 0f, 0f)] // on the edge
    [InlineData(11f, 0f, 0f, 0f, 0f)] // outside the radius
    [InlineData(2f, 0f, 0f, 2f, 10f)] // a lowered center lifts the body; falloff still uses the true distance
    public void An_explosion_pushes_away_with_linear_falloff(float x, float y, float z, float upwards, float expectedSpeed)
    {
        var s = new PhysicsScene();
        var center = new Vector3(10f, 5f, 0f);
        var rb = Body(s, center + new Vector3(x, y, z), gravity: false);
        rb.mass = 2f;
        rb.AddExplosionForce(40f, center, 4f, upwards);
        Assert.Equal(Vector3.Zero, rb.velocity); // applied by the step

        s.Tick();

        Assert.Equal(expectedSpeed, rb.velocity.Length(), 3);
        // A body at rest has no direction, and normalizing a zero velocity would give NaN.
        if (expectedSpeed == 0f) return;
        var away = Vector3.Normalize(new Vector3(x, y + upwards, z));
        Assert.True(Vector3.Dot(Vector3.Normalize(rb.velocity), away) > 0.9999f);
    }

    /// <summary>
    /// With mass 4, the default mode gives 100 / 4 · 0.02 = 0.5, an impulse gives 8 / 4 = 2, and a
    /// velocity change ignores the mass and gives 3. Using a different axis for each mode keeps the
    /// results apart.
    /// </summary>
    [Fact]
    public void Forces_follow_their_modes_and_kinematic_bodies_ignore_them()
    {
        var s = new PhysicsScene();
        var rb = Body(s, Vector3.Zero, gravity: false);
        rb.mass = 4f;
        rb.AddForce(new Vector3(100f, 0f, 0f)); // 25 m/s² for one 0.02 s step
        rb.AddForce(new Vector3(0f, 8f, 0f), ForceMode.Impulse);
        rb.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        var kinematic = Body(s, Vector3.Zero);
        kinematic.isKinematic = true;
        kinematic.AddForce(Vector3.One, ForceMode.VelocityChange);

        s.Tick();

        Assert.Equal(0.5f, rb.velocity.X, 4);
        Assert.Equal(2f, rb.velocity.Y, 4);
        Assert.Equal(3f, rb.velocity.Z, 4);
        Assert.Equal(Vector3.Zero, kinematic.velocity);
    }

    [Fact]
    public void MovePosition_applies_at_the_next_step_before_contacts_are_found()
    {
        var s = new PhysicsScene();
        s.Box("zone", new Vector3(5f, 0f, 0f), new Vector3(2f), trigger: true);
        var ball = s.Sphere("ball", Vector3.Zero, body: true);
        var rb = ball.GetComponent<Rigidbody>()!;

        rb.MovePosition(new Vector3(5f, 0f, 0f));
        // The call only stores the target; the transform stays where it was until the step.
        Assert.Equal(Vector3.Zero, rb.transform.position);
        s.Tick();
        Assert.Equal(new Vector3(5f, 0f, 0f), rb.transform.position);
        // The enter message comes from the same step as the move, so contacts were looked for at
        // the new position.
        Assert.Contains("zone+ball", s.Take());
    }

    /// <summary>
    /// Gravity is on and the starting velocity points up as well, yet Y must stay exactly 0. X
    /// moves on freely: 1 · 10 · 0.02 = 0.2.
    /// </summary>
    [Fact]
    public void Frozen_axes_do_not_move()
    {
        var s = new PhysicsScene();
        var rb = Body(s, Vector3.Zero);
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        rb.velocity = new Vector3(1f, 1f, 0f);
        s.Tick(10);
        Assert.Equal(0f, rb.transform.position.Y);
        Assert.Equal(0.2f, rb.transform.position.X, 4);
    }

    [Fact]
    public void Invalid_values_are_logged_and_ignored()
    {
        // Opened before the bad calls, so that the log lines they write are caught.
        using var capture = Log.Capture();
        var s = new PhysicsScene();
        var rb = Body(s, Vector3.Zero);
        rb.mass = 0f;
        rb.velocity = new Vector3(float.NaN, 0f, 0f);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f));
        rb.MovePosition(new Vector3(0f, float.NaN, 0f));
        s.Tick();
        Assert.Equal(1f, rb.mass);
        // After a step the position is still finite, so none of the refused values reached the
        // motion.
        Assert.True(Rigidbody.IsFinite(rb.transform.position));
        // One line for each of the four refused calls: mass, velocity, force and move.
        Assert.Equal(4, capture.Lines.Count(l => l.StartsWith("Rigidbody on 'body'", StringComparison.Ordinal)));
    }
}
