/*
 * Exercises the Animator through a small walking rig whose results can be counted. World.Step
 * drives the animators, WalkRig.Evaluate reads their parameters, advances a phase and raises
 * "Footstep", and StepCounter on the same object counts those events. FigureTemplate puts these
 * parts together, and most tests instantiate it, set "Walk" and "Magnitude", step the world and
 * compare counts or leg rotations. Without both parameters the figure does not walk.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.Animation;

/// <summary>A walking figure: swings its "Leg" child with the walk cycle and steps at 0.25 and 0.75 of it.</summary>
internal sealed class WalkRig : AnimationRig
{
    public float cyclesPerSecond = 1f;
    public float swingDegrees = 30f;
    private Transform? _leg;
    /// <summary>
    /// Position in the walk cycle, where 1 is a whole cycle; it is kept wrapped, so marks are
    /// compared within a single cycle.
    /// </summary>
    private float _phase;

    public int attacks;

    /// <summary>
    /// If there is no "Leg" child the field stays null: the swing is skipped, but footsteps are
    /// still raised.
    /// </summary>
    protected override void OnBind(Transform rootTransform) => _leg = rootTransform.Find("Leg");

    public override void Evaluate(Animator animator, float dt)
    {
        // Consumed ahead of the "Walk" check, so an attack also counts while the figure stands
        // still.
        if (animator.ConsumeTrigger("Attack")) attacks++;
        if (!animator.GetBool("Walk")) return;
        // A negative magnitude is held at 0, so the phase cannot run backwards.
        float advance = dt * cyclesPerSecond * MathF.Max(animator.GetFloat("Magnitude"), 0f);
        float start = _phase;
        // Both marks are counted from the phase before it moves; counting after the update would
        // miss the marks this frame passes.
        int first = CountCrossings(start, advance, 0.25f);
        int second = CountCrossings(start, advance, 0.75f);
        _phase = Wrap01(start + advance);
        // One event per crossing, so a long frame that passes both marks raises two.
        for (int i = 0; i < first + second; i++) animator.RaiseEvent("Footstep");
        if (_leg != null) _leg.localRotation = Rotations.Euler(MathF.Sin(_phase * 2f * MathF.PI) * swingDegrees, 0, 0);
    }

    /// <summary>
    /// Only the leg returns to rest; the phase is kept, so walking resumes from the same point in
    /// the cycle.
    /// </summary>
    public override void ResetPose()
    {
        if (_leg != null) _leg.localRotation = Quaternion.Identity;
    }
}

internal sealed class StepCounter : Behaviour, IAnimationEventReceiver
{
    public int steps;

    public void OnAnimationEvent(string eventName)
    {
        if (eventName == "Footstep") steps++;
    }
}

public class AnimatorTests
{
    /// <summary>
    /// The rig passed in serves as a prototype: each instance evaluates its own rigInstance, so
    /// tests read counters from there and not from this argument.
    /// </summary>
    private static SceneObject FigureTemplate(WalkRig rig)
    {
        var t = SceneObject.CreateTemplate("figure");
        new SceneObject("Leg", t.transform);
        t.AddComponent<Animator>().rig = rig;
        t.AddComponent<StepCounter>();
        return t;
    }

    [Fact]
    public void Parameters_read_back_what_was_set_and_unknown_ones_read_as_defaults()
    {
        _ = new World();
        var a = new SceneObject("a").AddComponent<Animator>();
        a.SetBool("Walk", true);
        a.SetFloat("Magnitude", 0.75f);
        a.SetInteger("Skin", 3);
        Assert.True(a.GetBool("Walk"));
        Assert.Equal(0.75f, a.GetFloat("Magnitude"));
        Assert.Equal(3, a.GetInteger("Skin"));
        Assert.False(a.GetBool("IsRun"));
        Assert.Equal(0f, a.GetFloat("Nothing"));
        a.SetBool("Walk", false);
        Assert.False(a.GetBool("Walk"));
        using var log = Log.Capture();
        // NaN is refused: the earlier 0.75 stays and a single log entry reports it.
        a.SetFloat("Magnitude", float.NaN);
        Assert.Equal(0.75f, a.GetFloat("Magnitude"));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void A_trigger_is_consumed_once_by_the_rig_and_a_reset_trigger_is_never_seen()
    {
        var w = new World();
        var o = SceneObject.Instantiate(FigureTemplate(new WalkRig()));
        var animator = o.GetComponent<Animator>()!;
        var rig = (WalkRig)animator.rigInstance!;

        animator.SetTrigger("Attack");
        Assert.True(animator.IsTriggerSet("Attack"));
        // Five steps but one attack, because the first Evaluate consumes the trigger.
        for (int i = 0; i < 5; i++) w.Step(1 / 60f);
        Assert.Equal(1, rig.attacks);
        Assert.False(animator.IsTriggerSet("Attack"));

        animator.SetTrigger("Attack");
        animator.ResetTrigger("Attack");
        w.Step(1 / 60f);
        Assert.Equal(1, rig.attacks);

        animator.enabled = false; // a disabled animator does not advance, so the trigger waits
        animator.SetTrigger("Attack");
        w.Step(1 / 60f);
        Assert.Equal(1, rig.attacks);
        animator.enabled = true;
        w.Step(1 / 60f);
        Assert.Equal(2, rig.attacks);
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(144f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(10f, 2f)]
    [InlineData(144f, 2f)]
    public void Footsteps_fire_once_per_cycle_point_at_any_frame_rate_and_scale_with_speed(float fps, float speed)
    {
        var w = new World();
        var o = SceneObject.Instantiate(FigureTemplate(new WalkRig()));
        var animator = o.GetComponent<Animator>()!;
        var counter = o.GetComponent<StepCounter>()!;
        int viaEvent = 0;
        animator.onAnimationEvent += name => { if (name == "Footstep") viaEvent++; };
        animator.SetBool("Walk", true);
        animator.SetFloat("Magnitude", 1f);
        animator.speed = speed;

        // 3.1 s ends well between marks, so rounding to whole frames cannot change the count: 144
        // fps gives 446 frames, or about 3.097 cycles, past 2.75 and short of 3.25. At speed 2
        // that is about 6.19, between 5.75 and 6.25.
        int frames = (int)MathF.Round(3.1f * fps);
        for (int i = 0; i < frames; i++) w.Step(1f / fps);

        // 3.1 s of one cycle per second: marks at 0.25, 0.75, 1.25, ... 2.75 (6), or twice that at speed 2.
        int expected = speed == 1f ? 6 : 12;
        Assert.Equal(expected, counter.steps);
        Assert.Equal(expected, viaEvent);
    }

    /// <summary>
    /// The start of the interval is excluded and its end included, so consecutive frames never
    /// count one mark twice. From 0.1, an advance of 2.5 ends at 2.6 and passes 0.25, 1.25 and
    /// 2.25, hence 3.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.1f, 0.25f, 1)]
    [InlineData(0.25f, 0.1f, 0.25f, 0)] // starting on the mark: it was counted when reached
    [InlineData(0.2f, 0.05f, 0.25f, 1)] // reaching it exactly counts
    [InlineData(0.9f, 0.2f, 0.05f, 1)] // across the wrap
    [InlineData(0.1f, 2.5f, 0.25f, 3)] // a long frame passes it more than once
    [InlineData(0.1f, 0f, 0.1f, 0)]
    public void Phase_crossings_count_each_pass_of_a_mark_once(float phase, float advance, float mark, int expected)
    {
        Assert.Equal(expected, AnimationRig.CountCrossings(phase, advance, mark));
    }

    [Fact]
    public void Copies_of_an_animated_template_run_their_own_rig_on_their_own_bones()
    {
        var w = new World();
        var prototype = new WalkRig();
        var template = FigureTemplate(prototype);
        var a = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        var b = SceneObject.Instantiate(template).GetComponent<Animator>()!;

        Assert.NotSame(a.rigInstance, b.rigInstance);
        // The animator still refers to the shared prototype, whose root stays null because only
        // the per-instance rig is bound.
        Assert.Same(prototype, a.rig);
        Assert.Null(prototype.root);
        Assert.Same(a.transform, a.rigInstance!.root);

        a.SetBool("Walk", true);
        a.SetFloat("Magnitude", 1f);
        b.SetBool("Walk", true);
        b.SetFloat("Magnitude", 0.5f);
        for (int i = 0; i < 12; i++) w.Step(1 / 60f); // 0.2 s: phases 0.2 and 0.1

        var legA = a.transform.Find("Leg")!.localRotation;
        var legB = b.transform.Find("Leg")!.localRotation;
        var legT = template.transform.Find("Leg")!.localRotation;
        Assert.True(Rotations.Angle(legA, legB) > 5f);
        Assert.Equal(Quaternion.Identity, legT);
        // At phase 0.2 the swing is 30 * sin(0.4π), about 28.5 degrees; the other figure at phase
        // 0.1 has about 17.6, which satisfies the 5-degree gap above.
        Assert.Equal(30f * MathF.Sin(0.4f * MathF.PI), Rotations.Angle(Quaternion.Identity, legA), 1);

        // Speed 0 freezes the pose even though "Walk" is still set.
        a.speed = 0f;
        var held = a.transform.Find("Leg")!.localRotation;
        w.Step(1 / 60f);
        Assert.Equal(held, a.transform.Find("Leg")!.localRotation);
    }

    [Fact]
    public void A_culling_animator_rests_out_of_view_and_catches_up_capped_when_seen_again()
    {
        // The screen size gives the aspect ratio that the side-edge positions below depend on.
        var w = new World { screenWidth = 450, screenHeight = 975 };
        var cam = new SceneObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var culled = SceneObject.Instantiate(FigureTemplate(new WalkRig())).GetComponent<Animator>()!;
        culled.cullingMode = AnimatorCullingMode.CullWhenOffScreen;
        culled.cullingRadius = 0.5f;
        // The control figure: same rig, parameters and places, but left in its default culling
        // mode.
        var always = SceneObject.Instantiate(FigureTemplate(new WalkRig())).GetComponent<Animator>()!;
        foreach (var a in new[] { culled, always })
        {
            a.SetBool("Walk", true);
            a.SetFloat("Magnitude", 1f);
        }
        var steps = culled.GetComponent<StepCounter>()!;

        // Behind the camera, then just past the side edge at 10 m (the half-width there is 10·tan(30°)·450/975 ≈ 2.66).
        foreach (var place in new[] { new Vector3(0f, 0f, -3f), new Vector3(3.4f, 0f, 10f) })
        {
            culled.transform.position = always.transform.position = place;
            w.Step(1 / 60f);
            Assert.True(culled.culled);
            Assert.False(always.culled);
        }
        for (int i = 0; i < 118; i++) w.Step(1 / 60f); // two seconds out of view in all
        Assert.Equal(0, steps.steps);
        Assert.Equal(4, always.GetComponent<StepCounter>()!.steps);

        // A sphere that still reaches into the view counts as seen; it makes up one second, not two.
        culled.transform.position = new Vector3(3.0f, 0f, 10f);
        // At x = 3.0 the centre lies about 0.32 outside the side plane, within the 0.5 radius; at
        // 3.4 it was about 0.71 and out of reach.
        w.Step(1 / 60f);
        Assert.False(culled.culled);
        // One second from phase 0 passes 0.25 and 0.75, hence 2 steps; the full two seconds would
        // have given 4, as for the other figure.
        Assert.Equal(2, steps.steps);

        SceneObject.Destroy(cam.sceneObject);
        w.Step(1 / 60f);
        // The same place behind the camera that was culled earlier, so only the missing camera can
        // explain the different result.
        culled.transform.position = new Vector3(0f, 0f, -3f);
        w.Step(1 / 60f);
        Assert.False(culled.culled); // without a camera nothing can tell what is seen
    }
}
