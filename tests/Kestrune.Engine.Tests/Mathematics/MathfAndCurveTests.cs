/*
 * Checks the scalar helpers of Mathf and the evaluation of AnimationCurve against values worked
 * out by hand. The tests need no world and share no state. The cases lean on the edges: wrapping
 * of negative input, half-turn ties, empty ranges, clamping outside the keys and infinite
 * tangents.
 */
namespace Kestrune.Engine.Tests.Mathematics;

public class MathfAndCurveTests
{
    /// <summary>
    /// Wraps by floor, so negative input lands inside the range too: -0.5 + 2 = 1.5. The length
    /// itself wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    public void Repeat(float t, float length, float expected) => Assert.Equal(expected, Mathf.Repeat(t, length), 5);

    /// <summary>
    /// Runs up and back with a period of twice the length: 3 is 1 past the top of 2, so it gives 1,
    /// and 5 is 1 into the next round.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5f, 2f, 1f)]
    public void PingPong(float t, float length, float expected) => Assert.Equal(expected, Mathf.PingPong(t, length), 5);

    /// <summary>
    /// The signed short way from a to b: 350 - 10 = 340 becomes -20. An exact half turn comes out
    /// as +180, even from 90 to -90.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(90f, -90f, 180f)]
    public void DeltaAngle(float a, float b, float expected) => Assert.Equal(expected, Mathf.DeltaAngle(a, b), 4);

    [Fact]
    public void Clamps_lerps_and_steps()
    {
        Assert.Equal(1f, Mathf.Clamp01(3f));
        Assert.Equal(-2, Mathf.Clamp(-5, -2, 2));
        Assert.Equal(15f, Mathf.Lerp(10f, 20f, 0.5f));
        Assert.Equal(20f, Mathf.Lerp(10f, 20f, 7f));
        Assert.Equal(30f, Mathf.LerpUnclamped(10f, 20f, 2f));
        Assert.Equal(0.25f, Mathf.InverseLerp(10f, 20f, 12.5f));
        // A range of zero width gives 0 instead of dividing by zero.
        Assert.Equal(0f, Mathf.InverseLerp(5f, 5f, 5f));
        // A reversed range works too: (5 - 20) / (10 - 20) = 1.5, clamped to 1.
        Assert.Equal(1f, Mathf.InverseLerp(20f, 10f, 5f));
        Assert.Equal(3f, Mathf.MoveTowards(0f, 10f, 3f));
        Assert.Equal(10f, Mathf.MoveTowards(9f, 10f, 3f));
        Assert.Equal(-3f, Mathf.MoveTowards(0f, -10f, 3f));
        Assert.Equal(0f, Mathf.MoveTowardsAngle(350f, 0f, 15f), 4);
        // The short way from 350 to 30 leads up through 0, so a step of 5 ends on 355.
        Assert.Equal(355f, Mathf.MoveTowardsAngle(350f, 30f, 5f), 4);
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.1f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        Assert.Equal(0.5f, Mathf.SmoothStep(0f, 1f, 0.5f));
    }

    [Fact]
    public void SmoothDamp_settles_without_overshooting()
    {
        float x = 0f, v = 0f, max = 0f;
        for (int i = 0; i < 200; i++)
        {
            // The velocity passes from call to call through v; starting each frame from zero would
            // lose the smoothing.
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1 / 60f);
            max = MathF.Max(max, x);
        }
        Assert.True(max <= 10f);
        Assert.Equal(10f, x, 2);

        // Both must be reset, or the speed left from the first run would carry into the next one.
        x = 0f;
        v = 0f;
        // A cap of 5 per second over a 1 s step allows a move of 5 at most, although the target is
        // 100 away.
        x = Mathf.SmoothDamp(x, 100f, ref v, 0.1f, 5f, 1f);
        Assert.True(x <= 5f + 1e-3f, $"speed cap: {x}");
    }

    [Fact]
    public void Curve_constructors_evaluate_and_clamp()
    {
        var line = AnimationCurve.Linear(0f, 2f, 2f, 6f);
        Assert.Equal(4f, line.Evaluate(1f), 5);
        Assert.Equal(3f, line.Evaluate(0.5f), 5);
        // Outside its keys the curve holds the value of the nearest one.
        Assert.Equal(2f, line.Evaluate(-1f));
        Assert.Equal(6f, line.Evaluate(9f));

        var s = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, s.Evaluate(0.5f), 5);
        // With flat ends this is 3s² - 2s³, which at 0.25 is 0.1875 - 0.03125.
        Assert.Equal(0.15625f, s.Evaluate(0.25f), 5);

        var flat = AnimationCurve.Constant(0f, 1f, 3f);
        Assert.Equal(3f, flat.Evaluate(0.7f));

        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }

    [Fact]
    public void Curve_uses_tangents_between_unsorted_keys_and_steps_on_infinite_ones()
    {
        // Keys given out of order; slope 2 leaving 0 and arriving at 1 from 0 to 1 in value: overshoots the straight line.
        var c = new AnimationCurve(new Keyframe(1f, 1f, 2f, 0f), new Keyframe(0f, 0f, 0f, 2f));
        // The constructor sorts the keys by time, so index 0 is the key that was given second.
        Assert.Equal(0f, c[0].time);
        // Hermite at s = 0.25: h00*0 + h10*1*2 + h01*1 + h11*1*2 = 0.28125 + 0.15625 - 0.09375 = 0.34375
        Assert.Equal(0.34375f, c.Evaluate(0.25f), 5);

        // An infinite tangent holds the left key's value right up to the time of the next key.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        // Returns the index in time order, here between the keys at 0 and 1. NaN has no place in
        // that order and is refused.
        int i = step.AddKey(0.5f, 3f);
        Assert.Equal(1, i);
        Assert.Equal(3, step.length);
        Assert.Throws<ArgumentException>(() => step.AddKey(float.NaN, 1f));
    }
}
