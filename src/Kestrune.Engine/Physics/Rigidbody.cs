using System.Numerics;

namespace Kestrune.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (uses mass).</summary>
    Force,
    /// <summary>An acceleration, applied over the next physics step (ignores mass).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (uses mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity (ignores mass).</summary>
    VelocityChange,
}

/// <summary>Axes a rigidbody may not move or turn along.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Marks a moving body. A non-kinematic body falls with gravity, keeps its velocity (less drag) and
/// rests on the world's ground plane; a kinematic one moves only when code moves it
/// (<see cref="MovePosition"/> or its transform). Colliders on the body's object and below it belong
/// to it: their trigger contacts count as the body's and are also reported to its object. Its
/// solid (non-trigger) colliders are pushed out of static ones and, by <see cref="mass"/>, out of
/// other bodies' (see <see cref="PhysicsWorld"/>); there is no other collision response.
/// </summary>
/// <remarks>A disabled rigidbody does not move and does not count as a body for contacts.</remarks>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>A kinematic body ignores gravity and forces; it moves only when code moves it.</summary>
    public bool isKinematic;

    /// <summary>Whether gravity pulls a non-kinematic body (on by default).</summary>
    public bool useGravity = true;

    /// <summary>Axes along which the body does not move or turn.</summary>
    public RigidbodyConstraints constraints;

    [NotCopied] internal Vector3 _pendingAcceleration;
    [NotCopied] internal Vector3 _pendingVelocityChange;
    [NotCopied] internal bool _hasMovePosition;
    [NotCopied] internal Vector3 _movePosition;
    [NotCopied] internal bool _hasMoveRotation;
    [NotCopied] internal Quaternion _moveRotation;
    [NotCopied] internal PhysicsWorld? _physics;
    [NotCopied] internal int _registryIndex;
    [NotCopied] internal bool _registered;
    [NotCopied] internal float _solidMinY, _anyMinY;
    // Solid contacts: the move made by this step's integration, and the solver's bookkeeping.
    [NotCopied] internal Vector3 _stepDelta;
    [NotCopied] internal Vector3 _solveOffset;
    [NotCopied] internal int _solveStamp;
    [NotCopied] internal int _solveSlot;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"Rigidbody on '{name}': ignored mass {value} (must be positive)");
                return;
            }
            _mass = value;
        }
    }

    /// <summary>Linear damping per second: each step the velocity is scaled by <c>max(0, 1 - drag·dt)</c>.</summary>
    public float drag
    {
        get => _drag;
        set => _drag = value >= 0f && float.IsFinite(value) ? value : LogIgnored(nameof(drag), value, _drag);
    }

    /// <summary>Angular damping per second, like <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value >= 0f && float.IsFinite(value) ? value : LogIgnored(nameof(angularDrag), value, _angularDrag);
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            if (!IsFinite(value)) { Log.Error($"Rigidbody on '{name}': ignored non-finite velocity {value}"); return; }
            _velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second (axis times speed).</summary>
    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (!IsFinite(value)) { Log.Error($"Rigidbody on '{name}': ignored non-finite angular velocity {value}"); return; }
            _angularVelocity = value;
        }
    }

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>The body's world rotation (its transform's).</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Adds a force for the next physics step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
        {
            Log.Error($"Rigidbody on '{name}': ignored non-finite force {force}");
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: _pendingVelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: _pendingVelocityChange += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> with an impulse of
    /// <paramref name="explosionForce"/> that falls off linearly to zero at <paramref name="explosionRadius"/>
    /// (nothing beyond it; a radius of 0 or less means no falloff). The direction runs from the
    /// explosion, lowered by <paramref name="upwardsModifier"/>, to the body's position, which lifts
    /// bodies when the modifier is positive. A body at the very center is pushed straight up.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f)
    {
        if (!float.IsFinite(explosionForce) || !IsFinite(explosionPosition) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier))
        {
            Log.Error($"Rigidbody on '{name}': ignored explosion with non-finite input");
            return;
        }
        var bodyPos = transform.position;
        var distance = Vector3.Distance(bodyPos, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = bodyPos - from;
        var len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), ForceMode.Impulse);
    }

    /// <summary>Moves the body to a world position at the next physics step (velocity is kept).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position))
        {
            Log.Error($"Rigidbody on '{name}': ignored non-finite MovePosition {position}");
            return;
        }
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to a world rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Error($"Rigidbody on '{name}': ignored invalid MoveRotation");
            return;
        }
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    protected internal override void OnEnable() => sceneObject.world?.physics.Register(this);

    protected internal override void OnDisable() => _physics?.Unregister(this);

    protected internal override void OnDestroy() => _physics?.Unregister(this);

    /// <summary>One fixed step of motion: pending moves, then forces, gravity, drag and constraints.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var t = transform;
        var from = t.position;
        IntegrateMotion(t, dt, gravity);
        _stepDelta = t.position - from;
    }

    private void IntegrateMotion(Transform t, float dt, Vector3 gravity)
    {
        if (_hasMovePosition)
        {
            _hasMovePosition = false;
            t.position = _movePosition;
        }
        if (_hasMoveRotation)
        {
            _hasMoveRotation = false;
            t.rotation = _moveRotation;
        }
        var accel = _pendingAcceleration;
        var dv = _pendingVelocityChange;
        _pendingAcceleration = default;
        _pendingVelocityChange = default;
        if (isKinematic) return;

        var v = _velocity + dv + accel * dt;
        if (useGravity) v += gravity * dt;
        if (_drag > 0f) v *= MathF.Max(0f, 1f - _drag * dt);
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        if (!IsFinite(v))
        {
            Log.Error($"Rigidbody on '{name}': velocity became non-finite; reset to zero");
            v = Vector3.Zero;
        }
        _velocity = v;
        if (v != Vector3.Zero) t.position += v * dt;

        var w = _angularVelocity;
        if (_angularDrag > 0f) w *= MathF.Max(0f, 1f - _angularDrag * dt);
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        _angularVelocity = w;
        var speed = w.Length();
        if (speed > 1e-9f)
        {
            var q = Quaternion.CreateFromAxisAngle(w / speed, speed * dt);
            t.rotation = Quaternion.Normalize(q * t.rotation);
        }
    }

    private float LogIgnored(string what, float value, float kept)
    {
        Log.Error($"Rigidbody on '{name}': ignored {what} {value}");
        return kept;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
