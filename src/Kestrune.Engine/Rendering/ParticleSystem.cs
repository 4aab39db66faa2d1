using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// A burst or stream of small coloured billboards or cubes. Particles are simulated in the world step
/// (Update, game time) with the world's random source, in a buffer of <see cref="maxParticles"/>
/// allocated once; the desktop renderer reads <see cref="particles"/>.
/// </summary>
/// <remarks>
/// A system plays when shown if <see cref="playOnAwake"/> is set, emits its bursts and its
/// <see cref="rateOverTime"/> stream for <see cref="duration"/> seconds (again and again when
/// <see cref="looping"/>), and has finished once it no longer emits and its last particle died
/// (then <see cref="stopAction"/> runs). Hiding the object clears it.
/// </remarks>
public class ParticleSystem : Behaviour
{
    [NotCopied] private Particle[]? _buffer;
    [NotCopied] private int _count;
    [NotCopied] private bool _playing;
    [NotCopied] private bool _emitting;
    [NotCopied] private bool _everPlayed;
    [NotCopied] private float _time;
    [NotCopied] private float _rateCarry;
    [NotCopied] private RenderRegistry? _registry;
    [NotCopied] private MainModule? _main;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool looping;
    /// <summary>Starts playing whenever the object is shown.</summary>
    public bool playOnAwake = true;
    /// <summary>Most particles alive at once; further emission is dropped.</summary>
    public int maxParticles = 1000;

    public FloatRange startLifetime = 1f;
    public FloatRange startSpeed = 5f;
    public FloatRange startSize = 0.2f;
    /// <summary>Start rotation in degrees.</summary>
    public FloatRange startRotation = 0f;
    /// <summary>Spin in degrees per second.</summary>
    public FloatRange angularVelocity = 0f;
    public MinMaxColor startColor = Color.white;
    /// <summary>Multiple of the standard gravity (9.81 units/s² down) applied to the particles.</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second (0: none).</summary>
    public float drag;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];

    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 0.25f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle = 25f;
    public Vector3 shapeBoxSize = Vector3.One;

    /// <summary>Multiplies the start colour over each particle's life (null: unchanged).</summary>
    public Gradient? colorOverLifetime;

    /// <summary>Scales each particle from <see cref="sizeAtStart"/> to <see cref="sizeAtEnd"/> of its start size over its life.</summary>
    public bool sizeOverLifetime;
    public float sizeAtStart = 1f;
    public float sizeAtEnd;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Image drawn on billboards (null: soft round dot).</summary>
    public Texture2D? texture;
    /// <summary>Draw without light or shade.</summary>
    public bool unlit = true;
    public ParticleStopAction stopAction;
    /// <summary>Simulate in real time (effects on pause screens).</summary>
    public bool useUnscaledTime;

    /// <summary>The settings in the shape effects code expects (<c>ps.main.startColor = ...</c>).</summary>
    public MainModule main => _main ??= new MainModule(this);

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>, or the end of a non-looping cycle.</summary>
    public bool isPlaying => _playing;

    /// <summary>Still producing new particles.</summary>
    public bool isEmitting => _emitting;

    /// <summary>Not playing and no particle left.</summary>
    public bool isStopped => !_playing && _count == 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The live particles in simulation space (see <see cref="ToWorldPosition"/>). Don't keep the span across frames.</summary>
    public ReadOnlySpan<Particle> particles => _buffer == null ? default : new ReadOnlySpan<Particle>(_buffer, 0, _count);

    /// <summary>Playing or still has particles; with children, any system below counts too.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren) return false;
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true))
        {
            if (ps != this && (ps._playing || ps._count > 0)) return true;
        }
        return false;
    }

    /// <summary>Starts (or restarts) the cycle: bursts fire again from the beginning. Children play too by default.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var ps in GetComponentsInChildren<ParticleSystem>()) ps.PlaySelf();
        }
        else PlaySelf();
    }

    private void PlaySelf()
    {
        if (destroyed) return;
        _playing = true;
        _emitting = true;
        _everPlayed = true;
        _time = 0f;
        _rateCarry = 0f;
        _burstStartOfCycle = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren)
        {
            foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) ps.StopSelf(clear);
        }
        else StopSelf(clear);
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) ps._count = 0;
        }
        else _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var random = sceneObject.world?.random ?? World.Current?.random;
        if (random == null) return;
        EmitParticles(count, random);
    }

    /// <summary>The world position of a particle of this system.</summary>
    public Vector3 ToWorldPosition(in Particle p) =>
        simulationSpace == ParticleSimulationSpace.World ? p.position : transform.TransformPoint(p.position);

    /// <summary>The world size of a particle: its size, scaled by the object's scale when simulated locally (world particles took it at birth).</summary>
    public float ToWorldSize(in Particle p) =>
        simulationSpace == ParticleSimulationSpace.World ? p.size : p.size * UniformScale();

    protected internal override void OnEnable()
    {
        var w = sceneObject.world;
        if (w != null)
        {
            _registry = RenderRegistry.For(w);
            _registry.particleSystems.Add(this);
        }
        if (playOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        _registry?.particleSystems.Remove(this);
        _registry = null;
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    protected internal override void Update()
    {
        var w = sceneObject.world;
        if (w == null) return;
        float dt = useUnscaledTime ? w.unscaledDeltaTime : w.deltaTime;
        if (dt <= 0f) return;
        bool hadSomething = _playing || _count > 0;
        if (_count > 0) Simulate(dt);
        if (_emitting) EmitFor(dt, w.random);
        if (hadSomething && !_playing && _count == 0 && _everPlayed) Finished();
    }

    private void Simulate(float dt)
    {
        var buf = _buffer!;
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
        {
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(transform.rotation));
        }
        float dragK = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var fall = gravity * dt;
        var grad = colorOverLifetime;
        // Without a curve a particle keeps the colour and size it was born with (set at emission).
        bool sizing = sizeOverLifetime;
        float sizeFrom = sizeAtStart, sizeSpan = sizeAtEnd - sizeAtStart;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref buf[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Swap-remove keeps the buffer dense; order stays deterministic.
                buf[i] = buf[--_count];
                continue;
            }
            p.velocity = (p.velocity + fall) * dragK;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            if (grad != null || sizing)
            {
                float t = p.age / p.lifetime;
                if (grad != null) p.color = p.startColor * grad.Evaluate(t);
                if (sizing) p.size = p.startSize * (sizeFrom + sizeSpan * t);
            }
            i++;
        }
    }

    [NotCopied] private bool _burstStartOfCycle;

    private void EmitFor(float dt, GameRandom random)
    {
        float cycle = MathF.Max(duration, 1e-3f);
        float remaining = dt;
        // Walk the frame's time cycle by cycle, so bursts fire once per cycle whatever the frame rate.
        while (remaining > 0f && _emitting)
        {
            float step = MathF.Min(remaining, cycle - _time);
            float from = _time, to = _time + step;
            FireBursts(from, to, random);
            _rateCarry += rateOverTime * step;
            if (_rateCarry >= 1f)
            {
                int n = (int)_rateCarry;
                _rateCarry -= n;
                EmitParticles(n, random);
            }
            _time = to;
            remaining -= step;
            if (_time >= cycle - 1e-6f)
            {
                if (looping)
                {
                    _time = 0f;
                    _burstStartOfCycle = true;
                }
                else
                {
                    _time = cycle;
                    _emitting = false;
                    _playing = false;
                }
            }
        }
    }

    private void FireBursts(float from, float to, GameRandom random)
    {
        var list = bursts;
        if (list == null || list.Length == 0) return;
        bool includeFrom = _burstStartOfCycle;
        _burstStartOfCycle = false;
        for (int b = 0; b < list.Length; b++)
        {
            ref readonly var burst = ref list[b];
            int cycles = Math.Max(1, burst.cycleCount);
            for (int c = 0; c < cycles; c++)
            {
                float at = burst.time + c * MathF.Max(burst.repeatInterval, 0f);
                if ((at > from || (includeFrom && at >= from)) && at <= to)
                {
                    int n = burst.maxCount > burst.minCount ? random.Range(burst.minCount, burst.maxCount + 1) : burst.minCount;
                    EmitParticles(n, random);
                }
            }
        }
    }

    private void EmitParticles(int n, GameRandom random)
    {
        int cap = Math.Max(0, maxParticles);
        if (_buffer == null || _buffer.Length != cap)
        {
            // Allocated on first emission and again only if maxParticles changes.
            var old = _buffer;
            _buffer = new Particle[cap];
            _count = Math.Min(_count, cap);
            if (old != null) Array.Copy(old, _buffer, _count);
        }
        n = Math.Min(n, cap - _count);
        if (n <= 0) return;
        var t = transform;
        bool world = simulationSpace == ParticleSimulationSpace.World;
        Matrix4x4 m = world ? t.localToWorldMatrix : Matrix4x4.Identity;
        Quaternion rot = world ? t.rotation : Quaternion.Identity;
        float scale = world ? UniformScale() : 1f;
        for (int k = 0; k < n; k++)
        {
            ShapePoint(random, out var localPos, out var localDir);
            ref var p = ref _buffer[_count++];
            float speed = startSpeed.Draw(random);
            p.position = world ? Vector3.Transform(localPos, m) : localPos;
            p.velocity = (world ? Vector3.Transform(localDir, rot) : localDir) * speed;
            p.lifetime = MathF.Max(startLifetime.Draw(random), 1e-4f);
            p.age = 0f;
            p.startSize = startSize.Draw(random) * scale;
            p.size = sizeOverLifetime ? p.startSize * sizeAtStart : p.startSize;
            p.rotation = startRotation.Draw(random);
            p.angularVelocity = angularVelocity.Draw(random);
            p.startColor = startColor.Draw(random);
            p.color = colorOverLifetime != null ? p.startColor * colorOverLifetime.Evaluate(0f) : p.startColor;
        }
    }

    private void ShapePoint(GameRandom random, out Vector3 pos, out Vector3 dir)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            {
                var u = random.insideUnitSphere;
                pos = u * shapeRadius;
                dir = u.LengthSquared() > 1e-8f ? Vector3.Normalize(u) : random.onUnitSphere;
                return;
            }
            case ParticleShape.Cone:
            {
                var u = random.insideUnitCircle;
                pos = new Vector3(u.X * shapeRadius, u.Y * shapeRadius, 0f);
                float tan = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * Rotations.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(u.X * tan, u.Y * tan, 1f));
                return;
            }
            case ParticleShape.Box:
                pos = new Vector3(random.Range(-0.5f, 0.5f) * shapeBoxSize.X, random.Range(-0.5f, 0.5f) * shapeBoxSize.Y, random.Range(-0.5f, 0.5f) * shapeBoxSize.Z);
                dir = Vector3.UnitZ;
                return;
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                return;
        }
    }

    private float UniformScale()
    {
        var s = transform.lossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    private void Finished()
    {
        switch (stopAction)
        {
            case ParticleStopAction.Destroy:
                // A pooled effect goes back to its pool instead.
                ObjectPool.Release(sceneObject);
                break;
            case ParticleStopAction.Disable:
                sceneObject.SetActive(false);
                break;
        }
    }

    /// <summary>The main settings of a system as one object (writes go straight to the system).</summary>
    public sealed class MainModule
    {
        private readonly ParticleSystem _ps;

        internal MainModule(ParticleSystem ps) => _ps = ps;

        public MinMaxColor startColor { get => _ps.startColor; set => _ps.startColor = value; }
        public FloatRange startSize { get => _ps.startSize; set => _ps.startSize = value; }
        public FloatRange startSpeed { get => _ps.startSpeed; set => _ps.startSpeed = value; }
        public FloatRange startLifetime { get => _ps.startLifetime; set => _ps.startLifetime = value; }
        public FloatRange startRotation { get => _ps.startRotation; set => _ps.startRotation = value; }
        public float duration { get => _ps.duration; set => _ps.duration = value; }
        public bool loop { get => _ps.looping; set => _ps.looping = value; }
        public bool playOnAwake { get => _ps.playOnAwake; set => _ps.playOnAwake = value; }
        public float gravityModifier { get => _ps.gravityModifier; set => _ps.gravityModifier = value; }
        public int maxParticles { get => _ps.maxParticles; set => _ps.maxParticles = value; }
        public ParticleSimulationSpace simulationSpace { get => _ps.simulationSpace; set => _ps.simulationSpace = value; }
        public ParticleStopAction stopAction { get => _ps.stopAction; set => _ps.stopAction = value; }
    }
}
