/*
 * Checks how one random draw becomes the player's A/B sample, on the kit root that AnalyticsWorld
 * builds. The sample is fixed on first use and kept in the store, so a test sets the draw function
 * or the configuration before anything reads it. A sample reads as the version number, a dash and
 * the name.
 */
using Kestrune.Engine;
using Xunit;

namespace Kestrune.Tests.Analytics;

public class ABTestingTests
{
    [Theory]
    [InlineData(0.0, "1-control")]
    [InlineData(0.33, "1-control")]
    [InlineData(0.34, "1-A")]
    [InlineData(0.66, "1-A")]
    [InlineData(0.67, "1-B")]
    [InlineData(0.999999, "1-B")]
    public void Each_sample_takes_a_third_of_the_draws(double r, string expected)
    {
        // The padded name must come back as 1-A, so names are trimmed; the control sample goes in
        // front of the two configured ones, which makes three equal shares.
        using var w = new AnalyticsWorld(c => c.ABSamples = [" A ", "B"]);
        var ab = w.krManager.abTestingManager!;
        ab.draw = () => r;
        Assert.Equal(["1-control", "1-A", "1-B"], ab.GetABSamples());
        Assert.Equal(1f / 3f, ab.GetABPercent());
        Assert.Equal(expected, ab.GetPlayerSample());
        Assert.True(ab.IsPlayerSample(expected[2..]));
    }

    [Fact]
    public void The_sample_is_drawn_once_and_kept_across_starts()
    {
        var store = new MemoryStore();
        using (var w = new AnalyticsWorld(store: store))
        {
            w.krManager.abTestingManager!.draw = () => 0.9;
            w.Step();
            Assert.Contains(w.kit.log.Entries, e => e.Message == "[AB Testing] : 1-B");
        }
        using (var w = new AnalyticsWorld(store: store))
        {
            var draws = 0;
            w.krManager.abTestingManager!.draw = () => { draws++; return 0.1; };
            w.Step();
            Assert.Equal("1-B", w.krManager.abTestingManager.GetPlayerSample());
            // The stored 1-B is used as it is; a draw of 0.1 would have given control.
            Assert.Equal(0, draws);
            Assert.True(w.krManager.abTestingManager.IsPlayerSampleContains("B"));
            Assert.False(w.krManager.abTestingManager.IsPlayerSampleContains("control"));
        }
    }

    [Fact]
    public void Without_samples_the_player_sample_is_empty_and_a_forced_sample_wins_in_test_builds()
    {
        using (var w = new AnalyticsWorld(c => c.ABSamples = []))
        {
            var ab = w.krManager.abTestingManager!;
            Assert.Empty(ab.GetABSamples());
            Assert.Equal("", ab.GetPlayerSample());
            Assert.True(ab.IsSample());
            // Needs its own case, because in .NET an empty string contains the empty string.
            Assert.False(ab.IsPlayerSampleContains(""));
        }
        using (var w = new AnalyticsWorld(c => { c.ABForcedSample = "B"; c.ABVersion = 3; }))
        {
            var ab = w.krManager.abTestingManager!;
            Assert.Equal("3-B", ab.GetPlayerSample()); // tests run as a debug build
            // GetSample leaves the forced value aside: the fixture's draw of 0.5 falls in the
            // second of three thirds, which is A.
            Assert.Equal("3-A", ab.GetSample());
            ab.SetSample(null);
            Assert.False(ab.IsSample());
        }
    }
}
