using System.Diagnostics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>
/// Whole game frames without a window: the real content booted headless, the autoplay bot playing,
/// fixed 1/60 s steps. Reports mean and 99th-percentile step time and bytes allocated per frame.
/// </summary>
public static class GameFrames
{
    public static int Run(string[] args)
    {
        int frames = 3000, warm = 300;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        var world = new World { screenWidth = 450, screenHeight = 975, random = new GameRandom(3) };
        GameBoot.Start(world, new MemoryStore());
        // --idle leaves the game on its home screen: steady frames with nothing spawning.
        var bot = args.Contains("--idle") ? null : GameBoot.CreateAutoPlayer();
        var stats = new FrameStats(frames);
        var sw = new Stopwatch();
        for (int f = 0; f < warm + frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            bot?.Tick(world, 1f / 60f);
            world.Step(1f / 60f);
            sw.Stop();
            if (f < warm) continue;
            stats.Add(sw.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Console.WriteLine($"game frames: {frames} after {warm} warm-up, {(bot == null ? "idle at home" : "autoplay")}, fixed 1/60 s");
        stats.Print();
        return 0;
    }
}
