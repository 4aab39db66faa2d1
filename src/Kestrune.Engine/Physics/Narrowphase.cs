/*
 * Decides whether two world-space shapes meet, using squared distances, or separating axes when
 * both are boxes. Overlap picks the test from the two kinds: spheres and capsules are both a
 * segment p0–p1 with a radius, so every pair but box against box comes down to comparing a segment
 * distance with a radius. SegmentBoxSqr works in the box's own frame and uses the
 * segment-to-segment distance for the box's edges. The methods keep no state, and they rely on box
 * axes being perpendicular unit vectors with half sizes that are not negative.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Exact overlap tests between world shapes. Touching counts as overlapping.</summary>
internal static class Narrowphase
{
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.kind == ShapeKind.Box)
        {
            if (b.kind == ShapeKind.Box) return BoxBox(a, b);
            return SegmentBoxSqr(b.p0, b.p1, a) <= b.radius * b.radius;
        }
        if (b.kind == ShapeKind.Box) return SegmentBoxSqr(a.p0, a.p1, b) <= a.radius * a.radius;
        // Spheres are capsules with a zero-length segment.
        var r = a.radius + b.radius;
        return SegmentSegmentSqr(a.p0, a.p1, b.p0, b.p1) <= r * r;
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (either may be a point).</summary>
    public static float SegmentSegmentSqr(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2) =>
        ClosestSegmentSegment(p1, q1, p2, q2, out _, out _);

    /// <summary>The nearest points <paramref name="c1"/> on p1–q1 and <paramref name="c2"/> on p2–q2, and their squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Compared with squared lengths, so a segment shorter than about 1e-6 counts as a point.
        // The branches below then never divide by a near-zero a or e.
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.Dot(r, r);
        }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // For parallel segments denom is near zero and many pairs are equally near, so s
                // starts at 0 and t is solved from it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, s no longer fits and must be solved again for that
                // end. For (0,0,0)–(2,0,0) and (1,1,0)–(3,3,0), s = 0 gives t = -0.5; with t = 0,
                // s becomes 0.5 and the squared distance is 1.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Squared distance from a point to an oriented box (0 inside).</summary>
    public static float PointBoxSqr(Vector3 p, in WorldShape box)
    {
        var d = p - box.p0;
        float sum = 0f;
        sum += Excess(Vector3.Dot(d, box.ax), box.half.X);
        sum += Excess(Vector3.Dot(d, box.ay), box.half.Y);
        sum += Excess(Vector3.Dot(d, box.az), box.half.Z);
        return sum;
    }

    /// <summary>
    /// Squared distance by which v lies outside [-h, h] on one axis, 0 within it.
    /// </summary>
    private static float Excess(float v, float h)
    {
        float a = MathF.Abs(v) - h;
        return a > 0f ? a * a : 0f;
    }

    /// <summary>
    /// Squared distance from segment p–q to an oriented box. When the segment misses the box, the
    /// nearest points are an end of the segment against the box or the segment against a box edge.
    /// </summary>
    public static float SegmentBoxSqr(Vector3 p, Vector3 q, in WorldShape box)
    {
        if (p == q) return PointBoxSqr(p, box); // a sphere
        // Into the box frame, where the box is an axis-aligned [-half, half].
        var lp = Local(p, box);
        var lq = Local(q, box);
        var h = box.half;
        // Must come before the distance tests: a segment through the middle of two opposite faces
        // has both ends outside and touches no edge, so those tests alone would report a gap.
        if (SegmentHitsAabb(lp, lq, -h, h)) return 0f;
        float best = MathF.Min(PointAabbSqr(lp, h), PointAabbSqr(lq, h));
        for (int axis = 0; axis < 3; axis++)
        {
            for (int i = 0; i < 4; i++)
            {
                // The bits of i choose the signs of the two fixed coordinates, giving the four
                // edges parallel to this axis; i = 2 gives u = -1, v = 1.
                float u = (i & 1) == 0 ? -1f : 1f, v = (i & 2) == 0 ? -1f : 1f;
                Vector3 e0, e1;
                switch (axis)
                {
                    case 0: e0 = new(-h.X, u * h.Y, v * h.Z); e1 = new(h.X, u * h.Y, v * h.Z); break;
                    case 1: e0 = new(u * h.X, -h.Y, v * h.Z); e1 = new(u * h.X, h.Y, v * h.Z); break;
                    default: e0 = new(u * h.X, v * h.Y, -h.Z); e1 = new(u * h.X, v * h.Y, h.Z); break;
                }
                best = MathF.Min(best, SegmentSegmentSqr(lp, lq, e0, e1));
            }
        }
        return best;
    }

    private static Vector3 Local(Vector3 p, in WorldShape box)
    {
        var d = p - box.p0;
        return new Vector3(Vector3.Dot(d, box.ax), Vector3.Dot(d, box.ay), Vector3.Dot(d, box.az));
    }

    private static float PointAabbSqr(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    private static bool SegmentHitsAabb(Vector3 p, Vector3 q, Vector3 lo, Vector3 hi)
    {
        // The direction is the whole segment, so t is a fraction of it and t above 1 means the box
        // lies beyond q. From x = -3 to x = 1 against a half size of 1, t is 0.5.
        var b = Bounds.FromMinMax(lo, hi);
        return b.IntersectRay(p, q - p, out var t) && t <= 1f;
    }

    /// <summary>Separating-axis test of two oriented boxes (the 3 + 3 face axes and the 9 edge cross products).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> au = [a.ax, a.ay, a.az];
        Span<Vector3> bu = [b.ax, b.ay, b.az];
        Span<float> ae = [a.half.X, a.half.Y, a.half.Z];
        Span<float> be = [b.half.X, b.half.Y, b.half.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(au[i], bu[j]);
                // The margin covers nearly parallel edges, whose cross product is almost zero:
                // rounding could otherwise show a false gap.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }
        var d = b.p0 - a.p0;
        Span<float> t = [Vector3.Dot(d, au[0]), Vector3.Dot(d, au[1]), Vector3.Dot(d, au[2])];
        float ra, rb;
        for (int i = 0; i < 3; i++)
        {
            ra = ae[i];
            // Reach of b along a's axis i. A unit-half cube turned 45 degrees about Z reaches
            // about 1.414 along X.
            rb = be[0] * absR[i * 3] + be[1] * absR[i * 3 + 1] + be[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            ra = ae[0] * absR[j] + ae[1] * absR[3 + j] + ae[2] * absR[6 + j];
            rb = be[j];
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // The cross-product axis isn't normalized; its length scales both sides alike, so
                // the comparison still holds.
                ra = ae[i1] * absR[i2 * 3 + j] + ae[i2] * absR[i1 * 3 + j];
                rb = be[j1] * absR[i * 3 + j2] + be[j2] * absR[i * 3 + j1];
                if (MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]) > ra + rb) return false;
            }
        }
        return true;
    }
}
