namespace Kestrune.Engine.Tweening;

/// <summary>
/// Fluent settings for any tween. They return the tween itself with its own type, so a chain keeps
/// its <see cref="Sequence"/> or <see cref="Tweener{T}"/> members:
/// <c>transform.ScaleTo(1.7f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)</c>.
/// Timing settings (delay, loops, real time) belong before the tween starts and before it joins a sequence.
/// </summary>
public static class TweenSettings
{
    /// <summary>The ease of the whole tween (default <see cref="Ease.OutQuad"/>; sequences default to Linear).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween._ease = ease;
        tween._curve = null;
        return tween;
    }

    /// <summary>An authored curve as the ease: progress 0..1 in, eased progress out.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween._curve = curve;
        return tween;
    }

    /// <summary>Waits this long before starting (start values are read when it ends). Negative counts as 0 with an error.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (NestedTiming(tween, nameof(SetDelay))) return tween;
        tween._delay = Tween.ValidTime(seconds, "delay");
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: endless; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (NestedTiming(tween, nameof(SetLoops))) return tween;
        if (count < -1)
        {
            Log.Error($"Tween loop count {count} is invalid; using endless (-1)");
            count = -1;
        }
        tween._loops = count == 0 ? 1 : count;
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>With true the tween runs on real time (menus while the game is paused, timeScale 0).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        if (NestedTiming(tween, nameof(SetUpdate))) return tween;
        tween._unscaled = unscaledTime;
        return tween;
    }

    /// <summary>
    /// The object the tween animates: <see cref="Tweens.Kill"/> finds the tween by it, and a destroyed
    /// <see cref="Component"/> or <see cref="SceneObject"/> target stops the tween silently.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetInternal(target);
        return tween;
    }

    /// <summary>With false a completed tween stays alive (paused at its end) so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween._autoKill = autoKill;
        return tween;
    }

    /// <summary>Called when the last loop completes (replaces an earlier callback).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween._onComplete = action;
        return tween;
    }

    /// <summary>Called after every advance that changed the value (replaces an earlier callback).</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween._onUpdate = action;
        return tween;
    }

    /// <summary>Called when the tween is killed or dropped after completing; not when its target was destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween._onKill = action;
        return tween;
    }

    /// <summary>Called once, when the delay ends and the tween reads its start values.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween._onStart = action;
        return tween;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween._onStepComplete = action;
        return tween;
    }

    private static bool NestedTiming(Tween tween, string what)
    {
        if (tween._parent == null) return false;
        Log.Error($"{what} on a tween already in a sequence is ignored; set timing before adding it");
        return true;
    }
}
