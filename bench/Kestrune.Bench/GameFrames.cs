using System.Diagnostics;
using System.Globalization;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>
/// Whole game frames without a window: the real content booted headless, the autoplay bot playing,
/// fixed 1/60 s steps. Reports mean and 99th-percentile step time and bytes allocated per frame.
/// With <c>--levels N</c> it plays until N levels have ended instead of a number of frames, and with
/// <c>--report FILE</c> writes the play report (one JSON line per finished level) and prints a summary;
/// <c>--view</c> adds how many creatures were on screen during each level's drive (<see cref="ScreenCrowd"/>).
/// </summary>
public static class GameFrames
{
    // A level that has not ended after this many ticks (an hour of game time) stops the run: the bot is stuck.
    private const int MaxTicksPerLevel = 216_000;

    public static int Run(string[] args)
    {
        int frames = 3000, warm = 300, levels = 0, seed = 3, level = 0;
        string? reportFile = null, maps = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = Int(args[i + 1]); break;
                case "--levels": levels = Int(args[i + 1]); break;
                case "--seed": seed = Int(args[i + 1]); break;
                case "--report": reportFile = args[i + 1]; break;
                case "--level": level = Int(args[i + 1]); break;
                case "--maps": maps = args[i + 1]; break;
            }
        }
        if (levels > 0) warm = 0;
        // --slow lists every frame over 8 ms: what state the game was in, which collections ran and what they kept.
        bool listSlow = args.Contains("--slow");
        var slowLines = new List<string>();
        var world = new World { screenWidth = 450, screenHeight = 975, random = new GameRandom(seed) };
        Kestrune.Content.Maps.MapLibrary.Folders = maps != null ? [maps] : [];
        GameBoot.Start(world, new MemoryStore());
        if (level > 0) GameBoot.SetLevel(level);
        // --idle leaves the game on its home screen: steady frames with nothing spawning.
        var bot = args.Contains("--idle") ? null : GameBoot.CreateAutoPlayer();

        using var reportOut = reportFile != null ? new StreamWriter(reportFile, append: false) : null;
        var game = world.FindObjectOfType<Game>();
        var records = new List<LevelRecord>();
        PlayReport? report = null;
        var crowd = args.Contains("--view") ? new ScreenCrowd() : null;
        if (game != null && (levels > 0 || reportOut != null || crowd != null))
        {
            report = new PlayReport(game, reportOut);
            report.onLevel += records.Add;
            if (crowd != null) report.onLevel += crowd.LevelEnded;
        }

        var limit = levels > 0 ? long.MaxValue : warm + frames;
        int seen = 0;
        long levelStart = 0;
        var stats = new FrameStats(levels > 0 ? 1 << 16 : frames);
        var sw = new Stopwatch();
        // Frames a player would see stutter at 60 fps, and how many of them held a collection.
        int over8 = 0, over16 = 0, over8Gc = 0, over16Gc = 0;
        long f = 0;
        for (; f < limit; f++)
        {
            if (levels > 0)
            {
                if (records.Count != seen) (seen, levelStart) = (records.Count, f);
                if (seen >= levels || f - levelStart > MaxTicksPerLevel) break;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gcs = GC.CollectionCount(0), gcs1 = GC.CollectionCount(1), gcs2 = GC.CollectionCount(2);
            var pausedBefore = GC.GetTotalPauseDuration();
            var stateBefore = game?.state;
            sw.Restart();
            bot?.Tick(world, 1f / 60f);
            world.Step(1f / 60f);
            sw.Stop();
            crowd?.Tick(world, game);
            if (f < warm) continue;
            double ms = sw.Elapsed.TotalMilliseconds;
            bool collected = GC.CollectionCount(0) != gcs;
            if (ms > 8.0) { over8++; if (collected) over8Gc++; }
            if (ms > 16.0) { over16++; if (collected) over16Gc++; }
            if (listSlow && ms > 8.0) slowLines.Add(SlowLine(f, records.Count + 1, stateBefore, game?.state, ms,
                GC.CollectionCount(0) - gcs, GC.CollectionCount(1) - gcs1, GC.CollectionCount(2) - gcs2,
                (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before));
            stats.Add(sw.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        report?.Detach();

        var n = stats.count;
        var what = bot == null ? "idle at home" : "autoplay";
        Console.WriteLine(levels > 0
            ? $"game frames: {n} ticks for {records.Count} levels, {what}, fixed 1/60 s, seed {seed}"
            : $"game frames: {n} after {warm} warm-up, {what}, fixed 1/60 s");
        if (n > 0)
        {
            stats.Print();
            Console.WriteLine($"slow frames: {over8} over 8 ms ({over8Gc} with a collection), {over16} over 16 ms ({over16Gc} with a collection)");
        }
        foreach (var line in slowLines) Console.WriteLine(line);
        if (report != null) PrintSummary(records);
        crowd?.Print();
        if (reportFile != null) Console.WriteLine($"report: {records.Count} lines in {reportFile}");
        if (levels > 0 && records.Count < levels)
        {
            var phase = (bot as Kestrune.Content.Crafting.CraftingAutoPlayer)?.phase ?? "";
            Console.Error.WriteLine($"game: level {records.Count + 1} of {levels} had not ended after {MaxTicksPerLevel} ticks (an hour of game time); stopped in state {game?.state}, bot at '{phase}'");
            return 1;
        }
        return 0;
    }

    /// <summary>One row per finished level, then totals.</summary>
    public static void PrintSummary(IReadOnlyList<LevelRecord> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        Console.WriteLine();
        Console.WriteLine("| level | map | kind | result | ended by | seconds | health lost | kills | coins earned | coins | bought | upgrades | ads (inter / rewarded) |");
        Console.WriteLine("|---:|---|---|---|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in records)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.level} | {r.map} | {r.kind} | {r.result} | {r.endedBy} | {r.seconds:0.0} | {r.healthLost:0.00} | {r.kills} | {r.coinsEarned} | {r.coins} | {r.bought} | {r.upgrades} | {r.interstitials} / {r.rewarded} |"));
        if (records.Count == 0) return;
        var wins = records.Count(r => r.result == "win");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levels {records.Count}: {wins} won, {records.Count - wins} lost; mean {records.Average(r => r.seconds):0.0} s, health lost {records.Average(r => r.healthLost):0.00}, coins earned {records.Sum(r => r.coinsEarned)}, final balance {records[^1].coins}"));
    }

    private static string SlowLine(long frame, int level, Game.States? from, Game.States? to, double ms,
        int gen0, int gen1, int gen2, double pauseMs, long bytes)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"  frame {frame} (level {level}, {from}{(from != to ? $" -> {to}" : "")}): {ms:0.0} ms, {bytes / 1024} KB allocated");
        if (gen0 == 0) return line;
        // Collections counted per generation include the older ones: a gen2 also counts as a gen1 and a gen0.
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        return line + string.Create(CultureInfo.InvariantCulture,
            $", collections gen0 {gen0 - gen1} gen1 {gen1 - gen2} gen2 {gen2}, paused {pauseMs:0.0} ms; the last: gen{gc.Generation}, {gc.PromotedBytes / 1024} KB promoted, heap {gc.HeapSizeBytes / 1024} KB");
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
