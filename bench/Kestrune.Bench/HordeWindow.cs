using System.Diagnostics;
using System.Globalization;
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
/// is its own run.
/// </summary>
public static class HordeWindow
{
    private const int Width = 450, Height = 975;

    public static int Run(string[] args)
    {
        int enemies = 400, frames = 600, warm = 60;
        bool msaa = args.Contains("--msaa");
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--enemies") enemies = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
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
        long onScreen = 0, parts = 0, calls = 0;
        int fewest = int.MaxValue;
        var sw = new Stopwatch();
        for (int f = 0; f < warm + frames && !Raylib.WindowShouldClose(); f++)
        {
            sw.Restart();
            world.Step(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(DesktopApp.ToRaylib(WorldRenderer.ClearColor(world)));
            worldRenderer.Draw(world, Width, Height);
            canvasRenderer.Draw(world, Width, Height, worldRenderer.lastCamera);
            Raylib.EndDrawing();
            sw.Stop();
            if (f < warm) continue;
            times.Add(sw.Elapsed.TotalMilliseconds);
            parts += worldRenderer.partsDrawn;
            calls += worldRenderer.drawCalls;
            var seen = OnScreen(game, worldRenderer.lastCamera);
            onScreen += seen;
            fewest = Math.Min(fewest, seen);
        }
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
            $"parts drawn {parts / Math.Max(1, times.Count)}, draw calls {calls / Math.Max(1, times.Count)} a frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame time: {1000.0 / mean:0} fps, mean {mean:0.00} ms, p99 {sorted[Math.Min((int)(sorted.Length * 0.99), sorted.Length - 1)]:0.00} ms"));
        return 0;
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
