/*
 * Checks the layout of the crafting ground, both as distances on the floor and as rectangles on
 * the window. Boot starts a game at a given window size, and each test clears the world it gets
 * back. The floor tests measure the gaps between displayers, the dock and the start. The window
 * tests move the player or start play, step until the camera has settled, and then compare screen
 * rectangles. Several of them collect all misses in a list so that one failure reports them
 * together.
 */
using System.Numerics;
using Kestrune.Content.Crafting;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Ground;

public class CraftingGroundLayoutTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The walking figure is treated as a circle of this radius when gaps on the floor are
    /// measured.
    /// </summary>
    private const float FigureRadius = 0.4f;

    /// <summary>
    /// The caller owns the returned world and has to clear it, which the tests do in a finally
    /// block.
    /// </summary>
    private static (World world, Game game) Boot(int width, int height)
    {
        // As the app does: a window wider than 9:16 keeps the interface in a centred column of that shape.
        var world = new World { screenWidth = width, screenHeight = height, canvasMaxAspect = 9f / 16f };
        var game = GameBoot.Start(world, new MemoryStore());
        world.Step(Dt);
        return (world, game);
    }

    private static List<Displayer> Displayers(Game game) =>
        [.. game.fullGameController!.displayersParent!.GetComponentsInChildren<Displayer>(true)];

    /// <summary>
    /// Projects p onto the line through a and b, then clamps to the ends. For a (0,0) and b (4,0),
    /// the point (2,3) gives t 0.5 and distance 3, while (6,0) gives t 1.5, clamped to 1, and
    /// distance 2. The ends must differ, or the division yields NaN.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Drops the height, so the world's Z becomes the Y of the floor plane.
    /// </summary>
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
            // The distance between centres at which the figure's circle just touches a displayer's
            // zone; a path has to stay further away than this.
            var clear = DisplayerBuilder.ReachRadius + FigureRadius;
            foreach (var from in displayers)
            {
                var a = Flat(from.transform.position);
                foreach (var other in displayers)
                {
                    if (other == from) continue;
                    var p = Flat(other.transform.position);
                    Assert.True(DistanceToSegment(p, a, dock) > clear, $"{from.label} → dock passes {other.label}");
                    // Only starting parts are checked from the start position; the walk to the
                    // dock is checked for every displayer.
                    if (from.startPart) Assert.True(DistanceToSegment(p, start, a) > clear, $"start → {from.label} passes {other.label}");
                    // The figure never touches two zones at once, so standing at one never starts another's
                    // timer, and turning away from one never takes the part of the next.
                    Assert.True(Vector2.Distance(a, p) > 2f * (DisplayerBuilder.ReachRadius + FigureRadius), $"{from.label} touches {other.label}");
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
                // Comparing the distinct radii with a list of one value also fails a displayer
                // that has no sphere at all.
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
                // The figure is placed directly rather than walked, so the steps below serve to
                // bring the camera after it.
                player.transform.position = spot;
                for (var i = 0; i < 150; i++) world.Step(Dt);   // the follow view settles
                foreach (var d in displayers)
                {
                    // Read anew for each spot, because a tag's place on the window changes with
                    // the camera.
                    var tag = d.priceHolder!.GetComponent<RectTransform>()!.GetScreenRect();
                    // Only tags on screen vertically count; the ground runs on past the top and bottom.
                    if (tag.yMax < 0f || tag.yMin > height) continue;
                    Assert.True(tag.xMin >= 0f && tag.xMax <= width, $"{d.label}'s tag at x {tag.xMin:0}..{tag.xMax:0} with the figure at {spot}");
                }
            }
        }
        finally { world.Clear(); }
    }

    [Theory]
    [InlineData(450, 975)]
    [InlineData(400, 1000)]
    [InlineData(390, 844)]
    [InlineData(600, 900)]
    [InlineData(1000, 700)]
    public void The_figure_stays_on_screen_wherever_it_walks_on_the_ground(int width, int height)
    {
        var (world, game) = Boot(width, height);
        try
        {
            (game.menuHome as MenuHome)!.bPlay!.onClick.Invoke();
            // One second of game time after pressing play, before the camera and the player are
            // used.
            for (var i = 0; i < 60; i++) world.Step(Dt);
            var cam = Camera.main!;
            var player = world.FindObjectOfType<Player>()!;
            var misses = new List<string>();
            // The furthest the figure gets towards each corner and side of the ground; a portrait window
            // cannot show the near corners wall to wall, so the view has to make room there.
            const float x = CraftingGround.HalfWidth - FigureRadius, z = CraftingGround.HalfSize - FigureRadius;
            // The four corners, three of the sides and the middle, each as far out as the figure's
            // radius lets its centre go.
            foreach (var (fx, fz) in new[] { (-x, -z), (x, -z), (-x, z), (x, z), (0f, -z), (-x, 0f), (x, 0f), (0f, 0f) })
            {
                player.transform.position = new Vector3(fx, 0f, fz);
                for (var i = 0; i < 150; i++) world.Step(Dt);   // the view settles
                // Tests the figure at floor level and at 1.2 units up, since a tilted view can cut
                // off one and still show the other.
                foreach (var y in new[] { 0f, 1.2f })
                {
                    // Its body and the ring at its feet, not just its centre.
                    foreach (var side in new[] { -0.5f, 0.5f })
                    {
                        var s = cam.WorldToScreenPoint(new Vector3(fx + side, y, fz));
                        if (s.X < 0f || s.X > width || s.Y < 0f || s.Y > height) misses.Add($"({fx + side}, {y}, {fz}) at {s.X:0}, {s.Y:0}");
                    }
                }
            }
            Assert.True(misses.Count == 0, $"at {width}×{height}, off the window:\n" + string.Join("\n", misses));
        }
        finally { world.Clear(); }
    }

    // What a displayer draws (pedestal, part, padlock, stars, glow) as a box on the window.
    private static Rect ScreenRect(Camera cam, Displayer d)
    {
        // The limits start inside out, so the first corner replaces all four. If no renderer is
        // visible, they stay that way.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in d.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isVisible) continue;
            var b = r.bounds;
            // The three low bits of i pick the sign on X, Y and Z: i = 5 gives +X, -Y and +Z. All
            // eight corners are needed because any of them can be the outermost one once
            // projected.
            for (var i = 0; i < 8; i++)
            {
                var corner = b.center + new Vector3((i & 1) == 0 ? -b.extents.X : b.extents.X, (i & 2) == 0 ? -b.extents.Y : b.extents.Y, (i & 4) == 0 ? -b.extents.Z : b.extents.Z);
                var s = cam.WorldToScreenPoint(corner);
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    [Theory]
    [InlineData(450, 975, true)]
    [InlineData(400, 1000, true)]
    // A wide window draws the world small against the interface column: the top corner of the ground
    // goes under the stats panel there (its tag then hides), but nothing runs off the window.
    [InlineData(1000, 700, false)]
    public void On_the_ground_every_price_tag_shows_clear_of_the_other_displayers_and_the_stats_panel_clear_of_all(int width, int height, bool portrait)
    {
        // The portrait flag decides which rules apply: running off the window and tags over other
        // displayers are checked at every size, but clashes with the stats panel and hidden tags
        // only in portrait.
        var (world, game) = Boot(width, height);
        try
        {
            (game.menuHome as MenuHome)!.bPlay!.onClick.Invoke();
            for (var i = 0; i < 60; i++) world.Step(Dt);
            Assert.Equal(Game.States.Playing, game.state);
            var cam = Camera.main!;
            var displayers = Displayers(game);
            // boxes[i] belongs to displayers[i]. No step runs after this, so the boxes, the tags
            // and the panel all come from the same frame.
            var boxes = displayers.Select(d => ScreenRect(cam, d)).ToList();
            var stats = world.FindObjectOfType<StatsBar>()!.GetComponent<RectTransform>()!.GetScreenRect();
            var clashes = new List<string>();
            for (var i = 0; i < displayers.Count; i++)
            {
                var d = displayers[i];
                var box = boxes[i];
                if (box.xMin < 0f || box.xMax > width || box.yMin < 0f || box.yMax > height) clashes.Add($"{d.label} {box} runs off the window");
                if (portrait && box.Overlaps(stats)) clashes.Add($"{d.label} {box} under the stats panel {stats}");
                // A displayer without an active price tag has only its own box to check.
                if (d.priceHolder is not { activeSelf: true } holder) continue;
                var hidden = holder.GetComponent<WorldAnchor>()!.hiddenByLayout;
                if (portrait && hidden) clashes.Add($"{d.label}'s tag is hidden by the layout");
                // A tag the layout has hidden covers nothing, so its rectangle is not compared; in
                // portrait it has already been reported above.
                if (hidden) continue;
                var tag = holder.GetComponent<RectTransform>()!.GetScreenRect();
                if (portrait && tag.Overlaps(stats)) clashes.Add($"{d.label}'s tag {tag} under the stats panel");
                // A tag may lie over its own displayer, so only the other boxes count as clashes.
                for (var j = 0; j < displayers.Count; j++)
                    if (j != i && tag.Overlaps(boxes[j])) clashes.Add($"{d.label}'s tag {tag} over {displayers[j].label} {boxes[j]}");
            }
            Assert.True(clashes.Count == 0, $"at {width}×{height}:\n" + string.Join("\n", clashes));
        }
        finally { world.Clear(); }
    }
}
