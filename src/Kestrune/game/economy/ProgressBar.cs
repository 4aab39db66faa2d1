using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>The in-level bar of the share of enemies killed, with its percentage.</summary>
public class ProgressBar : KRBehaviour
{
    public const float FILL_DURATION = 0.15f;

    public Slider? slider;

    /// <summary>A filled image standing in for the slider on bars built without one.</summary>
    public Image? fill;

    /// <summary>The percentage ("30%").</summary>
    public Text? tPourcentage;

    [NotCopied] private Func<float>? _read;
    [NotCopied] private Action<float>? _write;

    /// <summary>The bar's value, from the slider or else the fill.</summary>
    public float value => slider != null && !slider.destroyed ? slider.value : fill != null && !fill.destroyed ? fill.fillAmount : 0f;

    /// <summary>Shows (max − current) / max: <paramref name="maxValue"/> enemies in the level, <paramref name="currentValue"/> still alive.</summary>
    public void UpdateBar(float maxValue, float currentValue)
    {
        if (!(maxValue > 0f) || !float.IsFinite(maxValue) || !float.IsFinite(currentValue)) return;
        StopBar();
        var fraction = (maxValue - currentValue) / maxValue;
        _read ??= () => value;
        _write ??= Write;
        Tweens.To(_read, _write, fraction, FILL_DURATION).SetEase(Ease.Linear).SetTarget(this);
        if (tPourcentage != null && !tPourcentage.destroyed)
            I18nElement.Bind(tPourcentage, PERCENT, Percent(fraction));
        ShakeText();
    }

    /// <summary>The table key of a percentage: "{0}%", "{0} %" or "%{0}" as the language writes it.</summary>
    public const string PERCENT = "PERCENT";

    /// <summary>fraction × 100 rounded to the nearest whole number (a half to the even one).</summary>
    public static int Percent(float fraction) => (int)MathF.Round(fraction * 100f, MidpointRounding.ToEven);

    public void ShakeText()
    {
        if (tPourcentage == null || tPourcentage.destroyed) return;
        var t = tPourcentage.transform;
        t.KillTweens();
        t.localScale = Vector3.One;
        t.PunchScale(new Vector3(0.25f), 0.25f, 10, 1f);
    }

    /// <summary>Back to an empty bar reading "0%".</summary>
    public void ResetBar()
    {
        StopBar();
        Write(0f);
        if (tPourcentage != null && !tPourcentage.destroyed)
        {
            tPourcentage.transform.KillTweens();
            tPourcentage.transform.localScale = Vector3.One;
            I18nElement.Bind(tPourcentage, PERCENT, 0);
        }
    }

    private void StopBar() => Tweens.Kill(this);

    private void Write(float v)
    {
        if (slider != null && !slider.destroyed) slider.value = v;
        if (fill != null && !fill.destroyed) fill.fillAmount = v;
    }
}
