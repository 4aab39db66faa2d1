using Kestrune.Engine.Tweening;

using System.Collections;

namespace Kestrune.Engine;

/// <summary>
/// Owns the running objects and steps them. One world is current per thread (<see cref="Current"/>);
/// objects created without a parent join it.
/// </summary>
/// <remarks>
/// Frame order of <see cref="Step"/>:
/// 1. time (the given delta, one fixed tick in the app (<see cref="TickClock"/>), capped at 1/3 s, scaled by <see cref="timeScale"/>);
/// 2. input snapshot;
/// 3. Start for every enabled behaviour that has not started;
/// 4. fixed steps of 0.02 s of game time: FixedUpdate on all, then the physics step;
/// 5. Update on all, in creation order;
/// 6. routines resume, tweens advance, then LateUpdate;
/// 7. deferred destruction.
/// </remarks>
public sealed class World
{
    public const float MaxDelta = 1f / 3f;
    public const int MaxFixedStepsPerFrame = 50;

    [ThreadStatic] private static World? _current;

    private readonly List<SceneObject> _roots = [];
    // Every behaviour, and per pass only those that override its method, each in creation order.
    // A behaviour that leaves stays as a hole (skipped) until enough holes gather to compact.
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Behaviour> _fixedUpdates = [];
    private readonly List<Behaviour> _updates = [];
    private readonly List<Behaviour> _lateUpdates = [];
    private int _behaviourHoles;
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Coroutine> _routines = [];
    private readonly List<PendingDestroy> _pendingDestroy = [];
    private double _fixedAccumulator;

    public World()
    {
        _current = this;
        physics = new PhysicsWorld(this);
        tweens = new TweenManager(this);
        input = new Input();
    }

    /// <summary>This world's resources (templates, tables, maps): see <see cref="Kestrune.Engine.Resources"/>.</summary>
    public ResourceRegistry resources { get; } = new();

    /// <summary>The world that new root objects join on this thread.</summary>
    public static World? Current
    {
        get => _current;
        set => _current = value;
    }

    public PhysicsWorld physics { get; }
    public TweenManager tweens { get; }
    public Input input { get; }

    // ---- time ----
    internal double timeD;
    internal double unscaledTimeD;
    internal double fixedTimeD;

    public float time => (float)timeD;
    public float unscaledTime => (float)unscaledTimeD;
    public float fixedTime => (float)fixedTimeD;
    public float deltaTime => inFixedStep ? fixedDeltaTime : _deltaTime;
    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public long frameCount { get; private set; }
    public bool inFixedStep { get; private set; }
    private float _deltaTime;
    private float _timeScale = 1f;

    /// <summary>Game speed; 0 stops game time (and fixed steps) but not real time.</summary>
    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"Ignored invalid time scale {value}");
                return;
            }
            _timeScale = value;
        }
    }

    /// <summary>Window size in pixels, as the desktop app reports it (used for screen-scale helpers).</summary>
    public int screenWidth { get; set; } = 1248;
    public int screenHeight { get; set; } = 2688;

    /// <summary>
    /// The widest a canvas may be, as width over height: a wider window gets its interface in a centred
    /// column of this aspect (the 3D view still uses the whole width). Unlimited unless the app sets it.
    /// </summary>
    public float canvasMaxAspect
    {
        get;
        set => field = float.IsFinite(value) && value > 0f ? value : float.PositiveInfinity;
    } = float.PositiveInfinity;

    /// <summary>The engine's random source; seed it for repeatable runs.</summary>
    public GameRandom random { get; set; } = new(1);

    public IReadOnlyList<SceneObject> roots => _roots;

    /// <summary>Set once <see cref="Quit"/> ran.</summary>
    public bool isQuitting { get; private set; }

    /// <summary>The game asked to end (a quit button); the app closes after the current frame, through <see cref="Quit"/>.</summary>
    public bool quitRequested { get; private set; }

    /// <summary>Asks the app to end after this frame, as closing the window would.</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Advances the world by one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Step(float realDelta)
    {
        _current = this;
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxDelta) realDelta = MaxDelta;
        frameCount++;
        unscaledDeltaTime = realDelta;
        _deltaTime = realDelta * _timeScale;
        unscaledTimeD += realDelta;
        timeD += _deltaTime;

        input.BeginFrame();

        RunStarts();

        _fixedAccumulator += _deltaTime;
        int steps = 0;
        while (_fixedAccumulator + 1e-7 >= fixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= fixedDeltaTime;
            fixedTimeD += fixedDeltaTime;
            steps++;
            inFixedStep = true;
            try
            {
                RunPass(_fixedUpdates, Pass.FixedUpdate);
                try { physics.Step(fixedDeltaTime); }
                catch (Exception e) { LogException("physics", e); }
            }
            finally { inFixedStep = false; }
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;

        RunPass(_updates, Pass.Update);

        RunRoutines();
        try { tweens.Tick(_deltaTime, realDelta); }
        catch (Exception e) { LogException("tweens", e); }
        RunPass(_lateUpdates, Pass.LateUpdate);

        RunDestroys();
        Compact();
        input.EndFrame();
    }

    private enum Pass : byte
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }

    // One pass over its list; the call is picked by a switch rather than a delegate, so each behaviour
    // costs one virtual call. Behaviours added during the pass wait for the next one.
    private void RunPass(List<Behaviour> list, Pass pass)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b._listedIn != this || !b._started || !b.enabled || b._destroyed) continue;
            var o = b._sceneObject!;
            if (!o._activeInHierarchy || o._destroyed) continue;
            try
            {
                switch (pass)
                {
                    case Pass.FixedUpdate: b.FixedUpdate(); break;
                    case Pass.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { LogException(b, e); }
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Starts may add components that need their own Start this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b._destroyed || b._started) { b._pendingStart = false; continue; }
            if (!b.enabled || !b._sceneObject!.isLive) continue;
            b._started = true;
            b._pendingStart = false;
            try { b.Start(); }
            catch (Exception e) { LogException(b, e); }
        }
        _pendingStart.RemoveAll(static b => !b._pendingStart);
    }

    private void RunRoutines()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.isDone) continue;
            var owner = r.owner;
            if (owner._destroyed || owner._sceneObject == null || !owner._sceneObject.isLive)
            {
                r.Stop();
                continue;
            }
            if (r._lastStepFrame == frameCount) continue;
            bool ready;
            try { ready = r.Ready(this); }
            catch (Exception e) { LogException(owner, e); r.Stop(); continue; }
            if (!ready) continue;
            try { r.Step(this); }
            catch (Exception e) { LogException(owner, e); r.Stop(); }
        }
        _routines.RemoveAll(static r => r.isDone);
    }

    internal Coroutine StartRoutine(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        _routines.Add(c);
        try { c.Step(this); }
        catch (Exception e) { LogException(owner, e); c.Stop(); }
        return c;
    }

    internal void StopRoutines(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.owner == owner) r.Stop();
        }
    }

    /// <summary>Number of routines still running (for tests and the debug panel).</summary>
    public int routineCount => _routines.Count(r => !r.isDone);

    // ---- registration and lifecycle ----

    internal void AddRoot(SceneObject o)
    {
        if (OrderedLists.IndexFromEnd(_roots, o) < 0) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => OrderedLists.RemoveLast(_roots, o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        OrderedLists.RemoveLast(_roots, o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    internal void Register(Component c)
    {
        if (c is not Behaviour b) return;
        if (b._inList)
        {
            // Unregistered and back again before the list was compacted: its slot is still there.
            if (b._listedIn != this) _behaviourHoles--;
            b._listedIn = this;
            return;
        }
        b._listedIn = this;
        b._inList = true;
        InsertInOrder(_behaviours, b);
        if ((b._flags & LifecycleFlags.FixedUpdate) != 0) InsertInOrder(_fixedUpdates, b);
        if ((b._flags & LifecycleFlags.Update) != 0) InsertInOrder(_updates, b);
        if ((b._flags & LifecycleFlags.LateUpdate) != 0) InsertInOrder(_lateUpdates, b);
    }

    private static void InsertInOrder(List<Behaviour> list, Behaviour b)
    {
        if (list.Count == 0 || list[^1]._sequence < b._sequence)
        {
            list.Add(b);
            return;
        }
        // Keep creation order (objects that join the world later were created earlier).
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (list[mid]._sequence < b._sequence) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, b);
    }

    /// <summary>Registers every component of a subtree that joined this world.</summary>
    internal void AddRegisteredTree(SceneObject o, bool _)
    {
        foreach (var c in o.components) Register(c);
        foreach (var child in o.transform.children) AddRegisteredTree(child.sceneObject, false);
    }

    internal void UnregisterTree(SceneObject o)
    {
        Unregister(o);
        foreach (var child in o.transform.children) UnregisterTree(child.sceneObject);
    }

    internal void Unregister(SceneObject o)
    {
        foreach (var c in o.components) UnregisterComponent(c);
    }

    internal void UnregisterComponent(Component c)
    {
        if (c is not Behaviour b) return;
        if (b._listedIn == this)
        {
            b._listedIn = null;
            _behaviourHoles++;
        }
        StopRoutines(b);
    }

    /// <summary>
    /// Drops the holes once they make up an eighth of the behaviours (or 64), so a frame in which a
    /// few objects die walks nothing; the passes skip holes meanwhile.
    /// </summary>
    private void Compact()
    {
        if (_behaviourHoles == 0 || (_behaviourHoles < 64 && _behaviourHoles * 8 < _behaviours.Count)) return;
        Compact(_fixedUpdates, false);
        Compact(_updates, false);
        Compact(_lateUpdates, false);
        Compact(_behaviours, true);
        _behaviourHoles = 0;
    }

    private void Compact(List<Behaviour> list, bool last)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b._listedIn == this) list[kept++] = b;
            else if (last) b._inList = false; // out of every list now
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>Awake (once) and OnEnable for a behaviour whose object is live.</summary>
    internal void WakeAndEnable(Behaviour b)
    {
        if (!b._awoken)
        {
            b._awoken = true;
            try { b.Awake(); }
            catch (Exception e) { LogException(b, e); }
            if (b._destroyed || b._sceneObject == null) return;
            if (!b._pendingStart && !b._started)
            {
                b._pendingStart = true;
                _pendingStart.Add(b);
            }
        }
        if (b.enabled && !b._enableNotified && b._sceneObject!.isLive) NotifyEnable(b);
    }

    /// <summary>A behaviour of a reused pooled copy runs its Start again before its next frame.</summary>
    internal void RearmStart(Behaviour b)
    {
        b._started = false;
        if (b._pendingStart) return;
        b._pendingStart = true;
        _pendingStart.Add(b);
    }

    internal void ActivateComponents(SceneObject o)
    {
        var snapshot = Snapshot(o);
        foreach (var c in snapshot)
        {
            if (c is Behaviour b && !b._destroyed && o.isLive) WakeAndEnable(b);
        }
        Scratch<Component>.Return(snapshot);
    }

    // The components as they are now: callbacks may add or remove some while we walk them.
    private static List<Component> Snapshot(SceneObject o)
    {
        var list = Scratch<Component>.Rent();
        var components = o.components;
        for (int i = 0; i < components.Count; i++) list.Add(components[i]);
        return list;
    }

    internal void DeactivateComponents(SceneObject o)
    {
        var snapshot = Snapshot(o);
        foreach (var c in snapshot)
        {
            if (c is not Behaviour b) continue;
            StopRoutines(b);
            if (b._enableNotified) NotifyDisable(b);
        }
        Scratch<Component>.Return(snapshot);
    }

    internal void NotifyEnable(Behaviour b)
    {
        if (b._enableNotified) return;
        b._enableNotified = true;
        try { b.OnEnable(); }
        catch (Exception e) { LogException(b, e); }
    }

    internal void NotifyDisable(Behaviour b)
    {
        if (!b._enableNotified) return;
        b._enableNotified = false;
        try { b.OnDisable(); }
        catch (Exception e) { LogException(b, e); }
    }

    internal void CallOnDestroy(Behaviour b)
    {
        if (b._enableNotified) NotifyDisable(b);
        StopRoutines(b);
        try { b.OnDestroy(); }
        catch (Exception e) { LogException(b, e); }
    }

    // ---- destruction ----

    private readonly record struct PendingDestroy(SceneObject? Obj, Component? Comp, double Due);

    internal void ScheduleDestroy(SceneObject? obj, Component? comp, float delay)
    {
        _pendingDestroy.Add(new PendingDestroy(obj, comp, timeD + delay));
    }

    private void RunDestroys()
    {
        if (_pendingDestroy.Count == 0) return;
        var due = Scratch<PendingDestroy>.Rent();
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            if (_pendingDestroy[i].Due <= timeD + 1e-9)
            {
                due.Add(_pendingDestroy[i]);
                _pendingDestroy.RemoveAt(i);
                i--;
            }
        }
        foreach (var d in due)
        {
            try
            {
                if (d.Obj != null) SceneObject.DestroyImmediate(d.Obj);
                else if (d.Comp != null) SceneObject.DestroyComponentImmediate(d.Comp);
            }
            catch (Exception e) { LogException("destroy", e); }
        }
        Scratch<PendingDestroy>.Return(due);
    }

    /// <summary>Destroys everything in the world at once (used when a run ends or a test tears down).</summary>
    public void Clear()
    {
        foreach (var r in _roots.ToArray()) SceneObject.DestroyImmediate(r);
        _pendingDestroy.Clear();
    }

    // ---- application events ----

    /// <summary>The application quits: OnApplicationQuit on every behaviour, in creation order.</summary>
    public void Quit()
    {
        if (isQuitting) return;
        isQuitting = true;
        foreach (var b in _behaviours.ToArray())
        {
            if (b._listedIn != this || b._destroyed || !b._awoken) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { LogException(b, e); }
        }
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool paused)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (b._listedIn != this || b._destroyed || !b._awoken) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { LogException(b, e); }
        }
    }

    // ---- queries ----

    /// <summary>All live components of a type, in creation order (roots first, depth-first).</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) r.GetComponentsInChildren(includeInactive, list);
        return [.. list];
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    internal static void LogException(object where, Exception e) =>
        Log.Error($"Exception in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}

/// <summary>Time of the current world, in the words the game uses.</summary>
public static class Time
{
    private static World W => World.Current ?? throw new InvalidOperationException("No current world");

    public static float deltaTime => W.deltaTime;
    public static float unscaledDeltaTime => W.unscaledDeltaTime;
    public static float time => W.time;
    public static float unscaledTime => W.unscaledTime;
    public static float fixedDeltaTime => W.fixedDeltaTime;
    public static float fixedTime => W.fixedTime;
    public static long frameCount => W.frameCount;

    public static float timeScale
    {
        get => W.timeScale;
        set => W.timeScale = value;
    }
}
