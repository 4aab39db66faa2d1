/*
 * Checks the order in which a world wakes, updates, disables and destroys its components, and how
 * its clock and coroutines advance. Probe components write each callback to one static journal,
 * and the tests compare that journal with the expected sequence after a step or a state change.
 * Frame lengths are chosen around the fixed step of 0.02 s: shorter ones keep FixedUpdate out of
 * the expected lists. The coroutine tests use a log on each Runner instead.
 */
using System.Collections;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.Scene;

/// <summary>
/// The journal is static, and xUnit does not run classes of one collection in parallel, so entries
/// from two of them cannot mix.
/// </summary>
[Collection("journal")]
public class LifecycleTests
{
    /// <summary>
    /// Returns the live journal and not a snapshot, so later callbacks appear in the list the test
    /// holds.
    /// </summary>
    private static List<string> Fresh()
    {
        Probe.Journal.Clear();
        return Probe.Journal;
    }

    /// <summary>
    /// Adds a probe and gives it a label that later entries will carry.
    /// </summary>
    private static Probe Add(SceneObject o, string label)
    {
        var p = o.AddComponent<Probe>();
        p.label = label;
        // Awake ran inside AddComponent with the default label; rename that entry.
        if (Probe.Journal.Count > 0 && Probe.Journal[^1].StartsWith("p.", StringComparison.Ordinal))
        {
            // The slice drops the leading p and keeps the rest, so p.Awake becomes a.Awake for the
            // label a.
            for (int i = 0; i < Probe.Journal.Count; i++)
                if (Probe.Journal[i].StartsWith("p.", StringComparison.Ordinal)) Probe.Journal[i] = label + Probe.Journal[i][1..];
        }
        return p;
    }

    [Fact]
    public void Awake_and_enable_run_at_add_start_before_first_update_and_frame_phases_in_order()
    {
        var j = Fresh();
        var w = new World();
        var o = new SceneObject("o");
        Add(o, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], j);
        j.Clear();
        // Exactly one fixed step long, so all four phases run once.
        w.Step(0.02f);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], j);
        j.Clear();
        w.Step(0.01f); // less than a fixed step: no FixedUpdate
        Assert.Equal(["a.Update", "a.LateUpdate"], j);
    }

    [Fact]
    public void Objects_under_inactive_parents_wake_on_activation_only()
    {
        var j = Fresh();
        var w = new World();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.transform);
        Add(child, "c");
        // Under an inactive parent even Awake is held back, and the step that follows does not
        // bring it on.
        Assert.Empty(j);
        w.Step(0.016f);
        Assert.Empty(j);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], j);
        j.Clear();
        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], j);
        j.Clear();
        parent.SetActive(true);
        // Further rounds of hiding and showing repeat OnEnable and OnDisable but not Awake.
        Assert.Equal(["c.OnEnable"], j); // Awake only once
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void Inactive_self_child_stays_inactive_when_parent_activates()
    {
        Fresh();
        _ = new World();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.transform);
        // The child's own flag is off, and that must outlast the parent's switching.
        child.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.activeInHierarchy);
        Assert.True(parent.activeInHierarchy);
    }

    [Fact]
    public void Updates_run_in_creation_order_and_disabled_components_are_skipped()
    {
        var j = Fresh();
        var w = new World();
        var a = Add(new SceneObject("a"), "a");
        var b = Add(new SceneObject("b"), "b");
        var c = Add(new SceneObject("c"), "c");
        // Gets the three Start calls out of the way, so the next journal holds plain updates.
        w.Step(0.001f);
        j.Clear();
        b.enabled = false;
        // OnDisable runs inside the setter, without waiting for a step.
        Assert.Equal(["b.OnDisable"], j);
        j.Clear();
        w.Step(0.001f);
        Assert.Equal(["a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate"], j);
        _ = a;
        _ = c;
    }

    [Fact]
    public void Behaviours_leaving_and_coming_back_run_once_per_pass_in_creation_order_before_and_after_compaction()
    {
        var j = Fresh();
        var w = new World();
        var a = Add(new SceneObject("a"), "a");
        var b = Add(new SceneObject("b"), "b");
        var c = Add(new SceneObject("c"), "c");
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 200; i++) crowd.Add(new SceneObject("x" + i)); // behaviours in no pass
        // These have no update callbacks in the journal but take up places in the world's lists,
        // so that removing them later is enough to cause compaction.
        foreach (var o in crowd) o.AddComponent<Rigidbody>().isKinematic = true;
        w.Step(0.001f);

        SceneObject.Destroy(b.sceneObject);
        c.sceneObject.SetActive(false);
        c.sceneObject.SetActive(true); // back before its slot was compacted away
        w.Step(0.001f);
        j.Clear();
        // Checked one frame after the change, when an entry left behind for c would show as a
        // second c.Update.
        w.Step(0.001f);
        Assert.Equal(["a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate"], j);

        // Enough leave to compact the lists; the survivors and a newcomer keep their order.
        foreach (var o in crowd) SceneObject.Destroy(o);
        c.sceneObject.SetActive(false);
        // Added while c is hidden, yet c must still come before d later: order follows creation,
        // not the moment of activation.
        var d = Add(new SceneObject("d"), "d");
        w.Step(0.001f);
        c.sceneObject.SetActive(true);
        w.Step(0.001f);
        j.Clear();
        // Five steps of 0.001 s came before, so the clock reaches 0.025 s and exactly one fixed
        // step falls due.
        w.Step(0.02f);
        Assert.Equal(["a.FixedUpdate", "c.FixedUpdate", "d.FixedUpdate", "a.Update", "c.Update", "d.Update", "a.LateUpdate", "c.LateUpdate", "d.LateUpdate"], j);
        _ = a;
        _ = d;
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_runs_disable_then_destroy_for_the_subtree()
    {
        var j = Fresh();
        var w = new World();
        var root = new SceneObject("root");
        Add(root, "r");
        var kid = new SceneObject("kid", root.transform);
        Add(kid, "k");
        w.Step(0.001f);
        j.Clear();
        SceneObject.Destroy(root);
        // Destroy only marks the object; it stays usable for the rest of the frame.
        Assert.False(root.destroyed);
        w.Step(0.001f);
        // The doomed objects still get their updates. OnDisable then runs for the whole subtree
        // before the first OnDestroy, parents before children.
        Assert.Equal(["r.Update", "k.Update", "r.LateUpdate", "k.LateUpdate", "r.OnDisable", "k.OnDisable", "r.OnDestroy", "k.OnDestroy"], j);
        Assert.True(root.destroyed);
        Assert.True(kid.destroyed);
        Assert.DoesNotContain(root, w.roots);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var w = new World();
        var o = new SceneObject("o");
        SceneObject.Destroy(o, 0.5f);
        // At half speed a step of 0.1 s is 0.05 s of game time, so the 0.5 s delay takes ten
        // steps.
        w.timeScale = 0.5f;
        for (int i = 0; i < 9; i++) w.Step(0.1f); // 0.45 s of game time
        Assert.False(o.destroyed);
        w.Step(0.1f);
        Assert.True(o.destroyed);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_stop_at_time_scale_zero()
    {
        var j = Fresh();
        var w = new World();
        Add(new SceneObject("o"), "a");
        w.Step(0.1f);
        // 0.1 s divided by 0.02 s.
        Assert.Equal(5, j.Count(x => x == "a.FixedUpdate"));
        j.Clear();
        w.timeScale = 0f;
        w.Step(0.1f);
        // With the time scale at zero the fixed clock stands still, while unscaled time below goes
        // on to 0.2.
        Assert.DoesNotContain("a.FixedUpdate", j);
        Assert.Equal(0.1f, w.time, 4);
        Assert.Equal(0.2f, w.unscaledTime, 4);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void One_second_gives_fifty_fixed_steps_at_any_frame_rate(int fps)
    {
        var j = Fresh();
        var w = new World();
        Add(new SceneObject("o"), "a");
        for (int i = 0; i < fps; i++) w.Step(1f / fps);
        // Adding up many small floats may end just short of one second, so the 50th step may not
        // have come yet.
        Assert.InRange(j.Count(x => x == "a.FixedUpdate"), 49, 50);
    }

    [Fact]
    public void Huge_and_bad_deltas_are_capped()
    {
        var w = new World();
        w.Step(10f);
        // A step of 10 s counts as a third of a second, which bounds the fixed steps one slow
        // frame can cause.
        Assert.Equal(1f / 3f, w.deltaTime, 5);
        // A delta that is NaN or negative adds nothing, so the time below is still that of the
        // first step.
        w.Step(float.NaN);
        w.Step(-1f);
        Assert.Equal(1f / 3f, w.time, 5);
    }

    [Fact]
    public void Reparenting_under_own_child_or_destroyed_object_throws_and_leaves_the_tree_intact()
    {
        _ = new World();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.transform);
        // Either move would make a an ancestor of itself, and walks up or down the tree would not
        // end.
        Assert.Throws<ArgumentException>(() => a.transform.SetParent(b.transform));
        Assert.Throws<ArgumentException>(() => a.transform.SetParent(a.transform));
        // The refused calls must not have detached anything on the way.
        Assert.Same(a.transform, b.transform.parent);
        var dead = new SceneObject("dead");
        SceneObject.DestroyImmediate(dead);
        Assert.Throws<ArgumentException>(() => b.transform.SetParent(dead.transform));
        Assert.Throws<InvalidOperationException>(() => dead.AddComponent<Probe>());
    }

    [Fact]
    public void Exceptions_in_components_are_logged_and_never_escape_step()
    {
        var w = new World();
        new SceneObject("bad").AddComponent<Thrower>();
        // Capture has to be open before the step, as the error is logged during it. Step returning
        // normally is half of the test.
        using var cap = Log.Capture();
        w.Step(0.1f);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

/// <summary>
/// In the same collection as the lifecycle tests, so xUnit runs the two classes one after the
/// other.
/// </summary>
[Collection("journal")]
public class RoutineTests
{
    /// <summary>
    /// Each routine writes a word when it gets past a wait, so the log shows how far it has come.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public readonly List<string> log = [];

        public IEnumerator Steps()
        {
            log.Add("start");
            yield return null;
            log.Add("frame");
            yield return new WaitForSeconds(0.5f);
            log.Add("waited");
        }

        public IEnumerator Zero()
        {
            yield return new WaitForSeconds(0f);
            log.Add("zero");
        }

        public IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.2f);
            log.Add("real");
        }

        public IEnumerator Outer()
        {
            // Yielding another enumerator makes the outer routine wait until the inner one has
            // finished.
            yield return Inner();
            log.Add("outer");
        }

        private IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
        }
    }

    [Fact]
    public void Routine_runs_first_step_at_once_then_once_per_frame_and_waits_game_time()
    {
        var w = new World();
        var r = new SceneObject("r").AddComponent<Runner>();
        // Starting runs the body up to its first yield, before any step.
        r.StartCoroutine(r.Steps());
        Assert.Equal(["start"], r.log);
        w.Step(0.1f);
        Assert.Equal(["start", "frame"], r.log);
        // The 0.5 s wait began during the first step, so these four bring it to 0.4 s and nothing
        // new is logged.
        for (int i = 0; i < 4; i++) w.Step(0.1f);
        Assert.Equal(2, r.log.Count);
        // A little over 0.1 s, so that rounding cannot leave the sum just short of 0.5.
        w.Step(0.11f);
        Assert.Equal("waited", r.log[^1]);
    }

    [Fact]
    public void A_zero_wait_started_during_a_frame_still_resumes_on_a_later_frame()
    {
        var w = new World();
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Zero());
        // Even a wait of zero gives up control, so the rest runs in the next frame and not inside
        // StartCoroutine.
        Assert.Empty(r.log);
        w.Step(0.016f);
        Assert.Equal(["zero"], r.log);
    }

    [Fact]
    public void Realtime_waits_ignore_time_scale()
    {
        var w = new World { timeScale = 0f };
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Real());
        w.Step(0.1f);
        // The waits add up to 0.21 s of real time, past the 0.2 s asked for, while game time has
        // not moved.
        w.Step(0.11f);
        Assert.Equal(["real"], r.log);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent()
    {
        var w = new World();
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Outer());
        Assert.Equal(["inner"], r.log);
        w.Step(0.01f);
        // The outer routine goes on in the same step in which the inner one ends; no extra frame
        // is lost.
        Assert.Equal(["inner", "outer"], r.log);
    }

    [Fact]
    public void Routines_are_dropped_on_deactivation_of_an_ancestor_and_on_destroy_but_not_on_disable()
    {
        var w = new World();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.transform);
        var r = child.AddComponent<Runner>();
        r.StartCoroutine(r.Steps());
        // The routine is on the child, but hiding the parent drops it for good: showing the parent
        // again does not resume it, though the next second would be ample for it to finish.
        parent.SetActive(false);
        parent.SetActive(true);
        for (int i = 0; i < 10; i++) w.Step(0.1f);
        Assert.Equal(["start"], r.log);

        var r2 = new SceneObject("r2").AddComponent<Runner>();
        r2.StartCoroutine(r2.Steps());
        // Disabling the component leaves its routines running, unlike deactivating the object.
        r2.enabled = false;
        w.Step(0.1f);
        Assert.Equal(["start", "frame"], r2.log);
        SceneObject.Destroy(r2.sceneObject);
        for (int i = 0; i < 10; i++) w.Step(0.1f);
        // The routine was in its 0.5 s wait when the object was destroyed, so "waited" must not
        // appear in the following second.
        Assert.Equal(2, r2.log.Count);
        // Dropped routines must also leave the world's count and not just go silent.
        Assert.Equal(0, w.routineCount);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_and_returns_null()
    {
        _ = new World();
        var o = new SceneObject("o");
        var r = o.AddComponent<Runner>();
        o.SetActive(false);
        using var cap = Log.Capture();
        Assert.Null(r.StartCoroutine(r.Steps()));
        Assert.Single(cap.Entries);
        // The iterator was created but never advanced, so even its first line did not run.
        Assert.Empty(r.log);
    }
}
