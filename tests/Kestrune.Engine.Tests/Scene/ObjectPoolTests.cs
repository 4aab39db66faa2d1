/*
 * Runs the object pool against a live world: a template is built, copies are taken, used, released
 * and taken again, and what comes back is compared with the template. The template carries a
 * component, a child with particles and an inactive child, so fields, references, child poses and
 * active flags all come under test. Shot logs its own lifecycle calls, which tells a reused copy
 * from a newly built one. Stepping the world between calls is what runs Start, Update, tweens and
 * particles.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Engine.Tests.Scene;

public class ObjectPoolTests : IDisposable
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's world or
    /// pool.
    /// </summary>
    private readonly World _world = new();

    public void Dispose()
    {
        _world.Clear();
        // World.Current is static and would otherwise still point at the cleared world after the
        // test.
        World.Current = null;
    }

    private sealed class Shot : Behaviour
    {
        public int damage = 3;
        public Color tint = Color.white;
        public string label = "shot";
        public Texture2D? texture;
        public Transform? trail;
        /// <summary>
        /// Left out of copying, yet it must go back to zero on reuse; only calls may carry over.
        /// </summary>
        [NotCopied] public float age;
        // Each copy's own list (copied, then kept across reuses): what the lifecycle called.
        public List<string> calls = [];

        protected internal override void Awake() => calls.Add("Awake");
        protected internal override void OnEnable() => calls.Add("OnEnable");
        protected internal override void Start() => calls.Add("Start");
        /// <summary>
        /// Adds a fixed step, so age counts updates: two steps after a take give 2 * Dt.
        /// </summary>
        protected internal override void Update() => age += Dt;
    }

    private static (SceneObject Template, Texture2D Texture) Template()
    {
        var texture = new Texture2D(1, 1);
        var t = SceneObject.CreateTemplate("Shot");
        t.transform.localScale = new Vector3(2f);
        var shot = t.AddComponent<Shot>();
        shot.texture = texture;
        var trail = new SceneObject("Trail", t.transform);
        trail.transform.localPosition = new Vector3(0f, 0f, -1f);
        // Points inside the template itself, unlike texture, which is an outside object that
        // copies share.
        shot.trail = trail.transform;
        var sparks = trail.AddComponent<ParticleSystem>();
        sparks.bursts = [new ParticleBurst(0f, 5)];
        sparks.maxParticles = 5;
        // With no steady emission the burst at time 0 is the only source, so 5 particles after a
        // step mean it has fired.
        sparks.rateOverTime = 0f;
        var flash = new SceneObject("Flash", t.transform);
        // Starts inactive, so a use that switches it on leaves something for the pool to undo.
        flash.SetActive(false);
        return (t, texture);
    }

    [Fact]
    public void A_released_copy_comes_back_as_a_fresh_copy_would_with_nothing_left_from_its_last_use()
    {
        var (template, texture) = Template();
        var pool = ObjectPool.For(_world);
        var first = pool.Take(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        _world.Step(Dt);
        var shot = first.GetComponent<Shot>()!;
        var sparks = first.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal(5, sparks.particleCount);

        // A use that changes everything it can.
        shot.damage = 99;
        shot.tint = Color.red;
        shot.label = "spent";
        shot.texture = null;
        shot.enabled = false;
        sparks.startColor = Color.red;
        first.transform.localScale = Vector3.One;
        shot.trail!.localPosition = new Vector3(5f, 5f, 5f);
        first.transform.Find("Flash")!.sceneObject.SetActive(true);
        // Still has most of its second to run at release. If it lived on, it would pull the reused
        // copy away from (0, 0, 7) during the two steps below.
        first.transform.MoveTo(new Vector3(50f, 0f, 0f), 1f);
        // Switched off by its user before release, so the next Take has to make it active again.
        first.SetActive(false);
        _world.Step(Dt);
        ObjectPool.Release(first);
        Assert.False(first.activeInHierarchy);

        var parent = new SceneObject("Trash").transform;
        var again = pool.Take(template, new Vector3(0f, 0f, 7f), Rotations.Euler(0f, 90f, 0f), parent);
        _world.Step(Dt);
        _world.Step(Dt);

        // Being the same instance is also what makes shot and sparks, fetched during the first
        // use, valid for the checks below.
        Assert.Same(first, again);
        Assert.Equal(1, pool.created);
        Assert.Same(parent, again.transform.parent);
        Assert.True(again.activeInHierarchy);
        Assert.Equal((3, Color.white, "shot", true), (shot.damage, shot.tint, shot.label, shot.enabled));
        Assert.Same(texture, shot.texture);
        Assert.Equal(Color.white, sparks.startColor.color);
        Assert.Equal(new Vector3(2f), again.transform.localScale);
        Assert.Equal(new Vector3(0f, 0f, -1f), shot.trail.localPosition);
        Assert.False(again.transform.Find("Flash")!.sceneObject.activeSelf);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 7f), again.transform.position) < 1e-4f, "the tween of its last use is gone");
        // Runtime values as the constructor makes them, a new Start, one Awake ever; the burst fired again.
        Assert.Equal(2 * Dt, shot.age, 4);
        Assert.Equal(["Awake", "OnEnable", "Start", "OnEnable", "Start"], shot.calls);
        Assert.Equal(5, sparks.particleCount);
    }

    [Fact]
    public void Copies_wait_per_template_and_a_copy_whose_shape_changed_or_that_came_from_no_pool_is_destroyed()
    {
        var (shotTemplate, _) = Template();
        var other = SceneObject.CreateTemplate("Other");
        var pool = ObjectPool.For(_world);
        var a = pool.Take(shotTemplate, Vector3.Zero, Quaternion.Identity);
        var b = pool.Take(other, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Release(a);
        // The second release must change nothing: an idle count of 2 is a once and b once.
        ObjectPool.Release(a);
        ObjectPool.Release(b);
        Assert.Equal(2, pool.idleCount);
        // Both copies are waiting here, and a was released first, so a single shared queue could
        // hand out the wrong one.
        Assert.Same(b, pool.Take(other, Vector3.Zero, Quaternion.Identity));
        Assert.Same(a, pool.Take(shotTemplate, Vector3.Zero, Quaternion.Identity));

        // Given a component in use: not the template's shape any more, so a new copy is made.
        a.AddComponent<BoxCollider>();
        ObjectPool.Release(a);
        var c = pool.Take(shotTemplate, Vector3.Zero, Quaternion.Identity);
        // The destroyed flags are read only after a step, so destruction need not be immediate.
        _world.Step(Dt);
        Assert.NotSame(a, c);
        Assert.True(a.destroyed);

        // Made without the pool, so although its template is known there, Release must destroy it
        // and not keep it.
        var plain = SceneObject.Instantiate(other);
        ObjectPool.Release(plain);
        _world.Step(Dt);
        Assert.True(plain.destroyed);
    }
}
