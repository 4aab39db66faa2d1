/*
 * Feeds frame times to TickClock and counts the fixed ticks it gives out, emptying it after each
 * frame.
 */
using Kestrune.Engine;
using Xunit;

namespace Kestrune.Engine.Tests.Scene;

public class TickClockTests
{
    private static int Ticks(TickClock clock, double realSeconds)
    {
        clock.AddRealTime(realSeconds);
        int n = 0;
        while (clock.TryTakeTick()) n++;
        return n;
    }

    [Fact]
    public void Frames_of_any_rate_add_up_to_the_same_ticks()
    {
        // One second drawn at 30, 60 and 144 frames a second is 60 ticks in each case (plus the first frame's tick).
        foreach (int fps in new[] { 30, 60, 144 })
        {
            var clock = new TickClock();
            int total = Ticks(clock, 0);
            for (int f = 0; f < fps; f++) total += Ticks(clock, 1.0 / fps);
            // The tick on the zero-length first frame makes 61; rounding in 1.0 / fps may hold one
            // back.
            Assert.InRange(total, 60, 61);
        }
    }

    [Fact]
    public void A_stall_runs_a_few_ticks_and_forgets_the_rest()
    {
        var clock = new TickClock();
        Ticks(clock, 0);
        Assert.Equal(TickClock.MaxTicksPerFrame, Ticks(clock, 5.0));
        // One tick's worth of time yields exactly one tick, so nothing of the 5 second stall was
        // saved up.
        Assert.Equal(1, Ticks(clock, TickClock.TickSeconds));
        Assert.Equal(0, Ticks(clock, double.NaN));
        Assert.Equal(0, Ticks(clock, -1));
    }
}
