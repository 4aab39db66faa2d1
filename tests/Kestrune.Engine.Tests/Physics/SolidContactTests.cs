using System.Numerics;

namespace Kestrune.Engine.Tests.Physics;

public class SolidContactTests
{
    /// <summary>A solid body of the given shape ("sphere", "capsule", "box") on a kinematic or falling body.</summary>
    private static Rigidbody Mover(PhysicsScene s, string shape, Vector3 position, bool kinematic = true, float mass = 1f, string name = "mover")
    {
        var o = s.Object(name, position, record: false);
        var rb = o.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = false;
        rb.mass = mass;
        switch (shape)
        {
            case "sphere": o.AddComponent<SphereCollider>().radius = 0.5f; break;
            case "capsule":
                var c = o.AddComponent<CapsuleCollider>();
                c.radius = 0.5f;
                c.height = 2f;
                break;
            default: o.AddComponent<BoxCollider>().size = Vector3.One; break;
        }
        return rb;
    }

    /// <summary>Drives the body by <paramref name="perStep"/> each fixed step through MovePosition, as game controllers do.</summary>
    private static void Drive(PhysicsScene s, Rigidbody rb, Vector3 perStep, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            rb.MovePosition(rb.position + perStep);
            s.Tick();
        }
    }

    [Theory]
    [InlineData("sphere", 0f)]
    [InlineData("capsule", 0f)]
    [InlineData("box", 0f)]
    [InlineData("sphere", 30f)]
    [InlineData("box", 30f)]
    public void A_body_driven_into_a_wall_stops_at_it_and_slides_along_it(string shape, float wallTurn)
    {
        var s = new PhysicsScene();
        // A wall across +X at x = 3, turned about Y by wallTurn degrees.
        var wall = s.Box("wall", new Vector3(3.5f, 0f, 0f), new Vector3(1f, 4f, 40f));
        wall.transform.rotation = Rotations.Euler(0f, wallTurn, 0f);
        var rb = Mover(s, shape, Vector3.Zero);

        // Heading into the wall and along it at once.
        Drive(s, rb, new Vector3(0.1f, 0f, 0.05f), 100);

        var p = rb.position;
        var normal = Vector3.Transform(-Vector3.UnitX, wall.transform.rotation);
        var face = wall.transform.position + normal * 0.5f;
        float gap = Vector3.Dot(p - face, normal); // distance of the body's center from the wall face
        Assert.InRange(gap, 0.45f, 0.75f); // half a unit for a sphere or capsule, up to the box's corner
        Assert.True(p.Z > 3f, $"the body slid along the wall to z = {p.Z}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fast_body_does_not_cross_a_thin_wall(bool byVelocity)
    {
        var s = new PhysicsScene();
        s.Box("wall", new Vector3(5f, 0f, 0f), new Vector3(0.1f, 4f, 10f));
        var rb = Mover(s, "box", Vector3.Zero, kinematic: !byVelocity);
        if (byVelocity) rb.velocity = new Vector3(150f, 0f, 0f); // 3 units a step, thirty times the wall
        for (int i = 0; i < 20; i++)
        {
            if (!byVelocity) rb.MovePosition(rb.position + new Vector3(3f, 0f, 0f));
            s.Tick();
        }
        Assert.InRange(rb.position.X, 4.4f, 4.5f);
        if (byVelocity) Assert.True(rb.velocity.X <= 0f, "the speed into the wall is gone");
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1f, 3f, 0.25f)] // the heavier body gives way a quarter of the overlap
    [InlineData(1f, 1000f, 0.001f)]
    public void Overlapping_bodies_are_pushed_apart_by_mass(float massA, float massB, float shareOfB)
    {
        var s = new PhysicsScene();
        var a = Mover(s, "sphere", Vector3.Zero, mass: massA, name: "a");
        var b = Mover(s, "sphere", new Vector3(0.6f, 0f, 0f), mass: massB, name: "b");
        s.Tick();
        Assert.Equal(1f, b.position.X - a.position.X, 3); // touching: radius 0.5 each
        Assert.Equal(0.6f + 0.4f * shareOfB, b.position.X, 3);
        Assert.Equal(-0.4f * (1f - shareOfB), a.position.X, 3);
    }

    [Fact]
    public void A_body_cannot_pass_a_heavier_body_it_drives_into()
    {
        var s = new PhysicsScene();
        var tank = Mover(s, "box", Vector3.Zero, name: "tank");
        var boss = Mover(s, "sphere", new Vector3(0f, 0f, 4f), mass: 1000f, name: "boss");
        Drive(s, tank, new Vector3(0f, 0f, 0.2f), 100);
        Assert.True(tank.position.Z < boss.position.Z - 0.9f, $"tank at {tank.position.Z}, boss at {boss.position.Z}");
        Assert.True(boss.position.Z < 4.5f, "a light body barely moves a heavy one");
    }

    [Fact]
    public void After_a_push_every_volume_below_the_body_is_where_its_transform_puts_it()
    {
        var s = new PhysicsScene();
        s.Box("wall", new Vector3(2f, 0f, 0f), new Vector3(1f, 4f, 4f));
        s.Box("floor", new Vector3(0f, -1.5f, 0f), new Vector3(20f, 1f, 20f));
        var rb = Mover(s, "sphere", Vector3.Zero);
        // A turned, scaled child trigger, and a nested body whose own solid sinks into the floor.
        var shell = new SceneObject("shell", rb.transform).AddComponent<BoxCollider>();
        shell.isTrigger = true;
        shell.transform.localPosition = new Vector3(0f, 0.5f, 0.3f);
        shell.transform.localRotation = Rotations.Euler(0f, 35f, 10f);
        shell.transform.localScale = new Vector3(1f, 2f, 0.5f);
        var rider = new SceneObject("rider", rb.transform);
        rider.transform.localPosition = new Vector3(0f, -0.8f, 0f);
        var riderBody = rider.AddComponent<Rigidbody>();
        riderBody.isKinematic = true;
        var feet = rider.AddComponent<SphereCollider>();
        feet.radius = 0.3f;

        Drive(s, rb, new Vector3(0.15f, 0f, 0.05f), 30);

        Assert.Equal(1f, rb.position.X, 3); // held at the wall
        Assert.True(feet.transform.position.Y > -0.75f, "the rider was pushed up out of the floor");
        foreach (var c in new Collider[] { rb.GetComponent<SphereCollider>()!, shell, feet })
        {
            var fresh = c.bounds; // computed from the transform now
            Assert.True(Vector3.Distance(fresh.center, c._shape.bounds.center) < 1e-4f, $"{c.name}: {c._shape.bounds.center} vs {fresh.center}");
            Assert.True(Vector3.Distance(fresh.extents, c._shape.bounds.extents) < 1e-4f, c.name);
        }
        // The query sees the shapes where they are.
        Assert.Contains(shell, s.world.physics.OverlapSphere(shell.transform.position, 0.01f));
    }

    [Fact]
    public void Triggers_and_trigger_messages_are_left_as_they_are()
    {
        var s = new PhysicsScene();
        s.Box("wall", new Vector3(2f, 0f, 0f), new Vector3(1f, 4f, 4f));
        // A body with a solid core and a trigger shell: the shell meets the wall, the core stops at it.
        var rb = Mover(s, "sphere", Vector3.Zero);
        var shell = new SceneObject("shell", rb.transform).AddComponent<SphereCollider>();
        shell.radius = 1.2f;
        shell.isTrigger = true;
        shell.sceneObject.AddComponent<TriggerRecorder>().log = s.log;
        var ghost = s.Sphere("ghost", new Vector3(0f, 0f, 1f), trigger: true, body: true);

        Drive(s, rb, new Vector3(0.1f, 0f, 0f), 20);
        for (int i = 0; i < 40; i++)
        {
            ghost.attachedRigidbody!.MovePosition(ghost.transform.position + new Vector3(0.1f, 0f, 0f));
            s.Tick();
        }

        Assert.Equal(1f, rb.position.X, 3); // core radius 0.5 against the face at 1.5
        Assert.True(ghost.transform.position.X > 3.5f, "a trigger body passes through the wall");
        var lines = s.Take();
        Assert.Contains("shell+wall", lines);
        Assert.Contains("ghost+wall", lines);
        Assert.Contains("ghost-wall", lines);
        Assert.DoesNotContain("shell-wall", lines);
        Assert.Equal(lines.Count(l => l == "wall~shell"), lines.Count(l => l == "shell~wall"));
    }

    [Fact]
    public void Layers_kept_apart_produce_no_pairs_and_no_pushes_and_masks_filter_queries()
    {
        var s = new PhysicsScene();
        const int Crowd = 9, Walls = 10;
        s.world.physics.IgnoreLayerCollision(Crowd, Crowd);
        s.world.physics.IgnoreLayerCollision(Crowd, Walls);
        var a = s.Sphere("a", Vector3.Zero, trigger: true, body: true);
        var b = s.Sphere("b", new Vector3(0.5f, 0f, 0f), trigger: true, body: true);
        var c = s.Sphere("c", new Vector3(0f, 0f, 0.5f), trigger: true, body: true);
        a.sceneObject.layer = b.sceneObject.layer = Crowd;
        var solid = Mover(s, "sphere", new Vector3(10f, 0f, 0f));
        solid.sceneObject.layer = Crowd;
        var wall = s.Box("wall", new Vector3(10.5f, 0f, 0f), Vector3.One);
        wall.sceneObject.layer = Walls;

        s.Tick();

        Assert.Equal(["a+c", "c+a", "b+c", "c+b", "a~c", "c~a", "b~c", "c~b"], s.Take()); // a and b share a layer that does not meet itself
        Assert.Equal(10f, solid.position.X); // nor does it meet the walls
        Assert.True(s.world.physics.GetIgnoreLayerCollision(Walls, Crowd));
        Assert.False(s.world.physics.GetIgnoreLayerCollision(Walls, Walls));
        Assert.Equal([c], s.world.physics.OverlapSphere(Vector3.Zero, 2f, ~(1 << Crowd)));
        Assert.Equal([wall], s.world.physics.OverlapSphere(new Vector3(10f, 0f, 0f), 1f, 1 << Walls));
        Assert.False(s.world.physics.Raycast(new Vector3(8f, 0f, 0f), Vector3.UnitX, out _, 10f, true, 1 << Layers.Default));

        // Letting the layers meet again: the pair starts.
        s.world.physics.IgnoreLayerCollision(Crowd, Crowd, false);
        s.Tick();
        Assert.Contains("a+b", s.Take());
    }
}
