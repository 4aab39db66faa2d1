/*
 * Compares the engine's renderer with plain per-object drawing calls on the same scene, one window
 * serving the entire run. For each object count a scene is built twice over, as engine objects in
 * a world and as a flat array, and three drawing callbacks are timed in turn on it. The callbacks
 * share one timing loop, so clearing the screen and swapping buffers cost each of them alike. Rows
 * are collected first and printed after the window closes, and the closing ratios find their rows
 * again by count and by the start of the method name.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestrune.Desktop;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Raylib_cs;
using Camera = Kestrune.Engine.Camera;
using Material = Kestrune.Engine.Material;
using Mesh = Kestrune.Engine.Mesh;
using RColor = Raylib_cs.Color;

namespace Kestrune.Bench;

/// <summary>
/// Whole-frame timing in a real window: N primitives (equal thirds cubes, spheres, cylinders spread in
/// view) drawn by the game's renderer and by a naive immediate loop (DrawCube / DrawSphereEx /
/// DrawCylinder per object) at the same tessellation, no frame cap. Reports fps, mean and 99th-percentile
/// frame time, and bytes allocated per frame by the game's renderer.
/// </summary>
public static class FrameHarness
{
    private const int Width = 450, Height = 970, Warmup = 30;

    private readonly record struct Row(int count, string method, double fps, double meanMs, double p99Ms, double bytesPerFrame, int drawCalls);

    public static int Run(string[] args)
    {
        int[] counts = [100, 500, 2000];
        int frames = 300;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value after the flag; a trailing --count falls to the default
                // case, which prints the usage and returns 2.
                case "--count" when i + 1 < args.Length:
                    counts = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                    break;
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("Usage: frames [--count 100,500,2000] [--frames 300]");
                    return 2;
            }
        }
        if (!NativeDisplay.IsAvailable())
        {
            Console.Error.WriteLine("No display found. Run under a virtual X server:\n  xvfb-run -a dotnet run -c Release --project bench/Kestrune.Bench -- frames");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Kestrune frame harness");
        // A target of 0 turns off raylib's frame limiter, whose waiting would otherwise be counted
        // in EndDrawing.
        Raylib.SetTargetFPS(0);
        var textures = new TextureCache();
        var renderer = new WorldRenderer(textures);
        var rows = new List<Row>();
        foreach (int n in counts)
        {
            var (world, items) = BuildScene(n);
            // The draw-call count is passed as a function because it is only known once frames
            // have been drawn.
            rows.Add(Measure(n, "renderer (instanced)", frames, () => renderer.Draw(world, Width, Height), () => renderer.drawCalls));
            // The immediate loop issues one call per item, so its draw-call figure is simply n.
            rows.Add(Measure(n, "immediate, same tessellation", frames, () => DrawImmediate(items, 8, 10), () => n));
            rows.Add(Measure(n, "immediate, DrawSphere defaults", frames, () => DrawImmediate(items, 16, 16), () => n));
            world.Clear();
        }
        // GPU resources are released while the window still exists, since closing it destroys the
        // graphics context they belong to.
        renderer.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();

        Console.WriteLine();
        Console.WriteLine($"Frame harness: {Width} x {Height}, {frames} frames after {Warmup} warm-up, no frame cap");
        Console.WriteLine();
        Console.WriteLine("| objects | method | fps | mean ms | p99 ms | draw calls | bytes allocated / frame |");
        Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            // Bytes are measured for each method but shown only for the renderer; the other rows
            // get a dash.
            string bytes = r.method.StartsWith("renderer", StringComparison.Ordinal) ? r.bytesPerFrame.ToString("0", CultureInfo.InvariantCulture) : "–";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.count} | {r.method} | {r.fps:0} | {r.meanMs:0.00} | {r.p99Ms:0.00} | {r.drawCalls} | {bytes} |"));
        }
        foreach (int n in counts)
        {
            // These prefixes must stay in step with the names given to Measure, because First
            // throws when nothing matches.
            var ours = rows.First(r => r.count == n && r.method.StartsWith("renderer", StringComparison.Ordinal));
            var same = rows.First(r => r.count == n && r.method.StartsWith("immediate, same", StringComparison.Ordinal));
            var defaults = rows.First(r => r.count == n && r.method.StartsWith("immediate, DrawSphere", StringComparison.Ordinal));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n} objects: renderer {ours.fps / same.fps:0.0}x immediate at the same tessellation, {ours.fps / defaults.fps:0.0}x immediate with DrawSphere defaults"));
        }
        return 0;
    }

    private static Row Measure(int n, string method, int frames, Action draw, Func<int> drawCalls)
    {
        var times = new double[frames];
        long allocated = 0;
        var sw = new Stopwatch();
        // Warm-up frames have negative indices: they run from -30 to -1 and are drawn like the
        // rest, and frame 0 is the first one stored.
        for (int f = -Warmup; f < frames; f++)
        {
            // The counter covers this thread only, so allocations made on other threads don't show
            // up in the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(135, 199, 242, 255));
            draw();
            Raylib.EndDrawing();
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (f < 0) continue;
            times[f] = sw.Elapsed.TotalMilliseconds;
            allocated += after - before;
        }
        Array.Sort(times);
        double mean = times.Average();
        // Takes the 99th percentile by rank from the sorted times: 300 frames give rank 297, index
        // 296, leaving three slower frames above it. With 50 frames the rank rounds up to 50,
        // which is the slowest frame.
        double p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n,5} {method,-32} mean {mean:0.00} ms"));
        return new Row(n, method, 1000.0 / mean, mean, p99, (double)allocated / frames, drawCalls());
    }

    private readonly record struct Item(PrimitiveType kind, Vector3 position, float size, RColor color);

    private static readonly Kestrune.Engine.Color[] Palette =
    [
        new(0.92f, 0.26f, 0.24f), new(1f, 0.6f, 0.12f), new(1f, 0.86f, 0.2f), new(0.3f, 0.75f, 0.35f),
        new(0.25f, 0.45f, 0.95f), new(0.62f, 0.32f, 0.86f), new(0.98f, 0.45f, 0.7f), new(0.9f, 0.9f, 0.9f),
    ];

    private static (World, Item[]) BuildScene(int n)
    {
        var world = new World();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        new SceneObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(55f, -35f, 0f);
        var materials = Palette.Select((c, i) => new Material(c, "m" + i)).ToArray();
        // The fixed seed restarts for every scene and each object draws four numbers, so the first
        // 100 objects of a 500-object scene equal the 100-object scene.
        var rng = new Random(7);
        var items = new Item[n];
        // 30 degrees is half the 60-degree field of view, so z * tan is half the visible height at
        // depth z.
        float tan = MathF.Tan(30f * MathF.PI / 180f), aspect = (float)Width / Height;
        for (int i = 0; i < n; i++)
        {
            var kind = (i % 3) switch { 0 => PrimitiveType.Cube, 1 => PrimitiveType.Sphere, _ => PrimitiveType.Cylinder };
            float z = 8f + (float)rng.NextDouble() * 30f;
            // The 0.85 keeps centres off the window's edge: at z = 20, x stays within about 4.6
            // and y within about 9.8.
            float x = ((float)rng.NextDouble() * 2f - 1f) * z * tan * aspect * 0.85f;
            float y = ((float)rng.NextDouble() * 2f - 1f) * z * tan * 0.85f;
            float size = 0.5f + (float)rng.NextDouble() * 0.5f;
            var o = new SceneObject("o" + i);
            o.transform.position = new Vector3(x, y, z);
            // The engine's cylinder is 2 tall: halve its height to match the immediate one.
            o.transform.localScale = kind == PrimitiveType.Cylinder ? new Vector3(size, size * 0.5f, size) : new Vector3(size);
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMesh = Mesh.Primitive(kind);
            r.castShadow = false;
            // Eight materials cycle against three shapes, so a scene has at most 24 pairs of mesh
            // and material, however many objects it holds.
            var mat = materials[i % materials.Length];
            r.sharedMaterial = mat;
            var (cr, cg, cb, ca) = mat.color.ToBytes();
            // The immediate loop has no mirror: draw it at -x so the picture matches.
            items[i] = new Item(kind, new Vector3(-x, y, z), size, new RColor(cr, cg, cb, ca));
        }
        // The world is stepped once here, outside the timed loop; the measured frames only draw.
        world.Step(0.016f);
        return (world, items);
    }

    private static void DrawImmediate(Item[] items, int rings, int slices)
    {
        // Looks from the origin along +Z with the same 60 degrees as the scene's camera, so both
        // methods frame the same view.
        var camera = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        foreach (var it in items)
        {
            switch (it.kind)
            {
                case PrimitiveType.Cube: Raylib.DrawCube(it.position, it.size, it.size, it.size, it.color); break;
                // 8 rings and 10 sides match the renderer's shared meshes; 16 x 16 is what DrawSphere uses.
                case PrimitiveType.Sphere: Raylib.DrawSphereEx(it.position, it.size * 0.5f, rings, slices, it.color); break;
                // DrawCylinder takes the centre of the base, so the position drops by half the
                // height: size 1 centred at y = 2 spans 1.5 to 2.5. Only slices applies here;
                // rings affects spheres alone.
                default: Raylib.DrawCylinder(it.position - new Vector3(0, it.size * 0.5f, 0), it.size * 0.5f, it.size * 0.5f, it.size, slices, it.color); break;
            }
        }
        Raylib.EndMode3D();
    }
}
