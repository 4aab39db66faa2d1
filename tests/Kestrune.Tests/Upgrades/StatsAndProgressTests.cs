/*
 * Checks two sets of sliders that move over time: the three stats of a StatsBar and the kill share
 * of a ProgressBar. Each test sets new values, runs frames for the component's own duration
 * constant and then reads the sliders, because a reading taken sooner catches them midway. The
 * progress text, by contrast, is checked right after UpdateBar.
 */
using Kestrune.Engine;

namespace Kestrune.Tests.Upgrades;

public class StatsAndProgressTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Rounding up and adding one frame carries a slide past its end, so the final value can be
    /// compared exactly.
    /// </summary>
    private static void Run(KitWorld w, float seconds) => w.Step((int)MathF.Ceiling(seconds / Dt) + 1, Dt);

    [Fact]
    public void The_stat_sliders_slide_to_each_stat_over_its_maximum_and_zero_at_once()
    {
        using var w = new KitWorld();
        var bar = new SceneObject("Stats").AddComponent<StatsBar>();
        bar.sAttack = new SceneObject("A").AddComponent<Slider>();
        bar.sAttack.maxValue = 2f;                          // wide enough to keep 1.2
        bar.sHealth = new SceneObject("H").AddComponent<Slider>();
        bar.sSpeed = new SceneObject("S").AddComponent<Slider>();

        // Each slider goes to stat over maximum: 12 / 10 = 1.2, 100 / 200 = 0.5 and 2 / 5 = 0.4.
        bar.SetStats(12f, 100f, 2f);
        w.Step(1, Dt);
        Assert.InRange(bar.sHealth.value, 0.001f, 0.49f);   // on its way
        Run(w, StatsBar.SLIDE_DURATION);
        Assert.Equal((1.2f, 0.5f, 0.4f), (bar.sAttack.value, bar.sHealth.value, bar.sSpeed.value));

        // A health above the maximum fills the default 0..1 slider, no more.
        bar.SetStats(1f, 400f, 1f);
        // 400 / 200 would be 2, and the slider cuts it to its own maximum of 1.
        Run(w, StatsBar.SLIDE_DURATION);
        Assert.Equal(1f, bar.sHealth.value);

        bar.SetStats(0f, 0f, 0f);
        bar.ZeroSliders();
        Run(w, StatsBar.SLIDE_DURATION);
        Assert.Equal((0f, 0f, 0f), (bar.sAttack.value, bar.sHealth.value, bar.sSpeed.value));
    }

    [Theory]
    // No string tables here: the text is the key with the number.
    [InlineData(10, 7, "PERCENT 30", 0.3f)]
    [InlineData(8, 7, "PERCENT 12", 0.125f)]     // 12.5 rounds to the even neighbour
    [InlineData(8, 5, "PERCENT 38", 0.375f)]     // 37.5 too
    [InlineData(3, 0, "PERCENT 100", 1f)]
    public void The_progress_bar_shows_the_share_of_enemies_killed(int total, int alive, string text, float fraction)
    {
        using var w = new KitWorld();
        var o = new SceneObject("Progress");
        var bar = o.AddComponent<ProgressBar>();
        bar.slider = new SceneObject("Slider", o.transform).AddComponent<Slider>();
        bar.tPourcentage = new SceneObject("tPct", o.transform).AddComponent<StyledText>();

        bar.UpdateBar(total, alive);
        Assert.Equal(text, bar.tPourcentage.text);
        Run(w, ProgressBar.FILL_DURATION);
        Assert.Equal(fraction, bar.slider.value, 4);

        bar.UpdateBar(0f, 0f);                              // no enemies: nothing to show, nothing broken
        Assert.Equal(text, bar.tPourcentage.text);

        bar.ResetBar();
        Run(w, ProgressBar.FILL_DURATION);
        Assert.Equal(("PERCENT 0", 0f), (bar.tPourcentage.text, bar.slider.value));
        // The label must be back at its normal size by the time the bar has emptied.
        Assert.Equal(System.Numerics.Vector3.One, bar.tPourcentage.transform.localScale);
    }
}
