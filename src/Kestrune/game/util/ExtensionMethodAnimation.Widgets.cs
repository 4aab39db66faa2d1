using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public static partial class ExtensionMethodAnimation
{
    /// <summary>Showing fades the image in from alpha 0; hiding fades it out from where it is. It stays active.</summary>
    public static Tween SetActiveFadeImage(this Image that, bool active, Action? onComplete = null) => Fade(that, active, onComplete);

    /// <summary>As <see cref="SetActiveFadeImage"/>, on a styled text.</summary>
    public static Tween SetActiveFadeStyledText(this StyledText that, bool active, Action? onComplete = null) => Fade(that, active, onComplete);

    private static Tween Fade(Graphic widget, bool active, Action? onComplete)
    {
        Tweens.Kill(widget);
        if (active) widget.color = widget.color.WithAlpha(0f);
        var tween = FadeTo(widget, active ? 1f : 0f, DURATION);
        if (onComplete != null) tween.OnComplete(onComplete);
        return tween;
    }

    /// <summary>Tweens a widget's alpha, colour channels kept; the widget is the tween's target.</summary>
    internal static Tweener<float> FadeTo(Graphic widget, float alpha, float duration) =>
        Tweens.To(() => widget.color.a, a => widget.color = widget.color.WithAlpha(a), alpha, duration).SetTarget(widget);
}
