using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>
/// One physics step with N colliders at constant density: a tenth are static trigger spheres, the rest
/// spheres and boxes on kinematic bodies that move every step, so pairs keep entering and exiting.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    internal sealed class StayCounter : Behaviour
    {
        public int stays;
        protected internal override void OnTriggerStay(Collider other) => stays++;
    }

    [Params(100, 1000, 5000)]
    public int N;

    private World _world = null!;
    private Rigidbody[] _movers = null!;
    private Vector3[] _home = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.physics.groundEnabled = false;
        var random = new Random(3);
        float side = MathF.Sqrt(N) * 3f; // one collider per 9 m²
        var movers = new List<Rigidbody>();
        var home = new List<Vector3>();
        for (int i = 0; i < N; i++)
        {
            var p = new Vector3(random.NextSingle() * side, 0f, random.NextSingle() * side);
            var o = new SceneObject("c" + i);
            o.transform.position = p;
            if (i % 10 == 0)
            {
                var t = o.AddComponent<SphereCollider>();
                t.radius = 1.5f;
                t.isTrigger = true;
                o.AddComponent<StayCounter>();
                continue;
            }
            if (i % 2 == 0) o.AddComponent<SphereCollider>().radius = 0.5f;
            else o.AddComponent<BoxCollider>().size = Vector3.One;
            o.AddComponent<StayCounter>();
            var rb = o.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            movers.Add(rb);
            home.Add(p);
        }
        _movers = [.. movers];
        _home = [.. home];
        // Warm up so that every buffer has reached its working size.
        for (int i = 0; i < 200; i++) Step();
    }

    [Benchmark]
    public int Step()
    {
        _step++;
        float a = _step * 0.05f;
        for (int i = 0; i < _movers.Length; i++)
        {
            float phase = a + i;
            _movers[i].MovePosition(_home[i] + new Vector3(MathF.Sin(phase) * 2f, 0f, MathF.Cos(phase) * 2f));
        }
        _world.physics.Step(0.02f);
        return _world.physics.contactCount;
    }
}

/// <summary>OverlapSphere among 5,000 colliders, with and without picking up moved transforms first.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private const int Count = 5000;

    [Params(true, false)]
    public bool AutoSync;

    private World _world = null!;
    private readonly Collider[] _results = new Collider[64];
    private Vector3[] _centers = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var random = new Random(5);
        float side = MathF.Sqrt(Count) * 3f;
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("c" + i);
            o.transform.position = new Vector3(random.NextSingle() * side, 0f, random.NextSingle() * side);
            if (i % 2 == 0) o.AddComponent<SphereCollider>().radius = 0.5f;
            else o.AddComponent<BoxCollider>().size = Vector3.One;
        }
        _centers = new Vector3[256];
        for (int i = 0; i < _centers.Length; i++) _centers[i] = new Vector3(random.NextSingle() * side, 0f, random.NextSingle() * side);
        _world.physics.autoSyncTransforms = AutoSync;
        _world.physics.SyncTransforms();
    }

    [Benchmark]
    public int OverlapSphere()
    {
        _next = (_next + 1) & 255;
        return _world.physics.OverlapSphereNonAlloc(_centers[_next], 3f, _results);
    }
}

/// <summary>
/// One physics step of a crowd: N enemy trigger spheres on kinematic bodies packed into a fixed
/// 20 × 20 m area, every one moving each step. Enemies sit on a layer kept apart from itself, as the
/// content sets it; one in twenty is a player-like trigger on the default layer that meets them all.
/// With <see cref="Solid"/> every enemy also carries a solid-only sphere on a crowd layer, so the
/// crowd pushes itself apart. <see cref="AllPairs"/> is the same motion with every pair tested.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    private const int EnemyLayer = 8, CrowdLayer = 11;
    private const float Side = 20f;

    [Params(250, 500, 1000, 2000)]
    public int N;

    [Params(false, true)]
    public bool Solid;

    private World _world = null!;
    private Rigidbody[] _movers = null!;
    private Vector3[] _home = null!;
    private Collider[] _volumes = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var physics = _world.physics;
        physics.groundEnabled = false;
        physics.IgnoreLayerCollision(EnemyLayer, EnemyLayer);
        for (int l = 0; l < Layers.Count; l++)
        {
            if (l != CrowdLayer) physics.IgnoreLayerCollision(CrowdLayer, l);
        }
        var random = new Random(7);
        _movers = new Rigidbody[N];
        _home = new Vector3[N];
        _volumes = new Collider[N];
        for (int i = 0; i < N; i++)
        {
            var p = new Vector3(random.NextSingle() * Side, 0f, random.NextSingle() * Side);
            var o = new SceneObject("e" + i);
            o.transform.position = p;
            bool enemy = i % 20 != 0;
            if (enemy) o.layer = EnemyLayer;
            var volume = o.AddComponent<SphereCollider>();
            volume.radius = 0.45f;
            volume.isTrigger = true;
            o.AddComponent<PhysicsBenchmarks.StayCounter>();
            var rb = o.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            if (Solid && enemy)
            {
                var solid = new SceneObject("solid", o.transform) { layer = CrowdLayer };
                solid.AddComponent<SphereCollider>().radius = 0.35f;
            }
            _movers[i] = rb;
            _home[i] = p;
            _volumes[i] = volume;
        }
        for (int i = 0; i < 200; i++) Step();
    }

    private void Move()
    {
        _step++;
        float a = _step * 0.05f;
        for (int i = 0; i < _movers.Length; i++)
        {
            float phase = a + i;
            _movers[i].MovePosition(_home[i] + new Vector3(MathF.Sin(phase), 0f, MathF.Cos(phase)));
        }
    }

    [Benchmark]
    public int Step()
    {
        Move();
        _world.physics.Step(0.02f);
        return _world.physics.contactCount;
    }

    /// <summary>The floor any broad phase must beat: the same moves, then every pair's exact test.</summary>
    [Benchmark]
    public int AllPairs()
    {
        Move();
        for (int i = 0; i < _movers.Length; i++) _movers[i].Integrate(0.02f, default);
        _world.physics.SyncTransforms();
        int pairs = 0;
        var v = _volumes;
        for (int i = 0; i < v.Length; i++)
        {
            for (int j = i + 1; j < v.Length; j++)
            {
                if (Narrowphase.Overlap(v[i]._shape, v[j]._shape)) pairs++;
            }
        }
        return pairs;
    }
}
