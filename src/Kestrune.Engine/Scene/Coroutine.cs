using System.Collections;

namespace Kestrune.Engine;

/// <summary>Handle of a running routine started with <see cref="Behaviour.StartCoroutine"/>.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new();
    internal object? _wait;
    internal double _waitUntil;
    internal long _lastStepFrame = -1;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        _stack.Push(routine);
    }

    public Behaviour owner { get; }

    /// <summary>True once the routine finished, was stopped or was dropped with its owner.</summary>
    public bool isDone { get; private set; }

    internal void Stop() => isDone = true;

    /// <summary>Whether the current wait is over.</summary>
    internal bool Ready(World w)
    {
        switch (_wait)
        {
            case null:
                return true;
            case WaitForSeconds:
                return w.timeD >= _waitUntil;
            case WaitForSecondsRealtime:
                return w.unscaledTimeD >= _waitUntil;
            case WaitUntil u:
                return u.predicate();
            case WaitWhile ww:
                return !ww.predicate();
            case Coroutine other:
                return other.isDone;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine to its next wait. Returns false when it has finished.</summary>
    internal void Step(World w)
    {
        _lastStepFrame = w.frameCount;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            _wait = y;
            switch (y)
            {
                case WaitForSeconds s:
                    _waitUntil = w.timeD + s.seconds;
                    break;
                case WaitForSecondsRealtime r:
                    _waitUntil = w.unscaledTimeD + r.seconds;
                    break;
            }
            return;
        }
        isDone = true;
    }
}

/// <summary>Yield to wait this many seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
}

/// <summary>Yield to wait this many seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
}

/// <summary>Yield to wait until the predicate is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> predicate { get; } = predicate ?? throw new ArgumentNullException(nameof(predicate));
}

/// <summary>Yield to wait while the predicate is true (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> predicate { get; } = predicate ?? throw new ArgumentNullException(nameof(predicate));
}
