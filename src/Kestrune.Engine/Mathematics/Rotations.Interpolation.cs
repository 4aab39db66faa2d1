using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Interpolation, angles and axis-angle construction of rotations.</summary>
public static partial class Rotations
{
    /// <summary>The rotation of <paramref name="degrees"/> about <paramref name="axis"/> (right-hand rule; about +Y, positive turns +Z toward +X). A zero axis gives identity.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
    }

    /// <summary>The angle in degrees [0, 180] and unit axis of a rotation; identity gives (0, +X).</summary>
    public static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        q = SafeNormalize(q);
        if (q.W < 0f) q = Negate(q);
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        if (s < 1e-7f)
        {
            degrees = 0f;
            axis = Vector3.UnitX;
            return;
        }
        degrees = 2f * MathF.Atan2(s, q.W) * Rad2Deg;
        axis = v / s;
    }

    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to) => Transform.FromToRotation(from, to);

    /// <summary>The angle in degrees [0, 180] between two orientations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Conjugate(SafeNormalize(a)) * SafeNormalize(b);
        float s = new Vector3(d.X, d.Y, d.Z).Length();
        // atan2 stays accurate for tiny angles where acos(dot) would report noise.
        return 2f * MathF.Atan2(s, MathF.Abs(d.W)) * Rad2Deg;
    }

    /// <summary>Spherical interpolation the short way, t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Spherical interpolation the short way without clamping: t beyond 1 keeps turning about the same
    /// axis (t = 2 applies the a→b turn twice), t below 0 turns the other way.
    /// </summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = SafeNormalize(a);
        b = SafeNormalize(b);
        float d = Quaternion.Dot(a, b);
        if (d < 0f)
        {
            b = Negate(b);
            d = -d;
        }
        if (d > 0.999999f)
        {
            return SafeNormalize(new Quaternion(
                a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
        }
        float theta = MathF.Acos(d);
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return SafeNormalize(new Quaternion(
            a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    /// <summary>Normalised linear interpolation the short way (cheaper than slerp), t clamped.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Quaternion.Dot(a, b) < 0f) b = Negate(b);
        return SafeNormalize(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle < 1e-4f) return SafeNormalize(to);
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>The unit quaternion along q; identity for a zero or non-finite q.</summary>
    public static Quaternion SafeNormalize(Quaternion q)
    {
        float sq = q.LengthSquared();
        if (!(sq > 1e-12f) || !float.IsFinite(sq)) return Quaternion.Identity;
        return Math.Abs(sq - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    /// <summary>The direction +Z points to after rotating by q.</summary>
    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    private static Quaternion Negate(Quaternion q) => new(-q.X, -q.Y, -q.Z, -q.W);
}
