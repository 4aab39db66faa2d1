/*
 * Pins down which trigger messages a physics step sends, to whom and in what order. Each test
 * builds a PhysicsScene, moves or changes colliders, runs fixed steps with Tick, and checks the
 * log lines that Take returns and clears. A line names the receiver, then + for enter, ~ for stay
 * or - for exit, then the other collider, so zone+ball is the zone hearing the ball come in. A
 * Take whose result is dropped only clears the setup's lines, so that the next one shows a single
 * step. Comparisons with a whole array check the order as well as the content.
 */
using System.Numerics;

namespace Kestrune.Engine.Tests.Physics;

public class TriggerContactTests
{
    [Fact]
    public void A_body_passing_through_a_trigger_gets_enter_and_stay_together_then_stays_then_exit()
    {
        var s = new PhysicsScene();
        s.Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var ball = s.Sphere("ball", new Vector3(-3f, 0f, 0f), body: true);

        // The ball reaches x = -2.5 and the zone starts at x = -1, so the first step must stay
        // silent.
        s.Tick();
        Assert.Empty(s.Take());

        ball.transform.position = new Vector3(-1.2f, 0f, 0f); // sphere reaches x = -0.7, inside the box
        s.Tick();
        Assert.Equal(["zone+ball", "ball+zone", "zone~ball", "ball~zone"], s.Take());

        // Nothing has moved, so the pair is already known: it must report a stay without a second
        // enter.
        s.Tick();
        Assert.Equal(["zone~ball", "ball~zone"], s.Take());

        // The step that finds the shapes apart sends the exits alone, with no last stay before
        // them.
        ball.transform.position = new Vector3(3f, 0f, 0f);
        s.Tick();
        Assert.Equal(["zone-ball", "ball-zone"], s.Take());

        s.Tick();
        Assert.Empty(s.Take());
    }

    /// <summary>
    /// The ways to take the ball out of a running contact. The first three act before the next
    /// step, while the two Destroy cases take effect one step later.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DeactivateAncestor,
        DestroyObject,
        DestroyCollider,
    }

    /// <summary>
    /// Who still hears the exit depends on what is left of the ball. Losing just its collider
    /// leaves the object and its recorder active, so both sides report; an inactive or destroyed
    /// object hears nothing, and only the zone's line remains.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableCollider, new[] { "zone-ball", "ball-zone" })]
    [InlineData(Removal.DeactivateObject, new[] { "zone-ball" })]
    [InlineData(Removal.DeactivateAncestor, new[] { "zone-ball" })]
    [InlineData(Removal.DestroyObject, new[] { "zone-ball" })]
    [InlineData(Removal.DestroyCollider, new[] { "zone-ball", "ball-zone" })]
    public void Removing_one_side_ends_the_contact_with_an_exit_to_every_side_still_listening(Removal how, string[] expected)
    {
        var s = new PhysicsScene();
        s.Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        // The holder has no collider or recorder. It is there so that the ball can be switched off
        // through an ancestor.
        var holder = s.Object("holder", Vector3.Zero, record: false);
        var ball = s.Sphere("ball", Vector3.Zero, body: true, parent: holder.transform);
        s.Tick();
        s.Take();

        switch (how)
        {
            case Removal.DisableCollider: ball.enabled = false; break;
            case Removal.DeactivateObject: ball.sceneObject.SetActive(false); break;
            case Removal.DeactivateAncestor: holder.SetActive(false); break;
            case Removal.DestroyObject: SceneObject.Destroy(ball.sceneObject); break;
            case Removal.DestroyCollider: SceneObject.Destroy(ball); break;
        }
        // Destruction is deferred to the end of the frame, so the contact still stays this frame.
        s.Tick();
        var first = s.Take();
        if (how is Removal.DestroyObject or Removal.DestroyCollider) Assert.Equal(["zone~ball", "ball~zone"], first);
        else Assert.Equal(expected, first);

        // By this second step the destruction has gone through, so the exits that the other cases
        // sent at once arrive here.
        if (how is Removal.DestroyObject or Removal.DestroyCollider)
        {
            s.Tick();
            Assert.Equal(expected, s.Take());
        }
        // One more step shows that the exits are not repeated, and the zero count shows that the
        // pair was dropped from the world rather than merely silenced.
        s.Tick();
        Assert.Empty(s.Take());
        Assert.Equal(0, s.world.physics.contactCount);
    }

    [Fact]
    public void A_collider_switched_back_on_enters_again()
    {
        var s = new PhysicsScene();
        s.Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var ball = s.Sphere("ball", Vector3.Zero, body: true);
        s.Tick();
        ball.sceneObject.SetActive(false);
        s.Tick();
        ball.sceneObject.SetActive(true);
        // Clears the first enters and stays as well as the exit from the inactive step, so the
        // comparison below holds only what switching the ball back on caused.
        s.Take();
        s.Tick();
        Assert.Equal(["zone+ball", "ball+zone", "zone~ball", "ball~zone"], s.Take());
    }

    /// <summary>
    /// The spheres have radius 0.5 and centers 0.5 apart, so they overlap in each row and only the
    /// pairing rule decides the result. A counting pair gives four lines in its first step: an
    /// enter and a stay for each of the two sides.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false, false)] // two bare triggers
    [InlineData(true, false, false, true, true)] // trigger and a solid body
    [InlineData(true, true, false, false, true)] // trigger body and a bare solid
    [InlineData(true, true, true, false, true)] // trigger body and a bare trigger
    [InlineData(false, true, false, true, false)] // two solid bodies: no trigger
    [InlineData(false, false, true, false, false)] // bare solid and bare trigger: no body
    public void A_pair_counts_only_with_a_trigger_and_a_body(bool aTrigger, bool aBody, bool bTrigger, bool bBody, bool counts)
    {
        var s = new PhysicsScene();
        s.Sphere("a", Vector3.Zero, trigger: aTrigger, body: aBody);
        s.Sphere("b", new Vector3(0.5f, 0f, 0f), trigger: bTrigger, body: bBody);
        s.Tick();
        Assert.Equal(counts ? 4 : 0, s.Take().Length);
    }

    [Fact]
    public void Turning_a_resting_solid_into_a_trigger_starts_its_contacts()
    {
        var s = new PhysicsScene();
        var wall = s.Sphere("wall", Vector3.Zero);
        s.Sphere("ball", Vector3.Zero, body: true);
        s.Tick();
        Assert.Empty(s.Take());
        // The flag is the only thing the test changes between steps, so setting it must be enough
        // to have the pair judged again. Clearing it later ends the contact with ordinary exits,
        // although neither collider was disabled or removed.
        wall.isTrigger = true;
        s.Tick();
        Assert.Equal(["wall+ball", "ball+wall", "wall~ball", "ball~wall"], s.Take());
        wall.isTrigger = false;
        s.Tick();
        Assert.Equal(["wall-ball", "ball-wall"], s.Take());
    }

    /// <summary>
    /// A trigger, a solid and a body are all present and the spheres coincide, so the pair would
    /// count if the two volumes did not belong to the same body.
    /// </summary>
    [Fact]
    public void Volumes_of_one_body_do_not_pair_with_each_other()
    {
        var s = new PhysicsScene();
        var body = s.Object("tank", Vector3.Zero, body: true);
        s.Sphere("hull", Vector3.Zero, parent: body.transform);
        s.Sphere("sensor", Vector3.Zero, trigger: true, parent: body.transform);
        s.Tick();
        Assert.Empty(s.Take());
    }

    /// <summary>
    /// The armor's own object hears first, then the object that holds its body. The flame has no
    /// body, so it hears once, and what it is told about is the collider it met, armor, not the
    /// tank. That makes three enters followed by three stays.
    /// </summary>
    [Fact]
    public void A_child_volume_reports_to_its_own_object_and_to_the_body_object()
    {
        var s = new PhysicsScene();
        var tank = s.Object("tank", Vector3.Zero, body: true);
        s.Sphere("armor", Vector3.Zero, trigger: true, parent: tank.transform);
        s.Sphere("flame", new Vector3(0.5f, 0f, 0f));

        s.Tick();
        Assert.Equal(["armor+flame", "tank+flame", "flame+armor", "armor~flame", "tank~flame", "flame~armor"], s.Take());
    }

    /// <summary>
    /// Here the collider's object and the body's object are one and the same, so the two deliveries
    /// must collapse into one: four lines, not six.
    /// </summary>
    [Fact]
    public void A_collider_on_the_body_object_reports_there_once()
    {
        var s = new PhysicsScene();
        s.Sphere("ball", Vector3.Zero, trigger: true, body: true);
        s.Sphere("wall", new Vector3(0.5f, 0f, 0f));
        s.Tick();
        Assert.Equal(["ball+wall", "wall+ball", "ball~wall", "wall~ball"], s.Take());
    }

    /// <summary>
    /// Both bodies stand at the origin, so changing the parent leaves the probe where it was and
    /// only its owning body differs. The probe and the wall therefore log plain stays, while second
    /// gets an enter and first an exit.
    /// </summary>
    [Fact]
    public void Moving_a_volume_under_another_body_reroutes_its_messages()
    {
        var s = new PhysicsScene();
        var first = s.Object("first", new Vector3(0f, 0f, 0f), body: true);
        var second = s.Object("second", new Vector3(0f, 0f, 0f), body: true);
        var probe = s.Sphere("probe", Vector3.Zero, trigger: true, parent: first.transform);
        s.Sphere("wall", Vector3.Zero);
        s.Tick();
        s.Take();

        probe.transform.SetParent(second.transform);
        s.Tick();
        // The colliders keep their contact; only the bodies' objects hear it change hands.
        Assert.Equal(["second+wall", "probe~wall", "second~wall", "wall~probe", "first-wall"], s.Take());
    }

    [Fact]
    public void Disabled_behaviours_and_behaviours_on_inactive_objects_get_no_messages()
    {
        var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var ball = s.Sphere("ball", Vector3.Zero, body: true);
        // Switching off the recorder silences the zone's lines but does not end the contact: the
        // ball still hears about the zone.
        zone.GetComponent<TriggerRecorder>()!.enabled = false;
        s.Tick();
        Assert.Equal(["ball+zone", "ball~zone"], s.Take());
    }

    /// <summary>
    /// Each run covers one second in fps frames, and 50 stays means a fixed step of 0.02 s. At 7
    /// frames a second one frame must hold about seven steps; at 144 many frames hold none. The
    /// total must come out the same, with a single enter.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(7)]
    public void A_lasting_contact_stays_once_per_fixed_step_whatever_the_frame_rate(int fps)
    {
        var s = new PhysicsScene();
        s.Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        s.Sphere("ball", Vector3.Zero, body: true);
        for (int i = 0; i < fps; i++) s.world.Step(1f / fps);
        var lines = s.Take();
        Assert.Equal(50, lines.Count(l => l == "zone~ball"));
        Assert.Equal(1, lines.Count(l => l == "zone+ball"));
    }

    /// <summary>
    /// In the first step c comes before b because it was created first; sorting by name would fail
    /// here. In the second step a enters, b and a stay, and c leaves, which shows that each kind of
    /// message is finished for all pairs before the next kind begins.
    /// </summary>
    [Fact]
    public void Each_step_sends_enters_then_stays_then_exits_in_creation_order_of_the_pairs()
    {
        var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var c = s.Sphere("c", new Vector3(0.2f, 0f, 0f), body: true);
        var b = s.Sphere("b", new Vector3(-0.2f, 0f, 0f), body: true);
        var a = s.Sphere("a", new Vector3(10f, 0f, 0f), body: true);
        s.Tick();
        Assert.Equal(["zone+c", "c+zone", "zone+b", "b+zone", "zone~c", "c~zone", "zone~b", "b~zone"], s.Take());

        a.transform.position = Vector3.Zero;
        c.transform.position = new Vector3(10f, 0f, 0f);
        s.Tick();
        Assert.Equal(["zone+a", "a+zone", "zone~b", "b~zone", "zone~a", "a~zone", "zone-c", "c-zone"], s.Take());
        _ = zone;
        _ = b;
    }

    [Fact]
    public void The_same_scene_built_twice_dispatches_the_same_sequence()
    {
        // Builds everything afresh from a fixed seed, so both runs get the same positions. Every
        // fourth object is a bare trigger, which makes 10 triggers and 30 moving boxes.
        static string[] Run()
        {
            var s = new PhysicsScene();
            var random = new Random(7);
            var movers = new List<Collider>();
            for (int i = 0; i < 40; i++)
            {
                var p = new Vector3(random.NextSingle() * 20f, 0f, random.NextSingle() * 20f);
                if (i % 4 == 0) s.Sphere($"t{i}", p, 1.5f, trigger: true);
                else movers.Add(s.Box($"m{i}", p, new Vector3(1f), body: true));
            }
            for (int step = 0; step < 30; step++)
            {
                // Over 30 steps the test shifts each box by 9 units in X and 3 in Z, enough for
                // contacts to begin and end along the way.
                foreach (var m in movers) m.transform.position += new Vector3(0.3f, 0f, 0.1f);
                s.Tick();
            }
            return s.Take();
        }
        var first = Run();
        // Two empty logs would also be equal, so the run must first be shown to have produced
        // messages.
        Assert.NotEmpty(first);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void Shapes_overlap_exactly_not_by_their_boxes()
    {
        var s = new PhysicsScene();
        s.Sphere("zone", Vector3.Zero, 1f, trigger: true);
        // Boxes of both spheres overlap at the diagonal, the spheres do not (distance 2.26 > 2).
        var ball = s.Sphere("ball", new Vector3(1.6f, 1.6f, 0f), 1f, body: true);
        s.Tick();
        Assert.Empty(s.Take());

        // A box rotated 45° reaches farther along its diagonal than its unrotated size.
        ball.enabled = false;
        // Unrotated, the near face lies at x = 1.6 - 0.5 = 1.1, just outside the zone's radius of
        // 1.
        var box = s.Box("box", new Vector3(1.6f, 0f, 0f), new Vector3(1f), body: true);
        s.Tick();
        Assert.Empty(s.Take());
        box.transform.rotation = Rotations.Euler(0f, 45f, 0f); // corner now at x = 1.6 - 0.707
        s.Tick();
        Assert.Equal(["zone+box", "box+zone", "zone~box", "box~zone"], s.Take());
    }

    /// <summary>
    /// The probe's center is 0.4 off the axis, and the two radii add up to 1. At x = 1.35 the
    /// distance to the cap's center is √(0.85² + 0.4²) ≈ 0.94, a touch; at x = 1.45 it is √(0.95² +
    /// 0.4²) ≈ 1.03, a miss.
    /// </summary>
    [Theory]
    [InlineData(1.35f, true)]
    [InlineData(1.45f, false)]
    public void A_capsule_counts_along_its_axis(float x, bool touches)
    {
        var s = new PhysicsScene();
        var cap = s.Object("cap", Vector3.Zero, body: true).AddComponent<CapsuleCollider>();
        cap.radius = 0.5f;
        cap.height = 2f;
        cap.direction = 0; // lies along X, reaching x = ±1
        s.Sphere("probe", new Vector3(x, 0.4f, 0f), 0.5f, trigger: true);
        // The end cap is centered at x = 0.5: the probe touches it up to x ≈ 1.42, though the boxes meet beyond that.
        s.Tick();
        Assert.Equal(touches, s.Take().Length > 0);
    }

    [Fact]
    public void Copies_of_an_object_take_part_on_their_own()
    {
        var s = new PhysicsScene();
        s.Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var ball = s.Sphere("ball", new Vector3(10f, 0f, 0f), body: true);
        s.Tick();
        var copy = SceneObject.Instantiate(ball.sceneObject, Vector3.Zero, Quaternion.Identity);
        // Both objects would otherwise log under names the test cannot rely on to tell them apart,
        // so the copy is named before the step runs.
        copy.name = "copy";
        copy.GetComponent<TriggerRecorder>()!.log = s.log; // the copier gives the copy its own list
        s.Tick();
        Assert.Equal(["zone+copy", "copy+zone", "zone~copy", "copy~zone"], s.Take());
        // The zone, the ball and its copy: the copied collider is registered in its own right.
        Assert.Equal(3, s.world.physics.colliderCount);
    }

    [Fact]
    public void Bad_sizes_and_non_finite_positions_are_logged_and_never_throw()
    {
        // Opened before any collider exists, so messages logged during setup are counted too.
        using var capture = Log.Capture();
        var s = new PhysicsScene();
        s.Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var zero = s.Sphere("zero", Vector3.Zero, 0f, body: true);
        var flat = s.Box("flat", Vector3.Zero, new Vector3(-1f, 1f, 1f), body: true);
        var lost = s.Sphere("lost", Vector3.Zero, body: true);
        lost.center = new Vector3(float.NaN, 0f, 0f);
        var far = s.Object("far", Vector3.Zero, record: false);
        far.transform.localScale = new Vector3(1e30f);
        var overflow = s.Sphere("overflow", Vector3.Zero, body: true, parent: far.transform);
        overflow.transform.localPosition = new Vector3(1e10f, 0f, 0f); // 1e40 in world space

        // Three steps run on the same bad values, yet the checks below allow one message per
        // collider, so a warning must not repeat at each step.
        s.Tick(3);

        // A zero sphere is a point and a clamped box is flat: both still touch the zone.
        var lines = s.Take();
        Assert.Contains("zone+zero", lines);
        Assert.Contains("zone+flat", lines);
        Assert.DoesNotContain("zone+lost", lines);
        Assert.DoesNotContain(lines, l => l.Contains("overflow"));
        Assert.Equal(1, capture.Count("SphereCollider on 'zero': radius 0 is not positive; using 0"));
        Assert.Single(capture.Lines, l => l.Contains("'flat'"));
        Assert.Single(capture.Lines, l => l.Contains("'lost'") && l.Contains("non-finite"));
        Assert.Single(capture.Lines, l => l.StartsWith("Physics:", StringComparison.Ordinal) && l.Contains("'overflow'"));
        Assert.DoesNotContain(capture.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));

        // A finite center is enough to bring the collider back: it was left out of contacts, not
        // removed for good.
        lost.center = Vector3.Zero;
        s.Tick();
        Assert.Contains("zone+lost", s.Take());
        _ = zero;
        _ = flat;
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear()
    {
        using var capture = Log.Capture();
        var s = new PhysicsScene();
        // The thrower shares the zone's object with its recorder, so the exception must stop
        // neither the other behaviour on that object, nor the ball's enter, nor the stays later in
        // the step.
        s.Box("zone", Vector3.Zero, new Vector3(2f), trigger: true).sceneObject.AddComponent<Thrower>();
        s.Sphere("ball", Vector3.Zero, body: true);
        s.Tick();
        Assert.Equal(["zone+ball", "ball+zone", "zone~ball", "ball~zone"], s.Take());
        Assert.Contains(capture.Lines, l => l.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
