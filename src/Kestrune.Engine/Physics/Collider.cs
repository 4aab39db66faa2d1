using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Base of every collision volume. A collider takes part in physics while it is enabled on an active
/// object of a running world: it registers with <see cref="World.physics"/> when enabled and leaves
/// when disabled, deactivated or destroyed (its pairs then exit at the next physics step).
/// </summary>
/// <remarks>
/// Contacts are exact for sphere, capsule and oriented box in every combination (box against box by
/// separating axes, capsule against box by segment-to-box distance). Queries (<see cref="PhysicsWorld.OverlapSphere(Vector3, float, int)"/>,
/// raycasts) work on the world <see cref="bounds"/>.
/// </remarks>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    /// <summary>A trigger reports contacts and never blocks.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _physics?.Restructure(this);
        }
    }

    [NotCopied] internal WorldShape _shape;
    [NotCopied] internal bool _valid;
    [NotCopied] internal bool _synced;
    // Waiting in the physics world's list of colliders to sync; its index among the active ones (-1 when none).
    [NotCopied] internal bool _queued;
    [NotCopied] internal int _activeIndex = -1;
    [NotCopied] internal bool _badShapeLogged;
    [NotCopied] internal bool _badPositionLogged;

    [NotCopied] internal Rigidbody? _rb;
    [NotCopied] internal bool _rbKnown;

    [NotCopied] internal PhysicsWorld? _physics;
    [NotCopied] internal Transform? _transform;
    [NotCopied] internal int _registryIndex;
    [NotCopied] internal bool _registered;

    // Colliders are internal to the engine's shape set, so game code cannot add shapes it cannot test.
    internal Collider()
    {
    }

    /// <summary>The world-space box around the collider, from the transform's position, rotation and lossy scale.</summary>
    public Bounds bounds
    {
        get
        {
            if (_sceneObject == null) return default;
            var s = default(WorldShape);
            ComputeShape(transform, ref s, false);
            return s.bounds;
        }
    }

    /// <summary>The rigidbody that moves this collider: the nearest enabled one on its object or an ancestor.</summary>
    public Rigidbody? attachedRigidbody => _sceneObject == null ? null : PhysicsWorld.FindBody(transform);

    /// <summary>Marks the shape as changed so the next step or query recomputes it.</summary>
    protected void ShapeChanged()
    {
        if (_registered) _physics?.Queue(this);
    }

    /// <summary>Fills the world shape; with <paramref name="log"/>, a bad size is reported (once per collider).</summary>
    internal abstract void ComputeShape(Transform t, ref WorldShape shape, bool log);

    internal void LogBadShape(string what)
    {
        if (_badShapeLogged) return;
        _badShapeLogged = true;
        Log.Error($"{GetType().Name} on '{name}': {what}; using 0");
    }

    internal static float ClampSize(float v) => v > 0f ? v : 0f; // NaN and negatives become 0

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    protected internal sealed override void OnEnable()
    {
        var w = sceneObject.world;
        w?.physics.Register(this);
    }

    protected internal sealed override void OnDisable() => _physics?.Unregister(this);

    protected internal sealed override void OnDestroy() => _physics?.Unregister(this);
}

/// <summary>A box volume: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Center of the box in local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Full size of the box in local space (scaled by the transform's lossy scale).</summary>
    public Vector3 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void ComputeShape(Transform t, ref WorldShape s, bool log)
    {
        var size = _size;
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
        {
            if (log) LogBadShape($"box size {size} is not positive");
            size = new Vector3(ClampSize(size.X), ClampSize(size.Y), ClampSize(size.Z));
        }
        var rot = t.rotation;
        var scale = t.lossyScale;
        s.kind = ShapeKind.Box;
        s.p0 = s.p1 = t.TransformPoint(_center);
        s.ax = Vector3.Transform(Vector3.UnitX, rot);
        s.ay = Vector3.Transform(Vector3.UnitY, rot);
        s.az = Vector3.Transform(Vector3.UnitZ, rot);
        s.half = Vector3.Abs(size * scale) * 0.5f;
        s.radius = 0f;
        var e = Vector3.Abs(s.ax) * s.half.X + Vector3.Abs(s.ay) * s.half.Y + Vector3.Abs(s.az) * s.half.Z;
        s.bounds = new Bounds { center = s.p0, extents = e };
    }
}

/// <summary>A sphere volume. The radius is scaled by the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Center of the sphere in local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Radius in local units.</summary>
    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override void ComputeShape(Transform t, ref WorldShape s, bool log)
    {
        var r = _radius;
        if (!(r > 0f))
        {
            if (log) LogBadShape($"radius {r} is not positive");
            r = 0f;
        }
        var scale = t.lossyScale;
        s.kind = ShapeKind.Sphere;
        s.p0 = s.p1 = t.TransformPoint(_center);
        s.radius = r * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        s.bounds = new Bounds { center = s.p0, extents = new Vector3(s.radius) };
    }
}

/// <summary>
/// A capsule volume: a segment along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z) swept
/// by <see cref="radius"/>; <see cref="height"/> is the full length, end caps included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>Full length along the axis, caps included; shorter than two radii it is a sphere.</summary>
    public float height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Error($"CapsuleCollider on '{name}': direction {value} is not 0, 1 or 2; kept {_direction}");
                return;
            }
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void ComputeShape(Transform t, ref WorldShape s, bool log)
    {
        var r = _radius;
        if (!(r > 0f))
        {
            if (log) LogBadShape($"radius {r} is not positive");
            r = 0f;
        }
        var h = _height;
        if (!(h >= 0f))
        {
            if (log) LogBadShape($"height {h} is negative");
            h = 0f;
        }
        var scale = Vector3.Abs(t.lossyScale);
        var rot = t.rotation;
        Vector3 localAxis;
        float axisScale, radiusScale;
        switch (_direction)
        {
            case 0: localAxis = Vector3.UnitX; axisScale = scale.X; radiusScale = MathF.Max(scale.Y, scale.Z); break;
            case 2: localAxis = Vector3.UnitZ; axisScale = scale.Z; radiusScale = MathF.Max(scale.X, scale.Y); break;
            default: localAxis = Vector3.UnitY; axisScale = scale.Y; radiusScale = MathF.Max(scale.X, scale.Z); break;
        }
        var c = t.TransformPoint(_center);
        var wr = r * radiusScale;
        var halfSegment = MathF.Max(h * axisScale * 0.5f - wr, 0f);
        var axis = Vector3.Transform(localAxis, rot);
        s.kind = ShapeKind.Capsule;
        s.p0 = c - axis * halfSegment;
        s.p1 = c + axis * halfSegment;
        s.radius = wr;
        s.bounds = new Bounds { center = c, extents = Vector3.Abs(axis) * halfSegment + new Vector3(wr) };
    }
}

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space. Sphere: <c>p0</c> and <c>radius</c>. Capsule: segment
/// <c>p0</c>–<c>p1</c> and <c>radius</c>. Box: center <c>p0</c>, unit axes <c>ax, ay, az</c>, half sizes <c>half</c>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 p0, p1;
    public float radius;
    public Vector3 ax, ay, az, half;
    public Bounds bounds;

    public readonly bool IsFinite
    {
        get
        {
            var c = bounds.center;
            var e = bounds.extents;
            return float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z)
                && float.IsFinite(e.X) && float.IsFinite(e.Y) && float.IsFinite(e.Z);
        }
    }

    public void Translate(Vector3 d)
    {
        p0 += d;
        p1 += d;
        bounds.center += d;
    }
}
