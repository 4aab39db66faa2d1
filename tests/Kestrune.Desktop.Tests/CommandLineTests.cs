/*
 * Covers what CommandLine.Parse returns for good arguments and the exact message it hands out for
 * a bad one, which makes the wording part of the contract.
 */
namespace Kestrune.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Each option appears once, as either "--name value" or "--name=value". The --maps folder
        // must exist, or parsing reports an error, hence /tmp.
        var o = CommandLine.Parse(["--data-dir", "/tmp/k", "--seed=-7", "--frames", "30", "--screenshot=a.png", "--autoplay", "--lang", "pt-BR", "--test-scene",
            "--level=12", "--maps", "/tmp", "--report", "r.jsonl", "--clock=2026-03-01T09:30:00+01:00"], out var error);

        Assert.Null(error);
        Assert.Equal("/tmp/k", o.dataDir);
        Assert.Equal(-7, o.seed);
        Assert.Equal(30, o.frames);
        Assert.Equal("a.png", o.screenshot);
        Assert.True(o.autoplay);
        Assert.Equal("pt-BR", o.language);
        Assert.True(o.testScene);
        // 09:30 at +01:00 is 08:30 UTC; DateTimeOffset equality compares the instant, not the
        // offset.
        Assert.Equal(new DateTimeOffset(2026, 3, 1, 8, 30, 0, TimeSpan.Zero), o.clock);
        Assert.Equal(12, o.level);
        Assert.Equal("/tmp", o.maps);
        Assert.Equal("r.jsonl", o.report);
        Assert.False(o.help);
    }

    /// <summary>
    /// The first string is the expected message, the rest become args. With nothing after it,
    /// --frames reports an empty value, while --data-dir and --report say what they need.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fast'", "--fast")]
    [InlineData("--frames needs a positive integer, got '-1'", "--frames=-1")]
    [InlineData("--frames needs a positive integer, got ''", "--frames")]
    [InlineData("--seed needs an integer, got '1.5'", "--seed", "1.5")]
    [InlineData("--lang needs a language code like en or pt-BR, got 'english!'", "--lang", "english!")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--clock needs an ISO-8601 date and time like 2026-03-01T09:30:00Z, got 'noon'", "--clock", "noon")]
    [InlineData("--autoplay takes no value", "--autoplay=yes")]
    [InlineData("Unknown option 'stray'", "stray")]
    [InlineData("--level needs a positive integer, got '0'", "--level", "0")]
    [InlineData("--maps: no folder '/no/such/kestrune/maps'", "--maps", "/no/such/kestrune/maps")]
    [InlineData("--report needs a file name", "--report")]
    public void A_bad_argument_names_itself(string message, params string[] args)
    {
        // Only the error matters here, so the returned options are ignored.
        CommandLine.Parse(args, out var error);

        Assert.Equal(message, error);
    }
}
