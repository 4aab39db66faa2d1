using System.Collections;

namespace Kestrune.Engine;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Every component has a transform, a name and a tag
/// through its object. Components that take part in the frame derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    [NotCopied] internal SceneObject? _sceneObject;
    [NotCopied] internal long _sequence;
    [NotCopied] internal bool _destroyed;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform transform => sceneObject.transform;

    /// <summary>The name of the component's object.</summary>
    public string name
    {
        get => _sceneObject?.name ?? GetType().Name;
        set => sceneObject.name = value;
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool destroyed => _destroyed || _sceneObject == null || _sceneObject.destroyed;

    /// <summary>Creation order, used wherever the engine dispatches "in creation order".</summary>
    public long creationOrder => _sequence;

    public bool CompareTag(string other) => sceneObject.tag == other;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>
/// A component with the engine's lifecycle: <c>Awake</c> when created (or on first activation),
/// <c>OnEnable</c>/<c>OnDisable</c> when shown or hidden, <c>Start</c> once before its first frame,
/// <c>Update</c> every frame, <c>FixedUpdate</c> every 0.02 s physics step, <c>LateUpdate</c> after
/// all updates, and <c>OnDestroy</c> when destroyed. See <see cref="World.Step"/> for the frame order.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    [NotCopied] internal bool _awoken;
    [NotCopied] internal bool _started;
    [NotCopied] internal bool _enableNotified;
    [NotCopied] internal bool _pendingStart;
    [NotCopied] internal LifecycleFlags _flags;
    // The world whose update list holds this behaviour; cleared on unregister, the slot itself is
    // dropped when the list is compacted at the end of the frame.
    [NotCopied] internal World? _listedIn;
    [NotCopied] internal bool _inList;

    /// <summary>Disabled behaviours get no updates; their routines keep running.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || _sceneObject == null) return;
            OnEnabledChanged();
            if (!_awoken || !_sceneObject.isLive) return;
            if (value) sceneObject.world?.NotifyEnable(this);
            else sceneObject.world?.NotifyDisable(this);
        }
    }

    /// <summary>Called when <see cref="enabled"/> changes, before any OnEnable/OnDisable.</summary>
    internal virtual void OnEnabledChanged()
    {
    }

    public bool isActiveAndEnabled => _enabled && _sceneObject != null && !_destroyed && _sceneObject.isLive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a routine owned by this behaviour. Its first step runs at once.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var world = _sceneObject?.world;
        if (world == null || _destroyed || !_sceneObject!.isLive)
        {
            Log.Error($"Coroutine couldn't be started because '{name}' is inactive or destroyed");
            return null;
        }
        return world.StartRoutine(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.owner == this) routine.Stop();
    }

    public void StopAllCoroutines() => _sceneObject?.world?.StopRoutines(this);

    /// <summary>Destroys an object at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);

    public static void Destroy(Component? component, float delay = 0f) => SceneObject.Destroy(component, delay);

    public static SceneObject Instantiate(SceneObject original) => SceneObject.Instantiate(original);
    public static SceneObject Instantiate(SceneObject original, Transform? parent) => SceneObject.Instantiate(original, parent);
    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        SceneObject.Instantiate(original, position, rotation, parent);
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component => SceneObject.Instantiate(original, parent);
}

[Flags]
internal enum LifecycleFlags
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Triggers = 8,
}

/// <summary>Marks a field that <see cref="SceneObject.Instantiate(SceneObject)"/> leaves at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>
/// Marks a type whose instances are shared assets (meshes, clips, sprites): copies of an object
/// keep referring to the same instance instead of getting their own.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = true)]
public sealed class SharedAssetAttribute : Attribute
{
}
