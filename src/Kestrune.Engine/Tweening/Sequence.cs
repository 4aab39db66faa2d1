namespace Kestrune.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween: <see cref="Append"/> places a tween after
/// everything so far, <see cref="Join"/> runs it alongside the last appended one, <see cref="Insert"/>
/// puts it at a time. Sequences loop (Restart or Yoyo), pause, kill and complete like any tween and
/// may be nested. Their ease applies to the whole timeline and defaults to Linear.
/// </summary>
/// <remarks>
/// A tween added to a sequence leaves its manager: the sequence drives it, so its own real-time flag
/// is ignored and it must not have started yet. Its duration, delay and loops are read when it is added
/// (endless loops play once). Callbacks fire each time the play head passes their time, backwards too
/// when yoyoing. Restart loops first put every child back to its start state.
/// </remarks>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public Tween? tween;
        public Action? callback;
        public float start;
        public float length;
    }

    private readonly List<Item> _items = [];
    private float _lastStart;
    private float _head = -1f;
    private int _headLoop;

    internal Sequence() : base(0f)
    {
        _ease = Ease.Linear;
    }

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Add(tween, _duration, true);

    /// <summary>Adds a tween that starts together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Add(tween, _lastStart, true);

    /// <summary>Adds a tween that starts at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween) => Add(tween, ValidTime(time, "insert time"), true);

    /// <summary>Moves everything later by the tween's length and plays it first.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        PlayOnceIfEndless(tween);
        Shift((float)tween.FullDuration);
        return Add(tween, 0f, true);
    }

    /// <summary>Adds an empty gap at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        _duration += ValidTime(seconds, "interval");
        return this;
    }

    /// <summary>Adds an empty gap at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanChange()) return this;
        Shift(ValidTime(seconds, "interval"));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the play head reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the play head reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange()) return this;
        time = ValidTime(time, "callback time");
        _items.Add(new Item { callback = callback, start = time });
        if (time > _duration) _duration = time;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at the very start, moving nothing.</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    private void Shift(float seconds)
    {
        if (seconds <= 0f || float.IsInfinity(seconds)) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        for (int i = 0; i < span.Length; i++) span[i].start += seconds;
        _duration += seconds;
        _lastStart += seconds;
    }

    private bool CanChange()
    {
        if (!_alive || _started)
        {
            Log.Error("A sequence can't change once it has started or was killed");
            return false;
        }
        return true;
    }

    private bool CanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange()) return false;
        if (tween == this || IsAncestor(tween))
        {
            Log.Error("A sequence can't contain itself");
            return false;
        }
        if (tween._parent != null)
        {
            Log.Error("The tween is already in a sequence");
            return false;
        }
        if (!tween._alive || tween._started || tween._time > 0.0)
        {
            Log.Error("Only a tween that has not started yet can join a sequence");
            return false;
        }
        return true;
    }

    private bool IsAncestor(Tween tween)
    {
        for (var p = _parent; p != null; p = p._parent)
        {
            if (p == tween) return true;
        }
        return false;
    }

    private Sequence Add(Tween tween, float start, bool setLast)
    {
        if (!CanAdd(tween)) return this;
        PlayOnceIfEndless(tween);
        tween._parent = this;
        tween._playing = true;
        float length = (float)tween.FullDuration;
        _items.Add(new Item { tween = tween, start = start, length = length });
        if (setLast) _lastStart = start;
        if (start + length > _duration) _duration = start + length;
        return this;
    }

    private static void PlayOnceIfEndless(Tween tween)
    {
        if (tween._loops >= 0 || tween._duration <= 0f) return;
        Log.Error("A tween with endless loops inside a sequence plays once");
        tween._loops = 1;
    }

    private protected override void Startup()
    {
    }

    private protected override void Apply(float eased, float raw, int steps)
    {
    }

    private protected override void Render(int loop, float pos)
    {
        float raw = _duration > 0f ? pos / _duration : 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) raw = 1f - raw;
        float head = Math.Clamp(EaseOf(raw), 0f, 1f) * _duration;
        if (loop != _headLoop)
        {
            if (_loopType != LoopType.Yoyo) RewindChildren();
            _headLoop = loop;
        }
        MoveHead(head, true);
    }

    private protected override void RewindRender()
    {
        RewindChildren();
        _headLoop = 0;
    }

    private void RewindChildren()
    {
        // Latest first, so the earliest tween's start value is the one left on a shared target.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var t = _items[i].tween;
            if (t != null && t._alive) t.RewindSilently();
        }
        _head = -1f;
    }

    private void MoveHead(float to, bool callbacks)
    {
        float from = _head;
        _head = to;
        if (to >= from)
        {
            for (int i = 0; i < _items.Count && _alive; i++)
            {
                var it = _items[i];
                if (it.callback != null)
                {
                    if (callbacks && it.start > from && it.start <= to) it.callback();
                    continue;
                }
                var t = it.tween!;
                if (!t._alive || to < it.start) continue;
                if (from >= it.start + it.length && t._time >= it.length) continue; // already finished
                if (t.IsTargetDestroyed())
                {
                    t.KillInternal(false);
                    continue;
                }
                t.GotoTime(to - it.start);
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0 && _alive; i--)
            {
                var it = _items[i];
                if (it.callback != null)
                {
                    if (callbacks && it.start < from && it.start >= to) it.callback();
                    continue;
                }
                var t = it.tween!;
                if (!t._alive || from < it.start || to > it.start + it.length) continue;
                if (t.IsTargetDestroyed())
                {
                    t.KillInternal(false);
                    continue;
                }
                t.GotoTime(to - it.start);
            }
        }
    }

    /// <summary>Kills the live nested tweens (at any depth) whose target is <paramref name="target"/>; the sequence plays on without them.</summary>
    internal int KillNested(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].tween;
            if (t == null || !t._alive) continue;
            if (ReferenceEquals(t._target, target))
            {
                if (complete) t.CompleteNested();
                t.KillInternal(true);
                n++;
            }
            else if (t is Sequence inner)
            {
                n += inner.KillNested(target, complete);
            }
        }
        return n;
    }

    internal bool HasNested(object target)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].tween;
            if (t == null || !t._alive) continue;
            if (ReferenceEquals(t._target, target) || (t is Sequence inner && inner.HasNested(target))) return true;
        }
        return false;
    }

    internal override void KillInternal(bool callbacks)
    {
        if (!_alive) return;
        base.KillInternal(callbacks);
        foreach (var it in _items) it.tween?.KillInternal(callbacks);
    }
}
