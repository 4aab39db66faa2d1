/*
 * Checks when the vibration manager passes a request on to the device and when it drops it. Make
 * starts a world, steps it once and hands back the manager with the recording service that stands
 * for the device. Tests compare the recorded plays with the manager's vibrations dictionary, whose
 * keys limit how often the same vibration may repeat. The caller owns the world and must dispose
 * it.
 */
using Kestrune.Engine;
using Kestrune.Plinth;
using Kestrune.Tests.Analytics;
using Xunit;

namespace Kestrune.Tests.Haptics;

public class VibrationTests
{
    private static (AnalyticsWorld w, VibrationManager v, RecordingHapticsService h) Make(Action<KRConfig>? configure = null)
    {
        var w = new AnalyticsWorld(configure);
        w.Step();
        return (w, w.krManager.vibrationManager!, (RecordingHapticsService)KitServices.haptics);
    }

    [Fact]
    public void A_burst_on_one_key_vibrates_once_until_the_interval_of_game_time_has_passed()
    {
        var (w, v, h) = Make();
        using (w)
        {
            v.LightImpact();
            v.LightImpact();
            v.MediumImpact();
            v.LightImpact(key: "a");
            v.LightImpact(key: "b");
            // Five calls give four plays: only the second LightImpact is dropped, since another
            // preset or another key has its own interval.
            Assert.Equal([HapticPreset.LightImpact, HapticPreset.MediumImpact, HapticPreset.LightImpact, HapticPreset.LightImpact],
                h.recent.Select(p => p.preset!.Value).ToArray());
            // An entry is named by preset, dash and key; with no key the dash stays at the end.
            Assert.True(v.vibrations.ContainsKey("LightImpact-"));
            Assert.True(v.vibrations.ContainsKey("LightImpact-a"));

            w.world.timeScale = 0f;
            w.Step(10); // real time passes, game time does not
            v.LightImpact();
            Assert.Equal(4, h.count);
            w.world.timeScale = 1f;
            w.Step(2);
            v.LightImpact();
            Assert.Equal(5, h.count);
        }
    }

    /// <summary>
    /// The pairs 0.33/0.34 and 0.66/0.67 sit on either side of the two limits, so a small shift of
    /// a limit fails a case.
    /// </summary>
    [Theory]
    [InlineData(0.67f, HapticPreset.HeavyImpact)]
    [InlineData(0.66f, HapticPreset.MediumImpact)]
    [InlineData(0.34f, HapticPreset.MediumImpact)]
    [InlineData(0.33f, HapticPreset.LightImpact)]
    [InlineData(0f, HapticPreset.LightImpact)]
    public void Smart_impact_picks_the_preset_from_the_intensity(float impact, HapticPreset expected)
    {
        var (w, v, h) = Make();
        using (w)
        {
            v.SmartImpact(impact, key: "k");
            Assert.Equal(expected, Assert.Single(h.recent).preset);
            Assert.True(v.vibrations.ContainsKey(expected + "-k"));
        }
    }

    [Fact]
    public void The_constant_vibration_is_keyed_by_the_key_alone()
    {
        var (w, v, h) = Make();
        using (w)
        {
            v.CustomVibration(0.5f, 2f, 0.2f, 1f, "hit");
            v.CustomVibration(0.5f, 2f, 0.2f, 1f, "hit");
            var play = Assert.Single(h.recent);
            Assert.Null(play.preset);
            // The 2 passed as second argument is recorded as frequency 1, while amplitude and
            // duration arrive unchanged.
            Assert.Equal((0.5f, 1f, 0.2f), (play.amplitude, play.frequency, play.duration));
            Assert.Equal(["hit"], v.vibrations.Keys);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Switched_off_by_the_game_or_the_player_nothing_vibrates_and_no_key_is_stored(bool configured, bool playerOn)
    {
        var (w, v, h) = Make(c => c.Vibration = configured);
        using (w)
        {
            // One switch is off in each case, and either alone must be enough.
            w.krManager.dataManager!.SetVibration(playerOn);
            v.Success();
            v.SmartImpact(1f);
            v.CustomVibration(1f, 1f, 1f);
            Assert.Equal(0, h.count);
            // A refused call must leave no entry behind, or it would start an interval for a
            // vibration nobody felt.
            Assert.Empty(v.vibrations);
        }
    }
}
