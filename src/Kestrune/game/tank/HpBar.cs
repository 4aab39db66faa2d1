using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// A two-layer health bar: the front fill moves to the new health first, the trailing fill follows
/// (at once, or shrinking away behind it). On this desktop the bar is a widget on a screen canvas kept
/// over its owner by a <see cref="WorldAnchor"/>, so it always faces the camera; a bar built from 3D
/// objects instead is turned to face the camera every frame.
/// </summary>
public class HpBar : KRBehaviour
{
    public const float DIRECT_DURATION = 0.1f;
    public const float FOLLOW_DELAY = 0.05f;
    public const float FOLLOW_DURATION = 0.15f;

    /// <summary>The game camera's object, taken at creation.</summary>
    public SceneObject? targetCam;

    /// <summary>The front fill, which moves first.</summary>
    public Image? directFill;

    /// <summary>The trailing fill behind it.</summary>
    public Image? followFill;

    public SceneObject? overlay;

    protected override void Start()
    {
        var c = cam?.krCamera ?? Camera.main;
        if (c != null)
        {
            targetCam = c.sceneObject;
            if (TryGetComponent<WorldAnchor>(out var anchor) && anchor.projectionCamera == null) anchor.projectionCamera = c;
        }
    }

    protected override void LateUpdate()
    {
        // Widgets are drawn flat on the screen already; only a 3D bar needs turning.
        if (targetCam == null || targetCam.destroyed || sceneObject.GetComponent<RectTransform>() != null) return;
        transform.LookAt(transform.position - targetCam.transform.forward);
    }

    /// <summary>Shows newHealth ÷ baseHealth: the front fill tweens there in 0.1 s, then the trailing fill jumps there.</summary>
    public void UpdateBar(float baseHealth, float newHealth)
    {
        float v = Fraction(baseHealth, newHealth);
        var follow = followFill;
        MoveDirect(v, () =>
        {
            if (follow == null || follow.destroyed) return;
            Tweens.Kill(follow);
            follow.fillAmount = v;
        });
    }

    /// <summary>As <see cref="UpdateBar"/>, but the trailing fill waits 0.05 s and then shrinks to the new value over 0.15 s.</summary>
    public void UpdateBarWithFollow(float baseHealth, float newHealth)
    {
        float v = Fraction(baseHealth, newHealth);
        var follow = followFill;
        MoveDirect(v, () =>
        {
            if (follow == null || follow.destroyed) return;
            Tweens.Kill(follow);
            follow.FillTo(v, FOLLOW_DURATION).SetEase(Ease.Linear).SetDelay(FOLLOW_DELAY);
        });
    }

    /// <summary>Front fill back to full.</summary>
    public void Reset()
    {
        if (directFill == null) return;
        Tweens.Kill(directFill);
        directFill.fillAmount = 1f;
    }

    /// <summary>Both fills back to full.</summary>
    public void FullReset()
    {
        Reset();
        if (followFill == null) return;
        Tweens.Kill(followFill);
        followFill.fillAmount = 1f;
    }

    private void MoveDirect(float v, Action then)
    {
        if (directFill == null || directFill.destroyed)
        {
            then();
            return;
        }
        // A new hit restarts from wherever the last one left the front fill.
        Tweens.Kill(directFill);
        directFill.FillTo(v, DIRECT_DURATION).SetEase(Ease.Linear).OnComplete(then);
    }

    // Callers pass a positive base health; anything else shows an empty bar rather than garbage.
    private static float Fraction(float baseHealth, float newHealth)
    {
        if (!(baseHealth > 0f) || !float.IsFinite(newHealth)) return 0f;
        return Math.Clamp(newHealth / baseHealth, 0f, 1f);
    }
}
