/*
 * Checks how the kit's settings are read from JSON text. Parse returns a usable record whatever it
 * is given: fields it cannot use keep their initial values, and all the problems go into one
 * warning line. The tests capture the log and compare both the record and that line, starting from
 * a complete record written by ToJson.
 */
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Kit;

public class KRConfigTests
{
    /// <summary>
    /// Writing it through ToJson puts all the fields in the text, so Parse finds nothing missing.
    /// The interval 45 differs from the initial 20, which shows whether a value was really read.
    /// </summary>
    private static string Full() => new KRConfig { gameKrId = "k", ABSamples = ["A", "B"], InterstitialInterval = 45f, activeLogs = KRConfig.KRLogCategories.KitRequests }.ToJson();

    [Fact]
    public void A_complete_record_reads_back_without_a_word()
    {
        using var log = Log.Capture();
        var c = KRConfig.Parse(Full());
        Assert.Empty(log.Entries);
        Assert.Equal(("k", 45f, 2), (c.gameKrId, c.InterstitialInterval, c.ABSamples.Length));
        Assert.True(c.IsLogActive(KRConfig.KRLogCategories.KitRequests));
        // Full does not set this one, so true is the initial value carried through the text and
        // back.
        Assert.True(c.PauseGameDuringAd);
    }

    [Theory]
    [InlineData(null, "resource 'KRConfigData' not found")]
    [InlineData("not json", "is not valid JSON")]
    [InlineData("[1, 2]", "holds array, not an object")]
    [InlineData("{}", "missing gameKrId, Vibration")]
    public void Unusable_text_gives_one_line_and_the_initial_values(string? text, string expected)
    {
        using var log = Log.Capture();
        var c = KRConfig.Parse(text);
        // Single also covers the empty object, where several missing fields must share one line.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("[Plinth][CONFIG]", line.Message, StringComparison.Ordinal);
        Assert.Contains(expected, line.Message, StringComparison.Ordinal);
        Assert.Equal((20f, 300f, 1u, true, true), (c.InterstitialInterval, c.firstInterstitialDelay, c.ABVersion, c.UseBanners, c.PauseGameDuringAd));
        Assert.Empty(c.ABSamples);
    }

    [Fact]
    public void Fields_of_the_wrong_type_are_named_and_keep_their_initial_values()
    {
        // Each Replace needs the exact text that ToJson writes, with one space after the colon. If
        // that layout changes, nothing is replaced and the checks on the warning fail.
        var json = Full()
            .Replace("\"InterstitialInterval\": 45", "\"InterstitialInterval\": \"soon\"", StringComparison.Ordinal)
            .Replace("\"ABVersion\": 1", "\"ABVersion\": -3", StringComparison.Ordinal)
            .Replace("\"MmpTenjin\": true", "\"MmpTenjin\": null", StringComparison.Ordinal)
            .Replace("\"activeLogs\": \"KitRequests\"", "\"activeLogs\": \"KitRequests, Loud\"", StringComparison.Ordinal);
        using var log = Log.Capture();
        var c = KRConfig.Parse(json);
        var line = Assert.Single(log.Lines);
        Assert.Contains("InterstitialInterval (expected a number, found text \"soon\")", line, StringComparison.Ordinal);
        Assert.Contains("ABVersion (expected a whole number from 0, found the number -3)", line, StringComparison.Ordinal);
        Assert.Contains("MmpTenjin (expected true or false, found null)", line, StringComparison.Ordinal);
        Assert.Contains("activeLogs", line, StringComparison.Ordinal);
        // One unknown name spoils the whole list: KitRequests is valid, yet the result is None.
        // The untouched gameKrId still reads as k.
        Assert.Equal((20f, 1u, true, KRConfig.KRLogCategories.None, "k"), (c.InterstitialInterval, c.ABVersion, c.MmpTenjin, c.activeLogs, c.gameKrId));
    }

    [Fact]
    public void Warnings_carry_the_config_prefix_without_a_separator()
    {
        using var log = Log.Capture();
        KRConfig.LogWarning("AndroidBanner is empty");
        // The text follows the closing bracket directly, so callers that want a space must supply
        // it.
        Assert.Equal("[Plinth][CONFIG]AndroidBanner is empty", Assert.Single(log.Lines));
    }
}
