using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Rotation helpers over <see cref="Quaternion"/>. +Y up, +Z forward, +X right; a positive heading
/// turns +Z toward +X. Euler angles are degrees, applied Z, then X, then Y.
/// </summary>
public static partial class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation for Euler angles in degrees (Z first, then X, then Y).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), that rebuild <paramref name="q"/> with <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries of R = Ry * Rx * Rz (column-vector form).
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m12 = 2f * (y * z - w * x); // row 1, col 2 (0-based) = -sin(pitch)
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float ax, ay, az;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            ax = MathF.Asin(sinX);
            ay = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            az = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        else
        {
            // Gimbal lock: fold the roll into the heading.
            ax = MathF.CopySign(MathF.PI / 2f, sinX);
            ay = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
            az = 0f;
        }
        return new Vector3(Wrap360(ax * Rad2Deg), Wrap360(ay * Rad2Deg), Wrap360(az * Rad2Deg));
    }

    private static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 359.9999f) deg = 0f;
        return deg;
    }

    /// <summary>A rotation whose forward (+Z) points along <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: pick any perpendicular right axis.
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The heading (a rotation about +Y only) that turns +Z toward (<paramref name="x"/>, 0, <paramref name="z"/>):
    /// what <see cref="LookRotation(Vector3, Vector3)"/> gives for a level direction and up +Y, without its
    /// matrix. Identity for a zero direction.
    /// </summary>
    public static Quaternion Heading(float x, float z)
    {
        float len = MathF.Sqrt(x * x + z * z);
        if (!(len > 1e-6f)) return Quaternion.Identity;
        // Half-way between +Z and the direction, (+Z × d, |d| + +Z·d), normalised; facing backwards that
        // sum cancels, and the same half-angle comes from (|d| − +Z·d, |x|), signed to keep the heading's sign.
        float y, w;
        if (z >= 0f) (y, w) = (x, len + z);
        else (y, w) = (x < 0f ? z - len : len - z, MathF.Abs(x));
        float n = 1f / MathF.Sqrt(y * y + w * w);
        return new Quaternion(0f, y * n, 0f, w * n);
    }

    /// <summary>A rotation of <paramref name="degrees"/> about +X (what <c>Euler(degrees, 0, 0)</c> gives, with one sine and cosine).</summary>
    public static Quaternion AboutX(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (Deg2Rad * 0.5f));
        return new Quaternion(s, 0f, 0f, c);
    }

    /// <summary>A rotation of <paramref name="degrees"/> about +Z (what <c>Euler(0, 0, degrees)</c> gives, with one sine and cosine).</summary>
    public static Quaternion AboutZ(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (Deg2Rad * 0.5f));
        return new Quaternion(0f, 0f, s, c);
    }
}
