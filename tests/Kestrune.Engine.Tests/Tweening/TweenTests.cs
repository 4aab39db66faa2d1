/*
 * Runs tweens by hand-stepping a World and checks the values they write, the callbacks they raise
 * and how long they stay active. A test creates a World and its objects, starts a tween through a
 * transform or Tweens.To, calls Step with a chosen dt, then compares the result with the ease
 * worked out on paper. Nothing advances between steps, so elapsed time is the number of steps
 * times dt. Most tests use 0.25 s, which a float holds exactly, so loop ends and half-way points
 * fall precisely on a step.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The world must be built first: constructing it makes it the current one, and the
    /// SceneObject, which is given no world, joins the current one.
    /// </summary>
    private static (World World, SceneObject Obj) Fresh()
    {
        var w = new World();
        return (w, new SceneObject("o"));
    }

    /// <summary>
    /// The limit is inclusive, so a tolerance of 0 is valid and demands exact equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Steps(World w, int count, float dt)
    {
        for (int i = 0; i < count; i++) w.Step(dt);
    }

    [Fact]
    public void Move_reaches_the_end_on_time_and_completes_once()
    {
        var (w, o) = Fresh();
        int completed = 0;
        var t = o.transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        Steps(w, 4, 0.1f);
        Near(new Vector3(4, 0, 0), o.transform.position);
        Assert.True(t.IsPlaying());

        // A float cannot hold 0.1 exactly, so ten steps need not add up to exactly 1 s. The zero
        // tolerance below therefore requires the final step to land on the end value itself, not
        // on an interpolation close to it.
        Steps(w, 6, 0.1f);
        Near(new Vector3(10, 0, 0), o.transform.position, 0f);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive());

        // Steps beyond the end must not raise OnComplete again, and the finished tween must have
        // left the world's list.
        Steps(w, 3, 0.1f);
        Assert.Equal(1, completed);
        Assert.Equal(0, w.tweens.activeCount);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var (w, o) = Fresh();
        var t = o.transform.MoveTo(new Vector3(0, 0, 8), 1f);
        Assert.Equal(Ease.OutQuad, t.ease);
        // OutQuad is 1 - (1 - t)², so at 0.5 s it gives 0.75, and 0.75 × 8 = 6. A linear ease
        // would give 4.
        Steps(w, 2, 0.25f);
        Near(new Vector3(0, 0, 6), o.transform.position);
    }

    [Theory]
    // time, expected scale for 2 yoyo loops of 1 s from 1 to 2 (linear)
    [InlineData(1, 1.5f)]
    [InlineData(2, 2f)]
    [InlineData(3, 1.5f)]
    [InlineData(4, 1f)]
    public void Yoyo_goes_there_and_back(int halfSeconds, float expected)
    {
        var (w, o) = Fresh();
        o.transform.ScaleTo(2f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // Two calls of halfSeconds quarter steps make halfSeconds × 0.5 s. For 3 that is 1.5 s,
        // half way through the return loop, so the scale is back at 1.5.
        Steps(w, halfSeconds, 0.25f);
        Steps(w, halfSeconds, 0.25f);
        Assert.Equal(expected, o.transform.localScale.X, 4);
    }

    [Fact]
    public void Yoyo_mirrors_the_ease_on_the_way_back()
    {
        var (w, o) = Fresh();
        o.transform.MoveX(1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        w.Step(0.25f);
        float forward = o.transform.position.X;
        // InQuad gives 0.25² = 0.0625 at the first step. The way back replays the same curve in
        // reverse; easing the return afresh from 1 to 0 would give 1 - 0.75² = 0.4375 here
        // instead.
        Steps(w, 6, 0.25f); // 1.75 s: 0.75 s back from the end, the same point as 0.25 s in
        Assert.Equal(0.0625f, forward, 4);
        Assert.Equal(0.0625f, o.transform.position.X, 4);
    }

    [Fact]
    public void Restart_loops_jump_back_and_report_each_loop()
    {
        var (w, o) = Fresh();
        int steps = 0, completed = 0;
        // SetLoops without a loop type restarts from the beginning value on each pass.
        o.transform.MoveX(4f, 1f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => steps++).OnComplete(() => completed++);
        Steps(w, 5, 0.25f); // 1.25 s
        // One loop is done and the second is 0.25 s in, so X is 0.25 × 4 = 1 and one step callback
        // has run.
        Assert.Equal(1f, o.transform.position.X, 4);
        Assert.Equal(1, steps);
        Steps(w, 7, 0.25f); // 3 s
        // The last loop rests at its end value and does not jump back to 0. It also raises
        // OnStepComplete, so three step callbacks accompany the single OnComplete.
        Assert.Equal(4f, o.transform.position.X, 4);
        Assert.Equal(3, steps);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Incremental_loops_keep_adding_the_change()
    {
        var (w, _) = Fresh();
        float v = 1f;
        Tweens.To(() => v, x => v = x, 3f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Steps(w, 6, 0.25f);
        Assert.Equal(4f, v, 4); // second loop goes 3 → 5, half way
        Steps(w, 6, 0.25f);
        // Each loop adds the first loop's change of 2, so three loops end at 1 + 3 × 2 = 7, not at
        // the requested 3.
        Assert.Equal(7f, v, 4);
    }

    [Fact]
    public void Endless_loops_run_until_killed()
    {
        var (w, _) = Fresh();
        var button = new SceneObject("button");
        var t = button.transform.ScaleTo(1.7f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Steps(w, 110, 0.25f); // 27.5 s: half way back in the 28th loop
        Assert.True(t.IsPlaying());
        // Loops with an odd zero-based index run backwards. Index 27 is one of them, so the scale
        // is half way from 1.7 down to 1.
        Assert.Equal(1.35f, button.transform.localScale.X, 4);
        Assert.Equal(27, t.CompletedLoops());
        // Kill without an argument leaves the value where the last step put it, as the unchanged
        // 1.35 after one more step shows.
        t.Kill();
        w.Step(0.25f);
        Assert.Equal(1.35f, button.transform.localScale.X, 4);
        Assert.False(Tweens.IsTweening(button.transform));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_with_or_without_completing(bool complete)
    {
        var (w, o) = Fresh();
        int completed = 0, killed = 0;
        var t = o.transform.MoveTo(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        w.Step(0.25f);
        // With true the tween jumps to its end and raises OnComplete as well as OnKill; with false
        // it stays at 0.25 × 2 = 0.5 and raises only OnKill. The extra step that follows would
        // expose a second callback or further movement.
        t.Kill(complete);
        w.Step(0.25f);
        Assert.False(t.IsActive());
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(1, killed);
        Near(complete ? new Vector3(2, 0, 0) : new Vector3(0.5f, 0, 0), o.transform.position);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var (w, a) = Fresh();
        var b = new SceneObject("b");
        int aCompleted = 0;
        a.transform.MoveTo(Vector3.One, 1f).OnComplete(() => aCompleted++);
        a.transform.ScaleTo(2f, 1f);
        b.transform.MoveTo(Vector3.One, 1f).SetEase(Ease.Linear);
        float plain = 0f;
        // The lambdas only touch a local, so SetTarget is what ties this tween to a's transform
        // and lets KillTweens find it.
        Tweens.To(() => plain, v => plain = v, 1f, 1f).SetTarget(a.transform);

        Assert.True(Tweens.IsTweening(a.transform));
        // The count covers the move, the scale and the tween tied on by SetTarget.
        Assert.Equal(3, a.transform.KillTweens());
        Assert.False(Tweens.IsTweening(a.transform));
        Assert.True(Tweens.IsTweening(b.transform));

        Steps(w, 4, 0.25f);
        Assert.Equal(Vector3.Zero, a.transform.position);
        Assert.Equal(0f, plain);
        Assert.Equal(0, aCompleted);
        Near(Vector3.One, b.transform.position);

        b.transform.MoveTo(Vector3.Zero, 1f);
        // The earlier move of b has finished and no longer counts, which leaves one. With complete
        // set, the end value is written inside the call, with no step needed.
        Assert.Equal(1, Tweens.Kill(b.transform, complete: true));
        Assert.Equal(Vector3.Zero, b.transform.position);
    }

    [Fact]
    public void Delay_waits_and_the_start_is_read_when_it_ends()
    {
        var (w, o) = Fresh();
        bool started = false;
        o.transform.MoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        w.Step(0.25f);
        Assert.False(started);
        Assert.Equal(0f, o.transform.position.X);
        // The start value is read when the delay ends, not when the tween is made. After 1 s in
        // total the tween is 0.5 s in, so X is 6 + 0.5 × (10 - 6) = 8; a start read at creation
        // would give 5.
        o.transform.position = new Vector3(6, 0, 0); // moved during the delay
        Steps(w, 3, 0.25f); // 0.5 s into the tween
        Assert.True(started);
        Assert.Equal(8f, o.transform.position.X, 4);
    }

    [Fact]
    public void Game_time_tweens_freeze_at_time_scale_zero_real_time_ones_do_not()
    {
        var (w, o) = Fresh();
        var other = new SceneObject("ui");
        o.transform.MoveX(1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on real time, so timeScale does not affect it.
        other.transform.MoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        w.timeScale = 0f;
        Steps(w, 2, 0.25f);
        Assert.Equal(0f, o.transform.position.X);
        Assert.Equal(0.5f, other.transform.position.X, 4);
        w.timeScale = 2f;
        // One 0.25 s step at scale 2 is 0.5 s of game time, so the frozen tween reaches 0.5 while
        // the real-time one gains only 0.25.
        w.Step(0.25f);
        Assert.Equal(0.5f, o.transform.position.X, 4);
        Assert.Equal(0.75f, other.transform.position.X, 4);
    }

    [Fact]
    public void Zero_and_negative_durations_complete_on_the_next_tick()
    {
        var (w, o) = Fresh();
        using var log = Log.Capture();
        int completed = 0;
        o.transform.MoveTo(new Vector3(3, 0, 0), 0f).OnComplete(() => completed++);
        o.transform.ScaleTo(5f, -1f).OnComplete(() => completed++);
        // Even a zero duration writes nothing at creation; the value changes in the next step.
        Assert.Equal(Vector3.Zero, o.transform.position);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("duration"));

        // With timeScale 0 the step carries no game time, yet tweens without a positive duration
        // must still finish in it.
        w.timeScale = 0f;
        w.Step(1 / 60f);
        Assert.Equal(new Vector3(3, 0, 0), o.transform.position);
        Assert.Equal(new Vector3(5), o.transform.localScale);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Destroyed_target_stops_silently()
    {
        var (w, o) = Fresh();
        using var log = Log.Capture();
        int completed = 0, killed = 0;
        o.transform.MoveTo(Vector3.One, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        w.Step(0.25f);
        SceneObject.Destroy(o);
        // Two seconds is well past the 1 s duration, so a tween that outlived its target would
        // have completed by now.
        Steps(w, 8, 0.25f);
        Assert.Equal(0, completed);
        // Losing the target differs from Kill: the tween leaves the list without raising OnKill.
        Assert.Equal(0, killed);
        Assert.Equal(0, w.tweens.activeCount);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Pause_play_restart_and_from()
    {
        var (w, o) = Fresh();
        var t = o.transform.MoveX(4f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        w.Step(0.25f);
        t.Pause();
        // Paused steps do not count towards elapsed time, so after Play three more quarter steps
        // complete the 1 s.
        Steps(w, 2, 0.25f);
        Assert.Equal(1f, o.transform.position.X, 4);
        Assert.False(t.IsPlaying());
        t.Play();
        Steps(w, 3, 0.25f);
        Assert.True(t.IsComplete());
        Assert.True(t.IsActive()); // auto-kill off: kept for a restart
        t.Restart();
        // Restart writes the start value immediately, before any step.
        Assert.Equal(0f, o.transform.position.X);
        Steps(w, 2, 0.25f);
        Assert.Equal(2f, o.transform.position.X, 4);

        var p = new SceneObject("p");
        // From swaps the ends: the given 5 becomes the start and the current 0 the end, so a
        // quarter of the way in Y is 5 × 0.75 = 3.75.
        p.transform.MoveY(5f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(5f, p.transform.position.Y); // jumps to the from value at once
        w.Step(0.25f);
        Assert.Equal(3.75f, p.transform.position.Y, 4);
    }

    [Fact]
    public void Counter_float_colour_and_relative_values()
    {
        var (w, o) = Fresh();
        int coins = 0;
        var seen = new List<int>();
        Tweens.To(() => coins, v => { coins = v; seen.Add(v); }, 10, 1f).SetEase(Ease.Linear);
        var tint = Color.black;
        Tweens.To(() => tint, c => tint = c, Color.white, 1f).SetEase(Ease.Linear);
        o.transform.position = new Vector3(1, 2, 3);
        o.transform.MoveBy(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        Steps(w, 2, 0.25f);
        Assert.Equal(5, coins);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), tint);
        Steps(w, 2, 0.25f);
        Assert.Equal(10, coins);
        Assert.Equal(new Vector3(2, 2, 3), o.transform.position);
        // The steps give 2.5, 5, 7.5 and 10. Rounding to even, the default of MathF.Round, would
        // turn 2.5 into 2. Four entries also show that the setter runs once a step and not at
        // creation.
        Assert.Equal([3, 5, 8, 10], seen); // 2.5 rounds away from zero
    }

    [Fact]
    public void Tween_created_during_the_tween_phase_first_moves_next_frame()
    {
        var (w, o) = Fresh();
        Tween? second = null;
        // The zero-duration move completes inside the first step, so its callback adds a tween
        // while the world is running the others. The new one must sit out that step, or Y would
        // already be 0.25 after it.
        o.transform.MoveX(1f, 0f).OnComplete(() => second = o.transform.MoveY(1f, 1f).SetEase(Ease.Linear));
        w.Step(0.25f);
        Assert.NotNull(second);
        Assert.Equal(0f, o.transform.position.Y);
        w.Step(0.25f);
        Assert.Equal(0.25f, o.transform.position.Y, 4);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_kills_only_its_tween()
    {
        var (w, o) = Fresh();
        using var log = Log.Capture();
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        o.transform.MoveX(1f, 1f).SetEase(Ease.Linear);
        // The exception must not escape Step; it ends up in the log, and the other tween still
        // covers its 0.5 s.
        Steps(w, 2, 0.25f);
        Assert.False(bad.IsActive());
        Assert.Equal(0.5f, o.transform.position.X, 4);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Tweens_need_a_world_and_follow_their_targets_world()
    {
        var first = new World();
        var obj = new SceneObject("in first");
        var second = new World(); // now current
        float v = 0f;
        // Tweens.To starts in the current world, second, and SetTarget moves the tween to the
        // world of its target, first. Only stepping first then changes v.
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetTarget(obj.transform);
        Steps(second, 2, 0.25f);
        Assert.Equal(0f, v);
        Steps(first, 2, 0.25f);
        Assert.Equal(0.5f, v, 4);
        Assert.Equal(1, first.tweens.activeCount);
        Assert.Equal(0, second.tweens.activeCount);
        _ = t;

        World.Current = null;
        Assert.Throws<InvalidOperationException>(() => Tweens.To(() => v, x => v = x, 1f, 1f));
        // Killing by an unknown target needs no current world and returns 0, whereas creating a
        // tween without one throws.
        Assert.Equal(0, Tweens.Kill(new object()));
    }
}
