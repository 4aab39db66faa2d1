using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Kestrune.Desktop;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Bench;

/// <summary>
/// The heavy level of <see cref="HordeFrames"/> in a real window at 450 × 975, drawn by the game's
/// renderers with no frame cap: one world step of 1/60 s and one drawn frame per loop. Reports fps,
/// mean and 99th-percentile frame time and how many live enemies were on screen. MSAA (4×, what the
/// game asks for) is on with <c>--msaa</c>; a process can open its window only once, so each setting
/// is its own run. <c>--screenshot FILE</c> saves the last frame.
/// </summary>
public static class HordeWindow
{
    private const int Width = 450, Height = 975;

    public static int Run(string[] args)
    {
        int enemies = 400, frames = 600, warm = 60;
        bool msaa = args.Contains("--msaa");
        string? screenshot = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--enemies") enemies = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--screenshot") screenshot = args[i + 1];
        }
        if (!NativeDisplay.IsAvailable())
        {
            Console.Error.WriteLine("No display found. Run under a virtual X server:\n  xvfb-run -a dotnet run -c Release --project bench/Kestrune.Bench -- horde-window");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Kestrune horde");
        Raylib.SetTargetFPS(0);
        var textures = new TextureCache();
        var worldRenderer = new WorldRenderer(textures);
        var canvasRenderer = new CanvasRenderer(textures);

        var world = new World { screenWidth = Width, screenHeight = Height, random = new GameRandom(3) };
        var (game, turrets) = HordeFrames.Start(world, enemies);
        var times = new List<double>(frames);
        long onScreen = 0, parts = 0, calls = 0, triangles = 0;
        int fewest = int.MaxValue;
        double stepMs = 0, worldMs = 0, canvasMs = 0, swapMs = 0, mainCpuFrom = 0, allCpuFrom = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < warm + frames && !Raylib.WindowShouldClose(); f++)
        {
            if (f == warm)
            {
                mainCpuFrom = ThreadCpuMilliseconds();
                allCpuFrom = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            }
            sw.Restart();
            world.Step(1f / 60f);
            var t0 = sw.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(DesktopApp.ToRaylib(WorldRenderer.ClearColor(world)));
            worldRenderer.Draw(world, Width, Height);
            var t1 = sw.Elapsed.TotalMilliseconds;
            canvasRenderer.Draw(world, Width, Height, worldRenderer.lastCamera);
            var t2 = sw.Elapsed.TotalMilliseconds;
            if (screenshot != null && f == warm + frames - 1) Screenshot(screenshot);
            Raylib.EndDrawing();
            sw.Stop();
            if (f < warm) continue;
            var total = sw.Elapsed.TotalMilliseconds;
            times.Add(total);
            stepMs += t0;
            worldMs += t1 - t0;
            canvasMs += t2 - t1;
            swapMs += total - t2;
            parts += worldRenderer.partsDrawn;
            calls += worldRenderer.drawCalls;
            triangles += worldRenderer.trianglesDrawn;
            var seen = OnScreen(game, worldRenderer.lastCamera);
            onScreen += seen;
            fewest = Math.Min(fewest, seen);
        }
        double mainCpu = ThreadCpuMilliseconds() - mainCpuFrom;
        double allCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - allCpuFrom;
        canvasRenderer.Dispose();
        worldRenderer.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();

        var sorted = times.ToArray();
        Array.Sort(sorted);
        var mean = times.Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"horde window: {Width} x {Height}, MSAA {(msaa ? "4x" : "off")}, no frame cap, {times.Count} frames after {warm}, {turrets} turrets, " +
            $"enemies on screen: mean {onScreen / (double)Math.Max(1, times.Count):0}, fewest {fewest}; " +
            $"parts drawn {parts / Math.Max(1, times.Count)}, draw calls {calls / Math.Max(1, times.Count)}, triangles {triangles / Math.Max(1, times.Count)} a frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame time: {1000.0 / mean:0} fps, mean {mean:0.00} ms, p99 {sorted[Math.Min((int)(sorted.Length * 0.99), sorted.Length - 1)]:0.00} ms"));
        // Where a frame goes. The GL driver works partly behind the calls, so the world pass holds the
        // vertex work it does at submission and the swap holds the rasterising it waits for.
        int n = Math.Max(1, times.Count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame split: world step {stepMs / n:0.00} ms, world pass {worldMs / n:0.00} ms, interface {canvasMs / n:0.00} ms, swap {swapMs / n:0.00} ms"));
        // Processor time is steadier than wall time on a shared machine: the main thread's is what
        // bounds the frame rate (the driver transforms vertices there), the rest is its raster threads.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"processor time: main thread {mainCpu / n:0.00} ms a frame, all threads {allCpu / n:0.00} ms"));
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static double ThreadCpuMilliseconds()
    {
        const int ThreadCpuClock = 3;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.seconds * 1e3 + t.nanoseconds / 1e6 : 0;
    }

    // The last frame as it was drawn, to look at the crowd (taken before the swap, like the game's).
    private static void Screenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    // Live enemies of the map whose position projects inside the window.
    private static int OnScreen(Game game, Camera? camera)
    {
        var map = game.map;
        if (camera == null || map == null) return 0;
        int n = 0;
        foreach (var e in map.allEnemies)
        {
            if (e.destroyed || !e.sceneObject.activeInHierarchy) continue;
            var p = camera.WorldToScreenPoint(e.transform.position, Width, Height);
            if (p.Z > 0f && p.X >= 0f && p.X <= Width && p.Y >= 0f && p.Y <= Height) n++;
        }
        return n;
    }
}
