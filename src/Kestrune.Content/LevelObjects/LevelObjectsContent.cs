using System.Numerics;
using Kestrune.Content.Effects;
using Kestrune.Content.Maps;
using Kestrune.Content.Tanks;
using Kestrune.Engine;

namespace Kestrune.Content.LevelObjects;

/// <summary>
/// Gives the map's barrels, coin boxes and finish line their behaviour: a <see cref="Bomb"/> on every
/// barrel, a <see cref="CoinBox"/> with its coins, health and bar on every box, and a
/// <see cref="FinishLine"/> with its spinning ring and hidden confetti on the finish.
/// </summary>
public static class LevelObjectsContent
{
    /// <summary>Height of the confetti cannons: at the finish banner.</summary>
    public const float BannerHeight = 3.4f;

    /// <summary>How far the confetti is thrown back from straight up, toward the player's side (degrees).</summary>
    public const float ConfettiBackTilt = 28f;

    /// <summary>Width of a coin box's health bar on the canvas.</summary>
    public const float CoinBoxBarWidth = 150f;

    /// <summary>Confetti colours: flat party tones that read against any sky.</summary>
    public static readonly Color[] ConfettiColors =
    [
        Looks.Hex("#FF3B5C"), Looks.Hex("#FFD23F"), Looks.Hex("#3BCEAC"), Looks.Hex("#3A86FF"), Looks.Hex("#B15EFF"),
    ];

    private static readonly object Gate = new();
    // Per thread, like the map library's catalogue it marks.
    [ThreadStatic] private static KindCatalog? _hookedCatalog;

    /// <summary>
    /// Adds the hooks to <see cref="MapLibrary.Catalog"/>. Call before the maps are registered (their
    /// templates are built with whatever hooks the catalogue has then). Safe to call again: a catalogue
    /// is hooked once.
    /// </summary>
    public static void Register()
    {
        lock (Gate)
        {
            var catalog = MapLibrary.Catalog;
            if (ReferenceEquals(_hookedCatalog, catalog)) return;
            catalog.AfterBuild(KindCategory.Barrel, AttachBarrel);
            catalog.AfterBuild(KindCategory.CoinBox, AttachCoinBox);
            catalog.AfterBuild(KindCategory.Finish, AttachFinishLine);
            _hookedCatalog = catalog;
        }
    }

    /// <summary>The barrel's blast on a built barrel (its renderer and trigger sit on the root).</summary>
    public static void AttachBarrel(SceneObject barrel, KindContext context)
    {
        ArgumentNullException.ThrowIfNull(barrel);
        if (barrel.GetComponent<Bomb>() == null) barrel.AddComponent<Bomb>();
    }

    /// <summary>The box's behaviour with the map entry's coins and health, and its bar above the "HpBarAnchor".</summary>
    public static void AttachCoinBox(SceneObject box, KindContext context)
    {
        ArgumentNullException.ThrowIfNull(box);
        ArgumentNullException.ThrowIfNull(context);
        var coinBox = box.GetComponent<CoinBox>() ?? box.AddComponent<CoinBox>();
        if (context.data != null)
        {
            coinBox.bonusCoinsAmount = context.coins;
            if (context.health > 0f) coinBox.health = context.health;
        }
        if (coinBox.hpBar == null)
        {
            var anchor = box.transform.Find("HpBarAnchor") ?? box.transform;
            coinBox.hpBar = TankTemplate.BuildHpBar(box.transform, anchor, 0f, CoinBoxBarWidth);
        }
    }

    /// <summary>The finish line's behaviour: the "Torus" spins, and confetti waits hidden under "Confetti".</summary>
    public static void AttachFinishLine(SceneObject finish, KindContext context)
    {
        ArgumentNullException.ThrowIfNull(finish);
        ArgumentNullException.ThrowIfNull(context);
        var line = finish.GetComponent<FinishLine>() ?? finish.AddComponent<FinishLine>();
        line.torus ??= finish.transform.Find("Torus");
        if (line.confetti.Length > 0) return;
        var node = finish.transform.Find("Confetti") ?? Looks.Node(finish.transform, "Confetti", new Vector3(0f, 3f, 0f)).transform;
        // Three cannons along the banner, thrown up and back over the tank toward the camera, so that the
        // shower is seen around the win menu; the outer two fan outward.
        var width = context.size.X > 0f ? context.size.X : 20f;
        var x = MathF.Min(width * 0.2f, 4f);
        var shots = new List<SceneObject>(3)
        {
            Confetti(node, "ConfettiL", new Vector3(-x, BannerHeight, 0f), -15f, 25f),
            Confetti(node, "ConfettiC", new Vector3(0f, BannerHeight, 0f), 0f, 25f),
            Confetti(node, "ConfettiR", new Vector3(x, BannerHeight, 0f), 15f, 25f),
        };
        line.confetti = [.. shots];
    }

    /// <summary>
    /// One hidden confetti cannon at <paramref name="localPosition"/> in the finish line's space: three
    /// volleys of tumbling paper squares in every party colour, thrown up and back and drifting down. A
    /// positive <paramref name="lean"/> (degrees) tilts the throw toward +X; <paramref name="spread"/> is the cone's half-angle.
    /// </summary>
    public static SceneObject Confetti(Transform confettiNode, string name, Vector3 localPosition, float lean, float spread)
    {
        ArgumentNullException.ThrowIfNull(confettiNode);
        var root = new SceneObject(name, confettiNode);
        var parentPos = confettiNode.localPosition;
        root.transform.localPosition = localPosition - parentPos;
        // Emitters shoot along +Z: tip it up and back toward −Z, then lean it sideways about the lane's axis.
        root.transform.localRotation = Quaternion.Concatenate(Rotations.Euler(-90f - ConfettiBackTilt, 0f, 0f), Rotations.Euler(0f, 0f, -lean));
        foreach (var color in ConfettiColors)
        {
            var host = new SceneObject("Paper", root.transform);
            var ps = EffectTemplates.Burst(host, 14, new FloatRange(3f, 4f), new FloatRange(8f, 12f), new FloatRange(0.15f, 0.24f),
                color, ParticleShape.Cone, 0.3f, spread);
            ps.bursts = [new ParticleBurst(0f, 14), new ParticleBurst(0.3f, 12), new ParticleBurst(0.6f, 10)];
            ps.maxParticles = 36;
            ps.duration = 0.7f;
            ps.renderMode = ParticleRenderMode.Cube;
            ps.gravityModifier = 0.45f;
            ps.drag = 0.9f;
            ps.startRotation = new FloatRange(0f, 360f);
            ps.angularVelocity = new FloatRange(-540f, 540f);
            ps.simulationSpace = ParticleSimulationSpace.World;
            ps.colorOverLifetime = new Gradient(new GradientKey(0f, Color.white), new GradientKey(0.8f, Color.white), new GradientKey(1f, Color.white.WithAlpha(0f)));
        }
        root.SetActive(false);
        return root;
    }
}
