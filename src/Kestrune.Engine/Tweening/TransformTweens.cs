using System.Numerics;

namespace Kestrune.Engine.Tweening;

/// <summary>How an Euler-angle rotation tween gets to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn to the end orientation (never more than 180°).</summary>
    Fast,

    /// <summary>Interpolates the Euler angles themselves, so (0, 360, 0) from identity spins a full turn.</summary>
    FastBeyond360,
}

/// <summary>
/// Tweens of a <see cref="Transform"/> that read like the call sites:
/// <c>button.transform.ScaleTo(1.7f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)</c>.
/// Every tween here has the transform as its target (so <see cref="KillTweens"/> and destruction stop it)
/// and runs on the transform's world. Start values are read when the tween starts, after its delay.
/// Punch and shake follow their own decaying envelope and ignore the ease; they work on local values
/// and end exactly where they started.
/// </summary>
public static class TransformTweens
{
    private static TweenManager ManagerOf(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.For(t);
    }

    // ---- position ----

    /// <summary>Moves to a world position.</summary>
    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 endValue, float duration) =>
        ManagerOf(transform).To(() => transform.position, v => transform.position = v, endValue, duration).SetTarget(transform);

    /// <summary>Same as <see cref="MoveTo"/>: moves to a world position.</summary>
    public static Tweener<Vector3> Move(this Transform transform, Vector3 endValue, float duration) => MoveTo(transform, endValue, duration);

    /// <summary>Moves by a world-space offset from wherever the transform is when the tween starts.</summary>
    public static Tweener<Vector3> MoveBy(this Transform transform, Vector3 offset, float duration) =>
        MoveTo(transform, offset, duration).SetRelative();

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tweener<Vector3> LocalMoveTo(this Transform transform, Vector3 endValue, float duration) =>
        ManagerOf(transform).To(() => transform.localPosition, v => transform.localPosition = v, endValue, duration).SetTarget(transform);

    /// <summary>Same as <see cref="LocalMoveTo"/>.</summary>
    public static Tweener<Vector3> LocalMove(this Transform transform, Vector3 endValue, float duration) => LocalMoveTo(transform, endValue, duration);

    /// <summary>Moves the world X only.</summary>
    public static Tweener<float> MoveX(this Transform transform, float endValue, float duration) =>
        ManagerOf(transform).To(() => transform.position.X, x => { var p = transform.position; p.X = x; transform.position = p; }, endValue, duration).SetTarget(transform);

    public static Tweener<float> MoveY(this Transform transform, float endValue, float duration) =>
        ManagerOf(transform).To(() => transform.position.Y, y => { var p = transform.position; p.Y = y; transform.position = p; }, endValue, duration).SetTarget(transform);

    public static Tweener<float> MoveZ(this Transform transform, float endValue, float duration) =>
        ManagerOf(transform).To(() => transform.position.Z, z => { var p = transform.position; p.Z = z; transform.position = p; }, endValue, duration).SetTarget(transform);

    public static Tweener<float> LocalMoveX(this Transform transform, float endValue, float duration) =>
        ManagerOf(transform).To(() => transform.localPosition.X, x => { var p = transform.localPosition; p.X = x; transform.localPosition = p; }, endValue, duration).SetTarget(transform);

    public static Tweener<float> LocalMoveY(this Transform transform, float endValue, float duration) =>
        ManagerOf(transform).To(() => transform.localPosition.Y, y => { var p = transform.localPosition; p.Y = y; transform.localPosition = p; }, endValue, duration).SetTarget(transform);

    public static Tweener<float> LocalMoveZ(this Transform transform, float endValue, float duration) =>
        ManagerOf(transform).To(() => transform.localPosition.Z, z => { var p = transform.localPosition; p.Z = z; transform.localPosition = p; }, endValue, duration).SetTarget(transform);

    // ---- scale ----

    /// <summary>Scales uniformly to <paramref name="endScale"/> on all three axes (local scale).</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, float endScale, float duration) =>
        ScaleTo(transform, new Vector3(endScale), duration);

    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 endScale, float duration) =>
        ManagerOf(transform).To(() => transform.localScale, v => transform.localScale = v, endScale, duration).SetTarget(transform);

    // ---- rotation ----

    /// <summary>Turns to a world rotation given as Euler degrees.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var m = ManagerOf(transform);
        if (mode == RotateMode.FastBeyond360)
            return m.To(() => transform.eulerAngles, v => transform.eulerAngles = v, endEuler, duration).SetTarget(transform);
        return RotateTo(transform, Rotations.Euler(endEuler), duration);
    }

    /// <summary>Turns to a world rotation the short way.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform transform, Quaternion endValue, float duration) =>
        ManagerOf(transform).To(() => transform.rotation, q => transform.rotation = q, endValue, duration).SetTarget(transform);

    /// <summary>Turns to a local rotation given as Euler degrees.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var m = ManagerOf(transform);
        if (mode == RotateMode.FastBeyond360)
            return m.To(() => transform.localEulerAngles, v => transform.localEulerAngles = v, endEuler, duration).SetTarget(transform);
        return LocalRotateTo(transform, Rotations.Euler(endEuler), duration);
    }

    /// <summary>Turns to a local rotation the short way.</summary>
    public static Tweener<Quaternion> LocalRotateTo(this Transform transform, Quaternion endValue, float duration) =>
        ManagerOf(transform).To(() => transform.localRotation, q => transform.localRotation = q, endValue, duration).SetTarget(transform);

    /// <summary>Turns so that forward (+Z) faces <paramref name="worldPoint"/>, as seen from where the transform is when the tween starts.</summary>
    public static Tweener<Quaternion> LookAtTween(this Transform transform, Vector3 worldPoint, float duration, Vector3? up = null)
    {
        var upAxis = up ?? Vector3.UnitY;
        var tw = RotateTo(transform, Quaternion.Identity, duration);
        tw._endFromStart = start =>
        {
            var dir = worldPoint - transform.position;
            return dir.LengthSquared() < 1e-12f ? start : Rotations.LookRotation(dir, upAxis);
        };
        return tw;
    }

    // ---- jump, punch, shake ----

    /// <summary>
    /// Moves to a world position in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>
    /// (along +Y, on top of the straight path) and lands exactly on <paramref name="endValue"/>.
    /// </summary>
    public static Tween JumpTo(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        ManagerOf(transform).Register(new JumpTween(transform, endValue, jumpPower, numJumps, duration, false)).SetTarget(transform);

    /// <summary><see cref="JumpTo"/> in the parent's space.</summary>
    public static Tween LocalJumpTo(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        ManagerOf(transform).Register(new JumpTween(transform, endValue, jumpPower, numJumps, duration, true)).SetTarget(transform);

    /// <summary>
    /// Kicks the local position toward <paramref name="punch"/> and springs back, <paramref name="vibrato"/>
    /// swings over the duration; <paramref name="elasticity"/> (0..1) is how far it swings past the start.
    /// </summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformChannel.Position, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local scale by <paramref name="punch"/> (added to the start scale).</summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformChannel.Scale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by Euler degrees.</summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformChannel.Rotation, punch, duration, vibrato, elasticity);

    private static Tween Punch(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity) =>
        ManagerOf(transform).Register(new PunchTween(transform, channel, punch, duration, vibrato, elasticity)).SetTarget(transform);

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> in random directions,
    /// <paramref name="vibrato"/> shakes per second, each turning up to <paramref name="randomness"/>
    /// degrees away from the opposite of the last; with <paramref name="fadeOut"/> the shakes shrink to
    /// nothing. Draws from the world's random source and ends at the start position.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TransformChannel.Position, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TransformChannel.Position, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TransformChannel.Rotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TransformChannel.Rotation, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> (added to the start scale).</summary>
    public static Tween ShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TransformChannel.Scale, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TransformChannel.Scale, duration, strength, vibrato, randomness, fadeOut);

    private static Tween Shake(Transform transform, TransformChannel channel, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        ManagerOf(transform).Register(new ShakeTween(transform, channel, duration, strength, vibrato, randomness, fadeOut)).SetTarget(transform);

    // ---- control ----

    /// <summary>Kills every tween targeting this transform (with <paramref name="complete"/>: jumping to their ends first); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Kill(transform, complete);
    }

    /// <summary>True while a tween targets this transform.</summary>
    public static bool IsTweening(this Transform transform) => Tweens.IsTweening(transform);
}

internal enum TransformChannel
{
    Position,
    Rotation,
    Scale,
}

/// <summary>Base of the transform motions that offset a captured local start value.</summary>
internal abstract class OffsetTween : Tween
{
    private protected readonly Transform _transform;
    private readonly TransformChannel _channel;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    private protected OffsetTween(Transform transform, TransformChannel channel, float duration) : base(duration)
    {
        _transform = transform;
        _channel = channel;
    }

    private protected override void Startup()
    {
        switch (_channel)
        {
            case TransformChannel.Position: _startVector = _transform.localPosition; break;
            case TransformChannel.Scale: _startVector = _transform.localScale; break;
            default: _startRotation = _transform.localRotation; break;
        }
    }

    private protected override void Apply(float eased, float raw, int steps)
    {
        var offset = Offset(raw);
        switch (_channel)
        {
            case TransformChannel.Position: _transform.localPosition = _startVector + offset; break;
            case TransformChannel.Scale: _transform.localScale = _startVector + offset; break;
            default: _transform.localRotation = _startRotation * Rotations.Euler(offset); break;
        }
    }

    /// <summary>The offset at raw progress; zero at 1.</summary>
    private protected abstract Vector3 Offset(float raw);
}

internal sealed class PunchTween : OffsetTween
{
    private readonly Vector3 _punch;
    private readonly int _halfWaves;
    private readonly float _elasticity;

    public PunchTween(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(transform, channel, duration)
    {
        _punch = punch;
        _halfWaves = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private protected override Vector3 Offset(float raw)
    {
        if (raw >= 1f) return Vector3.Zero;
        float s = MathF.Sin(raw * _halfWaves * MathF.PI);
        if (s < 0f) s *= _elasticity;
        return _punch * (s * (1f - raw));
    }
}

internal sealed class ShakeTween : OffsetTween
{
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Vector3[] _points = [];

    public ShakeTween(Transform transform, TransformChannel channel, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(transform, channel, duration)
    {
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
    }

    private protected override void Startup()
    {
        base.Startup();
        var random = _manager?.world.random ?? World.Current?.random ?? new GameRandom(0);
        int n = Math.Max(2, (int)MathF.Round(_vibrato * _duration));
        _points = new Vector3[n + 1];
        var dir = random.onUnitSphere;
        for (int i = 1; i < n; i++)
        {
            float size = _fadeOut ? 1f - (float)i / n : 1f;
            _points[i] = dir * size * _strength;
            dir = TurnAway(dir, random);
        }
    }

    // Roughly opposite the last direction, off by up to the randomness angle.
    private Vector3 TurnAway(Vector3 dir, GameRandom random)
    {
        var back = -dir;
        var axis = Vector3.Cross(back, random.onUnitSphere);
        if (axis.LengthSquared() < 1e-8f) return back;
        return Vector3.Transform(back, Rotations.AngleAxis(random.Range(-_randomness, _randomness), axis));
    }

    private protected override Vector3 Offset(float raw)
    {
        int n = _points.Length - 1;
        if (n < 1 || raw >= 1f) return Vector3.Zero;
        float f = Math.Max(0f, raw) * n;
        int i = Math.Min((int)f, n - 1);
        return Vector3.Lerp(_points[i], _points[i + 1], f - i);
    }
}

internal sealed class JumpTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _end;
    private readonly float _power;
    private readonly int _jumps;
    private readonly bool _local;
    private Vector3 _start;

    public JumpTween(Transform transform, Vector3 end, float power, int jumps, float duration, bool local) : base(duration)
    {
        if (jumps < 1)
        {
            Log.Error($"Jump count {jumps} is invalid; using 1");
            jumps = 1;
        }
        _transform = transform;
        _end = end;
        _power = power;
        _jumps = jumps;
        _local = local;
    }

    private protected override void Startup() => _start = _local ? _transform.localPosition : _transform.position;

    private protected override void Apply(float eased, float raw, int steps)
    {
        var p = _start + (_end - _start) * (eased + steps);
        // Each hop is a parabola in raw time, so the landings are evenly spaced and the last is at the end.
        float f = raw >= 1f ? 0f : raw * _jumps - MathF.Floor(raw * _jumps);
        p.Y += _power * 4f * f * (1f - f);
        if (_local) _transform.localPosition = p;
        else _transform.position = p;
    }
}
