namespace Kestrune.Engine.Tweening;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value.</summary>
    Restart,

    /// <summary>Loops alternate forward and backward (the ease is mirrored on the way back).</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last ended, adding the same change again. Sequences treat this as Restart.</summary>
    Incremental,
}

/// <summary>
/// A running animation: a value tween (<see cref="Tweener{T}"/>), a special transform motion (jump,
/// punch, shake) or a <see cref="Sequence"/>. Tweens are made with <see cref="Tweens"/> or the
/// transform extensions in <see cref="TransformTweens"/>, configured with the fluent settings in
/// <see cref="TweenSettings"/>, and advanced by their world's <see cref="TweenManager"/>.
/// </summary>
/// <remarks>
/// A tween reads its start value when it starts, i.e. after its delay, not when it is created, so a
/// tween appended to a sequence starts from where the previous one left the target. Once complete (or
/// killed) a tween is dropped by its manager unless <see cref="TweenSettings.SetAutoKill{T}"/> was
/// turned off. Handles are never recycled: calling a method on a finished tween is harmless.
/// </remarks>
public abstract class Tween
{
    // Loop ends closer than this count as reached, so float step sums like 10 × 0.1 still complete on time.
    private const double CompleteEpsilon = 1e-5;
    private const int MaxLoopCrossings = 1000;

    internal TweenManager? _manager;
    internal Sequence? _parent;

    internal float _duration;
    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease = Ease.OutQuad;
    internal AnimationCurve? _curve;
    internal bool _unscaled;
    internal bool _autoKill = true;

    internal object? _target;
    private Component? _targetComponent;
    private SceneObject? _targetObject;

    internal Action? _onStart;
    internal Action? _onUpdate;
    internal Action? _onStepComplete;
    internal Action? _onComplete;
    internal Action? _onKill;

    internal bool _alive = true;
    internal bool _playing = true;
    internal bool _started;
    internal bool _completed;
    internal double _time;
    internal int _loopIndex;

    private protected Tween(float duration)
    {
        _duration = ValidTime(duration, "duration");
    }

    internal static float ValidTime(float seconds, string what)
    {
        if (seconds >= 0f && float.IsFinite(seconds)) return seconds;
        Log.Error($"Tween {what} {seconds} is invalid; using 0");
        return 0f;
    }

    /// <summary>The object this tween animates (set by the transform extensions, or with SetTarget).</summary>
    public object? target => _target;

    /// <summary>Length of one loop in seconds.</summary>
    public float duration => _duration;

    public float delay => _delay;

    /// <summary>Number of loops; -1 is endless.</summary>
    public int loops => _loops;

    public LoopType loopType => _loopType;

    public Ease ease => _ease;

    /// <summary>True when the tween runs on real time (<see cref="World.unscaledDeltaTime"/>), unaffected by time scale.</summary>
    public bool isUnscaled => _unscaled;

    /// <summary>The sequence that drives this tween, if it was added to one.</summary>
    public Sequence? sequence => _parent;

    /// <summary>False once killed, or once complete and dropped. A tween inside a sequence follows its sequence.</summary>
    public bool IsActive() => _alive && (_parent == null || _parent.IsActive());

    /// <summary>Active, not paused and not finished.</summary>
    public bool IsPlaying() => IsActive() && !_completed && (_parent == null ? _playing : _parent.IsPlaying());

    /// <summary>True after the last loop finished (until restarted).</summary>
    public bool IsComplete() => _completed;

    /// <summary>Seconds played since the delay ended: over all loops, or within the current loop.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        double played = Math.Max(0.0, _time - _delay);
        if (includeLoops || _duration <= 0f) return (float)played;
        if (_completed) return _duration;
        return (float)(played - _loopIndex * (double)_duration);
    }

    /// <summary>Length in seconds without the delay: all loops (infinity when endless), or one loop.</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? _duration : _loops < 0 ? float.PositiveInfinity : _duration * _loops;

    public int CompletedLoops() => _completed ? Math.Max(1, _loops) : _loopIndex;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end, calling on-complete.</summary>
    public void Kill(bool complete = false)
    {
        if (!_alive) return;
        if (complete)
        {
            CompleteInternal();
            if (!_alive) return;
        }
        KillInternal(true);
    }

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (NestedError(nameof(Pause))) return;
        _playing = false;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (NestedError(nameof(Play))) return;
        if (_alive) _playing = true;
    }

    public void TogglePause()
    {
        if (_playing) Pause();
        else Play();
    }

    /// <summary>
    /// Back to the beginning and playing (start values are the ones read at the first start). Works on a
    /// live tween: a completed one is gone unless auto-kill was turned off.
    /// </summary>
    public void Restart(bool includeDelay = true)
    {
        if (NestedError(nameof(Restart)) || !_alive) return;
        RewindSilently();
        _time = includeDelay ? 0.0 : _delay;
        _playing = true;
    }

    /// <summary>Jumps to the end, calling on-update and on-complete. An endless tween ends its current loop.</summary>
    public void Complete()
    {
        if (NestedError(nameof(Complete)) || !_alive) return;
        CompleteInternal();
    }

    /// <summary>Jumps to <paramref name="seconds"/> after the delay (over all loops).</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (NestedError(nameof(Goto)) || !_alive) return;
        if (seconds < _time - _delay) RewindSilently();
        GotoTime(_delay + Math.Max(0.0, seconds));
        if (_alive && !_completed) _playing = andPlay || _playing;
    }

    private bool NestedError(string what)
    {
        if (_parent == null) return false;
        Log.Error($"{what}() on a tween inside a sequence is ignored; control the sequence instead");
        return true;
    }

    // ---- settings used by TweenSettings ----

    internal void SetTargetInternal(object? t)
    {
        _target = t;
        _targetComponent = t as Component;
        _targetObject = t as SceneObject;
        // A tween made on the current world follows its target into the target's own world.
        if (_parent != null || _started || _manager == null) return;
        var world = _targetComponent?._sceneObject?.world ?? _targetObject?.world;
        if (world != null && world.tweens != _manager) world.tweens.Add(this);
    }

    internal bool IsTargetDestroyed() =>
        (_targetComponent != null && _targetComponent.destroyed) || (_targetObject != null && _targetObject.destroyed);

    internal double FullDuration =>
        _loops < 0 && _duration > 0f ? double.PositiveInfinity : _delay + (_duration > 0f ? (double)_duration * _loops : 0.0);

    // ---- playback ----

    /// <summary>One manager tick of a top-level tween.</summary>
    internal void Advance(float dt)
    {
        if (IsTargetDestroyed())
        {
            KillInternal(false);
            return;
        }
        GotoTime(_time + dt);
    }

    /// <summary>Moves to an absolute time on the tween's timeline (delay included), running callbacks on the way.</summary>
    internal void GotoTime(double time)
    {
        if (!_alive) return;
        if (time < 0.0) time = 0.0;
        double full = FullDuration;
        if (time > full) time = full;
        double previous = _time;
        _time = time;

        if (time < _delay)
        {
            // A sequence moved back before this tween's start: show the start state.
            if (_started && previous >= _delay)
            {
                _loopIndex = 0;
                _completed = false;
                RewindRender();
            }
            return;
        }

        if (!_started)
        {
            _started = true;
            Startup();
            Invoke(_onStart);
            if (!_alive) return;
        }

        double local = time - _delay;
        int loop;
        float pos;
        bool finished;
        if (_duration <= 0f)
        {
            loop = 0;
            pos = 0f;
            finished = true;
        }
        else
        {
            double total = _loops < 0 ? double.PositiveInfinity : (double)_duration * _loops;
            if (local >= total - CompleteEpsilon)
            {
                finished = true;
                loop = _loops - 1;
                pos = _duration;
            }
            else
            {
                finished = false;
                double l = Math.Floor(local / _duration);
                loop = l >= int.MaxValue - 1 ? int.MaxValue - 1 : (int)l;
                pos = (float)(local - loop * (double)_duration);
            }
        }

        if (loop > _loopIndex)
        {
            int crossings = 0;
            while (_loopIndex < loop)
            {
                Render(_loopIndex, _duration);
                Invoke(_onStepComplete);
                if (!_alive) return;
                _loopIndex++;
                if (++crossings >= MaxLoopCrossings)
                {
                    _loopIndex = loop;
                    break;
                }
            }
        }
        else if (loop < _loopIndex)
        {
            _loopIndex = loop;
        }

        Render(loop, pos);
        Invoke(_onUpdate);
        if (!_alive) return;

        if (!finished)
        {
            _completed = false;
            return;
        }
        if (_completed) return;
        _completed = true;
        Invoke(_onStepComplete);
        if (!_alive) return;
        Invoke(_onComplete);
        if (!_alive || _parent != null) return;
        if (_autoKill) KillInternal(true);
        else _playing = false;
    }

    /// <summary>Jumps a tween inside a sequence to its end (used when it is killed by target with completion).</summary>
    internal void CompleteNested() => CompleteInternal();

    private void CompleteInternal()
    {
        if (_loops >= 0 || _duration <= 0f)
        {
            GotoTime(FullDuration);
            return;
        }
        // Endless: finish the loop in progress and stop there.
        if (!_started) GotoTime(_delay);
        if (!_alive) return;
        Render(_loopIndex, _duration);
        _completed = true;
        Invoke(_onUpdate);
        if (!_alive) return;
        Invoke(_onStepComplete);
        if (!_alive) return;
        Invoke(_onComplete);
        if (!_alive || _parent != null) return;
        if (_autoKill) KillInternal(true);
        else _playing = false;
    }

    /// <summary>Marks the tween dead; the manager drops it at its next tick.</summary>
    internal virtual void KillInternal(bool callbacks)
    {
        if (!_alive) return;
        _alive = false;
        _playing = false;
        if (callbacks) Invoke(_onKill);
    }

    /// <summary>Back to the start state without callbacks (restart, or a sequence starting a new loop).</summary>
    internal virtual void RewindSilently()
    {
        _time = 0.0;
        _completed = false;
        if (!_started) return;
        _loopIndex = 0;
        RewindRender();
    }

    private protected virtual void RewindRender() => Render(0, 0f);

    /// <summary>Progress after the ease (or custom curve) for raw progress in [0, 1].</summary>
    private protected float EaseOf(float raw) => _curve != null ? _curve.Evaluate(raw) : Easing.Evaluate(_ease, raw);

    /// <summary>Shows the state at <paramref name="pos"/> seconds into loop <paramref name="loop"/>.</summary>
    private protected virtual void Render(int loop, float pos)
    {
        float raw = _duration > 0f ? pos / _duration : 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) raw = 1f - raw;
        Apply(EaseOf(raw), raw, _loopType == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Reads the start values; called once, when the delay ends.</summary>
    private protected abstract void Startup();

    /// <summary>Writes the animated value for eased progress (incremental loops add <paramref name="steps"/> whole changes).</summary>
    private protected abstract void Apply(float eased, float raw, int steps);

    private static void Invoke(Action? a) => a?.Invoke();
}
