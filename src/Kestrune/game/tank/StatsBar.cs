using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// The tank's three stat sliders (health, attack, speed), each showing its stat as a share of the
/// maximum. The tank calls <see cref="SetStats"/> after every recount and <see cref="ZeroSliders"/> when it is reset.
/// </summary>
public class StatsBar : KRBehaviour
{
    public const float MAX_ATTACK = 10f;
    public const float MAX_HEALTH = 200f;
    public const float MAX_SPEED = 5f;
    public const float SLIDE_DURATION = 0.25f;

    public Slider? sHealth;
    public Slider? sAttack;
    public Slider? sSpeed;

    /// <summary>The stats last given (the sliders show them divided by the maximums).</summary>
    public float attack { get; private set; }
    public float health { get; private set; }
    public float speed { get; private set; }

    public virtual void SetStats(float attack, float health, float speed)
    {
        this.attack = attack;
        this.health = health;
        this.speed = speed;
        SetSliderValue(sHealth, health / MAX_HEALTH);
        SetSliderValue(sAttack, attack / MAX_ATTACK);
        SetSliderValue(sSpeed, speed / MAX_SPEED);
    }

    /// <summary>Stops the slider's animation and slides it to <paramref name="value"/> (linear, 0.25 s); the slider's own range clamps it.</summary>
    public void SetSliderValue(Slider? slider, float value)
    {
        if (slider == null || slider.destroyed) return;
        Tweens.Kill(slider);
        Slide(slider, value).SetEase(Ease.Linear);
    }

    public virtual void ZeroSliders()
    {
        attack = health = speed = 0f;
        Zero(sHealth);
        Zero(sAttack);
        Zero(sSpeed);
    }

    /// <summary>Slides the three sliders to 0 without stopping what runs on them.</summary>
    public void HideBar()
    {
        if (sHealth != null && !sHealth.destroyed) Slide(sHealth, 0f);
        if (sAttack != null && !sAttack.destroyed) Slide(sAttack, 0f);
        if (sSpeed != null && !sSpeed.destroyed) Slide(sSpeed, 0f);
    }

    private static Tweener<float> Slide(Slider slider, float value) =>
        Tweens.To(() => slider.value, v => slider.value = v, value, SLIDE_DURATION).SetTarget(slider);

    private static void Zero(Slider? slider)
    {
        if (slider == null || slider.destroyed) return;
        Tweens.Kill(slider);
        slider.value = 0f;
    }
}
