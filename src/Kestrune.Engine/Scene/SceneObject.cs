/*
 * Keeps scene nodes consistent while they are created, shown, moved, copied and destroyed. The
 * tree links live in the transforms, while the node holds its world, its components and two active
 * flags: its own wish and the cached result that also counts its ancestors. Changes of visibility
 * go through UpdateHierarchyActive, which flips the cached flags of a subtree before the world
 * runs component callbacks. Copies are made detached by ObjectCopier, then linked, placed,
 * registered and activated by Place, in that order. Destruction hides the subtree, unlinks its top
 * and then tears it down parent first.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a transform and components.
/// An object belongs to a <see cref="World"/> (it runs) or to none (a template or a detached tree).
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// Shared by the objects of all worlds and incremented atomically, so components get distinct,
    /// rising numbers in the order they are attached; the first one gets 1.
    /// </summary>
    private static long _nextSequence;

    private readonly List<Component> _components = [];
    private string _name;
    internal bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag and its parent's cached flag. Anything that changes
    /// either input has to call UpdateHierarchyActive, or this value goes stale for the subtree.
    /// </summary>
    internal bool _activeInHierarchy = true;
    /// <summary>
    /// Null for templates and detached trees. A subtree shares one world, so a change is written
    /// through SetWorldRecursive.
    /// </summary>
    internal World? _world;
    internal bool _destroyed;
    internal bool _destroyPending;
    // The template a pooled copy was made from, and whether it is idle in its pool (see ObjectPool).
    internal SceneObject? _poolTemplate;
    internal bool _pooled;

    /// <summary>
    /// Creates an object. With a parent it joins the parent's tree; without one it becomes a root of
    /// <see cref="World.Current"/> (or a detached object when no world is current).
    /// </summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        _name = name ?? "SceneObject";
        transform = new Transform();
        // The transform is attached before anything else, so it sits at index 0 of the component
        // list.
        AttachInternal(transform);
        if (parent != null)
        {
            // Checked before the parent's child list is touched, so a failed creation leaves the
            // parent's tree as it was.
            if (parent.destroyed) throw new ArgumentException($"Cannot create '{name}' under destroyed object '{parent.name}'", nameof(parent));
            parent._children.Add(transform);
            transform._parent = parent;
            _world = parent.sceneObject._world;
            // A new object's own flag is true, so the parent's cached flag is the whole answer:
            // under a hidden parent the object starts hidden.
            _activeInHierarchy = parent.sceneObject._activeInHierarchy;
            _world?.AddRegisteredTree(this, false);
        }
        else
        {
            _world = World.Current;
            _world?.AddRoot(this);
        }
    }

    /// <summary>
    /// Builds an object without looking at World.Current, which is what keeps templates and
    /// detached roots out of the running world. The flag's value is discarded; the parameter just
    /// selects this overload over the public constructor.
    /// </summary>
    private SceneObject(string name, bool detached)
    {
        _name = name;
        transform = new Transform();
        AttachInternal(transform);
        _ = detached;
    }

    /// <summary>
    /// Creates the root of a template: an inactive, detached tree that never runs by itself and is
    /// copied with <see cref="Instantiate(SceneObject)"/>. Copies of a template root start active.
    /// </summary>
    public static SceneObject CreateTemplate(string name)
    {
        // The flags are set directly rather than through SetActive: the tree has no world, so
        // there is nobody to notify.
        var t = new SceneObject(name, true) { isTemplate = true, _activeSelf = false, _activeInHierarchy = false };
        return t;
    }

    /// <summary>Creates a root object outside any world.</summary>
    public static SceneObject CreateDetached(string name) => new(name, true);

    public string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string tag { get; set; } = "Untagged";

    private int _layer;

    /// <summary>The collision layer (0 to 31) of the colliders on this object; see <see cref="Layers"/>.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            // An unchanged layer returns early and spares the physics world a restructure. The new
            // value is stored before the loop, so a restructure that reads the layer finds the new
            // one. Children keep their own layers.
            if (_layer == value) return;
            _layer = value;
            var cs = transform._colliders;
            if (cs == null) return;
            for (int i = 0; i < cs.Count; i++) cs[i]._physics?.Restructure(cs[i]);
        }
    }

    public Transform transform { get; }

    /// <summary>True for the root of a template tree.</summary>
    public bool isTemplate { get; private set; }

    public World? world => _world;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>Active in a running world: the state in which lifecycle calls happen.</summary>
    internal bool isLive => _activeInHierarchy && _world != null && !_destroyed;

    public bool destroyed => _destroyed;

    public IReadOnlyList<Component> components => _components;

    public bool CompareTag(string other) => tag == other;

    public void SetActive(bool value)
    {
        if (_destroyed)
        {
            Log.Error($"SetActive on destroyed object '{name}'");
            return;
        }
        if (_activeSelf == value) return;
        _activeSelf = value;
        // A root counts as having an active parent. Showing an object under a hidden parent
        // records the wish but changes nothing else: parentActive is false, so the cached flag
        // stays false until the parent is shown and its walk picks this object up.
        var parentActive = transform._parent == null || transform._parent.sceneObject._activeInHierarchy;
        UpdateHierarchyActive(parentActive);
    }

    /// <summary>
    /// Recomputes the cached flag from the own flag and the parent's state, and starts a walk over
    /// the subtree just when the result differs. Callers must set _activeSelf and the parent link
    /// first.
    /// </summary>
    internal void UpdateHierarchyActive(bool parentActive)
    {
        var now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        if (now) Activate();
        else Deactivate();
    }

    private void Activate()
    {
        // Flags first for the whole subtree, then notifications, so that callbacks see a consistent tree.
        var list = Scratch<SceneObject>.Rent();
        CollectBecoming(this, true, list);
        foreach (var o in list) o._activeInHierarchy = true;
        if (_world != null)
        {
            foreach (var o in list)
            {
                // A callback run for an earlier object in the list may have destroyed or hidden
                // this one, so its state is tested again just before its turn.
                if (o._destroyed || !o._activeInHierarchy) continue;
                o._world?.ActivateComponents(o);
            }
        }
        Scratch<SceneObject>.Return(list);
    }

    /// <summary>
    /// Mirrors Activate: the flags of the whole subtree are cleared before the first callback, so a
    /// callback that asks about a child already sees it as hidden. Without a world just the flags
    /// change.
    /// </summary>
    private void Deactivate()
    {
        var list = Scratch<SceneObject>.Rent();
        CollectBecoming(this, false, list);
        foreach (var o in list) o._activeInHierarchy = false;
        if (_world != null)
        {
            foreach (var o in list) o._world?.DeactivateComponents(o);
        }
        Scratch<SceneObject>.Return(list);
    }

    /// <summary>
    /// Lists, parent before child, the objects whose cached flag is about to flip. With children A
    /// (own flag on) and B (own flag off, with child C), the list is root, A: B stays hidden and
    /// shields C.
    /// </summary>
    private static void CollectBecoming(SceneObject root, bool active, List<SceneObject> list)
    {
        list.Add(root);
        foreach (var c in root.transform._children)
        {
            var o = c.sceneObject;
            if (!o._activeSelf) continue; // stays inactive either way
            if (o._activeInHierarchy == active) continue;
            CollectBecoming(o, active, list);
        }
    }

    /// <summary>Moves this object under a new parent (null: root), moving it between worlds when needed.</summary>
    internal void Reparent(Transform? newParent)
    {
        var oldParent = transform._parent;
        var oldWorld = _world;
        // An object already in a world stays there when it becomes a root; a detached one joins
        // World.Current, if there is one. Under a parent, the parent's world decides, and that may
        // be none.
        var newWorld = newParent != null ? newParent.sceneObject._world : (oldWorld ?? World.Current);
        // Thrown before any link is changed, so a refused move leaves both trees intact.
        if (oldWorld != null && newWorld != null && oldWorld != newWorld)
            throw new InvalidOperationException($"Cannot move '{name}' between worlds");

        if (oldParent != null) OrderedLists.RemoveLast(oldParent._children, transform);
        else oldWorld?.RemoveRoot(this);

        transform._parent = newParent;
        if (newParent != null) newParent._children.Add(transform);

        if (oldWorld == null && newWorld != null)
        {
            // Joining a running world: register the subtree inactive, then activate it normally.
            SetWorldRecursive(this, newWorld);
            if (newParent == null) newWorld.AddRoot(this);
            newWorld.AddRegisteredTree(this, false);
            var wasActive = _activeInHierarchy;
            // A detached tree may already carry true flags. Without this reset
            // UpdateHierarchyActive would see no change and return, and the components would not
            // be activated in their new world.
            SetHierarchyFlagRecursive(this, false);
            _ = wasActive;
            UpdateHierarchyActive(newParent == null || newParent.sceneObject._activeInHierarchy);
            return;
        }
        if (oldWorld != null && newWorld == null)
        {
            // Hides the subtree while it still has its world, because Deactivate needs the world
            // to notify components. Unregistering and clearing the world come after that.
            UpdateHierarchyActive(false);
            oldWorld.UnregisterTree(this);
            SetWorldRecursive(this, null);
            // The world is null by now, so this restores the cached flags without running
            // callbacks.
            UpdateHierarchyActive(newParent == null || newParent.sceneObject._activeInHierarchy);
            return;
        }
        // The object stays in the same world, or in none. Callbacks run here just when the new
        // parent changes the object's visibility.
        if (newParent == null) newWorld?.AddRoot(this);
        UpdateHierarchyActive(newParent == null || newParent.sceneObject._activeInHierarchy);
    }

    private static void SetWorldRecursive(SceneObject o, World? w)
    {
        o._world = w;
        foreach (var c in o.transform._children) SetWorldRecursive(c.sceneObject, w);
    }

    /// <summary>
    /// Writes the raw flag on the whole subtree, including objects whose own flag is off, and
    /// notifies nobody. It prepares a tree for a later UpdateHierarchyActive.
    /// </summary>
    private static void SetHierarchyFlagRecursive(SceneObject o, bool value)
    {
        o._activeInHierarchy = value;
        foreach (var c in o.transform._children) SetHierarchyFlagRecursive(c.sceneObject, value);
    }

    internal int RootIndex() => _world?.RootIndexOf(this) ?? 0;
    internal void SetRootIndex(int index) => _world?.SetRootIndex(this, index);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Creates the component through its public parameterless constructor. Transform is refused
    /// because the constructor has already attached the object's single one.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"AddComponent<{c.GetType().Name}> on destroyed object '{name}'");
        if (c is Transform) throw new ArgumentException("An object has exactly one Transform");
        AttachInternal(c);
        if (_world != null)
        {
            _world.Register(c);
            // On a hidden object the behaviour is just registered; ActivateComponents is called
            // for the object when it is shown. On an active one the wake happens before the caller
            // gets the component back.
            if (_activeInHierarchy && c is Behaviour b) _world.WakeAndEnable(b);
        }
        return c;
    }

    /// <summary>
    /// Ties a component to this object without telling the world: callers register it themselves.
    /// The lifecycle flags come from the runtime type, so they fit the derived class even when the
    /// caller holds a base reference.
    /// </summary>
    internal void AttachInternal(Component c)
    {
        c._sceneObject = this;
        c._sequence = Interlocked.Increment(ref _nextSequence);
        if (c is Behaviour b) b._flags = LifecycleCache.FlagsOf(b.GetType());
        _components.Add(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // DestroyTree marks components as destroyed but leaves them in the list, so lookups
            // have to skip them. The first match in attach order wins.
            if (!c._destroyed && c is T t) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (!c._destroyed && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Returns a fresh array, so the caller may add or remove components while looping over it.
    /// </summary>
    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
        {
            if (!c._destroyed && c is T t) result.Add(t);
        }
        return [.. result];
    }

    /// <summary>First match on this object or below, depth-first pre-order; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A hidden object ends the search for its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return [.. result];
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, parent before child, so one list can
    /// gather several trees or be reused without a new allocation.
    /// </summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> result) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
        {
            if (!c._destroyed && c is T t) result.Add(t);
        }
        foreach (var child in transform._children) child.sceneObject.GetComponentsInChildren(includeInactive, result);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t._parent)
        {
            var o = t.sceneObject;
            // Skips this object but keeps climbing: a hidden object may still have an active
            // ancestor with a match.
            if (!includeInactive && !o._activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- creation and destruction ----

    /// <summary>Copies an object tree (a template or a live object). See <see cref="ObjectCopier"/>.</summary>
    public static SceneObject Instantiate(SceneObject original) => Instantiate(original, null);

    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw new ArgumentException($"Cannot copy destroyed object '{original.name}'", nameof(original));
        var copy = ObjectCopier.Copy(original);
        var pos = original.transform.localPosition;
        var rot = original.transform.localRotation;
        if (worldPositionStays)
        {
            pos = original.transform.position;
            rot = original.transform.rotation;
        }
        // Without a parent the pose is applied in world space. An original at local (1,0,0) under
        // an unrotated, unscaled parent at (5,0,0) gives a root copy at (1,0,0), or at (6,0,0)
        // with worldPositionStays.
        Place(copy, parent, pos, rot, parent != null && !worldPositionStays);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw new ArgumentException($"Cannot copy destroyed object '{original.name}'", nameof(original));
        var copy = ObjectCopier.Copy(original);
        Place(copy, parent, position, rotation, false);
        return copy;
    }

    /// <summary>Copies the object of <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var index = original.sceneObject._components.IndexOf(original);
        var copy = Instantiate(original.sceneObject, parent);
        // Finds the counterpart by position, which relies on the copy listing its components in
        // the same order as the original.
        return (T)copy._components[index];
    }

    private static void Place(SceneObject copy, Transform? parent, Vector3 pos, Quaternion rot, bool local)
    {
        // The copy is detached and flagged inactive until placed, so that Awake sees its final placement.
        var wantActive = copy._activeSelf;
        copy._activeSelf = false;
        copy._activeInHierarchy = false;
        // Clears the cached flags below the root as well, so that the final UpdateHierarchyActive
        // finds each visible descendant changing from false to true and lists it for activation.
        SetHierarchyFlagRecursive(copy, false);
        if (local)
        {
            copy.transform.localPosition = pos;
            copy.transform.localRotation = rot;
        }
        var targetWorld = parent != null ? parent.sceneObject._world : World.Current;
        if (parent != null)
        {
            // The link has to exist before a world pose is set below, because those setters
            // convert through the parent.
            copy.transform._parent = parent;
            parent._children.Add(copy.transform);
        }
        if (!local)
        {
            copy.transform.position = pos;
            copy.transform.rotation = rot;
        }
        // The setters skip their change notice when they reject a non-finite value, yet the new
        // parent link alone already makes the cached world matrix wrong.
        copy.transform.MarkDirty();
        if (targetWorld != null)
        {
            SetWorldRecursive(copy, targetWorld);
            if (parent == null) targetWorld.AddRoot(copy);
            targetWorld.AddRegisteredTree(copy, false);
        }
        // Children keep their own active flags; compute hierarchy flags as if the root was inactive.
        copy._activeSelf = wantActive;
        // Comes last: the copy is now placed, linked and registered, so callbacks started here see
        // its final state. A copy whose own flag was off stays hidden.
        copy.UpdateHierarchyActive(parent == null || parent.sceneObject._activeInHierarchy);
    }

    /// <summary>Destroys an object and its subtree at the end of the frame, or after a delay in game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj._destroyed) return;
        // NaN, infinity and negative delays count as zero, meaning the end of this frame.
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        var w = obj._world;
        if (w == null)
        {
            // Without a world there is no frame end to wait for, so the object goes at once and
            // the delay is dropped.
            DestroyImmediate(obj);
            return;
        }
        w.ScheduleDestroy(obj, null, delay);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.destroyed) return;
        // An object cannot exist without its transform, so destroying the transform destroys the
        // whole object.
        if (component is Transform)
        {
            Destroy(component.sceneObject, delay);
            return;
        }
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        var w = component.sceneObject._world;
        if (w == null) DestroyComponentImmediate(component);
        else w.ScheduleDestroy(null, component, delay);
    }

    /// <summary>Destroys now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj._destroyed) return;
        if (obj._activeInHierarchy && obj._world != null)
        {
            // Hide first so that OnDisable runs for the whole subtree before any OnDestroy.
            obj._activeSelf = false;
            obj.UpdateHierarchyActive(false);
        }
        var parent = obj.transform._parent;
        // Just the top of the subtree is unlinked. Objects below keep their links to each other,
        // which DestroyTree uses to reach them.
        if (parent != null) OrderedLists.RemoveLast(parent._children, obj.transform);
        else obj._world?.RemoveRoot(obj);
        DestroyTree(obj);
    }

    private static void DestroyTree(SceneObject o)
    {
        // Set before the callbacks, so code run from OnDestroy sees the object as destroyed and
        // AddComponent on it throws.
        o._destroyed = true;
        var world = o._world;
        foreach (var c in o._components)
        {
            // Behaviours that were never awoken get no OnDestroy, which keeps the two calls
            // paired.
            if (c is Behaviour b && b._awoken && world != null) world.CallOnDestroy(b);
        }
        // Marked in a second pass, so that during OnDestroy a behaviour can still find its sibling
        // components through GetComponent.
        foreach (var c in o._components) c._destroyed = true;
        world?.Unregister(o);
        if (o.transform._children.Count == 0) return;
        var kids = Scratch<Transform>.Rent();
        // Walks a snapshot, because OnDestroy callbacks further down may change the child list
        // during the loop.
        kids.AddRange(o.transform._children);
        foreach (var k in kids) DestroyTree(k.sceneObject);
        Scratch<Transform>.Return(kids);
    }

    public static void DestroyComponentImmediate(Component c)
    {
        if (c.destroyed) return;
        if (c is Transform)
        {
            DestroyImmediate(c.sceneObject);
            return;
        }
        var o = c.sceneObject;
        if (c is Behaviour b && o._world != null)
        {
            // The order is disable, stop routines, destroy. A disable notice is sent just when an
            // enable notice is still open, so a component that is already disabled does not hear
            // it twice.
            if (b._enableNotified) o._world.NotifyDisable(b);
            o._world.StopRoutines(b);
            if (b._awoken) o._world.CallOnDestroy(b);
        }
        c._destroyed = true;
        o._world?.UnregisterComponent(c);
        // Here the component leaves the list, since its object lives on; DestroyTree leaves its
        // components attached.
        o.DetachComponent(c);
    }

    public override string ToString() => name;
}
