using System.Numerics;

namespace Kestrune.Engine.Tweening;

/// <summary>
/// A tween of one value through a getter and a setter. The getter is read once, when the tween starts;
/// the setter is called on every advance with the interpolated value.
/// </summary>
public abstract class Tweener<T> : Tween
{
    private protected readonly Func<T> _getter;
    private protected readonly Action<T> _setter;
    private protected T _start = default!;
    private protected T _end = default!;
    private T _endSetting;
    private bool _relative;
    private bool _startSet;
    internal Func<T, T>? _endFromStart;

    private protected Tweener(Func<T> getter, Action<T> setter, T endValue, float duration) : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endSetting = endValue;
        _end = endValue;
    }

    /// <summary>The value the tween started from (read when it started).</summary>
    public T startValue => _start;

    /// <summary>The value the tween goes to (after <see cref="SetRelative"/> is applied, once started).</summary>
    public T endValue => _started ? _end : _endSetting;

    /// <summary>Treat the end value as an offset from the start value (move by instead of move to).</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (_started) Log.Error("SetRelative after the tween started is ignored");
        else _relative = relative;
        return this;
    }

    /// <summary>Plays backwards: jumps to the given end value now and tweens to the current value.</summary>
    public Tweener<T> From()
    {
        if (_started)
        {
            Log.Error("From() after the tween started is ignored");
            return this;
        }
        var current = _getter();
        _start = _relative ? AddValues(current, _endSetting) : _endSetting;
        _endSetting = current;
        _relative = false;
        _startSet = true;
        _setter(_start);
        return this;
    }

    /// <summary>Starts from <paramref name="fromValue"/> (applied now) instead of the current value.</summary>
    public Tweener<T> From(T fromValue)
    {
        if (_started)
        {
            Log.Error("From() after the tween started is ignored");
            return this;
        }
        _start = fromValue;
        _startSet = true;
        _setter(fromValue);
        return this;
    }

    private protected override void Startup()
    {
        if (!_startSet) _start = _getter();
        _end = _endFromStart != null ? _endFromStart(_start) : _relative ? AddValues(_start, _endSetting) : _endSetting;
    }

    private protected override void Apply(float eased, float raw, int steps) => _setter(Lerp(_start, _end, eased + steps));

    /// <summary>Unclamped interpolation (eases that overshoot go beyond the ends).</summary>
    private protected abstract T Lerp(T a, T b, float t);

    private protected abstract T AddValues(T a, T b);
}

internal sealed class FloatTweener(Func<float> getter, Action<float> setter, float endValue, float duration)
    : Tweener<float>(getter, setter, endValue, duration)
{
    private protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    private protected override float AddValues(float a, float b) => a + b;
}

/// <summary>Counts through whole numbers (rounded), e.g. a coin counter.</summary>
internal sealed class IntTweener(Func<int> getter, Action<int> setter, int endValue, float duration)
    : Tweener<int>(getter, setter, endValue, duration)
{
    private protected override int Lerp(int a, int b, float t)
    {
        double v = Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
        return v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;
    }

    private protected override int AddValues(int a, int b) => a + b;
}

internal sealed class Vector2Tweener(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    : Tweener<Vector2>(getter, setter, endValue, duration)
{
    private protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    private protected override Vector2 AddValues(Vector2 a, Vector2 b) => a + b;
}

internal sealed class Vector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    : Tweener<Vector3>(getter, setter, endValue, duration)
{
    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    private protected override Vector3 AddValues(Vector3 a, Vector3 b) => a + b;
}

/// <summary>Rotations take the short way; relative ends are applied in the start's local frame.</summary>
internal sealed class QuaternionTweener(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    : Tweener<Quaternion>(getter, setter, endValue, duration)
{
    private protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Rotations.SlerpUnclamped(a, b, t);
    private protected override Quaternion AddValues(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
}

internal sealed class ColorTweener(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    : Tweener<Color>(getter, setter, endValue, duration)
{
    private protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    private protected override Color AddValues(Color a, Color b) => a + b;
}
