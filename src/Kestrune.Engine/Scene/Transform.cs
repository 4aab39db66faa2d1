/*
 * Stores a node's local pose and tree links, and works out world values when they are asked for.
 * Writing a pose calls MarkDirty, which bumps the version, queues colliders and marks the subtree
 * stale; reading a world value calls Refresh, which brings the ancestors up to date first.
 * World-space setters convert through the parent and end up storing local values. SetParent checks
 * the move and lets SceneObject.Reparent change the links, then restores the placement if asked.
 * Matrices follow the row-vector order of System.Numerics: local first, then parent.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Space for <see cref="Transform.Rotate(Vector3, Space)"/> and friends.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy.
/// World values are derived from the local ones and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    /// <summary>
    /// Kept finite and of unit length: the setters normalize what they store, and Refresh builds
    /// its matrix on that.
    /// </summary>
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// The two sides of a link must change together: a transform with a parent also stands in that
    /// parent's _children. The list order is the sibling order that searches and depth-first walks
    /// follow.
    /// </summary>
    internal Transform? _parent;
    internal readonly List<Transform> _children = [];
    // The colliders registered on this object: a move queues them for their physics world's next sync.
    internal List<Collider>? _colliders;

    /// <summary>
    /// Callers check that _colliders is not null first. Colliders without a physics world are
    /// passed over.
    /// </summary>
    private void QueueColliders()
    {
        var list = _colliders!;
        for (int i = 0; i < list.Count; i++) list[i]._physics?.Queue(list[i]);
    }

    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is set, the transforms below are stale too. A child's Refresh cleans its
    /// ancestors first, so a clean child implies clean ancestors, and MarkDirty relies on this to
    /// stop early.
    /// </summary>
    private bool _dirty = true;
    // The inverse is made on demand and kept until the transform or one above it changes: placing many
    // children in world space under one still parent (a crowd under its container) inverts once.
    private bool _inverseValid;

    /// <summary>Bumped on every change of this transform or one above it; renderers and caches compare it.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            // A bad value is logged and the old one kept, since a single NaN would spread into the
            // world matrix of each descendant.
            if (!IsFinite(value)) { Log.Error($"Transform '{name}': ignored non-finite local position {value}"); return; }
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // One sum tests four parts: NaN and infinity survive addition, and opposite infinities
            // add up to NaN.
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W)) { Log.Error($"Transform '{name}': ignored non-finite rotation"); return; }
            // A quaternion of nearly zero length has no direction to normalize, so it becomes
            // identity: (0,0,0,0) turns into (0,0,0,1), as does (0,0,0,2) through normalizing.
            _localRotation = value.LengthSquared() > 1e-12f ? Quaternion.Normalize(value) : Quaternion.Identity;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value)) { Log.Error($"Transform '{name}': ignored non-finite scale {value}"); return; }
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Has to run before the flag is read, because a refresh that recomputes the matrix
            // also drops the cached inverse.
            Refresh();
            if (!_inverseValid)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseValid = true;
            }
            return _worldToLocal;
        }
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (!IsFinite(value)) { Log.Error($"Transform '{name}': ignored non-finite position {value}"); return; }
            // Stored in the parent's space: under an unrotated parent at (5,0,0) with scale 2,
            // setting (9,0,0) stores (2,0,0). The localPosition setter then checks the result
            // again and sends the change notice.
            localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            // Undoes the product in Refresh, where world equals parent times local. The operands
            // cannot be swapped, since quaternion products depend on order.
            localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>The scale in world space, ignoring shear.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies axis by axis up to the root on each call, with no cache and no regard to
            // rotations: (1,2,1) under a parent of (3,3,3) gives (3,6,3).
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Replaces the whole rotation with the shortest turn from the world axis, so an earlier
        // twist about the new direction is not kept.
        set => rotation = FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Both at once: what setting <see cref="position"/> then <see cref="rotation"/> does, with one change notice.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        bool placed = IsFinite(worldPosition);
        if (!placed) Log.Error($"Transform '{name}': ignored non-finite position {worldPosition}");
        // A rejected position falls back to the current local one, and the rotation is still
        // applied. Each half of the pose is accepted or refused separately.
        var localPos = !placed ? _localPosition : _parent == null ? worldPosition : _parent.InverseTransformPoint(worldPosition);
        var localRot = _parent == null ? worldRotation : Quaternion.Inverse(_parent.rotation) * worldRotation;
        SetLocal(placed, localPos, localRot);
    }

    /// <summary>Both at once: what setting <see cref="localPosition"/> then <see cref="localRotation"/> does, with one change notice.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot) => SetLocal(true, localPos, localRot);

    // A moving object tells its children and colliders once, not once per part of its pose.
    private void SetLocal(bool place, Vector3 localPos, Quaternion localRot)
    {
        // Tested here for local callers, and again for world callers because a finite world
        // position can leave the finite range when converted through the parent.
        if (place && !IsFinite(localPos))
        {
            Log.Error($"Transform '{name}': ignored non-finite local position {localPos}");
            place = false;
        }
        bool turn = float.IsFinite(localRot.X + localRot.Y + localRot.Z + localRot.W);
        if (!turn) Log.Error($"Transform '{name}': ignored non-finite rotation");
        if (place) _localPosition = localPos;
        if (turn) _localRotation = localRot.LengthSquared() > 1e-12f ? Quaternion.Normalize(localRot) : Quaternion.Identity;
        // One notice covers both parts, and none is sent when both were refused.
        if (place || turn) MarkDirty();
    }

    /// <summary>
    /// The three kinds of conversion differ in what they apply. For an unrotated transform at
    /// (5,0,0) with scale 2, local (1,0,0) becomes (7,0,0) as a point, (1,0,0) as a direction and
    /// (2,0,0) as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // A Self translation is turned but not scaled, so its length is in world units even under
        // a scaled parent.
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by Euler angles in degrees, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rotations.Euler(eulers);
        // In a quaternion product the right factor acts first. Putting q on the right turns about
        // the object's own axes; putting it on the left of the world rotation turns about world
        // axes.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        // A local axis is first brought into world space, so one world-space product serves both
        // cases. The angle is in degrees.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(relativeTo == Space.Self ? TransformDirection(axis) : axis), angle * Rotations.Deg2Rad);
        rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * Rotations.Deg2Rad);
        // Turns the offset from the point, then adds the point back. Around the origin, 90 degrees
        // about Y takes (1,0,0) to (0,0,-1). The next line turns the object itself by the same
        // amount.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target at the object's own position gives no direction, so the rotation is left alone.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root of its world).
    /// With <paramref name="worldPositionStays"/> the world placement is kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (destroyed) throw new InvalidOperationException($"SetParent on destroyed object '{name}'");
        if (newParent != null && newParent.destroyed) throw new ArgumentException($"Cannot parent '{name}' under destroyed object '{newParent.name}'", nameof(newParent));
        if (newParent == _parent) return;
        // Climbs from the new parent to its root. Meeting this transform there would close a loop,
        // and walks up or down the tree would no longer end.
        for (var p = newParent; p != null; p = p._parent)
        {
            if (p == this) throw new ArgumentException($"Cannot parent '{name}' under itself or its own child '{newParent!.name}'", nameof(newParent));
        }

        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            // Read before Reparent, since these values depend on the old parent chain.
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }

        sceneObject.Reparent(newParent);
        // Colliders below may now belong to another body.
        sceneObject.world?.physics.Relink(this);

        if (worldPositionStays)
        {
            // Writes the fields directly instead of going through the setters, so that the single
            // MarkDirty below covers position, rotation and scale.
            _localPosition = _parent == null ? wp : _parent.InverseTransformPoint(wp);
            _localRotation = _parent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * wr);
            var ps = _parent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 2 under a parent scale of 4 is
            // stored as 0.5.
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        // Needed even when the local values stay untouched, because a new parent changes the world
        // placement they lead to.
        MarkDirty();
    }

    internal void SetSiblingIndexInternal(int index, Transform child)
    {
        OrderedLists.RemoveLast(_children, child);
        // The child is taken out first, so the index counts positions among the others: moving A
        // to 1 in A, B, C gives B, A, C. Clamping lets SetAsLastSibling pass int.MaxValue.
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? sceneObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (_parent != null) _parent.SetSiblingIndexInternal(index, this);
        else sceneObject.SetRootIndex(index);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name; a path "a/b" walks one level per segment.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var segment in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                // The first sibling with the name wins and there is no backtracking: if two
                // children are called "a" and just the second holds "b", the path "a/b" finds
                // nothing.
                if (c.name == segment) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.name == childName) return c;
            // Searches a child's whole subtree before its next sibling, so a deep match in an
            // earlier branch beats a shallow one in a later branch. The starting transform itself
            // is not tested.
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Climbs the parent chain starting with this transform, so a transform counts as a child of
    /// itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    public void DetachChildren()
    {
        // Runs backwards because SetParent removes the child from this very list; the indexes
        // still to be visited stay valid.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    internal void MarkDirty()
    {
        version++;
        if (_colliders != null) QueueColliders();
        // An already stale transform has stale descendants, so the walk can stop here. Repeated
        // moves between two reads then cost one step rather than a pass over the subtree.
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        version++;
        if (_colliders != null) QueueColliders();
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        _inverseValid = false;
        // Scale × rotation × translation, written out: the rotation's rows scaled, the position as the last row.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent first, and so on up to the root, so
            // one read cleans the whole chain above. The local matrix stands on the left because
            // points are row vectors.
            _localToWorld = local * _parent.localToWorldMatrix;
            // Normalized at each level so that rounding errors do not build up along a deep chain.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>
    /// Guards the scale conversion in SetParent against a parent scale near zero: 2 divided by 0
    /// gives 2 rather than infinity.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // For opposite directions both the cross product and 1 + d are close to zero, which leaves
        // nothing reliable to normalize. Any axis at right angles to the start will do for a half
        // turn.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            // The first try fails when the start lies along X. From (1,0,0) to (-1,0,0) the cross
            // product with X is zero, so the one with Y gives the axis (0,0,-1).
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product and 1 + cosine form the half-angle quaternion up to its length. From X
        // to Y this is (0,0,1,1), normalized to about (0,0,0.707,0.707), a turn of 90 degrees
        // about Z.
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}
