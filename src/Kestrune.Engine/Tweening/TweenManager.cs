using System.Numerics;

namespace Kestrune.Engine.Tweening;

/// <summary>
/// Advances the running tweens of a world once per frame, in phase 6 of <see cref="World.Step"/>
/// (after routines, before LateUpdate). Game-time tweens advance by <see cref="World.deltaTime"/>
/// (frozen at timeScale 0); real-time ones (<c>SetUpdate(true)</c>) by <see cref="World.unscaledDeltaTime"/>.
/// </summary>
/// <remarks>
/// <para>When a new tween first moves: every tween that exists when the tween phase of a frame begins
/// advances in that phase by the frame's delta. So a tween created in <c>Update</c> (or between two
/// <c>Step</c> calls) has already advanced one delta when the frame's <c>LateUpdate</c> runs, and a
/// duration-0 tween is set, with its on-complete, in that same phase. A tween created during the tween
/// phase itself (in an on-complete, say) or in <c>LateUpdate</c> first moves in the next frame.</para>
/// <para>Tweens advance in creation order. A tween whose target <see cref="Component"/> or
/// <see cref="SceneObject"/> was destroyed is dropped without callbacks. An exception thrown by a
/// setter or callback is logged and kills that tween only.</para>
/// <para>Adding tweens for another kind of object (widget fade, colour, fill amount, size) takes one
/// line on top of the generic core: build it with <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/>
/// (or the Color / Vector2 overloads) and tag it with <c>SetTarget(widget)</c>, e.g.
/// <code>
/// public static Tweener&lt;float&gt; FadeTo(this Image image, float alpha, float duration) =&gt;
///     Tweens.To(() =&gt; image.color.a, a =&gt; image.color = image.color.WithAlpha(a), alpha, duration).SetTarget(image);
/// </code>
/// SetTarget moves a not-yet-started tween to the target's own world, makes <see cref="Tweens.Kill"/>
/// and <see cref="Tweens.IsTweening"/> find it, and stops it silently when the widget is destroyed.
/// The getter and setter are created once, with the tween; advancing allocates nothing.</para>
/// </remarks>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new(64);

    internal TweenManager(World world) => _world = world;

    /// <summary>The world this manager belongs to.</summary>
    public World world => _world;

    /// <summary>Number of live top-level tweens and sequences (nested tweens are counted by their sequence).</summary>
    public int activeCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                if (t._alive && t._parent == null && t._manager == this) n++;
            }
            return n;
        }
    }

    internal void Add(Tween t)
    {
        t._manager = this;
        _tweens.Add(t);
    }

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        int count = _tweens.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t._alive || t._parent != null || t._manager != this) continue;
            if (t._playing)
            {
                try { t.Advance(t._unscaled ? unscaledDeltaTime : deltaTime); }
                catch (Exception e)
                {
                    World.LogException(t.target != null ? $"tween of {t.target}" : "tween", e);
                    t.KillInternal(false);
                }
            }
            if (t._alive && t._parent == null && t._manager == this) _tweens[write++] = t;
        }
        // Keep tweens created during this phase; they first move next frame.
        int added = _tweens.Count - count;
        for (int i = 0; i < added; i++) _tweens[write + i] = _tweens[count + i];
        int keep = write + added;
        if (keep < _tweens.Count) _tweens.RemoveRange(keep, _tweens.Count - keep);
    }

    // ---- creation ----

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new FloatTweener(getter, setter, endValue, duration));

    /// <summary>A whole-number counter (values are rounded on the way).</summary>
    public Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Register(new IntTweener(getter, setter, endValue, duration));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Vector2Tweener(getter, setter, endValue, duration));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Vector3Tweener(getter, setter, endValue, duration));

    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register(new QuaternionTweener(getter, setter, endValue, duration));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new ColorTweener(getter, setter, endValue, duration));

    /// <summary>An empty sequence, playing from the next tween phase.</summary>
    public Sequence Sequence() => Register(new Sequence());

    internal T Register<T>(T tween) where T : Tween
    {
        Add(tween);
        return tween;
    }

    // ---- queries and control ----

    /// <summary>
    /// Kills every live tween whose target is <paramref name="target"/>, tweens inside sequences included
    /// (their sequence plays on without them); returns how many. One pass over the running tweens.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t._alive || t._parent != null || t._manager != this) continue;
            if (ReferenceEquals(t._target, target))
            {
                t.Kill(complete);
                n++;
            }
            else if (t is Sequence s)
            {
                n += s.KillNested(target, complete);
            }
        }
        return n;
    }

    /// <summary>
    /// True when a live tween has this target, inside a sequence or not (with <paramref name="playingOnly"/>:
    /// one that is not paused).
    /// </summary>
    public bool IsTweening(object target, bool playingOnly = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in _tweens)
        {
            if (!t._alive || t._parent != null || t._manager != this || (playingOnly && !t._playing)) continue;
            if (ReferenceEquals(t._target, target) || (t is Sequence s && s.HasNested(target))) return true;
        }
        return false;
    }

    /// <summary>Kills every tween of this world (used when a run ends).</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t._alive || t._parent != null || t._manager != this) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
