using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// Shows or hides an object with a short scale tween, or a widget with a short alpha fade. Each call
/// replaces whatever tween was running on the same object (the replaced tween's callback is not called).
/// </summary>
public static partial class ExtensionMethodAnimation
{
    public static readonly Vector3 NORMAL_SCALE = Vector3.One;

    public const float DURATION = 0.35f;

    /// <summary>
    /// Showing activates the object and grows it from 0 to <paramref name="normalScale"/> (the
    /// normal scale when zero); hiding shrinks it to 0 and leaves it active.
    /// </summary>
    public static Tween SetActiveAnimated(this SceneObject that, bool active, Vector3 normalScale = default, Action? onComplete = null)
    {
        var t = that.transform;
        t.KillTweens();
        Tweener<Vector3> tween;
        if (active)
        {
            that.SetActive(true);
            if (normalScale.LengthSquared() < 1e-10f) normalScale = NORMAL_SCALE;
            t.localScale = Vector3.Zero;
            tween = t.ScaleTo(normalScale, DURATION);
        }
        else
        {
            tween = t.ScaleTo(Vector3.Zero, DURATION);
        }
        if (onComplete != null) tween.OnComplete(onComplete);
        return tween;
    }
}
