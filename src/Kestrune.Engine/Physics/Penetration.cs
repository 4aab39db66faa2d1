using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// How deep two solid shapes overlap and along which direction they separate fastest: the input of
/// the position correction of solid contacts.
/// </summary>
internal static class Penetration
{
    private const float Tiny = 1e-6f;

    /// <summary>
    /// When the shapes overlap, the unit <paramref name="normal"/> along which <paramref name="b"/> leaves
    /// <paramref name="a"/> and the <paramref name="depth"/> it has to travel; false when they are apart or only touch.
    /// </summary>
    public static bool Of(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.kind == ShapeKind.Box)
        {
            if (b.kind == ShapeKind.Box) return BoxBox(a, b, out normal, out depth);
            return SegmentBox(b, a, out normal, out depth);
        }
        if (b.kind == ShapeKind.Box)
        {
            bool hit = SegmentBox(a, b, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return SegmentSegment(a, b, out normal, out depth);
    }

    /// <summary>Spheres and capsules: the nearest points of their segments.</summary>
    private static bool SegmentSegment(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        float d2 = Narrowphase.ClosestSegmentSegment(a.p0, a.p1, b.p0, b.p1, out var ca, out var cb);
        float r = a.radius + b.radius;
        normal = default;
        depth = 0f;
        if (d2 >= r * r) return false;
        float d = MathF.Sqrt(d2);
        normal = d > Tiny ? (cb - ca) / d : Fallback(b.bounds.center - a.bounds.center);
        depth = r - d;
        return true;
    }

    /// <summary>
    /// A sphere or capsule <paramref name="s"/> against a box: the point of the segment deepest in
    /// the box (the signed distance to a box is convex along a segment, so a golden-section search
    /// finds it), then the way out from there. The normal points from the box to the shape.
    /// </summary>
    private static bool SegmentBox(in WorldShape s, in WorldShape box, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        var p = Local(s.p0, box);
        var q = Local(s.p1, box);
        var h = box.half;
        Vector3 best = p;
        float bestD = SignedDistance(p, h);
        if (p != q)
        {
            const float g = 0.618034f;
            float lo = 0f, hi = 1f;
            float t1 = hi - g * (hi - lo), t2 = lo + g * (hi - lo);
            float f1 = SignedDistance(Vector3.Lerp(p, q, t1), h), f2 = SignedDistance(Vector3.Lerp(p, q, t2), h);
            for (int i = 0; i < 28; i++)
            {
                if (f1 < f2)
                {
                    hi = t2; t2 = t1; f2 = f1;
                    t1 = hi - g * (hi - lo);
                    f1 = SignedDistance(Vector3.Lerp(p, q, t1), h);
                }
                else
                {
                    lo = t1; t1 = t2; f1 = f2;
                    t2 = lo + g * (hi - lo);
                    f2 = SignedDistance(Vector3.Lerp(p, q, t2), h);
                }
            }
            var mid = Vector3.Lerp(p, q, (lo + hi) * 0.5f);
            float fm = SignedDistance(mid, h);
            if (fm < bestD) { best = mid; bestD = fm; }
            float fq = SignedDistance(q, h);
            if (fq < bestD) { best = q; bestD = fq; }
        }
        if (bestD >= s.radius) return false;
        Vector3 localNormal;
        if (bestD > Tiny)
        {
            localNormal = (best - Vector3.Clamp(best, -h, h)) / bestD;
        }
        else
        {
            // Inside: out through the nearest face.
            var gap = h - Vector3.Abs(best);
            if (gap.X <= gap.Y && gap.X <= gap.Z) localNormal = new Vector3(best.X < 0f ? -1f : 1f, 0f, 0f);
            else if (gap.Y <= gap.Z) localNormal = new Vector3(0f, best.Y < 0f ? -1f : 1f, 0f);
            else localNormal = new Vector3(0f, 0f, best.Z < 0f ? -1f : 1f);
        }
        normal = box.ax * localNormal.X + box.ay * localNormal.Y + box.az * localNormal.Z;
        depth = s.radius - bestD;
        return true;
    }

    private static float SignedDistance(Vector3 p, Vector3 h)
    {
        var q = Vector3.Abs(p) - h;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    private static Vector3 Local(Vector3 p, in WorldShape box)
    {
        var d = p - box.p0;
        return new Vector3(Vector3.Dot(d, box.ax), Vector3.Dot(d, box.ay), Vector3.Dot(d, box.az));
    }

    /// <summary>Two oriented boxes: the separating-axis candidate with the least overlap.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.PositiveInfinity;
        var d = b.p0 - a.p0;
        if (!TryAxis(a.ax, a, b, d, ref normal, ref depth, 1f)) return false;
        if (!TryAxis(a.ay, a, b, d, ref normal, ref depth, 1f)) return false;
        if (!TryAxis(a.az, a, b, d, ref normal, ref depth, 1f)) return false;
        if (!TryAxis(b.ax, a, b, d, ref normal, ref depth, 1f)) return false;
        if (!TryAxis(b.ay, a, b, d, ref normal, ref depth, 1f)) return false;
        if (!TryAxis(b.az, a, b, d, ref normal, ref depth, 1f)) return false;
        Span<Vector3> au = [a.ax, a.ay, a.az];
        Span<Vector3> bu = [b.ax, b.ay, b.az];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(au[i], bu[j]);
                float len = axis.Length();
                if (len < 1e-4f) continue; // parallel edges: the face axes cover it
                // Edge axes only win clearly: near-ties go to a face, which slides better.
                if (!TryAxis(axis / len, a, b, d, ref normal, ref depth, 1.05f)) return false;
            }
        }
        return depth > 0f;
    }

    private static bool TryAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 d, ref Vector3 normal, ref float depth, float bias)
    {
        float ra = a.half.X * MathF.Abs(Vector3.Dot(a.ax, axis)) + a.half.Y * MathF.Abs(Vector3.Dot(a.ay, axis)) + a.half.Z * MathF.Abs(Vector3.Dot(a.az, axis));
        float rb = b.half.X * MathF.Abs(Vector3.Dot(b.ax, axis)) + b.half.Y * MathF.Abs(Vector3.Dot(b.ay, axis)) + b.half.Z * MathF.Abs(Vector3.Dot(b.az, axis));
        float dist = Vector3.Dot(d, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap <= 0f) return false;
        if (overlap * bias < depth)
        {
            depth = overlap;
            normal = dist < 0f ? -axis : axis;
        }
        return true;
    }

    /// <summary>A way apart for shapes whose cores coincide: across the ground, else along +X.</summary>
    private static Vector3 Fallback(Vector3 between)
    {
        between.Y = 0f;
        float len = between.Length();
        return len > Tiny ? between / len : Vector3.UnitX;
    }
}
