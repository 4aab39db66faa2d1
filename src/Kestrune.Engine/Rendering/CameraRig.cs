using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Which axes a <see cref="VirtualCamera.followOffset"/> is measured along.</summary>
public enum FollowOffsetSpace
{
    /// <summary>World axes: the view keeps its direction whatever the target does.</summary>
    World,
    /// <summary>The target's own axes, turning and tilting with it.</summary>
    Target,
    /// <summary>The target's heading only (its turn about +Y), so the view stays level.</summary>
    TargetHeading,
}

/// <summary>Where a camera is and how it looks: the unit a rig computes and blends.</summary>
public readonly record struct CameraPose(Vector3 position, Quaternion rotation, float fieldOfView)
{
    /// <summary>A pose between two others; <paramref name="t"/> in 0..1.</summary>
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) => new(
        Vector3.Lerp(a.position, b.position, t),
        Rotations.Slerp(a.rotation, b.rotation, t),
        a.fieldOfView + (b.fieldOfView - a.fieldOfView) * t);
}

/// <summary>
/// One possible view for the <see cref="CameraBrain"/>: it follows a target at an offset and aims at
/// another (or keeps its own transform's position and rotation when it has none). Of every shown
/// virtual camera, the one with the highest <see cref="priority"/> drives the real camera; on a tie,
/// the one shown or given its priority most recently.
/// </summary>
public class VirtualCamera : Behaviour
{
    private static long _stampCounter;

    private int _priority = 10;
    [NotCopied] internal long _stamp;
    [NotCopied] private RenderRegistry? _registry;
    [NotCopied] private bool _hasState;
    [NotCopied] private CameraPose _state;

    /// <summary>What the view follows (null: the view stays at its own transform's position).</summary>
    public Transform? follow;

    /// <summary>Where the view sits relative to <see cref="follow"/>, along the axes of <see cref="followOffsetSpace"/>.</summary>
    public Vector3 followOffset = new(0f, 10f, -8f);

    public FollowOffsetSpace followOffsetSpace = FollowOffsetSpace.World;

    /// <summary>
    /// How much of the target's position the view follows on each world axis: 1 follows it, 0 keeps the
    /// view on the offset alone along that axis (a ground framed wall to wall, whatever the target does).
    /// </summary>
    public Vector3 followWeight = Vector3.One;

    /// <summary>What the view aims at (null: the view keeps its own transform's rotation).</summary>
    public Transform? lookAt;

    /// <summary>World offset of the aim point from <see cref="lookAt"/>.</summary>
    public Vector3 lookAtOffset;

    /// <summary>About how many seconds the view takes to catch up with a moving follow target (0: at once).</summary>
    public float damping;

    /// <summary>Vertical field of view in degrees given to the camera while this view drives it.</summary>
    public float fieldOfView = 60f;

    /// <summary>Higher wins. Changing it counts as a fresh activation for ties.</summary>
    public int priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            _stamp = ++_stampCounter;
        }
    }

    /// <summary>The pose this view computed last (valid once it was updated by a brain).</summary>
    public CameraPose state => _hasState ? _state : OwnPose();

    /// <summary>Moves this view ahead of the others on a tie, as if it was just shown.</summary>
    public void MoveToTopOfPrioritySubqueue() => _stamp = ++_stampCounter;

    /// <summary>Forget the damped position, so the next update jumps straight to the target.</summary>
    public void Snap() => _hasState = false;

    protected internal override void OnEnable()
    {
        _stamp = ++_stampCounter;
        _hasState = false;
        var w = sceneObject.world;
        if (w == null) return;
        _registry = RenderRegistry.For(w);
        _registry.virtualCameras.Add(this);
    }

    protected internal override void OnDisable()
    {
        _registry?.virtualCameras.Remove(this);
        _registry = null;
    }

    private CameraPose OwnPose() => new(transform.position, transform.rotation, fieldOfView);

    /// <summary>Computes this frame's pose; called by the brain once per frame for every shown view.</summary>
    internal CameraPose UpdateState(float dt)
    {
        var t = transform;
        Vector3 desired;
        if (follow != null && !follow.destroyed)
        {
            var offset = followOffsetSpace switch
            {
                FollowOffsetSpace.Target => Vector3.Transform(followOffset, follow.rotation),
                FollowOffsetSpace.TargetHeading => Vector3.Transform(followOffset, HeadingOf(follow.rotation)),
                _ => followOffset,
            };
            desired = follow.position * followWeight + offset;
        }
        else
        {
            desired = t.position;
        }

        var pos = desired;
        if (_hasState && damping > 0f && dt > 0f)
        {
            float k = 1f - MathF.Exp(-dt * 4f / damping);
            pos = Vector3.Lerp(_state.position, desired, k);
        }

        Quaternion rot;
        if (lookAt != null && !lookAt.destroyed)
        {
            var dir = lookAt.position + lookAtOffset - pos;
            rot = dir.LengthSquared() > 1e-10f ? Rotations.LookRotation(dir, Vector3.UnitY) : t.rotation;
        }
        else
        {
            rot = t.rotation;
        }

        if (follow != null || lookAt != null) t.SetPositionAndRotation(pos, rot);
        _state = new CameraPose(pos, rot, fieldOfView);
        _hasState = true;
        return _state;
    }

    private static Quaternion HeadingOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        f.Y = 0f;
        return f.LengthSquared() < 1e-10f ? Quaternion.Identity : Rotations.LookRotation(f, Vector3.UnitY);
    }
}

/// <summary>
/// Drives its object (normally the one with the <see cref="Camera"/>) from the best shown
/// <see cref="VirtualCamera"/>, blending smoothly for <see cref="blendTime"/> seconds when the best one
/// changes, and adds a position shake on top. Runs in LateUpdate, after everything has moved.
/// </summary>
public class CameraBrain : Behaviour
{
    [NotCopied] private VirtualCamera? _live;
    [NotCopied] private VirtualCamera? _from;
    [NotCopied] private CameraPose _fromSnapshot;
    [NotCopied] private CameraPose _output;
    [NotCopied] private bool _hasOutput;
    [NotCopied] private float _blendElapsed;
    [NotCopied] private float _blendDuration;
    [NotCopied] private Vector3 _appliedShake;

    // Shake state: the offset moves from one random point to the next, one segment per vibration.
    [NotCopied] private bool _shaking;
    [NotCopied] private float _shakeElapsed;
    [NotCopied] private float _shakeDuration;
    [NotCopied] private int _shakeSegments;
    [NotCopied] private int _shakeSegment;
    [NotCopied] private Vector3 _shakeStrength;
    [NotCopied] private float _shakeRandomness;
    [NotCopied] private bool _shakeFade;
    [NotCopied] private Vector3 _shakeFrom;
    [NotCopied] private Vector3 _shakeTo;

    /// <summary>Seconds a change of view takes (0: cut).</summary>
    public float blendTime = 0.5f;

    /// <summary>Use real time, so the rig keeps moving while game time is stopped.</summary>
    public bool ignoreTimeScale;

    /// <summary>The view that drives (or is blending in to drive) the camera.</summary>
    public VirtualCamera? activeVirtualCamera => _live;

    public bool isBlending => _live != null && _blendElapsed < _blendDuration;

    /// <summary>0..1 progress of the current blend (1 when not blending).</summary>
    public float blendProgress => _blendDuration <= 0f ? 1f : Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f);

    public bool isShaking => _shaking;

    /// <summary>The shake offset applied this frame (world units).</summary>
    public Vector3 shakeOffset => _appliedShake;

    /// <summary>
    /// Shakes the camera's position for <paramref name="duration"/> seconds by up to
    /// <paramref name="strength"/> units, <paramref name="vibrato"/> moves per second, each new direction
    /// within <paramref name="randomness"/> degrees of the reverse of the last; fading out by default.
    /// A new shake replaces one in progress. The camera ends exactly where the rig puts it.
    /// </summary>
    public void Shake(float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>A shake with a strength per axis.</summary>
    public void Shake(float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        if (!float.IsFinite(duration) || duration <= 0f || !float.IsFinite(strength.X + strength.Y + strength.Z))
        {
            Log.Error($"Ignored camera shake with duration {duration} and strength {strength}");
            return;
        }
        _shaking = true;
        _shakeElapsed = 0f;
        _shakeDuration = duration;
        // At least out and back again, however short the shake.
        _shakeSegments = Math.Max(2, (int)MathF.Round(Math.Max(vibrato, 1) * duration));
        _shakeSegment = 0;
        _shakeStrength = Vector3.Abs(strength);
        _shakeRandomness = Math.Clamp(randomness, 0f, 180f);
        _shakeFade = fadeOut;
        _shakeFrom = _appliedShake;
        _shakeTo = NextShakeTarget(Vector3.Zero, 0);
    }

    /// <summary>Stops a shake at once; the camera returns to the rig's pose on the next frame.</summary>
    public void StopShake() => _shaking = false;

    protected internal override void OnDisable()
    {
        RemoveShake();
        _live = null;
        _hasOutput = false;
    }

    protected internal override void LateUpdate()
    {
        var w = sceneObject.world;
        if (w == null) return;
        float dt = ignoreTimeScale ? w.unscaledDeltaTime : w.deltaTime;

        var list = RenderRegistry.For(w).virtualCameras.AsSpan();
        VirtualCamera? best = null;
        foreach (var v in list)
        {
            v.UpdateState(dt);
            if (best == null || v.priority > best.priority || (v.priority == best.priority && v._stamp > best._stamp)) best = v;
        }

        var t = transform;
        var rest = t.position - _appliedShake;

        if (best != _live)
        {
            if (_live != null && best != null && _hasOutput && blendTime > 0f)
            {
                // Mid-blend changes start from where the camera is now; otherwise from the old view, live.
                bool midBlend = _blendElapsed < _blendDuration;
                _from = midBlend || !_live.isActiveAndEnabled ? null : _live;
                _fromSnapshot = _output;
                _blendElapsed = 0f;
                _blendDuration = blendTime;
            }
            else
            {
                _from = null;
                _blendElapsed = _blendDuration = 0f;
            }
            _live = best;
        }

        if (_live != null)
        {
            var target = _live.state;
            if (_blendElapsed < _blendDuration)
            {
                _blendElapsed += dt;
                var from = _from != null && _from.isActiveAndEnabled ? _from.state : _fromSnapshot;
                float k = Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f);
                _output = CameraPose.Lerp(from, target, EaseInOut(k));
            }
            else
            {
                _from = null;
                _output = target;
            }
            _hasOutput = true;
            rest = _output.position;
            t.rotation = _output.rotation;
            if (TryGetComponent<Camera>(out var cam)) cam.fieldOfView = _output.fieldOfView;
        }

        _appliedShake = AdvanceShake(dt);
        t.position = rest + _appliedShake;
    }

    private void RemoveShake()
    {
        if (_appliedShake == Vector3.Zero || _sceneObject == null) return;
        transform.position -= _appliedShake;
        _appliedShake = Vector3.Zero;
        _shaking = false;
    }

    private Vector3 AdvanceShake(float dt)
    {
        if (!_shaking) return Vector3.Zero;
        _shakeElapsed += dt;
        if (_shakeElapsed >= _shakeDuration)
        {
            _shaking = false;
            return Vector3.Zero;
        }
        float seg = _shakeDuration / _shakeSegments;
        while (_shakeElapsed >= (_shakeSegment + 1) * seg && _shakeSegment < _shakeSegments - 1)
        {
            _shakeSegment++;
            _shakeFrom = _shakeTo;
            _shakeTo = _shakeSegment == _shakeSegments - 1 ? Vector3.Zero : NextShakeTarget(_shakeFrom, _shakeSegment);
        }
        float k = Math.Clamp((_shakeElapsed - _shakeSegment * seg) / seg, 0f, 1f);
        return Vector3.Lerp(_shakeFrom, _shakeTo, k);
    }

    private Vector3 NextShakeTarget(Vector3 previous, int segment)
    {
        var random = sceneObject.world?.random ?? World.Current?.random;
        Vector3 dir;
        if (random == null) dir = Vector3.UnitX;
        else if (previous.LengthSquared() < 1e-12f) dir = random.onUnitSphere;
        else
        {
            var back = -Vector3.Normalize(previous);
            var axis = Vector3.Cross(back, random.onUnitSphere);
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(back, MathF.Abs(back.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            float angle = random.Range(-_shakeRandomness, _shakeRandomness) * Rotations.Deg2Rad;
            dir = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
        }
        float fade = _shakeFade ? (float)(_shakeSegments - segment) / _shakeSegments : 1f;
        return dir * _shakeStrength * fade;
    }

    private static float EaseInOut(float t) => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
}
