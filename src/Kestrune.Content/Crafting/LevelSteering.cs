using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>
/// The bot's way round a level: the walls and pools of the map as flat rectangles, and for a goal the
/// point to steer at so that the tank goes round the first one in its way (through the gap a barrier
/// leaves, past the open side of a pool), never into it.
/// </summary>
/// <remarks>Read once per map instance; a query walks the obstacle list (a few dozen boxes).</remarks>
public sealed class LevelSteering
{
    // How far the tank's centre keeps from an obstacle's edge: half its width and a little room.
    private const float Clearance = 2.2f;

    // Half the diagonal of the tank's footprint (2.2 × 2.6): it may stand at any heading.
    private const float HalfWidth = 1.7f;

    // Walls longer than this along the level are the lane's sides, not obstacles across it.
    private const float SideWallLength = 40f;

    private readonly struct Box(float x0, float z0, float x1, float z1)
    {
        public readonly float x0 = x0, z0 = z0, x1 = x1, z1 = z1;

        public Box Grown(float by) => new(x0 - by, z0 - by, x1 + by, z1 + by);

        public bool Contains(Vector2 p) => p.X > x0 && p.X < x1 && p.Y > z0 && p.Y < z1;

        // The segment a→b enters the box: the entry parameter in [0, 1], or NaN.
        public float Hit(Vector2 a, Vector2 b)
        {
            float t0 = 0f, t1 = 1f;
            var d = b - a;
            if (!Slab(a.X, d.X, x0, x1, ref t0, ref t1) || !Slab(a.Y, d.Y, z0, z1, ref t0, ref t1)) return float.NaN;
            return t0;
        }

        private static bool Slab(float a, float d, float lo, float hi, ref float t0, ref float t1)
        {
            if (MathF.Abs(d) < 1e-6f) return a > lo && a < hi;
            var u = (lo - a) / d;
            var v = (hi - a) / d;
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, v);
            return t0 <= t1;
        }
    }

    private readonly List<Box> _boxes = [];
    private readonly List<Collider> _scan = [];
    private Map? _map;
    private float _laneHalf = 12f;

    /// <summary>Half the lane's width, between the inner faces of the side walls.</summary>
    public float laneHalf => _laneHalf;

    /// <summary>Reads the obstacles of <paramref name="map"/> when it is a new instance.</summary>
    public void Use(Map? map)
    {
        if (ReferenceEquals(map, _map) && map is { destroyed: false }) return;
        _map = map;
        _boxes.Clear();
        _laneHalf = 12f;
        if (map == null || map.destroyed) return;
        var inner = float.MaxValue;
        foreach (var node in new[] { "Walls", "Water" })
        {
            var parent = map.transform.Find(node);
            if (parent == null) continue;
            _scan.Clear();
            parent.sceneObject.GetComponentsInChildren(false, _scan);
            foreach (var c in _scan)
            {
                var b = c.bounds;
                var (lo, hi) = (b.min, b.max);
                if (hi.Z - lo.Z > SideWallLength)
                {
                    inner = MathF.Min(inner, MathF.Min(MathF.Abs(lo.X), MathF.Abs(hi.X)));
                    continue;
                }
                _boxes.Add(new Box(lo.X - Clearance, lo.Z - Clearance, hi.X + Clearance, hi.Z + Clearance));
            }
        }
        if (inner < float.MaxValue) _laneHalf = inner;
    }

    /// <summary>
    /// Where to steer from <paramref name="here"/> on the way to <paramref name="goal"/>: the goal itself when
    /// the way is clear, else the near corner of the first obstacle in the way on its open side.
    /// </summary>
    public Vector3 Next(Vector3 here, Vector3 goal)
    {
        var margin = _laneHalf - Clearance;
        var a = new Vector2(here.X, here.Z);
        var b = new Vector2(Math.Clamp(goal.X, -margin, margin), goal.Z);
        var first = FirstHit(a, b, out _);
        if (first < 0) return new Vector3(b.X, here.Y, b.Y);

        var box = _boxes[first];
        // Round the side that lies inside the lane and is free; the nearer one when both are.
        Vector2? best = null;
        var bestCost = float.MaxValue;
        var forward = goal.Z >= a.Y;
        foreach (var x in new[] { box.x0 - 0.3f, box.x1 + 0.3f })
        {
            if (MathF.Abs(x) > margin) continue;
            // Lined up with the open side: straight on past the obstacle's far end. Beside it or close in
            // front (within the margin): first sideways, level, until lined up. Otherwise to its near
            // corner, so that the tank does not cut into it.
            var near = forward ? box.z0 - 0.3f : box.z1 + 0.3f;
            var far = forward ? box.z1 + 1f : box.z0 - 1f;
            Vector2 corner;
            if (MathF.Abs(a.X - x) < 0.8f) corner = new Vector2(x, far);
            else if (box.Contains(a)) corner = new Vector2(x, a.Y);
            else corner = new Vector2(x, near);
            if (Blocked(corner)) continue;
            var cost = Vector2.Distance(a, corner) + Vector2.Distance(corner, b);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = corner;
            }
        }
        if (best is not { } p) return new Vector3(b.X, here.Y, b.Y);
        // Lined up with the corner: go straight along to it.
        return new Vector3(p.X, here.Y, p.Y);
    }

    /// <summary>True when nothing of the map stands between the two points (the shots get through).</summary>
    public bool Clear(Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        foreach (var box in _boxes)
        {
            var wall = box.Grown(0.3f - Clearance);
            if (!wall.Contains(a) && !float.IsNaN(wall.Hit(a, b))) return false;
        }
        return true;
    }

    private int FirstHit(Vector2 a, Vector2 b, out float at)
    {
        var first = -1;
        at = float.MaxValue;
        for (var i = 0; i < _boxes.Count; i++)
        {
            var box = _boxes[i];
            // Already within the margin (slid along it, pushed by a crowd): it blocks at once when the
            // way ahead meets the obstacle widened by the tank's half-width; otherwise it is behind.
            if (box.Contains(a))
            {
                var body = box.Grown(HalfWidth - Clearance);
                if (!body.Contains(a) && float.IsNaN(body.Hit(a, b))) continue;
                at = 0f;
                return i;
            }
            var t = box.Hit(a, b);
            if (float.IsNaN(t) || t >= at) continue;
            at = t;
            first = i;
        }
        return first;
    }

    private bool Blocked(Vector2 p)
    {
        foreach (var box in _boxes)
            if (box.Contains(p)) return true;
        return false;
    }
}
