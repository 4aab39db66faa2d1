/*
 * Checks how the player controller turns stick input into animation, speed, position and facing.
 * Move stores the input and Step applies it over a fixed 0.02 s, so tests call them in that order
 * and compare the values after every step. Bare builds the small scene they share, and the caller
 * clears the world it returns. The last test covers the separate calculation of a heading from
 * stick and camera.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Crafting;

public class PlayerControllerTests
{
    private const float Dt = 0.02f;

    private static (World world, PlayerController controller, Animator animator) Bare(AnimationCurve curve, float runSpeed = 9f)
    {
        var world = new World();
        var o = new SceneObject("Player");
        // The animator sits on a child object, while the animation manager and the controller
        // share the parent.
        var animator = new SceneObject("Figure", o.transform).AddComponent<Animator>();
        o.AddComponent<AnimationManager>();
        var c = o.AddComponent<PlayerController>();
        c.speedCurve = curve;
        c.RUN_SPEED = runSpeed;
        return (world, c, animator);
    }

    /// <summary>
    /// The length of the deflection decides, not its axes: (0.1, 0.1) has length 0.14 and is
    /// zeroed, while 0.15 is kept. Running needs more than that, as 0.15 does not run and 0.2 does.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, false)]
    [InlineData(0.1f, 0.1f, 0f, false)]
    [InlineData(0.15f, 0f, 0.15f, false)]
    [InlineData(0.2f, 0f, 0.2f, true)]
    [InlineData(0.6f, 0.8f, 1f, true)]
    public void The_dead_zone_zeroes_small_deflections_and_only_a_real_push_runs(float x, float y, float magnitude, bool run)
    {
        var (world, c, animator) = Bare(AnimationCurve.Linear(0f, 0.5f, 1f, 1f));
        c.Move(0f, x, y);
        Assert.Equal(magnitude, c.joystickMagnitude, 4);
        Assert.Equal(run, animator.GetBool("IsRun"));
        c.Step(Dt);
        // The speed is the curve at the magnitude times the accelerated speed; the curve sets the playback speed too.
        var factor = 0.5f + 0.5f * magnitude;
        Assert.Equal(factor * 0.5f, c.speed, 4);
        Assert.Equal(factor, animator.speed, 4);
        Assert.Equal(magnitude, animator.GetFloat("Magnitude"), 4);
        world.Clear();
    }

    [Fact]
    public void Speed_builds_to_the_top_speed_and_coasts_down_after_release()
    {
        var (world, c, animator) = Bare(AnimationCurve.Constant(0f, 1f, 1f), runSpeed: 9f);
        c.Move(0f, 0f, 1f);
        // Speed grows by 0.5 a step and meets 9 on step 18, so the last two of the 20 steps test
        // the cap. The distance adds up to 2.07.
        var expected = 0f;
        var travelled = 0f;
        for (var i = 0; i < 20; i++)
        {
            c.Step(Dt);
            expected = MathF.Min(expected + 0.5f, 9f);
            travelled += expected * Dt;
            Assert.Equal(expected, c.speed, 4);
        }
        Assert.Equal(travelled, c.transform.position.Z, 3);

        c.Release();
        Assert.False(animator.GetBool("IsRun"));
        Assert.Equal(1f, c.joystickMagnitude);
        // Coasting loses 1.5 a step, three times the gain, and the repeated 0 shows that speed
        // does not go negative.
        float[] coast = [7.5f, 6f, 4.5f, 3f, 1.5f, 0f, 0f];
        foreach (var s in coast)
        {
            c.Step(Dt);
            Assert.Equal(s, c.speed, 4);
        }
        var stopped = c.transform.position;
        c.Step(Dt);
        Assert.Equal(stopped, c.transform.position);
        world.Clear();
    }

    [Fact]
    public void The_heading_turns_at_most_fifteen_degrees_a_step()
    {
        var (world, c, _) = Bare(AnimationCurve.Constant(0f, 1f, 1f));
        c.Move(90f, 1f, 0f);
        // The repeated 90 shows that the turn stops on the target without overshooting.
        float[] yaw = [15f, 30f, 45f, 60f, 75f, 90f, 90f];
        foreach (var y in yaw)
        {
            c.Step(Dt);
            Assert.Equal(y, Rotations.Angle(Quaternion.Identity, c.transform.rotation), 2);
        }
        // Walking moves along the current facing, so the path curves toward +X.
        Assert.True(c.transform.position.X > 0f);
        world.Clear();
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, -1f, 0f, 180f)]
    [InlineData(0f, 1f, 90f, 90f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_heading_is_relative_to_the_camera_yaw(float x, float y, float cameraYaw, float heading)
    {
        var view = Rotations.Euler(45f, cameraYaw, 0f);
        Assert.Equal(heading, JoyStickSetter.Heading(new Vector2(x, y), view), 3);
    }
}
