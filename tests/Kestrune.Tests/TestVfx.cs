using Kestrune.Engine;

namespace Kestrune.Tests;

/// <summary>Minimal effects-catalogue entries for fixtures that watch what gets spawned.</summary>
internal static class TestVfx
{
    /// <summary>A catalogue entry: the given template, or a bare particle effect with an optional start colour.</summary>
    public static Dictionary Entry(string name, SceneObject? template = null, Color? startColor = null)
    {
        if (template == null)
        {
            template = SceneObject.CreateTemplate(name);
            var ps = template.AddComponent<ParticleSystem>();
            if (startColor is { } c) ps.startColor = new MinMaxColor(c);
        }
        return new Dictionary { name = name, template = template };
    }

    /// <summary>The floating coin number template with just the widgets its component needs.</summary>
    public static SceneObject FloatingNumber()
    {
        var root = SceneObject.CreateTemplate(VfxManager.FLOATING_GUI);
        var gui = root.AddComponent<FloatingGui>();
        gui.canvasGroup = root.AddComponent<CanvasGroup>();
        gui.tCoinCount = new SceneObject("Count", root.transform).AddComponent<Text>();
        return root;
    }
}
