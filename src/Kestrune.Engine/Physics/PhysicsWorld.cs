using System.Numerics;
using System.Runtime.InteropServices;
using Bits = System.Numerics.BitOperations;

namespace Kestrune.Engine;

/// <summary>
/// The physics step of a world: rigidbody motion, contact pairs and trigger messages, and the
/// queries over colliders (<see cref="OverlapSphere(Vector3, float, int)"/>, <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, bool, int)"/>).
/// </summary>
/// <remarks>
/// <para>Each fixed step, after every FixedUpdate: pending <see cref="Rigidbody.MovePosition"/> calls
/// apply, non-kinematic bodies integrate (gravity, forces, drag) and rest on the ground plane, then
/// contact pairs are found through a uniform hashed grid and compared with the previous step.</para>
/// <para>A pair counts when at least one collider is a trigger and at least one has an enabled
/// <see cref="Rigidbody"/> on its object or an ancestor; two colliders of the same body never pair.
/// All enters are sent first, then one stay per overlapping pair (the entering ones included), then
/// the exits, each in order of (lower, higher) <see cref="Component.creationOrder"/>. A collider that
/// is disabled, deactivated or destroyed exits its pairs at the next step. When a collider of a
/// lasting pair moves under another body, the pair keeps staying; the old body's object hears an exit
/// and the new one's an enter.</para>
/// <para>Messages go to the enabled behaviours of active, live objects: the collider's own object, and
/// its body's object when that is a different one. Each side receives the other collider.</para>
/// <para>Two colliders meet only when the layer matrix lets their objects' layers meet
/// (<see cref="IgnoreLayerCollision"/>); pairs of layers kept apart are never generated, for triggers
/// or solids. Queries take a layer mask.</para>
/// <para>Solid contacts run between the motion and the trigger pairs: see <see cref="SolveSolids"/>.</para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>Colliders whose box covers more cells than this are tested against everything instead.</summary>
    private const int MaxCellsPerCollider = 64;
    private const int MaxQueryCells = 4096;
    private const int MaxRaySteps = 4096;

    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _dirty = [];
    private bool _gridDirty = true;
    private bool _inStep;
    private readonly SpatialGrid _grid = new();
    private Collider[] _active = new Collider[64];
    // Boxes and cell ranges of the active colliders side by side, so the broad phase rejects
    // candidates without touching the collider objects.
    private ActiveBox[] _boxes = new ActiveBox[64];
    private int _activeCount;
    private int[] _oversize = new int[16];
    private int _oversizeCount;
    private Bounds _activeBounds;
    // The layers that have at least one active collider: searches visit only these layers' chains.
    private int _usedLayers;

    private List<ContactPair> _current = [];
    private List<ContactPair> _previous = [];
    private readonly List<ContactPair> _exits = [];
    private readonly List<Handover> _handovers = [];
    private readonly List<Behaviour> _receivers = [];
    private readonly List<Collider> _scratch = [];
    // Bit n of entry l: layer l meets layer n.
    private readonly int[] _layerMasks = CreateLayerMasks();

    private static int[] CreateLayerMasks()
    {
        var m = new int[Layers.Count];
        Array.Fill(m, Layers.AllMask);
        return m;
    }

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Acceleration of non-kinematic bodies that use gravity.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Height of the floor plane that falling bodies rest on.</summary>
    public float groundHeight { get; set; }

    /// <summary>Whether the floor plane stops non-kinematic bodies (on by default).</summary>
    public bool groundEnabled { get; set; } = true;

    /// <summary>
    /// When true (the default), a query first picks up transforms that moved since the last step, so
    /// it sees the scene as it is now; when false it uses the colliders as of the last step or query
    /// (cheaper with many queries per frame; <see cref="SyncTransforms"/> updates on demand).
    /// </summary>
    public bool autoSyncTransforms { get; set; } = true;

    /// <summary>Edge of a broad-phase grid cell; best around the size of a typical collider.</summary>
    public float cellSize
    {
        get => _grid.cellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"Physics: ignored cell size {value} (must be positive)");
                return;
            }
            _grid.cellSize = value;
            _gridDirty = true;
        }
    }

    /// <summary>Colliders currently taking part (enabled, on active objects).</summary>
    public int colliderCount => _colliders.Count;

    /// <summary>Pairs that overlapped at the last step.</summary>
    public int contactCount => _previous.Count;

    // ---- layers ----

    /// <summary>Keeps layers <paramref name="a"/> and <paramref name="b"/> apart (or lets them meet again): their colliders never pair.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!Layers.IsValid(a) || !Layers.IsValid(b))
        {
            Log.Error($"Physics: ignored layer pair {a}, {b} (layers are 0 to 31)");
            return;
        }
        if (ignore)
        {
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
        else
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> are kept apart.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) =>
        Layers.IsValid(a) && Layers.IsValid(b) && (_layerMasks[a] & (1 << b)) == 0;

    /// <summary>The layers that layer <paramref name="layer"/> meets, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => Layers.IsValid(layer) ? _layerMasks[layer] : 0;

    private static int LayerOf(Collider c)
    {
        int l = c._sceneObject!.layer;
        return Layers.IsValid(l) ? l : Layers.Default;
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c._registered) return;
        c._physics = this;
        var t = c._transform = c._sceneObject!.transform;
        c._registered = true;
        c._registryIndex = _colliders.Count;
        c._synced = false;
        c._rbKnown = false;
        _colliders.Add(c);
        (t._colliders ??= []).Add(c);
        Queue(c);
        _gridDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c._registered || c._physics != this) return;
        int i = c._registryIndex;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[i] = moved;
        moved._registryIndex = i;
        _colliders.RemoveAt(last);
        c._registered = false;
        c._transform?._colliders?.Remove(c);
        _gridDirty = true;
    }

    /// <summary>The collider moved or changed shape: it is synced at the next step or query, with the others that did.</summary>
    internal void Queue(Collider c)
    {
        if (c._queued || !c._registered) return;
        c._queued = true;
        _dirty.Add(c);
    }

    /// <summary>The collider changed layer or became (or stopped being) a trigger: the grid is rebuilt.</summary>
    internal void Restructure(Collider c)
    {
        if (!c._registered) return;
        Queue(c);
        _gridDirty = true;
    }

    /// <summary>Bodies or the hierarchy changed at <paramref name="t"/>: its colliders and those below look up their body again.</summary>
    internal void Relink(Transform t)
    {
        var cs = t._colliders;
        if (cs != null)
        {
            for (int i = 0; i < cs.Count; i++)
            {
                cs[i]._rbKnown = false;
                Queue(cs[i]);
            }
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) Relink(children[i]);
    }

    internal void Register(Rigidbody b)
    {
        Relink(b.transform);
        if (b._registered) return;
        b._physics = this;
        b._registered = true;
        b._registryIndex = _bodies.Count;
        _bodies.Add(b);
    }

    internal void Unregister(Rigidbody b)
    {
        if (b._sceneObject != null) Relink(b.transform);
        if (!b._registered || b._physics != this) return;
        int i = b._registryIndex;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[i] = moved;
        moved._registryIndex = i;
        _bodies.RemoveAt(last);
        b._registered = false;
    }

    /// <summary>The nearest enabled, live rigidbody on the transform's object or above it.</summary>
    internal static Rigidbody? FindBody(Transform t)
    {
        for (var x = t; x != null; x = x._parent)
        {
            var comps = x.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && !rb._destroyed && rb.enabled) return rb;
            }
        }
        return null;
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        if (_inStep) return;
        _inStep = true;
        try
        {
            MoveBodies(dt);
            SyncShapes();
            if (groundEnabled) RestOnGround();
            if (_gridDirty) Rebuild();
            if (SolveSolids() && _gridDirty) Rebuild();
            FindPairs();
            Dispatch();
        }
        finally { _inStep = false; }
    }

    private void MoveBodies(float dt)
    {
        var g = gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b._stepDelta = default;
            if (!b.isActiveAndEnabled) continue;
            try { b.Integrate(dt, g); }
            catch (Exception e) { World.LogException(b, e); }
        }
    }

    /// <summary>
    /// Recomputes the world shape (and, after hierarchy or body changes, the body link) of the
    /// colliders queued since the last sync: those whose transform, or one above it, moved or whose
    /// shape changed. Colliders that stay within their grid cells only update their box.
    /// </summary>
    private void SyncShapes()
    {
        var dirty = _dirty;
        for (int k = 0; k < dirty.Count; k++)
        {
            var c = dirty[k];
            c._queued = false;
            if (!c._registered || c._physics != this) continue;
            if (!c._rbKnown)
            {
                c._rb = FindBody(c._transform!);
                c._rbKnown = true;
            }
            UpdateShape(c, c._transform!);
        }
        dirty.Clear();
    }

    private void UpdateShape(Collider c, Transform t)
    {
        c.ComputeShape(t, ref c._shape, true);
        bool valid = c._shape.IsFinite;
        if (!valid && !c._badPositionLogged)
            Log.Error($"Physics: {c.GetType().Name} on '{c.name}' has a non-finite position or size; skipped until it is finite");
        c._badPositionLogged = !valid;
        c._valid = valid;
        c._synced = true;
        Relocate(c);
    }

    /// <summary>Moves an active collider's box, and its grid entries when it changed cells; anything else rebuilds the grid.</summary>
    private void Relocate(Collider c)
    {
        int index = c._activeIndex;
        if (_gridDirty) return;
        if (index < 0 || !c._valid || _grid.garbage > 1024 && _grid.garbage > _activeCount * 4)
        {
            _gridDirty = true;
            return;
        }
        ref var box = ref _boxes[index];
        var b = c._shape.bounds;
        Vector3 min = b.min, max = b.max;
        int x0 = _grid.CellOf(min.X), y0 = _grid.CellOfY(min.Y), z0 = _grid.CellOf(min.Z);
        int x1 = _grid.CellOf(max.X), y1 = _grid.CellOfY(max.Y), z1 = _grid.CellOf(max.Z);
        if (x0 != box.x0 || y0 != box.y0 || z0 != box.z0 || x1 != box.x1 || y1 != box.y1 || z1 != box.z1)
        {
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (box.oversize || cells > MaxCellsPerCollider)
            {
                _gridDirty = true;
                return;
            }
            _grid.Remove(index, box.layer, box.x0, box.y0, box.z0, box.x1, box.y1, box.z1);
            _grid.Insert(index, box.layer, x0, y0, z0, x1, y1, z1);
            box.x0 = x0; box.y0 = y0; box.z0 = z0;
            box.x1 = x1; box.y1 = y1; box.z1 = z1;
        }
        box.min = min;
        box.max = max;
        _activeBounds.Encapsulate(b);
    }

    private void RestOnGround()
    {
        bool any = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b._solidMinY = b._anyMinY = float.PositiveInfinity;
            if (!b.isKinematic) any = true;
        }
        if (!any) return;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var b = c._rb;
            if (b == null || !c._valid || b.isKinematic) continue;
            float y = c._shape.bounds.center.Y - c._shape.bounds.extents.Y;
            if (y < b._anyMinY) b._anyMinY = y;
            if (!c.isTrigger && y < b._solidMinY) b._solidMinY = y;
        }
        float ground = groundHeight;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.isKinematic || !b.isActiveAndEnabled) continue;
            // Solid colliders rest on the floor; a body with only trigger volumes (or none) rests by them or its pivot.
            float bottom = b._solidMinY < float.PositiveInfinity ? b._solidMinY
                : b._anyMinY < float.PositiveInfinity ? b._anyMinY
                : b.transform.position.Y;
            if (!(bottom < ground)) continue;
            var t = b.transform;
            t.position += new Vector3(0f, ground - bottom, 0f);
            var v = b.velocity;
            if (v.Y < 0f) b.velocity = new Vector3(v.X, 0f, v.Z);
        }
        // The lifted bodies' colliders pick up the move here rather than at the next query.
        SyncShapes();
    }

    private void Rebuild()
    {
        _grid.Clear();
        _activeCount = 0;
        _oversizeCount = 0;
        _usedLayers = 0;
        bool first = true;
        // Shapes first: a collider not synced yet must not move grid entries mid-rebuild.
        _gridDirty = true;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c._activeIndex = -1;
            if (!c._synced && c._sceneObject != null && !c._destroyed) UpdateShape(c, c._transform!);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c._sceneObject == null || c._destroyed || !c._valid) continue;
            if (_activeCount == _active.Length)
            {
                Array.Resize(ref _active, _active.Length * 2);
                Array.Resize(ref _boxes, _active.Length);
            }
            int index = _activeCount++;
            _active[index] = c;
            c._activeIndex = index;
            var b = c._shape.bounds;
            if (first) { _activeBounds = b; first = false; }
            else _activeBounds.Encapsulate(b);
            ref var box = ref _boxes[index];
            box.min = b.min;
            box.max = b.max;
            box.x0 = _grid.CellOf(box.min.X); box.y0 = _grid.CellOfY(box.min.Y); box.z0 = _grid.CellOf(box.min.Z);
            box.x1 = _grid.CellOf(box.max.X); box.y1 = _grid.CellOfY(box.max.Y); box.z1 = _grid.CellOf(box.max.Z);
            long cells = (long)(box.x1 - box.x0 + 1) * (box.y1 - box.y0 + 1) * (box.z1 - box.z0 + 1);
            box.oversize = cells > MaxCellsPerCollider;
            box.trigger = c.isTrigger;
            box.layer = LayerOf(c);
            box.body = -1;
            if (box.oversize)
            {
                if (_oversizeCount == _oversize.Length) Array.Resize(ref _oversize, _oversize.Length * 2);
                _oversize[_oversizeCount++] = index;
            }
            else _grid.Insert(index, box.layer, box.x0, box.y0, box.z0, box.x1, box.y1, box.z1);
            _usedLayers |= 1 << box.layer;
        }
        if (first) _activeBounds = default;
        _gridDirty = false;
    }

    private void FindPairs()
    {
        _current.Clear();
        var boxes = _boxes;
        for (int i = 0; i < _activeCount; i++)
        {
            ref readonly var tb = ref boxes[i];
            if (!tb.trigger) continue;
            int meets = _layerMasks[tb.layer];
            int chains = meets & _usedLayers;
            if (tb.oversize)
            {
                for (int j = 0; j < _activeCount; j++)
                {
                    if (j != i && (meets & (1 << boxes[j].layer)) != 0 && tb.Intersects(boxes[j])) Consider(i, j);
                }
                continue;
            }
            for (int x = tb.x0; x <= tb.x1; x++)
            for (int y = tb.y0; y <= tb.y1; y++)
            for (int z = tb.z0; z <= tb.z1; z++)
            {
                // Layers kept apart are skipped whole, chain by chain.
                for (int ls = chains; ls != 0; ls &= ls - 1)
                {
                    for (int e = _grid.Head(x, y, z, Bits.TrailingZeroCount(ls)); e >= 0; e = _grid.Next(e))
                    {
                        int j = _grid.Item(e);
                        if (j == i) continue;
                        ref readonly var ob = ref boxes[j];
                        if (!tb.Intersects(ob)) continue;
                        // Report a pair only from the cell holding the low corner of the boxes' overlap,
                        // so that pairs sharing several cells are found once.
                        var m = Vector3.Max(tb.min, ob.min);
                        if (_grid.CellOf(m.X) != x || _grid.CellOfY(m.Y) != y || _grid.CellOf(m.Z) != z) continue;
                        Consider(i, j);
                    }
                }
            }
            for (int k = 0; k < _oversizeCount; k++)
            {
                int j = _oversize[k];
                if ((meets & (1 << boxes[j].layer)) != 0 && tb.Intersects(boxes[j])) Consider(i, j);
            }
        }
    }

    /// <summary>Tests trigger <paramref name="ti"/> against collider <paramref name="oi"/>, whose boxes meet, and records the pair when it counts and overlaps.</summary>
    private void Consider(int ti, int oi)
    {
        var t = _active[ti];
        var o = _active[oi];
        // Two triggers find each other; the one created first reports.
        if (_boxes[oi].trigger && o._sequence < t._sequence) return;
        var rt = t._rb;
        var ro = o._rb;
        if (rt == ro) return; // no body at all, or the same body
        if (!Narrowphase.Overlap(t._shape, o._shape)) return;
        _current.Add(t._sequence < o._sequence
            ? new ContactPair(t, o, rt, ro)
            : new ContactPair(o, t, ro, rt));
    }

    private void Dispatch()
    {
        var cur = CollectionsMarshal.AsSpan(_current);
        SortPairs(cur);
        var prev = CollectionsMarshal.AsSpan(_previous);
        _exits.Clear();
        int i = 0, j = 0;
        while (i < cur.Length || j < prev.Length)
        {
            int cmp = i == cur.Length ? 1 : j == prev.Length ? -1 : Compare(cur[i], prev[j]);
            if (cmp < 0) { cur[i].isNew = true; i++; }
            else if (cmp > 0) { _exits.Add(prev[j]); j++; }
            else
            {
                cur[i].isNew = false;
                if (cur[i].ra != prev[j].ra || cur[i].rb != prev[j].rb) _handovers.Add(new Handover(prev[j], cur[i]));
                i++;
                j++;
            }
        }

        (_previous, _current) = (_current, _previous);
        var now = CollectionsMarshal.AsSpan(_previous);
        for (int k = 0; k < now.Length; k++)
        {
            if (now[k].isNew) Send(TriggerKind.Enter, now[k]);
        }
        for (int k = 0; k < _handovers.Count; k++) HandOver(TriggerKind.Enter, _handovers[k].now, _handovers[k].before);
        for (int k = 0; k < now.Length; k++)
        {
            // A collider switched off by an enter handler gets its exit at the next step, not a stay now.
            if (now[k].a._registered && now[k].b._registered) Send(TriggerKind.Stay, now[k]);
        }
        for (int k = 0; k < _exits.Count; k++) Send(TriggerKind.Exit, _exits[k]);
        for (int k = 0; k < _handovers.Count; k++) HandOver(TriggerKind.Exit, _handovers[k].before, _handovers[k].now);
        _exits.Clear();
        _handovers.Clear();
    }

    /// <summary>
    /// A lasting pair whose collider moved to another body: the colliders keep staying, while the body
    /// object that gained the contact hears an enter and the one that lost it an exit.
    /// </summary>
    private void HandOver(TriggerKind kind, in ContactPair p, in ContactPair other)
    {
        if (p.ra != other.ra) DeliverToBody(kind, p.a, p.ra, other.ra, p.b);
        if (p.rb != other.rb) DeliverToBody(kind, p.b, p.rb, other.rb, p.a);
    }

    private void DeliverToBody(TriggerKind kind, Collider self, Rigidbody? body, Rigidbody? otherBody, Collider other)
    {
        var o = body?._sceneObject;
        if (o == null || o == self._sceneObject || o == otherBody?._sceneObject) return;
        int start = _receivers.Count;
        Collect(o);
        Call(kind, start, other);
    }

    private static int Compare(in ContactPair x, in ContactPair y)
    {
        int c = x.sa.CompareTo(y.sa);
        return c != 0 ? c : x.sb.CompareTo(y.sb);
    }

    private void Send(TriggerKind kind, in ContactPair p)
    {
        Deliver(kind, p.a, p.ra, p.b);
        Deliver(kind, p.b, p.rb, p.a);
    }

    private void Deliver(TriggerKind kind, Collider self, Rigidbody? body, Collider other)
    {
        int start = _receivers.Count;
        var own = self._sceneObject;
        Collect(own);
        var bodyObject = body?._sceneObject;
        if (bodyObject != own) Collect(bodyObject);
        Call(kind, start, other);
    }

    private void Call(TriggerKind kind, int start, Collider other)
    {
        int end = _receivers.Count;
        for (int i = start; i < end; i++)
        {
            var b = _receivers[i];
            if (!b.enabled || b._destroyed) continue; // an earlier handler may have switched it off
            try
            {
                switch (kind)
                {
                    case TriggerKind.Enter: b.OnTriggerEnter(other); break;
                    case TriggerKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { World.LogException(b, e); }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    private void Collect(SceneObject? o)
    {
        if (o == null || o._destroyed || !o._activeInHierarchy || o._world == null) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b._flags & LifecycleFlags.Triggers) != 0 && b.enabled && !b._destroyed)
                _receivers.Add(b);
        }
    }

    // ---- queries ----

    /// <summary>Brings the query structures up to date with moved transforms and changed colliders.</summary>
    public void SyncTransforms()
    {
        SyncShapes();
        if (_gridDirty) Rebuild();
    }

    private void EnsureSynced()
    {
        if (autoSyncTransforms) SyncShapes();
        if (_gridDirty) Rebuild();
    }

    /// <summary>
    /// Every enabled collider on an active object whose world bounds meet the sphere (the squared
    /// distance from <paramref name="center"/> to the box is at most radius²), triggers included,
    /// in creation order; only colliders on the layers of <paramref name="layerMask"/> (all by default).
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllMask)
    {
        _scratch.Clear();
        QuerySphere(center, radius, _scratch, layerMask);
        var result = _scratch.Count == 0 ? [] : _scratch.ToArray();
        _scratch.Clear();
        return result;
    }

    /// <summary>Like <see cref="OverlapSphere(Vector3, float, int)"/>, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        QuerySphere(center, radius, results, layerMask);
        return results.Count;
    }

    /// <summary>
    /// Like <see cref="OverlapSphere(Vector3, float, int)"/> without allocating: fills <paramref name="results"/> with the
    /// first matches in creation order and returns how many were written.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        _scratch.Clear();
        QuerySphere(center, radius, _scratch, layerMask);
        int n = Math.Min(results.Length, _scratch.Count);
        _scratch.CopyTo(0, results, 0, n);
        _scratch.Clear();
        return n;
    }

    private void QuerySphere(Vector3 center, float radius, List<Collider> results, int layerMask)
    {
        if (!Rigidbody.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            Log.Error($"Physics.OverlapSphere: ignored invalid center {center} or radius {radius}");
            return;
        }
        EnsureSynced();
        var q = new Bounds { center = center, extents = new Vector3(radius) };
        float r2 = radius * radius;
        Vector3 lo = q.min, hi = q.max;
        int x0 = _grid.CellOf(lo.X), y0 = _grid.CellOfY(lo.Y), z0 = _grid.CellOf(lo.Z);
        int x1 = _grid.CellOf(hi.X), y1 = _grid.CellOfY(hi.Y), z1 = _grid.CellOf(hi.Z);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        int chains = layerMask & _usedLayers;
        if (cells > MaxQueryCells || cells * Bits.PopCount((uint)chains) > _activeCount)
        {
            for (int i = 0; i < _activeCount; i++)
            {
                var c = _active[i];
                if ((layerMask & (1 << _boxes[i].layer)) != 0 && c._shape.bounds.SqrDistance(center) <= r2) results.Add(c);
            }
        }
        else
        {
            for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
            {
                for (int ls = chains; ls != 0; ls &= ls - 1)
                {
                    for (int e = _grid.Head(x, y, z, Bits.TrailingZeroCount(ls)); e >= 0; e = _grid.Next(e))
                    {
                        int j = _grid.Item(e);
                        ref readonly var b = ref _boxes[j];
                        if (b.min.X > hi.X || b.max.X < lo.X || b.min.Y > hi.Y || b.max.Y < lo.Y || b.min.Z > hi.Z || b.max.Z < lo.Z) continue;
                        var m = Vector3.Max(lo, b.min);
                        if (_grid.CellOf(m.X) != x || _grid.CellOfY(m.Y) != y || _grid.CellOf(m.Z) != z) continue;
                        if (Vector3.DistanceSquared(center, Vector3.Clamp(center, b.min, b.max)) <= r2) results.Add(_active[j]);
                    }
                }
            }
            for (int k = 0; k < _oversizeCount; k++)
            {
                var c = _active[_oversize[k]];
                if ((layerMask & (1 << _boxes[_oversize[k]].layer)) != 0 && c._shape.bounds.SqrDistance(center) <= r2) results.Add(c);
            }
        }
        if (results.Count > 1) SortByCreation(CollectionsMarshal.AsSpan(results));
    }

    /// <summary>The same as <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, bool, int)"/> with the distance first.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, out hit, maxDistance);

    /// <summary>
    /// The nearest collider bounds hit by the ray within <paramref name="maxDistance"/> (ties go to the
    /// earlier-created collider). A ray starting inside a box hits it at distance 0. Only colliders on
    /// the layers of <paramref name="layerMask"/> count.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true, int layerMask = Layers.AllMask)
    {
        hit = default;
        if (!Rigidbody.IsFinite(origin) || !Rigidbody.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            Log.Error($"Physics.Raycast: ignored invalid ray from {origin} along {direction} up to {maxDistance}");
            return false;
        }
        var lenSq = direction.LengthSquared();
        if (lenSq < 1e-12f) return false;
        var dir = direction / MathF.Sqrt(lenSq);
        EnsureSynced();
        if (_activeCount == 0) return false;
        if (!RaySlab(origin, dir, _activeBounds, out var tEnter, out var tExit)) return false;
        float tEnd = MathF.Min(maxDistance, tExit);
        if (tEnter > tEnd) return false;

        Collider? best = null;
        float bestT = float.PositiveInfinity;
        float cs = _grid.cellSize;
        var extent = (tEnd - tEnter) / cs;
        if (extent * 3f > MaxRaySteps)
        {
            for (int i = 0; i < _activeCount; i++) TestRay(i, origin, dir, tEnd, hitTriggers, layerMask, ref best, ref bestT);
        }
        else
        {
            var p = origin + dir * tEnter;
            int x = _grid.CellOf(p.X), y = _grid.CellOfY(p.Y), z = _grid.CellOf(p.Z);
            int sx = dir.X > 0 ? 1 : -1, sy = dir.Y > 0 ? 1 : -1, sz = dir.Z > 0 ? 1 : -1;
            float nx = NextBoundary(origin.X, dir.X, x, cs), ny = NextBoundary(origin.Y + _grid.yOffset, dir.Y, y, cs), nz = NextBoundary(origin.Z, dir.Z, z, cs);
            float dx = MathF.Abs(dir.X) > 1e-12f ? cs / MathF.Abs(dir.X) : float.PositiveInfinity;
            float dy = MathF.Abs(dir.Y) > 1e-12f ? cs / MathF.Abs(dir.Y) : float.PositiveInfinity;
            float dz = MathF.Abs(dir.Z) > 1e-12f ? cs / MathF.Abs(dir.Z) : float.PositiveInfinity;
            for (int steps = 0; steps <= MaxRaySteps; steps++)
            {
                for (int ls = layerMask & _usedLayers; ls != 0; ls &= ls - 1)
                {
                    for (int e = _grid.Head(x, y, z, Bits.TrailingZeroCount(ls)); e >= 0; e = _grid.Next(e))
                        TestRay(_grid.Item(e), origin, dir, tEnd, hitTriggers, layerMask, ref best, ref bestT);
                }
                float exit = MathF.Min(nx, MathF.Min(ny, nz));
                // Anything hit before this cell's exit point lies in a cell already visited.
                if (bestT <= exit || exit > tEnd) break;
                if (nx == exit) { x += sx; nx += dx; }
                else if (ny == exit) { y += sy; ny += dy; }
                else { z += sz; nz += dz; }
            }
            for (int k = 0; k < _oversizeCount; k++) TestRay(_oversize[k], origin, dir, tEnd, hitTriggers, layerMask, ref best, ref bestT);
        }
        if (best == null) return false;
        var point = origin + dir * bestT;
        hit = new RaycastHit(best, point, NormalAt(best._shape.bounds, point, dir, bestT), bestT);
        return true;
    }

    private void TestRay(int index, Vector3 origin, Vector3 dir, float tEnd, bool hitTriggers, int layerMask, ref Collider? best, ref float bestT)
    {
        var c = _active[index];
        if ((!hitTriggers && c.isTrigger) || (layerMask & (1 << _boxes[index].layer)) == 0) return;
        if (!c._shape.bounds.IntersectRay(origin, dir, out var t) || t > tEnd) return;
        if (t < bestT || (t == bestT && best != null && c._sequence < best._sequence))
        {
            best = c;
            bestT = t;
        }
    }

    private static float NextBoundary(float o, float d, int cell, float cs)
    {
        if (d > 1e-12f) return ((cell + 1) * cs - o) / d;
        if (d < -1e-12f) return (cell * cs - o) / d;
        return float.PositiveInfinity;
    }

    private static Vector3 NormalAt(Bounds b, Vector3 point, Vector3 dir, float t)
    {
        if (t <= 0f) return -dir;
        var local = point - b.center;
        var e = Vector3.Max(b.extents, new Vector3(1e-6f));
        var n = new Vector3(local.X / e.X, local.Y / e.Y, local.Z / e.Z);
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return new Vector3(MathF.Sign(n.X), 0f, 0f);
        if (a.Y >= a.Z) return new Vector3(0f, MathF.Sign(n.Y), 0f);
        return new Vector3(0f, 0f, MathF.Sign(n.Z));
    }

    private static bool RaySlab(Vector3 o, Vector3 d, Bounds b, out float tMin, out float tMax)
    {
        tMin = 0f;
        tMax = float.PositiveInfinity;
        Vector3 lo = b.min, hi = b.max;
        for (int axis = 0; axis < 3; axis++)
        {
            float oo = o[axis], dd = d[axis], l = lo[axis], h = hi[axis];
            if (MathF.Abs(dd) < 1e-12f)
            {
                if (oo < l || oo > h) return false;
                continue;
            }
            float t0 = (l - oo) / dd, t1 = (h - oo) / dd;
            if (t0 > t1) (t0, t1) = (t1, t0);
            tMin = MathF.Max(tMin, t0);
            tMax = MathF.Min(tMax, t1);
            if (tMin > tMax) return false;
        }
        return true;
    }

    private struct ActiveBox
    {
        public Vector3 min, max;
        public int x0, y0, z0, x1, y1, z1;
        public int layer;
        /// <summary>The solver's slot of the collider's body while solid contacts run; -1 for static and trigger colliders.</summary>
        public int body;
        public bool trigger, oversize;

        public readonly bool Intersects(in ActiveBox o) =>
            min.X <= o.max.X && o.min.X <= max.X && min.Y <= o.max.Y && o.min.Y <= max.Y && min.Z <= o.max.Z && o.min.Z <= max.Z;
    }

    private enum TriggerKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private struct ContactPair(Collider a, Collider b, Rigidbody? ra, Rigidbody? rb)
    {
        public readonly Collider a = a, b = b;
        public readonly Rigidbody? ra = ra, rb = rb;
        public readonly long sa = a._sequence, sb = b._sequence;
        public bool isNew;
    }

    private readonly record struct Handover(ContactPair before, ContactPair now);

    // Sorts go by plain number keys, which the runtime sorts without calling a comparer per step.
    private Int128[] _pairKeys = new Int128[64];
    private long[] _sequenceKeys = new long[64];

    /// <summary>Puts pairs in (lower, higher) creation order.</summary>
    private void SortPairs(Span<ContactPair> pairs)
    {
        if (pairs.Length < 2) return;
        if (_pairKeys.Length < pairs.Length) _pairKeys = new Int128[Math.Max(pairs.Length, _pairKeys.Length * 2)];
        var keys = _pairKeys.AsSpan(0, pairs.Length);
        for (int i = 0; i < pairs.Length; i++) keys[i] = new Int128((ulong)pairs[i].sa, (ulong)pairs[i].sb);
        keys.Sort(pairs);
    }

    private void SortByCreation(Span<Collider> colliders)
    {
        if (_sequenceKeys.Length < colliders.Length) _sequenceKeys = new long[Math.Max(colliders.Length, _sequenceKeys.Length * 2)];
        var keys = _sequenceKeys.AsSpan(0, colliders.Length);
        for (int i = 0; i < colliders.Length; i++) keys[i] = colliders[i]._sequence;
        keys.Sort(colliders);
    }
}

/// <summary>What a ray hit: the collider, the point and surface normal on its bounds, and the distance.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider collider { get; } = collider;
    public Vector3 point { get; } = point;
    public Vector3 normal { get; } = normal;
    public float distance { get; } = distance;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>The physics queries of the current world (<see cref="World.Current"/>).</summary>
public static class Physics
{
    private static PhysicsWorld W => (World.Current ?? throw new InvalidOperationException("No current world")).physics;

    public static Vector3 gravity
    {
        get => W.gravity;
        set => W.gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.autoSyncTransforms"/>
    public static bool autoSyncTransforms
    {
        get => W.autoSyncTransforms;
        set => W.autoSyncTransforms = value;
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, int)"/>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllMask) => W.OverlapSphere(center, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, List{Collider}, int)"/>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask) => W.OverlapSphere(center, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphereNonAlloc"/>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllMask) => W.OverlapSphereNonAlloc(center, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector3, Vector3, out RaycastHit, float, bool, int)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, bool hitTriggers = true, int layerMask = Layers.AllMask) =>
        W.Raycast(origin, direction, out hitInfo, maxDistance, hitTriggers, layerMask);

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);

    /// <inheritdoc cref="PhysicsWorld.GetIgnoreLayerCollision"/>
    public static bool GetIgnoreLayerCollision(int a, int b) => W.GetIgnoreLayerCollision(a, b);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hitInfo) =>
        W.Raycast(origin, direction, out hitInfo, maxDistance);

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => W.SyncTransforms();
}
