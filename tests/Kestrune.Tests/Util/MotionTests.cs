/*
 * Checks timed motion: showing and hiding by scale or alpha, Bezier curves, and the coroutine that
 * makes one transform jump onto another. The tests other than the curve test create a KitWorld
 * first and advance it frame by frame, so nothing moves between steps and states can be read
 * mid-way. Several assertions come before the first step on purpose, because the starting state
 * has to be in place as soon as the call returns.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Tests.Util;

/// <summary>
/// Has no behaviour of its own; it gives the jump tests a component on which to start coroutines.
/// </summary>
internal sealed class Runner : KRBehaviour
{
}

public class MotionTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Showing_grows_from_zero_to_the_normal_scale_and_hiding_shrinks_but_stays_active()
    {
        using var w = new KitWorld();
        var o = new SceneObject("panel");
        o.SetActive(false);
        var done = 0;
        o.SetActiveAnimated(true, Vector3.Zero, () => done++);
        Assert.True(o.activeSelf);
        // The zero scale is set within the call itself; otherwise the panel would flash at full
        // size for a frame.
        Assert.Equal(Vector3.Zero, o.transform.localScale);
        w.Step(10, Frame);
        Assert.InRange(o.transform.localScale.X, 0.01f, 0.99f);
        // Ten frames leave the growth unfinished and 22 frames, about 0.37 s, complete it.
        w.Step(12, Frame);
        Assert.Equal(Vector3.One, o.transform.localScale);
        Assert.Equal(1, done);

        var replaced = 0;
        o.SetActiveAnimated(false, Vector3.One, () => replaced++);
        w.Step(5, Frame);
        o.SetActiveAnimated(false, Vector3.One, () => done++); // the last call wins
        w.Step(30, Frame);
        Assert.Equal(Vector3.Zero, o.transform.localScale);
        Assert.True(o.activeSelf);
        // The interrupted hide never reports back. The 2 is one callback from showing and one from
        // the second hide.
        Assert.Equal((0, 2), (replaced, done));
    }

    [Fact]
    public void Showing_a_half_visible_image_restarts_from_transparent()
    {
        using var w = new KitWorld();
        var image = new SceneObject("img").AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        image.SetActiveFadeImage(true);
        // Showing drops the alpha from 0.5 to 0 before any frame has run. The fade then changes
        // alpha alone and leaves red, green and blue as they were.
        Assert.Equal(0f, image.color.a);
        w.Step(30, Frame);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.color);
        image.SetActiveFadeImage(false);
        w.Step(30, Frame);
        Assert.Equal(0f, image.color.a);
        // A faded-out image remains active and enabled, so its active state does not tell whether
        // it can be seen.
        Assert.True(image.isActiveAndEnabled);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    public void Curves_are_built_from_lerps(float ax, float bx, float cx, float t)
    {
        var a = new Vector3(ax, 0, 0);
        var b = new Vector3(bx, 2, 0);
        var c = new Vector3(cx, 0, 4);
        // Vector3 equality is exact, so the curve must come from the same nested lerps; an
        // expanded polynomial could differ in the last bits. For the second row, the inner points
        // (0.5, 1, 0) and (0.5, 1, 2) meet at (0.5, 1, 1).
        Assert.Equal(BezierCurve.Lerp(BezierCurve.Lerp(a, b, t), BezierCurve.Lerp(b, c, t), t), BezierCurve.QuadraticCurve(a, b, c, t));
        Assert.Equal(new Vector3(2, 0, 0), BezierCurve.Lerp(Vector3.Zero, Vector3.UnitX, 2f)); // t is not clamped
        var d = new Vector3(3, 3, 3);
        Assert.Equal(BezierCurve.Lerp(BezierCurve.QuadraticCurve(a, b, c, t), BezierCurve.QuadraticCurve(b, c, d, t), t), BezierCurve.CubicCurve(a, b, c, d, t));
    }

    [Fact]
    public void A_jump_peaks_over_its_start_lands_on_a_moving_target_and_takes_the_parent()
    {
        using var w = new KitWorld();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var holder = new SceneObject("holder");
        var jumper = new SceneObject("item", holder.transform).transform;
        jumper.position = new Vector3(0, 1, 0);
        var target = new SceneObject("slot").transform;
        target.position = new Vector3(4, 1, 0);
        target.rotation = Rotations.Euler(0, 90, 0);
        var parent = new SceneObject("shelf").transform;
        var landed = 0;
        runner.StartCoroutine(DoJumpOnTransform.JumpIn(jumper, target, 3f, 1f, parent, () => landed++));
        // The jumper leaves its holder as soon as the coroutine starts, before the first step, and
        // gets its new parent on landing.
        Assert.Null(jumper.parent);

        var peak = 0f;
        for (var i = 0; i < 30; i++)
        {
            w.Step(1, Frame);
            peak = MathF.Max(peak, jumper.position.Y);
        }
        // The start is at height 1 and the control point 3 above it, at 4. Halfway through, the
        // height is 0.25 * 1 + 0.5 * 4 + 0.25 * 1 = 2.5.
        Assert.InRange(peak, 2.4f, 2.5f + 0.01f); // a quadratic arc reaches halfway to its control point
        // Moved in mid-flight: the jump must follow the target's current place, not the one it had
        // at take-off. The 40 further frames take the total to 70, past the 60 of a one-second
        // jump.
        target.position = new Vector3(6, 0, 2);
        w.Step(40, Frame);
        Assert.Equal(1, landed);
        Assert.Same(parent, jumper.parent);
        Assert.True(Vector3.Distance(new Vector3(6, 0, 2), jumper.position) < 1e-4f);
        Assert.True(Rotations.Angle(target.rotation, jumper.rotation) < 0.01f);
    }

    [Fact]
    public void A_jump_without_duration_lands_at_once()
    {
        using var w = new KitWorld();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var jumper = new SceneObject("item").transform;
        var target = new SceneObject("slot").transform;
        target.position = new Vector3(1, 2, 3);
        var landed = false;
        runner.StartCoroutine(DoJumpOnTransform.JumpIn(jumper, target, new Vector3(0, 1, 0), 2f, Vector3.Zero, 0f, null, () => landed = true));
        // With zero duration the landing and its callback happen inside StartCoroutine, without
        // any step.
        Assert.True(landed);
        // The offset (0, 1, 0) is added to the target's position (1, 2, 3).
        Assert.Equal(new Vector3(1, 3, 3), jumper.position);
    }
}
