using System.Numerics;
using Kestrune.Content.Crafting;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Ground;

public class CraftingGroundLayoutTests
{
    private const float Dt = 1f / 60f;
    private const float FigureRadius = 0.4f;

    private static (World world, Game game) Boot(int width, int height)
    {
        var world = new World { screenWidth = width, screenHeight = height };
        var game = GameBoot.Start(world, new MemoryStore());
        world.Step(Dt);
        return (world, game);
    }

    private static List<Displayer> Displayers(Game game) =>
        [.. game.fullGameController!.displayersParent!.GetComponentsInChildren<Displayer>(true)];

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void The_straight_walk_from_every_displayer_to_the_dock_and_from_the_start_to_each_starting_part_passes_no_other_displayer()
    {
        var (world, game) = Boot(450, 975);
        try
        {
            var displayers = Displayers(game);
            Assert.Equal(12, displayers.Count);
            var dock = Flat(game.fullGameController!.dockManager!.transform.position);
            var start = Flat(CraftingGround.StartPosition);
            var clear = DisplayerBuilder.ReachRadius + FigureRadius;
            foreach (var from in displayers)
            {
                var a = Flat(from.transform.position);
                foreach (var other in displayers)
                {
                    if (other == from) continue;
                    var p = Flat(other.transform.position);
                    Assert.True(DistanceToSegment(p, a, dock) > clear, $"{from.label} → dock passes {other.label}");
                    if (from.startPart) Assert.True(DistanceToSegment(p, start, a) > clear, $"start → {from.label} passes {other.label}");
                    // Neighbouring zones never overlap, so standing at one never starts another's timer.
                    Assert.True(Vector2.Distance(a, p) > 2f * DisplayerBuilder.ReachRadius, $"{from.label} touches {other.label}");
                }
            }
        }
        finally { world.Clear(); }
    }

    [Fact]
    public void Pickup_volume_and_timer_zone_have_one_radius()
    {
        var (world, game) = Boot(450, 975);
        try
        {
            foreach (var d in Displayers(game))
            {
                var radii = d.GetComponentsInChildren<SphereCollider>(true).Select(c => c.radius).Distinct().ToList();
                Assert.Equal([DisplayerBuilder.ReachRadius], radii);
            }
        }
        finally { world.Clear(); }
    }

    [Theory]
    [InlineData(450, 975)]
    [InlineData(390, 844)]
    [InlineData(600, 900)]
    public void Every_price_tag_stays_inside_the_window_wherever_the_figure_stands_on_the_lane_or_at_a_displayer(int width, int height)
    {
        var (world, game) = Boot(width, height);
        try
        {
            var player = world.FindObjectOfType<Player>()!;
            var displayers = Displayers(game);
            var spots = new List<Vector3> { CraftingGround.StartPosition, CraftingGround.DockPosition };
            spots.AddRange(displayers.Select(d => d.transform.position));
            foreach (var spot in spots)
            {
                player.transform.position = spot;
                for (var i = 0; i < 150; i++) world.Step(Dt);   // the follow view settles
                foreach (var d in displayers)
                {
                    var tag = d.priceHolder!.GetComponent<RectTransform>()!.GetScreenRect();
                    // Only tags on screen vertically count; the ground runs on past the top and bottom.
                    if (tag.yMax < 0f || tag.yMin > height) continue;
                    Assert.True(tag.xMin >= 0f && tag.xMax <= width, $"{d.label}'s tag at x {tag.xMin:0}..{tag.xMax:0} with the figure at {spot}");
                }
            }
        }
        finally { world.Clear(); }
    }
}
