/*
 * Checks that a pinned calendar advances with the current world's ticks and that text is read into
 * UTC instants. The pin and World.Current are static, so the first test clears both in a finally
 * block, or a failure would leak them into other tests.
 */
using Kestrune.Engine;
using Xunit;

namespace Kestrune.Engine.Tests.Platform;

public class ClockTests
{
    [Fact]
    public void A_pinned_calendar_starts_at_the_pin_and_moves_with_the_worlds_ticks()
    {
        var start = new DateTimeOffset(2026, 3, 1, 23, 59, 59, TimeSpan.FromHours(2));
        var world = new World();
        Clock.Pin(start);
        try
        {
            World.Current = world;
            Assert.Equal(start, Clock.UtcNow);
            // DateTimeOffset equality compares instants only, so the switch from +2 hours to UTC
            // needs its own check.
            Assert.Equal(TimeSpan.Zero, Clock.UtcNow.Offset);
            // 120 ticks make two seconds, at 60 ticks a second.
            for (int i = 0; i < 120; i++) world.Step(TickClock.TickSeconds);
            Assert.Equal(start.AddSeconds(2), Clock.UtcNow, TimeSpan.FromMilliseconds(1));
            // Game speed does not bend the calendar.
            world.timeScale = 0f;
            for (int i = 0; i < 60; i++) world.Step(TickClock.TickSeconds);
            Assert.Equal(start.AddSeconds(3), Clock.UtcNow, TimeSpan.FromMilliseconds(1));
            // Within its scope, Use takes precedence over the pin.
            using (Clock.Use(() => DateTimeOffset.UnixEpoch)) Assert.Equal(0, Clock.UnixSeconds);
        }
        finally
        {
            Clock.Pin(null);
            World.Current = null;
        }
        Assert.Null(Clock.pinned);
    }

    /// <summary>
    /// A time without an offset counts as UTC.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T09:30:00Z", "2026-03-01T09:30:00+00:00")]
    [InlineData("2026-03-01T09:30:00+02:00", "2026-03-01T07:30:00+00:00")]
    [InlineData("2026-03-01T09:30", "2026-03-01T09:30:00+00:00")]
    [InlineData("yesterday", null)]
    [InlineData("", null)]
    public void Iso_instants_read_as_utc_and_anything_else_is_refused(string text, string? expected)
    {
        bool ok = Clock.TryParse(text, out var at);
        Assert.Equal(expected != null, ok);
        if (expected != null) Assert.Equal(DateTimeOffset.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), at);
    }
}
