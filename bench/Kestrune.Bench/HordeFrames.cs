using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestrune.Content;
using Kestrune.Content.Maps;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>
/// A heavy level on the real content, headless: the first map with <c>--enemies N</c> creatures (400
/// by default) spread over its length, 30 barrels and 20 coin boxes. The autoplay bot builds the tank
/// and takes it through the door; from then on the tank stands still with four turrets firing while
/// the horde walks into it (it cannot die, so the level goes on). Reports the world step of those
/// drive frames in the same two lines as the <c>game</c> mode.
/// </summary>
public static class HordeFrames
{
    public static int Run(string[] args)
    {
        int enemies = 400, frames = 1200, warm = 120, slowest = 0, runs = 1;
        string? timesFile = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--frame-times") timesFile = args[i + 1];
            if (args[i] == "--enemies") enemies = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--warmup") warm = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--slowest") slowest = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        if (runs > 1) return RunMany(args, runs);
        // --warm plays the same level once on another thread first (the content's state is per thread),
        // so the measured frames run compiled code rather than the runtime's first, unoptimised tier.
        if (args.Contains("--warm"))
        {
            var warmer = new Thread(() =>
            {
                var w = new World { screenWidth = 450, screenHeight = 975, random = new GameRandom(3) };
                Start(w, enemies);
                for (int f = 0; f < warm + frames; f++) w.Step(1f / 60f);
            }, 64 << 20);
            warmer.Start();
            warmer.Join();
            // Its objects are garbage now: collect them here rather than in the measured frames.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        var world = new World { screenWidth = 450, screenHeight = 975, random = new GameRandom(3) };
        var (game, turrets) = Start(world, enemies);
        var map = game.map!;
        var startEnemies = map.allEnemies.Count;
        var dt = 1f / 60f;

        var stats = new FrameStats(frames);
        var sw = new Stopwatch();
        var slow = new List<(double Ms, int Frame, int Gcs)>();
        int gen0 = 0, gen1 = 0, gen2 = 0;
        long aliveFrames = 0;
        for (int f = 0; f < warm + frames; f++)
        {
            if (f == warm) (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            int gcs = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(dt);
            sw.Stop();
            if (f < warm) continue;
            aliveFrames += map.allEnemies.Count;
            stats.Add(sw.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
            if (slowest > 0) slow.Add((sw.Elapsed.TotalMilliseconds, f - warm, GC.CollectionCount(0) - gcs));
        }
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        Console.WriteLine($"horde frames: {frames} after {warm} warm-up, {startEnemies} enemies ({map.allEnemies.Count} left, {aliveFrames / (double)frames:0} alive on average), {turrets} turrets firing, " +
            $"{CountObjects(world)} objects at the end, fixed 1/60 s, state {game.state}{(args.Contains("--warm") ? ", code warmed by a first run" : "")}");
        stats.Print();
        if (timesFile != null) File.WriteAllLines(timesFile, stats.times.Select(t => t.ToString("R", CultureInfo.InvariantCulture)));
        Console.WriteLine($"collections while measured: gen0 {gen0}, gen1 {gen1}, gen2 {gen2}");
        if (gen0 + gen1 + gen2 > 0)
        {
            // What the last one kept, and how long it held the frame.
            var gc = GC.GetGCMemoryInfo(GCKind.Any);
            Console.WriteLine($"  the last: gen{gc.Generation}, {gc.PromotedBytes / 1024} KB promoted, {gc.PauseDurations[0].TotalMilliseconds:0.0} ms pause, heap {gc.HeapSizeBytes / 1024} KB");
        }
        // `--slowest N`: the N slowest frames, to tell a collection from a burst of game work.
        foreach (var (ms, frame, gcs) in slow.OrderByDescending(x => x.Ms).Take(slowest))
            Console.WriteLine($"  frame {frame}: {ms:0.000} ms{(gcs > 0 ? $", {gcs} collection(s)" : "")}");
        return 0;
    }

    /// <summary>
    /// `--runs K`: the level played K times, each in a process of its own (so each is a first play),
    /// one after another. The host's speed drifts by up to twofold from second to second, so beside
    /// each run and the median run it prints the frame-wise best: the runs do identical work frame by
    /// frame, and the fastest time each frame took is its cost with the host's noise taken out.
    /// </summary>
    private static int RunMany(string[] args, int runs)
    {
        var childArgs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--runs" or "--frame-times" or "--slowest") { i++; continue; }
            childArgs.Add(args[i]);
        }
        var series = new List<double[]>();
        for (int r = 0; r < runs; r++)
        {
            var file = Path.Combine(Path.GetTempPath(), $"kestrune-horde-{Environment.ProcessId}-{r}.txt");
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
            // Under `dotnet`, the host needs the bench's own assembly first; an apphost runs it directly.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(HordeFrames).Assembly.Location);
            start.ArgumentList.Add("horde");
            foreach (var a in childArgs) start.ArgumentList.Add(a);
            start.ArgumentList.Add("--frame-times");
            start.ArgumentList.Add(file);
            using var child = Process.Start(start)!;
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            if (child.ExitCode != 0 || !File.Exists(file))
            {
                Console.Error.Write(output);
                Console.Error.WriteLine($"run {r + 1} failed (exit code {child.ExitCode})");
                return 1;
            }
            if (r == 0) Console.WriteLine(output.Split('\n')[0]);
            var times = File.ReadAllLines(file).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();
            File.Delete(file);
            series.Add(times);
            var one = FrameStats.Summary(times);
            Console.WriteLine($"  run {r + 1}: mean {one.Mean:0.000} ms, p99 {one.P99:0.000} ms, max {one.Max:0.000} ms");
        }
        var byMean = series.Select(FrameStats.Summary).OrderBy(s => s.Mean).ToList();
        var median = byMean[byMean.Count / 2];
        Console.WriteLine($"median run of {runs}: mean {median.Mean:0.000} ms, p99 {median.P99:0.000} ms, max {median.Max:0.000} ms");
        int n = series.Min(t => t.Length);
        var best = new double[n];
        for (int f = 0; f < n; f++) best[f] = series.Min(t => t[f]);
        var b = FrameStats.Summary(best);
        Console.WriteLine($"frame-wise best of {runs}: mean {b.Mean:0.000} ms, p99 {b.P99:0.000} ms, max {b.Max:0.000} ms");
        return 0;
    }

    /// <summary>
    /// Boots the game on <paramref name="world"/> with the horde map, lets the bot build the tank and take
    /// it through the door, then leaves it standing, unkillable, with four turrets switched on.
    /// </summary>
    internal static (Game Game, int Turrets) Start(World world, int enemies)
    {
        var game = GameBoot.Start(world, new MemoryStore());
        // Every map path serves the horde, so whichever level the save holds plays it.
        var text = MapJson.Serialize(HordeMap(MapLibrary.LoadData(0) ?? MapLibrary.FallbackMap(), enemies));
        var count = MapLibrary.Count;
        MapLibrary.Register(i => i < count ? text : null, _ => "horde.json");

        var bot = GameBoot.CreateAutoPlayer() as Content.Crafting.CraftingAutoPlayer ?? throw new InvalidOperationException("no bot");
        var dt = 1f / 60f;
        for (int f = 0; bot.phase != "drive"; f++)
        {
            if (f > 20_000) throw new InvalidOperationException($"the bot never drove out (phase '{bot.phase}')");
            bot.Tick(world, dt);
            world.Step(dt);
        }
        world.input.SetStick(Vector2.Zero);
        var player = world.FindObjectOfType<Player>() ?? throw new InvalidOperationException("no player");
        player.health = float.MaxValue;
        return (game, FourTurrets(player));
    }

    /// <summary>The map with its creatures, barrels and boxes replaced by a grid of each over its length.</summary>
    internal static MapData HordeMap(MapData map, int enemies)
    {
        Color[] colors = [new(0.91f, 0.29f, 0.37f), new(1f, 0.55f, 0.26f), new(0.95f, 0.55f, 0.16f), new(0.84f, 0.16f, 0.22f)];
        const float minX = -9f, maxX = 9f, fromZ = 30f, toZ = 90f;
        int columns = 20, rows = Math.Max(1, (enemies + columns - 1) / columns);
        map.enemies = [];
        for (int i = 0; i < enemies; i++)
        {
            int c = i % columns, r = i / columns;
            map.enemies.Add(new EnemyData
            {
                position = new Vector3(minX + (maxX - minX) * c / (columns - 1), 0f, fromZ + (toZ - fromZ) * r / Math.Max(1, rows - 1)),
                kind = "Bubble",
                costume = i % 4 == 0 ? "CowboyHat" : "None",
                color = colors[i % colors.Length],
            });
        }
        map.barrels = [];
        for (int i = 0; i < 30; i++)
            map.barrels.Add(new BarrelData { position = new Vector3(i % 2 == 0 ? -10f : 10f, 0f, 24f + 2.2f * i) });
        map.coinBoxes = [];
        for (int i = 0; i < 20; i++)
            map.coinBoxes.Add(new CoinBoxData { position = new Vector3(i % 2 == 0 ? -6f : 6f, 0f, 26f + 3.2f * i), coins = 10, health = 3f });
        return map;
    }

    // The head the bot mounted, topped up with copies of its first gun to four, all switched on.
    private static int FourTurrets(Player player)
    {
        var guns = player.GetComponentsInChildren<Turret>().Where(t => !t.isFlameThrower).ToList();
        if (guns.Count == 0) return 0;
        var first = guns[0];
        for (int i = guns.Count; i < 4; i++)
        {
            var copy = SceneObject.Instantiate(first.sceneObject, first.transform.parent);
            copy.transform.localPosition = first.transform.localPosition + new Vector3(0.3f * (i - 1.5f), 0f, 0f);
            var gun = copy.GetComponent<Turret>()!;
            gun.isActivated = true;
            gun.cdFire = 0.25f * i;
            guns.Add(gun);
        }
        foreach (var g in guns) g.isActivated = true;
        return guns.Count;
    }

    private static int CountObjects(World world)
    {
        int n = 0;
        foreach (var r in world.roots) n += Count(r.transform);
        return n;

        static int Count(Transform t)
        {
            int k = 1;
            for (int i = 0; i < t.childCount; i++) k += Count(t.GetChild(i));
            return k;
        }
    }
}
