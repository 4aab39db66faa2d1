using System.Numerics;

namespace Kestrune.Engine.Tweening;

/// <summary>
/// Tweens on widgets: fade, colour, fill amount, size and anchored position. Each one targets the
/// widget it animates, so <c>Tweens.Kill(widget)</c> stops it and it ends quietly when the widget is
/// destroyed. Scale and rotation of widgets use the transform tweens (<see cref="TransformTweens"/>).
/// </summary>
public static class WidgetTweens
{
    /// <summary>Fades an image or text to an alpha.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.color.a, a => graphic.color = graphic.color.WithAlpha(a), alpha, duration).SetTarget(graphic);
    }

    /// <summary>Fades a whole subtree through its canvas group.</summary>
    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.alpha, a => group.alpha = a, alpha, duration).SetTarget(group);
    }

    public static Tweener<Color> ColorTo(this Graphic graphic, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.color, c => graphic.color = c, color, duration).SetTarget(graphic);
    }

    /// <summary>Tweens a filled image's fill amount (kept in [0, 1]).</summary>
    public static Tweener<float> FillTo(this Image image, float fillAmount, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.To(() => image.fillAmount, f => image.fillAmount = f, fillAmount, duration).SetTarget(image);
    }

    /// <summary>Tweens <see cref="RectTransform.sizeDelta"/>.</summary>
    public static Tweener<Vector2> SizeTo(this RectTransform rect, Vector2 size, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.sizeDelta, s => rect.sizeDelta = s, size, duration).SetTarget(rect);
    }

    /// <summary>Tweens <see cref="RectTransform.anchoredPosition"/>.</summary>
    public static Tweener<Vector2> AnchorPosTo(this RectTransform rect, Vector2 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, position, duration).SetTarget(rect);
    }

    public static Tweener<float> AnchorPosXTo(this RectTransform rect, float x, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.anchoredPosition.X, v => rect.anchoredPosition = new Vector2(v, rect.anchoredPosition.Y), x, duration).SetTarget(rect);
    }

    public static Tweener<float> AnchorPosYTo(this RectTransform rect, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.anchoredPosition.Y, v => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, v), y, duration).SetTarget(rect);
    }
}
