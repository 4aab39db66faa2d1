/*
 * Plays sequences, delayed calls and ready-made motions such as punch, shake and jump in a real
 * world, and checks positions at chosen moments. Each test makes its own World and advances it by
 * hand, so elapsed time is the number of steps times the step length. Most steps are 0.25 s, which
 * floats hold exactly, and most eases are linear, so expected positions can be worked out as
 * simple fractions. Callbacks count or log their calls to show what ran and when.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune.Engine.Tests.Tweening;

public class SequenceAndMotionTests
{
    private static void Steps(World w, int count, float dt)
    {
        for (int i = 0; i < count; i++) w.Step(dt);
    }

    /// <summary>
    /// The limit is inclusive, so a tolerance of 0 demands an exact match; the punch test relies on
    /// this.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Sequence_places_appends_joins_intervals_and_callbacks_in_order()
    {
        var w = new World();
        var o = new SceneObject("o");
        var events = new List<(string Name, float Time)>();
        // Timeline: first move 0 to 1 s with the scale alongside until 0.5, a gap to 1.5, then the
        // second move to 2.5. Join adds no length because it starts together with the tween before
        // it.
        var s = Tweens.Sequence()
            .AppendCallback(() => events.Add(("begin", w.time)))
            .Append(o.transform.MoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => events.Add(("x1", w.time))))
            .Join(o.transform.ScaleTo(3f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => events.Add(("gap", w.time)))
            .Append(o.transform.MoveX(2f, 1f).SetEase(Ease.Linear)) // starts from x = 1, where the first left it
            .OnComplete(() => events.Add(("done", w.time)));
        Assert.Equal(2.5f, s.Duration());

        Steps(w, 2, 0.25f);
        Assert.Equal(0.5f, o.transform.position.X, 4);
        Assert.Equal(3f, o.transform.localScale.X, 4); // the joined tween ran alongside and is done
        Steps(w, 2, 0.25f);
        Steps(w, 3, 0.25f); // 1.75 s: 0.25 s into the last move
        Assert.Equal(1.25f, o.transform.position.X, 4);
        Steps(w, 3, 0.25f);
        Assert.Equal(2f, o.transform.position.X, 4);
        // Times are those of the step in which a callback fires: "begin" sits at 0 but runs in the
        // first step, when the clock already shows 0.25.
        Assert.Equal([("begin", 0.25f), ("x1", 1f), ("gap", 1.5f), ("done", 2.5f)], events);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Sequence_yoyo_comes_back_and_restart_loops_rerun_callbacks()
    {
        var w = new World();
        var o = new SceneObject("o");
        // One pass lasts 1 s, so four steps reach the far end. The way back plays the children in
        // reverse order: Y returns to 0 first, then X.
        Tweens.Sequence()
            .Append(o.transform.MoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(o.transform.MoveY(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        Steps(w, 4, 0.25f);
        Near(new Vector3(1, 1, 0), o.transform.position);
        w.Step(0.25f); // back half way along the Y move
        Near(new Vector3(1, 0.5f, 0), o.transform.position);
        Steps(w, 3, 0.25f);
        Near(Vector3.Zero, o.transform.position);

        int calls = 0;
        var p = new SceneObject("p");
        var s = Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(p.transform.MoveX(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3);
        Steps(w, 3, 0.25f); // 0.75 s: second loop, half way, restarted from x = 0
        Assert.Equal(1f, p.transform.position.X, 4);
        Steps(w, 3, 0.25f);
        // The callback at the start runs once in each of the three loops, not only in the first.
        Assert.Equal(3, calls);
        Assert.Equal(2f, p.transform.position.X, 4);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Sequence_insert_prepend_and_kill()
    {
        var w = new World();
        var o = new SceneObject("o");
        var q = new SceneObject("q");
        int childCompleted = 0;
        // Insert puts o's move at 0.5 to 1 s and Join gives q's the same slot. PrependInterval
        // then shifts both by 0.5, so they run from 1 to 1.5 s.
        var s = Tweens.Sequence()
            .Insert(0.5f, o.transform.MoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => childCompleted++))
            .Join(q.transform.MoveX(1f, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.5f);
        Assert.Equal(1.5f, s.Duration());
        Steps(w, 3, 0.25f);
        // At 0.75 s the moves have not begun, so the position must be exactly untouched.
        Assert.Equal(0f, o.transform.position.X);
        Steps(w, 2, 0.25f); // 1.25 s: a quarter second into the inserted moves
        Assert.Equal(0.5f, o.transform.position.X, 4);

        // Killing a target's tweens reaches into the sequence, which plays on without them.
        Assert.True(o.transform.IsTweening());
        // Returns how many tweens were killed; q's move in the same sequence is not among them.
        Assert.Equal(1, o.transform.KillTweens());
        Assert.False(o.transform.IsTweening());
        Steps(w, 2, 0.25f);
        // 1.75 s in, past the end: o stays where the kill left it while q has arrived.
        Assert.Equal(0.5f, o.transform.position.X, 4);
        Assert.Equal(1f, q.transform.position.X, 4);
        // A killed tween does not count as completed, so its OnComplete stays silent.
        Assert.Equal(0, childCompleted);
        Assert.False(s.IsActive());

        var whole = Tweens.Sequence().Append(q.transform.MoveX(3f, 1f).SetEase(Ease.Linear));
        w.Step(0.25f);
        whole.Kill();
        Steps(w, 4, 0.25f);
        // The move from 1 to 3 had run a quarter of its second: 1 + 0.25 * 2 = 1.5. Killing the
        // sequence stops its child there, without jumping to the end or back.
        Assert.Equal(1.5f, q.transform.position.X, 4);

        using var log = Log.Capture();
        var started = o.transform.MoveY(1f, 1f);
        // This step sets the tween going on its own, after which a sequence must refuse it with a
        // logged error.
        w.Step(0.1f);
        Tweens.Sequence().Append(started);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not started"));
    }

    [Fact]
    public void Sequence_child_whose_target_dies_stops_while_the_rest_plays_on()
    {
        var w = new World();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        int aDone = 0;
        var s = Tweens.Sequence()
            .Append(a.transform.MoveX(1f, 1f).OnComplete(() => aDone++))
            .Join(b.transform.MoveX(1f, 1f).SetEase(Ease.Linear));
        w.Step(0.25f);
        // Destroyed a quarter of the way through, so the three steps below complete only b's move.
        // The sequence must still finish on time, without a's OnComplete.
        SceneObject.Destroy(a);
        Steps(w, 3, 0.25f);
        Assert.Equal(0, aDone);
        Assert.Equal(1f, b.transform.position.X, 4);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Delayed_call_respects_game_time()
    {
        var w = new World();
        int calls = 0;
        Tweens.DelayedCall(0.5f, () => calls++);
        w.Step(0.25f);
        // A full second of steps at scale 0 adds nothing to the delay. The 0.25 s from before the
        // pause is kept, so a single step afterwards reaches 0.5.
        w.timeScale = 0f;
        Steps(w, 4, 0.25f);
        Assert.Equal(0, calls);
        w.timeScale = 1f;
        w.Step(0.25f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Punch_kicks_and_returns_to_start()
    {
        var w = new World();
        var o = new SceneObject("o");
        o.transform.localPosition = new Vector3(1, 2, 3);
        o.transform.localScale = new Vector3(2);
        o.transform.PunchPosition(new Vector3(0, 1, 0), 1f);
        // With zero elasticity the punch must not swing back past its start, which the minimum
        // scale below checks.
        o.transform.PunchScale(new Vector3(0.5f), 1f, vibrato: 4, elasticity: 0f);
        o.transform.PunchRotation(new Vector3(0, 30, 0), 1f);
        float maxY = 0f, minScale = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            w.Step(1 / 60f);
            maxY = MathF.Max(maxY, o.transform.localPosition.Y);
            minScale = MathF.Min(minScale, o.transform.localScale.X);
        }
        // Sixty float steps of 1/60 may add up to slightly less than 1 s, so one more makes sure
        // the punches have ended.
        w.Step(1 / 60f);
        // The start is Y = 2 and the punch is 1 unit, so the peak has to reach over 0.8 of it.
        Assert.True(maxY > 2.8f, $"punch peak {maxY}");
        Assert.True(minScale >= 2f - 1e-4f, "no elasticity: never below the start");
        // Zero tolerance: after the punch the start value is back exactly, with no drift left
        // over.
        Near(new Vector3(1, 2, 3), o.transform.localPosition, 0f);
        Near(new Vector3(2), o.transform.localScale, 0f);
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, o.transform.localRotation), 3);
    }

    [Fact]
    public void Shake_moves_within_strength_and_ends_at_start_repeatably()
    {
        // Makes and seeds its own world on each call, so two runs share no random state and the
        // same seed must repeat the whole path.
        static List<Vector3> Run(int seed)
        {
            var w = new World();
            w.random.Reseed(seed);
            var o = new SceneObject("cam");
            o.transform.localPosition = new Vector3(0, 5, -10);
            o.transform.ShakePosition(0.5f, 0.3f);
            o.transform.ShakeRotation(0.5f, 10f);
            var path = new List<Vector3>();
            // Thirty steps make up the 0.5 s, and the extra one covers rounding, so the last entry
            // of the path is the resting position.
            for (int i = 0; i < 31; i++)
            {
                w.Step(1 / 60f);
                path.Add(o.transform.localPosition);
            }
            Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, o.transform.localRotation), 3);
            return path;
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        var start = new Vector3(0, 5, -10);
        Assert.Contains(first, p => Vector3.Distance(p, start) > 0.05f);
        // Strength limits each axis separately, so the farthest corner lies at 0.3 * sqrt(3),
        // about 0.52.
        Assert.All(first, p => Assert.True(Vector3.Distance(p, start) <= 0.3f * MathF.Sqrt(3f) + 1e-4f));
        Assert.Equal(start, first[^1]);
    }

    [Fact]
    public void Jump_hops_and_lands_on_target()
    {
        var w = new World();
        var o = new SceneObject("o");
        var end = new Vector3(4, 1, 0);
        int done = 0;
        // Two hops of height 2 over 1 s, added to the straight line from the origin to (4, 1, 0).
        // At 0.25 s the line gives (1, 0.25, 0) and the hop adds its full 2; at 0.5 s the hop adds
        // nothing.
        o.transform.JumpTo(end, 2f, 2, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        w.Step(0.25f); // top of the first hop
        Near(new Vector3(1, 0.25f + 2f, 0), o.transform.position);
        w.Step(0.25f); // touching down between hops
        Near(new Vector3(2, 0.5f, 0), o.transform.position);
        Steps(w, 2, 0.25f);
        // Compared without tolerance: the landing must be the target itself.
        Assert.Equal(end, o.transform.position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Rotations_turn_the_short_way_spin_beyond_360_and_look_at()
    {
        var w = new World();
        var o = new SceneObject("o");
        o.transform.RotateTo(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear); // short way: -90
        Steps(w, 2, 0.25f);
        // Half of the 90 degree turn; the long way round would be at +135 here.
        Assert.Equal(-45f, Vectors.SignedAngle(Vector3.UnitZ, o.transform.forward, Vector3.UnitY), 2);
        Steps(w, 2, 0.25f);
        Near(-Vector3.UnitX, o.transform.forward);

        var spinner = new SceneObject("coin");
        // A turn of 360 ends in the pose it began with, so the short way would not move at all.
        // The quarter and half marks, +X and -Z, prove that the full spin is played.
        spinner.transform.LocalRotateTo(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        w.Step(0.25f);
        Near(Vector3.UnitX, spinner.transform.forward);
        w.Step(0.25f);
        Near(-Vector3.UnitZ, spinner.transform.forward);
        Steps(w, 2, 0.25f);
        Near(Vector3.UnitZ, spinner.transform.forward);

        var turret = new SceneObject("turret");
        turret.transform.position = new Vector3(1, 0, 1);
        // The target lies straight behind, a half turn from the starting +Z. Both ways round are
        // equally short, and only the final direction is checked.
        turret.transform.LookAtTween(new Vector3(1, 0, -5), 0.5f);
        Steps(w, 2, 0.25f);
        Near(-Vector3.UnitZ, turret.transform.forward);
    }
}
