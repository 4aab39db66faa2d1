using System.Numerics;
using Kestrune.Content.Crafting;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Levels;

public class LevelSteeringTests
{
    // A lane 24 wide with a barrier from the left wall to x 4 at z 30 (the gap on the right), a pool
    // behind it on the left, and a second barrier from the right wall to x −4 at z 50.
    private static readonly (Vector3 centre, Vector3 size)[] Walls =
    [
        (new(-12.5f, 0.6f, 60f), new(1f, 1.2f, 100f)),
        (new(12.5f, 0.6f, 60f), new(1f, 1.2f, 100f)),
        (new(-4f, 0.6f, 30f), new(16f, 1.2f, 1.2f)),
        (new(4f, 0.6f, 50f), new(16f, 1.2f, 1.2f)),
    ];

    private static readonly (Vector3 centre, Vector3 size) Pool = (new(-6f, 0f, 36f), new(8f, 0.3f, 4f));

    private static Map Arena(World world)
    {
        var root = new SceneObject("Map");
        var walls = new SceneObject("Walls", root.transform);
        foreach (var (centre, size) in Walls) Box(walls, "Wall", centre, size);
        Box(new SceneObject("Water", root.transform), "Water", Pool.centre, Pool.size);
        var map = root.AddComponent<Map>();
        world.Step(1f / 60f);
        return map;
    }

    private static void Box(SceneObject parent, string tag, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(tag, parent.transform) { tag = tag };
        o.transform.position = centre;
        o.AddComponent<BoxCollider>().size = size;
    }

    private static bool Touches(Vector2 p, (Vector3 centre, Vector3 size) box, float room) =>
        MathF.Abs(p.X - box.centre.X) < box.size.X * 0.5f + room && MathF.Abs(p.Y - box.centre.Z) < box.size.Z * 0.5f + room;

    [Theory]
    [InlineData(0f, 16f)]
    [InlineData(-8f, 20f)]
    // Already inside the margin, just in front of the first barrier's end: it must still go round.
    [InlineData(5.4f, 28.4f)]
    [InlineData(3f, 28f)]
    public void Driving_down_the_lane_goes_round_every_barrier_and_pool_and_gets_past_them(float x, float z)
    {
        var world = new World();
        try
        {
            var steering = new LevelSteering();
            steering.Use(Arena(world));
            var here = new Vector3(x, 0f, z);
            for (var step = 0; step < 2000 && here.Z < 60f; step++)
            {
                var next = steering.Next(here, here + new Vector3(-here.X * 0.6f, 0f, 14f));
                var d = next - here;
                d.Y = 0f;
                Assert.True(d.LengthSquared() > 1e-6f, $"no way on from {here}");
                here += Vector3.Normalize(d) * 0.25f;
                var flat = new Vector2(here.X, here.Z);
                // The tank is about 2.2 wide: its centre keeps at least one unit off every obstacle.
                for (var i = 2; i < Walls.Length; i++) Assert.False(Touches(flat, Walls[i], 1f), $"into barrier {i} at {here}");
                Assert.False(Touches(flat, Pool, 1f), $"into the pool at {here}");
                Assert.InRange(here.X, -11f, 11f);
            }
            Assert.True(here.Z >= 60f, $"stuck at {here}");
        }
        finally
        {
            world.Clear();
            World.Current = null;
        }
    }

    [Fact]
    public void A_foe_behind_a_barrier_is_not_in_the_clear_and_one_in_the_open_is()
    {
        var world = new World();
        try
        {
            var steering = new LevelSteering();
            steering.Use(Arena(world));
            Assert.False(steering.Clear(new Vector3(-6f, 0f, 24f), new Vector3(-6f, 0f, 40f)));
            Assert.True(steering.Clear(new Vector3(8f, 0f, 24f), new Vector3(8f, 0f, 40f)));
        }
        finally
        {
            world.Clear();
            World.Current = null;
        }
    }
}
