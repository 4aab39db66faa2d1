/*
 * Pins down the conventions of Rotations and Vectors: angles in degrees, +Z forward, +Y up, +X
 * right, and a positive heading turning +Z toward +X. Results are checked mainly through the
 * vectors a rotation produces or the angle between two rotations. That suits quaternions, since q
 * and -q are the same turn but differ in their components. The tests are independent and use no
 * world.
 */
using System.Numerics;

namespace Kestrune.Engine.Tests.Mathematics;

public class RotationAndVectorTests
{
    /// <summary>
    /// Bounds the length of the whole difference rather than each component, to absorb rounding in
    /// the sines and cosines.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(-90, 0, 0, 0, 1, 0)] // tips forward up
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 90, 0, 1, 0, 0)] // positive heading turns +Z toward +X
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)] // roll leaves forward alone
    public void Euler_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Rotations.Forward(Rotations.Euler(x, y, z)));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // Roll 90 puts right (+X) on +Y; pitch then leaves it; heading 90 leaves +Y too.
        var q = Rotations.Euler(0, 90, 90);
        // Tells the order apart: with heading first, +X would go to -Z and the roll would leave it
        // there.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        // Pitch -90 (forward → up) then heading 90: the up axis (+Y) ends on -Z… rotated by heading to -X.
        var p = Rotations.Euler(-90, 90, 0);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, p));
        // The pitch takes +Y to -Z, and the heading then takes -Z to -X.
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitY, p));
    }

    [Fact]
    public void LookRotation_and_AngleAxis_agree_with_headings()
    {
        var look = Rotations.LookRotation(new Vector3(1, 0, 0));
        Assert.Equal(0f, Rotations.Angle(look, Rotations.Euler(0, 90, 0)), 2);
        Assert.Equal(0f, Rotations.Angle(Rotations.AngleAxis(90, Vector3.UnitY), Rotations.Euler(0, 90, 0)), 2);
        var up = Rotations.LookRotation(new Vector3(0, 0, 1), new Vector3(1, 0, 0)); // rolled so up is +X
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, up));
        // A zero axis has no direction, so the result is no turn at all instead of NaN.
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(30, Vector3.Zero));
    }

    /// <summary>
    /// The input need not have unit length: (3, 4) has length 5 and faces (0.6, 0, 0.8). The rows
    /// at and near straight back matter most, because there the half-way vector between +Z and the
    /// direction all but vanishes.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 4f)]
    [InlineData(-2f, -0.5f)]
    [InlineData(1e-4f, -1f)] // all but straight back: no cancellation in the half-way vector
    [InlineData(0f, -1f)]
    [InlineData(-1e-7f, -5f)]
    public void Heading_is_the_level_look_rotation(float x, float z)
    {
        var dir = new Vector3(x, 0f, z);
        Assert.Equal(0f, Rotations.Angle(Rotations.LookRotation(dir, Vector3.UnitY), Rotations.Heading(x, z)), 2);
        Near(Vector3.Normalize(dir), Rotations.Forward(Rotations.Heading(x, z)));
        // A quaternion that is not of unit length could also scale the vectors it turns.
        Assert.Equal(1f, Rotations.Heading(x, z).Length(), 5);
    }

    /// <summary>
    /// AboutX and AboutZ must agree with the full Euler conversion, including negative angles and a
    /// half turn.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(32f)]
    [InlineData(-7.5f)]
    [InlineData(180f)]
    public void Single_axis_turns_match_their_euler_angles(float degrees)
    {
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(degrees, 0f, 0f), Rotations.AboutX(degrees)), 3);
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(0f, 0f, degrees), Rotations.AboutZ(degrees)), 3);
    }

    /// <summary>
    /// The result is the short way round, so 10 to 350 is 20. For 0.01° the cosine of the half
    /// angle rounds to exactly 1 in a float, so an arccosine of the dot product alone would return
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 90)]
    [InlineData(0, 180, 180)]
    [InlineData(10, 350, 20)]
    [InlineData(0, 0.01f, 0.01f)] // small angles stay precise
    public void Angle_between_headings(float a, float b, float expected)
    {
        Assert.Equal(expected, Rotations.Angle(Rotations.Euler(0, a, 0), Rotations.Euler(0, b, 0)), 3);
    }

    [Fact]
    public void Slerp_clamps_and_SlerpUnclamped_keeps_turning()
    {
        var a = Quaternion.Identity;
        var b = Rotations.Euler(0, 90, 0);
        Near(Rotations.Forward(Rotations.Euler(0, 45, 0)), Rotations.Forward(Rotations.Slerp(a, b, 0.5f)));
        // A factor of 2 is held at 1, which ends on b.
        Assert.Equal(0f, Rotations.Angle(Rotations.Slerp(a, b, 2f), b), 3);
        // Twice the 90° turn faces straight back; a factor of -1 turns 90° the other way, to -X.
        Near(-Vector3.UnitZ, Rotations.Forward(Rotations.SlerpUnclamped(a, b, 2f)));
        Near(-Vector3.UnitX, Rotations.Forward(Rotations.SlerpUnclamped(a, b, -1f)));
        // The short way: from 10° to 350° goes through 0°, not 180°.
        Near(Vector3.UnitZ, Rotations.Forward(Rotations.Slerp(Rotations.Euler(0, 10, 0), Rotations.Euler(0, 350, 0), 0.5f)));
    }

    /// <summary>
    /// The turn left is 90°, so a step of 30 stops at 30, a step of 120 stops on the target without
    /// passing it, and a step of 0 stays put.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(120, 90)]
    [InlineData(0, 0)]
    public void RotateTowards_steps_at_most_max_degrees(float maxDegrees, float expectedHeading)
    {
        var to = Rotations.Euler(0, 90, 0);
        var r = Rotations.RotateTowards(Quaternion.Identity, to, maxDegrees);
        // The signed angle from +Z about +Y reads the heading back out of the rotation.
        Assert.Equal(expectedHeading, Vectors.SignedAngle(Vector3.UnitZ, Rotations.Forward(r), Vector3.UnitY), 2);
    }

    [Fact]
    public void Inverse_and_dot()
    {
        var q = Rotations.Euler(20, 40, 60);
        Assert.Equal(0f, Rotations.Angle(q * Rotations.Inverse(q), Quaternion.Identity), 3);
        Assert.Equal(1f, MathF.Abs(Rotations.Dot(q, q)), 5);
        // The axis goes in with length 2 and must come back with length 1, without changing the
        // angle.
        Rotations.ToAngleAxis(Rotations.AngleAxis(70, new Vector3(0, 2, 0)), out var deg, out var axis);
        Assert.Equal(70f, deg, 3);
        Near(Vector3.UnitY, axis);
    }

    [Fact]
    public void Vector_helpers()
    {
        Assert.Equal(90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 4);
        Assert.Equal(-90f, Vectors.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 4);
        Assert.Equal(180f, Vectors.Angle(Vector3.UnitZ, -Vector3.UnitZ), 4);
        // A zero vector has no direction; the angle is defined as 0 so that no NaN comes out.
        Assert.Equal(0f, Vectors.Angle(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(90f, Vectors.SignedAngle(Vector2.UnitX, Vector2.UnitY), 4);

        Assert.Equal(new Vector3(3, 0, 0), Vectors.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 3f));
        // Only 1 is left of a step of 3, so it lands on the target exactly.
        Assert.Equal(new Vector3(10, 0, 0), Vectors.MoveTowards(new Vector3(9, 0, 0), new Vector3(10, 0, 0), 3f));
        Near(new Vector3(0, 0, 2), Vectors.ClampMagnitude(new Vector3(0, 0, 5), 2f));
        Assert.Equal(new Vector3(0, 0, 1), Vectors.ClampMagnitude(new Vector3(0, 0, 1), 2f));
        // The normal has length 5 on purpose: its length must not matter. The dot product is 10,
        // divided by 25 and times (0, 5, 0) takes away just Y = 2.
        Assert.Equal(new Vector3(1, 0, 3), Vectors.ProjectOnPlane(new Vector3(1, 2, 3), Vector3.UnitY * 5f));
        Assert.Equal(Vector3.Zero, Vectors.Normalized(Vector3.Zero));
        Assert.Equal(new Vector3(0.5f, 0, 0), Vectors.Lerp(Vector3.Zero, Vector3.UnitX, 0.5f));
        Assert.Equal(Vector3.UnitX, Vectors.Lerp(Vector3.Zero, Vector3.UnitX, 3f));
    }
}
