using System.Numerics;

namespace Kestrune.Engine;

/// <summary>What an <see cref="Animator"/> does while its object is out of the main camera's view.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses its object every frame, seen or not (rigs that raise events, what the camera follows).</summary>
    AlwaysAnimate,

    /// <summary>
    /// Leaves the rig resting while a sphere of <see cref="Animator.cullingRadius"/> around the object is out
    /// of view, and catches up (at most <see cref="Animator.MaxCulledCatchUp"/> seconds) when it comes back.
    /// </summary>
    CullWhenOffScreen,
}

/// <summary>Kinds of <see cref="Animator"/> parameter.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>
/// Plays a procedural <see cref="AnimationRig"/> on its object: the game sets bool, float, int and
/// trigger parameters, the rig reads them each frame (Update, game time × <see cref="speed"/>) and
/// poses the child transforms, and raises events by name, which go to <see cref="onAnimationEvent"/>
/// and to every <see cref="IAnimationEventReceiver"/> on the animator's object.
/// </summary>
/// <remarks>
/// Parameters need no declaring: setting one creates it; reading an unknown one gives the default
/// (false, 0). A trigger stays set until a rig consumes it with <see cref="ConsumeTrigger"/> or the
/// game calls <see cref="ResetTrigger"/>. The rig assigned to <see cref="rig"/> is a shared prototype:
/// each animator runs its own clone of it, so copies of an animated template move independently.
/// </remarks>
public class Animator : Behaviour
{
    private struct Parameter
    {
        public string name;
        public AnimatorParameterType type;
        public float value;
    }

    // A handful per animator, read by every creature's rig every frame: a short array scanned by name
    // (the names are literals, so usually the same reference) costs less than hashing the name each time.
    private Parameter[] _parameters = [];
    private int _parameterCount;
    private AnimationRig? _rig;
    [NotCopied] private AnimationRig? _instance;

    /// <summary>Playback speed: the rig advances by deltaTime × speed.</summary>
    public float speed = 1f;

    /// <summary>Animate in real time (menus shown while the game is paused).</summary>
    public bool useUnscaledTime;

    /// <summary>Whether the rig rests while its object is out of view (a crowd far off screen costs nothing to pose).</summary>
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>Radius at scale 1, in world units, of the sphere around the object that must be out of view for the rig to rest.</summary>
    public float cullingRadius = 1.5f;

    /// <summary>
    /// Most seconds of rig time a culled animator makes up in one step when it comes back into view: its
    /// pose then is one of its cycle, and nobody saw what it skipped.
    /// </summary>
    public const float MaxCulledCatchUp = 1f;

    // Rig time that went by while culled.
    [NotCopied] private float _culledTime;
    [NotCopied] private bool _culled;

    /// <summary>True when the last frame left the rig resting because its object was out of view.</summary>
    public bool culled => _culled;

    /// <summary>Raised for each animation event, after the receivers on the object.</summary>
    public event Action<string>? onAnimationEvent;

    /// <summary>The rig prototype (shared with copies; see <see cref="AnimationRig"/>). Setting it rebinds.</summary>
    public AnimationRig? rig
    {
        get => _rig;
        set
        {
            if (ReferenceEquals(_rig, value)) return;
            _instance?.ResetPose();
            _rig = value;
            _instance = null;
        }
    }

    /// <summary>This animator's own bound rig instance (null until first needed or without a rig).</summary>
    public AnimationRig? rigInstance => _instance;

    /// <summary>True when the animator has a rig to play.</summary>
    public bool hasRig => _rig != null;

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(name) != 0f;

    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"Animator '{this.name}': ignored non-finite value {value} for '{name}'");
            return;
        }
        Set(name, AnimatorParameterType.Float, value);
    }

    public float GetFloat(string name) => Get(name);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(name);

    /// <summary>Sets a trigger: it stays set until consumed by the rig or reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(name);
        if (i >= 0 && _parameters[i].type == AnimatorParameterType.Trigger)
        {
            _parameters[i].value = 0f;
        }
    }

    /// <summary>True once per <see cref="SetTrigger"/>: returns whether the trigger was set and clears it.</summary>
    public bool ConsumeTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(name);
        if (i < 0 || _parameters[i].value == 0f) return false;
        _parameters[i].value = 0f;
        return true;
    }

    /// <summary>Whether a trigger is set (without consuming it).</summary>
    public bool IsTriggerSet(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && _parameters[i].type == AnimatorParameterType.Trigger && _parameters[i].value != 0f;
    }

    public bool HasParameter(string name) => name != null && IndexOf(name) >= 0;

    public int parameterCount => _parameterCount;

    private void Set(string name, AnimatorParameterType type, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Bool, int and float share one float of storage; setting another kind converts the parameter.
        var p = new Parameter { name = name, type = type, value = value };
        int i = IndexOf(name);
        if (i >= 0)
        {
            _parameters[i] = p;
            return;
        }
        if (_parameterCount == _parameters.Length) Array.Resize(ref _parameters, Math.Max(4, _parameterCount * 2));
        _parameters[_parameterCount++] = p;
    }

    private float Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(name);
        return i >= 0 ? _parameters[i].value : 0f;
    }

    private int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var list = _parameters;
        // string.Equals tries the reference first.
        for (int i = 0; i < _parameterCount; i++)
            if (string.Equals(list[i].name, name)) return i;
        return -1;
    }

    // ---- playback ----

    /// <summary>Delivers an animation event: receivers on this object first, then <see cref="onAnimationEvent"/>.</summary>
    public void RaiseEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var list = sceneObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IAnimationEventReceiver r && !list[i].destroyed && (list[i] is not Behaviour b || b.enabled))
            {
                try { r.OnAnimationEvent(eventName); }
                catch (Exception e) { Log.Error($"Exception in animation event '{eventName}' of {list[i]}: {e.GetType().Name}: {e.Message}"); }
            }
        }
        try { onAnimationEvent?.Invoke(eventName); }
        catch (Exception e) { Log.Error($"Exception in animation event '{eventName}' of {this}: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Binds the rig again (after the bones changed, e.g. a costume swap).</summary>
    public void Rebind()
    {
        _instance?.ResetPose();
        _instance = null;
        EnsureInstance();
    }

    /// <summary>Advances the rig by <paramref name="seconds"/> of animation time (what Update does with deltaTime × speed).</summary>
    public void Advance(float seconds)
    {
        var r = EnsureInstance();
        if (r == null || !(seconds >= 0f)) return;
        r.Evaluate(this, seconds);
    }

    private AnimationRig? EnsureInstance()
    {
        if (_instance != null || _rig == null) return _instance;
        var inst = _rig.Clone();
        if (ReferenceEquals(inst, _rig)) throw new InvalidOperationException($"{_rig.GetType().Name}.Clone returned the prototype itself");
        inst.Bind(transform);
        _instance = inst;
        return inst;
    }

    protected internal override void Awake() => EnsureInstance();

    protected internal override void Update()
    {
        var w = sceneObject.world;
        if (w == null) return;
        float dt = (useUnscaledTime ? w.unscaledDeltaTime : w.deltaTime) * speed;
        if (dt <= 0f || !float.IsFinite(dt)) return;
        _culled = cullingMode == AnimatorCullingMode.CullWhenOffScreen && !CameraView.Of(w).Sees(transform, cullingRadius);
        if (_culled)
        {
            _culledTime = MathF.Min(_culledTime + dt, MaxCulledCatchUp);
            return;
        }
        dt += _culledTime;
        _culledTime = 0f;
        Advance(dt);
    }

    /// <summary>
    /// The main camera's view volume, worked out once a frame for every culling animator of a world (worlds
    /// live one per thread).
    /// </summary>
    private sealed class CameraView
    {
        [ThreadStatic] private static CameraView? _last;

        private World? _world;
        private long _frame = -1;
        private bool _any;
        private bool _orthographic;
        private Vector3 _eye;
        private Quaternion _toCamera;
        private float _tanX, _tanY, _secX, _secY, _halfW, _halfH, _far;

        public static CameraView Of(World w)
        {
            var v = _last ??= new CameraView();
            if (!ReferenceEquals(v._world, w) || v._frame != w.frameCount) v.Refresh(w);
            return v;
        }

        private void Refresh(World w)
        {
            _world = w;
            _frame = w.frameCount;
            var cam = RenderRegistry.For(w).mainCamera;
            _any = cam != null && !cam.destroyed;
            if (!_any) return;
            var t = cam!.transform;
            _eye = t.position;
            _toCamera = Quaternion.Inverse(t.rotation);
            float aspect = w.screenWidth / MathF.Max(w.screenHeight, 1f);
            _orthographic = cam.orthographic;
            _halfH = MathF.Max(cam.orthographicSize, 1e-6f);
            _halfW = _halfH * aspect;
            _tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 0.01f, 179f) * 0.5f * Rotations.Deg2Rad);
            _tanX = _tanY * aspect;
            _secY = MathF.Sqrt(1f + _tanY * _tanY);
            _secX = MathF.Sqrt(1f + _tanX * _tanX);
            _far = cam.farClipPlane;
        }

        /// <summary>Whether a sphere of <paramref name="radius"/> (scaled with the object) around <paramref name="t"/> meets the view; true without a camera.</summary>
        public bool Sees(Transform t, float radius)
        {
            if (!_any) return true;
            var s = t.lossyScale;
            float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var p = Vector3.Transform(t.position - _eye, _toCamera);
            if (p.Z < -r || p.Z - r > _far) return false;
            if (_orthographic) return MathF.Abs(p.X) <= _halfW + r && MathF.Abs(p.Y) <= _halfH + r;
            // Distance outside each side plane of the pyramid through the eye.
            return MathF.Abs(p.X) - p.Z * _tanX <= r * _secX && MathF.Abs(p.Y) - p.Z * _tanY <= r * _secY;
        }
    }
}
