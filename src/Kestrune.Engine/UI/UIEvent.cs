namespace Kestrune.Engine;

/// <summary>
/// A list of listeners called in the order they were added (button clicks and the like). A listener
/// that throws is logged and the others still run; listeners added or removed during a call take
/// effect from the next call. Copies of a widget start with no listeners (code attaches them).
/// </summary>
public sealed class UIEvent
{
    [NotCopied] private Action[]? _listeners;

    public int listenerCount => _listeners?.Length ?? 0;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var old = _listeners ?? [];
        var next = new Action[old.Length + 1];
        old.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        var old = _listeners;
        if (old == null) return;
        int i = Array.LastIndexOf(old, listener);
        if (i < 0) return;
        var next = new Action[old.Length - 1];
        Array.Copy(old, 0, next, 0, i);
        Array.Copy(old, i + 1, next, i, old.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = null;

    public void Invoke()
    {
        var list = _listeners;
        if (list == null) return;
        foreach (var l in list)
        {
            try { l(); }
            catch (Exception e) { World.LogException("UI listener", e); }
        }
    }
}

/// <summary>A listener list whose calls carry a value (a slider's value, a toggle's state, a field's text).</summary>
public sealed class UIEvent<T>
{
    [NotCopied] private Action<T>[]? _listeners;

    public int listenerCount => _listeners?.Length ?? 0;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var old = _listeners ?? [];
        var next = new Action<T>[old.Length + 1];
        old.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        var old = _listeners;
        if (old == null) return;
        int i = Array.LastIndexOf(old, listener);
        if (i < 0) return;
        var next = new Action<T>[old.Length - 1];
        Array.Copy(old, 0, next, 0, i);
        Array.Copy(old, i + 1, next, i, old.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = null;

    public void Invoke(T value)
    {
        var list = _listeners;
        if (list == null) return;
        foreach (var l in list)
        {
            try { l(value); }
            catch (Exception e) { World.LogException("UI listener", e); }
        }
    }
}
