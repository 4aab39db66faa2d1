/*
 * Builds the small scene the effects tests share and offers helpers for making templates, stepping
 * time and comparing vectors. The game is disabled before the first step, and ClearTrash runs in
 * the constructor because trash is read as non-null from then on. World.Current is static, so
 * dispose each instance before creating the next.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Effects;

/// <summary>A world with a game (not started, so no level is built) holding a trash container and an effects catalogue.</summary>
internal sealed class VfxWorld : IDisposable
{
    public VfxWorld()
    {
        world = new World();
        log = Log.Capture();
        var o = new SceneObject("Game");
        game = o.AddComponent<Game>();
        game.enabled = false;
        game.ClearTrash();
        vfx = new SceneObject("VfxManager", o.transform).AddComponent<VfxManager>();
        game.vfxManager = vfx;
    }

    public World world { get; }
    public Log.LogCapture log { get; }
    public Game game { get; }
    public VfxManager vfx { get; }
    public Transform trash => game.trash!;

    public void Step(float seconds, float dt = 1f / 60f)
    {
        // Rounding keeps float error from dropping a frame: 0.25 s gives 15 frames and 0.8 s gives
        // 48.
        var n = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < n; i++) world.Step(dt);
    }

    /// <summary>An effect template: one system per given start colour, on the root and on children.</summary>
    public static SceneObject Effect(string name, params MinMaxColor[] colors)
    {
        var root = SceneObject.CreateTemplate(name);
        for (var i = 0; i < colors.Length; i++)
        {
            var host = i == 0 ? root : new SceneObject("Child" + i, root.transform);
            var ps = host.AddComponent<ParticleSystem>();
            ps.startColor = colors[i];
            // With the rate at 0, the particles come from this burst of five at time 0.
            ps.bursts = [new ParticleBurst(0f, 5)];
            ps.rateOverTime = 0f;
        }
        return root;
    }

    public static Dictionary Entry(string name, SceneObject template) => new() { name = name, template = template };

    public void Dispose()
    {
        log.Dispose();
        world.Clear();
        World.Current = null;
    }
}

internal static class VectorAssert
{
    /// <summary>
    /// Bounds the straight-line distance, not the difference on each axis.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
