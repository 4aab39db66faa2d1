using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>A row of stars showing a part's level: star i stands for level i + 1.</summary>
public class StarsSetter : KRBehaviour
{
    public const float BLINK_DURATION = 0.5f;

    /// <summary>The stars, each carrying an image (a star without one still shows and hides).</summary>
    public SceneObject[] stars = [];

    /// <summary>A star row on <paramref name="holder"/> whose stars are its children, in order.</summary>
    public static StarsSetter FromChildren(SceneObject holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var setter = holder.AddComponent<StarsSetter>();
        setter.stars = [.. holder.transform.children.Select(c => c.sceneObject)];
        return setter;
    }

    /// <summary>Shows the first <paramref name="amount"/> stars, fully opaque, and hides the rest (stopping any blink).</summary>
    public void SetStars(int amount)
    {
        foreach (var star in stars) ResetStar(star);
        DeactivateAlStars();
        var n = Math.Min(amount, stars.Length);
        for (var i = 0; i < n; i++)
            if (stars[i] != null && !stars[i].destroyed) stars[i].SetActive(true);
    }

    /// <summary>Shows star <paramref name="starIndex"/> and fades it out and in again, endlessly.</summary>
    public void BlinkStar(int starIndex)
    {
        if (starIndex < 0 || starIndex >= stars.Length)
        {
            Log.Error($"StarsSetter: no star {starIndex} in a row of {stars.Length}");
            return;
        }
        var star = stars[starIndex];
        if (star == null || star.destroyed) return;
        star.SetActive(true);
        ResetStar(star);
        var image = star.GetComponent<Image>();
        image?.FadeTo(0f, BLINK_DURATION).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Stops the star's fade and makes it fully opaque.</summary>
    public void ResetStar(SceneObject? star)
    {
        if (star == null || star.destroyed) return;
        var image = star.GetComponent<Image>();
        if (image == null) return;
        Tweens.Kill(image);
        image.color = image.color.WithAlpha(1f);
    }

    public void DeactivateAlStars()
    {
        foreach (var star in stars)
            if (star != null && !star.destroyed) star.SetActive(false);
    }

    /// <summary>How many stars are shown.</summary>
    public int ShownCount()
    {
        var n = 0;
        foreach (var star in stars)
            if (star != null && !star.destroyed && star.activeSelf) n++;
        return n;
    }
}
