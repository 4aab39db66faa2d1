/*
 * Checks that a replay recorded tick by tick reads back exactly, and that bytes unfit for playback
 * are refused with a reason. Script drives an Input through many kinds of events and keeps a copy
 * of the fed state for each tick. Record passes those copies through ReplayWriter and finishes
 * with a fingerprint, and the tests open the resulting bytes with ReplayReader. The version given
 * to Open has to match the one in the header.
 */
using System.Numerics;
using Kestrune.Engine;
using Xunit;

namespace Kestrune.Engine.Tests.Platform;

public class ReplayTests
{
    private static readonly ReplayHeader Header = new("1.2.3", -42, 450, 975, new DateTimeOffset(2026, 3, 1, 9, 30, 0, TimeSpan.Zero), 5, "fr");

    // A varied input script: taps, a drag, held keys, typing, the wheel, a pad plugged in and out, a resize and a pause.
    private static List<(FedInput fed, ReplayTickEvents events)> Script()
    {
        var input = new Input();
        var ticks = new List<(FedInput, ReplayTickEvents)>();
        // Stores a separate copy of the fed state for each tick, since the live input goes on
        // changing, and then resets the parts of the input that last one tick.
        void Tick(ReplayTickEvents? e = null)
        {
            var f = new FedInput();
            input.CopyFed(f);
            ticks.Add((f, e ?? ReplayTickEvents.None));
            // What a snapshot does to the fed state: edges, text and wheel are taken.
            var taken = new FedInput();
            // Pointer, held keys and stick carry over to the next tick; only edges, repeats, text
            // and wheel are emptied. Without this a single press would show up in all later ticks
            // of the script.
            taken.CopyFrom(f);
            taken.pressEdge = taken.releaseEdge = false;
            Array.Clear(taken.keyPress); Array.Clear(taken.keyRelease); Array.Clear(taken.keyRepeat);
            Array.Clear(taken.padPress); Array.Clear(taken.padRelease);
            taken.chars.Clear();
            taken.wheel = 0;
            input.LoadFed(taken);
        }
        Tick();
        // Pressed and released before the next tick, so the held state alone could not show the
        // tap; the edges have to carry it.
        input.SetPointer(new Vector2(100.5f, 200.25f), true);
        input.SetPointer(new Vector2(100.5f, 200.25f), false);
        Tick();
        for (int i = 0; i < 5; i++)
        {
            input.SetPointer(new Vector2(10 + i * 7, 300), true);
            Tick();
        }
        input.SetPointer(new Vector2(50, 300), false);
        input.SetKey(Key.W, true);
        input.SetKey(Key.Shift, true);
        Tick();
        Tick();
        input.SetKey(Key.W, false);
        input.RepeatKey(Key.Backspace);
        // The accented letter and the emoji take more than one byte in UTF-8, and the emoji takes
        // two chars in a .NET string, so the text must not be recorded as if it were ASCII.
        input.AddText("héllo 🙂");
        input.AddWheel(-1.5f);
        Tick(new ReplayTickEvents { width = 600, height = 900, paused = -1 });
        input.SetStick(new Vector2(0.3f, -0.8f));
        input.SetPadConnected(true);
        input.SetPadButton(PadButton.A, true);
        input.SetPadStick(new Vector2(-1, 0));
        Tick(new ReplayTickEvents { paused = 1 });
        input.SetPadConnected(false);
        Tick(new ReplayTickEvents { paused = 0 });
        for (int i = 0; i < 20; i++) Tick();
        return ticks;
    }

    private static byte[] Record(List<(FedInput fed, ReplayTickEvents events)> script, ulong fingerprint = 0xABCDEF)
    {
        var w = new ReplayWriter(Header);
        foreach (var (fed, events) in script) w.WriteTick(fed, events);
        return w.Finish(fingerprint);
    }

    /// <summary>
    /// Compares field by field. A field of FedInput that is left out here could be lost in the
    /// format without a test failing, so extend this along with the type.
    /// </summary>
    private static void AssertSame(FedInput a, FedInput b)
    {
        Assert.Equal(a.pointer, b.pointer);
        Assert.Equal((a.hasPointer, a.held, a.pressEdge, a.releaseEdge), (b.hasPointer, b.held, b.pressEdge, b.releaseEdge));
        Assert.Equal(a.keys, b.keys);
        Assert.Equal(a.keyPress, b.keyPress);
        Assert.Equal(a.keyRelease, b.keyRelease);
        Assert.Equal(a.keyRepeat, b.keyRepeat);
        Assert.Equal(a.chars, b.chars);
        Assert.Equal((a.wheel, a.stick, a.padConnected, a.padStick), (b.wheel, b.stick, b.padConnected, b.padStick));
        Assert.Equal(a.pad, b.pad);
        Assert.Equal(a.padPress, b.padPress);
        Assert.Equal(a.padRelease, b.padRelease);
    }

    [Fact]
    public void Every_tick_reads_back_as_recorded_and_idle_ticks_cost_one_byte()
    {
        var script = Script();
        var bytes = Record(script);

        var r = ReplayReader.Open(bytes, "1.2.3", out var error);
        Assert.Null(error);
        Assert.NotNull(r);
        Assert.Equal(Header, r.header);
        Assert.Equal(script.Count, r.tickCount);
        Assert.Equal(0xABCDEFUL, r.sceneFingerprint);
        // The second pass shows that Rewind also resets whatever the reader carries from tick to
        // tick. One FedInput is reused within a pass, so Next has to clear what the previous tick
        // left in it.
        for (int pass = 0; pass < 2; pass++)
        {
            var got = new FedInput();
            foreach (var (fed, events) in script)
            {
                Assert.True(r.Next(got, out var e));
                AssertSame(fed, got);
                Assert.Equal(events, e);
            }
            Assert.False(r.Next(got, out _));
            r.Rewind();
        }

        // Measured as growth from the length before the first tick, so the header does not count:
        // 100 idle ticks must add exactly 100 bytes.
        var idle = new ReplayWriter(Header);
        long start = idle.length;
        for (int i = 0; i < 100; i++) idle.WriteTick(new FedInput(), ReplayTickEvents.None);
        Assert.Equal(100, idle.length - start);
    }

    [Fact]
    public void A_file_that_cannot_be_played_is_refused_with_one_reason()
    {
        var bytes = Record(Script());
        Assert.Null(ReplayReader.Open(bytes, "1.2.4", out var version));
        Assert.Equal("it was recorded by game version 1.2.3, and this is 1.2.4", version);
        Assert.Null(ReplayReader.Open("hello world, not a replay"u8.ToArray(), "1.2.3", out var other));
        Assert.Equal("it is not a Kestrune replay", other);

        // Cut anywhere, or any byte after the header changed: refused, never a crash or a wrong run.
        int headerEnd = 40;
        // Tries each prefix up to the one that lacks only the final byte. The reason may differ
        // with the cut, so it only has to be present.
        for (int cut = 4; cut < bytes.Length; cut++)
        {
            Assert.Null(ReplayReader.Open(bytes[..cut], "1.2.3", out var why));
            Assert.False(string.IsNullOrEmpty(why));
        }
        // Starts past the header because a changed byte there could be refused for another reason,
        // such as the version. The XOR with a nonzero value guarantees that each byte tried really
        // differs.
        for (int i = headerEnd; i < bytes.Length; i++)
        {
            var bad = (byte[])bytes.Clone();
            bad[i] ^= 0x5A;
            Assert.Null(ReplayReader.Open(bad, "1.2.3", out var why));
            Assert.Matches("cut short|damaged", why);
        }
    }
}
