using System.Numerics;

namespace Kestrune.Engine.Tweening;

/// <summary>
/// Entry points for tweens on the current world (<see cref="World.Current"/>): generic value tweens
/// through a getter and setter, sequences, delayed calls, and kill/query by target. Transform motions
/// are extension methods in <see cref="TransformTweens"/>. See <see cref="TweenManager"/> for when a new
/// tween first moves.
/// </summary>
public static class Tweens
{
    private static TweenManager Current =>
        World.Current?.tweens ?? throw new InvalidOperationException("No current world: create a World before starting tweens");

    /// <summary>The manager of the target's world when it has one, else of the current world.</summary>
    internal static TweenManager For(object? target) =>
        TryFor(target) ?? throw new InvalidOperationException("No current world: create a World before starting tweens");

    private static TweenManager? TryFor(object? target) => target switch
    {
        Component c when c._sceneObject?.world is { } w => w.tweens,
        SceneObject o when o.world is { } w => w.tweens,
        _ => World.Current?.tweens,
    };

    /// <summary>Tweens a float from its current value (read when the tween starts) to <paramref name="endValue"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Current.To(getter, setter, endValue, duration);

    /// <summary>Counts a whole number to <paramref name="endValue"/> (rounded on the way).</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Current.To(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Current.To(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Current.To(getter, setter, endValue, duration);

    /// <summary>Turns a rotation to <paramref name="endValue"/> the short way.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Current.To(getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Current.To(getter, setter, endValue, duration);

    /// <summary>A float that goes from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> on every advance.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        float current = from;
        return Current.To(() => current, v => { current = v; onValue(v); }, to, duration);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of game time (or real time).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Current.Sequence().AppendInterval(delay).AppendCallback(callback).SetUpdate(unscaledTime);
    }

    /// <summary>An empty sequence on the current world.</summary>
    public static Sequence Sequence() => Current.Sequence();

    /// <summary>Kills every tween whose target is <paramref name="target"/> (in the target's world); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TryFor(target)?.Kill(target, complete) ?? 0;
    }

    /// <summary>True when a live tween has this target.</summary>
    public static bool IsTweening(object target, bool playingOnly = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TryFor(target)?.IsTweening(target, playingOnly) ?? false;
    }

    /// <summary>Kills every tween of the current world.</summary>
    public static int KillAll(bool complete = false) => World.Current?.tweens.KillAll(complete) ?? 0;
}
