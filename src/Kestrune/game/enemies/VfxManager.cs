using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The catalogue of named visual assets (effect, projectile and floating-number templates, sprites,
/// colours) and the one place that creates effects: copies go under the game's trash container,
/// scaled uniformly and optionally tinted. Effects and floating numbers come from the world's
/// <see cref="ObjectPool"/> and go back to it when they end.
/// </summary>
public class VfxManager : KRBehaviour
{
    public const string FLOATING_GUI = "FlaotingGui";

    public Dictionary[] templates = [];
    public SpriteDictionary[] sprites = [];
    public ColorDictionary[] colors = [];

    /// <summary>The floating numbers on screen now: a new one that would print over one of them stays hidden.</summary>
    [NotCopied] internal readonly List<FloatingGui> shownNumbers = new(64);

    // Reused by the tinting walks so that a kill splash allocates nothing but its copy.
    private readonly List<ParticleSystem> _systems = new(8);

    /// <summary>The template of the first entry named <paramref name="name"/>, or null (logged).</summary>
    public SceneObject? GetTemplate(string name)
    {
        var list = templates;
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i] != null && list[i].name == name) return list[i].template;
        }
        Log.Error($"VfxManager: no template named '{name}'.");
        return null;
    }

    /// <summary>The colour of the first entry named <paramref name="name"/>; white (logged) when none.</summary>
    public Color GetColor(string name)
    {
        var list = colors;
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i] != null && list[i].name == name) return list[i].color;
        }
        Log.Error($"VfxManager: no colour named '{name}'.");
        return Color.white;
    }

    /// <summary>The sprite of the first entry named <paramref name="name"/>, or null (logged).</summary>
    public Sprite? GetSprite(string name)
    {
        var list = sprites;
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i] != null && list[i].name == name) return list[i].sprite;
        }
        Log.Error($"VfxManager: no sprite named '{name}'.");
        return null;
    }

    /// <summary>A copy of <paramref name="vfx"/> at a pose under the trash container, local scale <paramref name="size"/> on all axes.</summary>
    public void PlayVfx(SceneObject? vfx, Vector3 pos, Quaternion rot, float size) => Spawn(vfx, pos, rot, Trash(), size);

    public void GetNPlayVfx(string name, Vector3 pos, Quaternion rot, float size) => PlayVfx(GetTemplate(name), pos, rot, size);

    public void PlayVfxCustomParent(SceneObject? vfx, Vector3 pos, Quaternion rot, Transform? parent, float size) => Spawn(vfx, pos, rot, parent, size);

    public void GetNPlayVfxCustomParent(string name, Vector3 pos, Quaternion rot, Transform? parent, float size) =>
        PlayVfxCustomParent(GetTemplate(name), pos, rot, parent, size);

    /// <summary>
    /// As <see cref="PlayVfxCustomParent"/>, then every particle effect of the copy takes the red, green
    /// and blue of <paramref name="color"/> as its start colour, keeping its own start alpha.
    /// </summary>
    public void PlayVfxWithColor(SceneObject? vfx, Vector3 pos, Quaternion rot, float size, Color color, Transform? parent) =>
        PlayVfxWithColorGM(vfx, pos, rot, size, color, parent);

    /// <summary><see cref="PlayVfxWithColor"/> returning the copy (null when there was no template).</summary>
    public SceneObject? PlayVfxWithColorGM(SceneObject? vfx, Vector3 pos, Quaternion rot, float size, Color color, Transform? parent)
    {
        var copy = Spawn(vfx, pos, rot, parent, size);
        if (copy == null) return null;
        copy.GetComponentsInChildren(true, _systems);
        for (var i = 0; i < _systems.Count; i++) SetColorMain(_systems[i], color);
        _systems.Clear();
        return copy;
    }

    public void GetNPlayVfxCustomParentWithColor(string name, Vector3 pos, Quaternion rot, Transform? parent, Color color, float size) =>
        PlayVfxWithColor(GetTemplate(name), pos, rot, size, color, parent);

    /// <summary>
    /// Recolours an existing effect: non-white start colours take <paramref name="color"/>'s red, green
    /// and blue (alpha kept), and each colour-over-lifetime gradient takes the colour at every key, its
    /// alpha kept.
    /// </summary>
    public void SetColorAll(SceneObject? vfx, Color color)
    {
        if (vfx == null || vfx.destroyed) return;
        vfx.GetComponentsInChildren(true, _systems);
        for (var i = 0; i < _systems.Count; i++)
        {
            var ps = _systems[i];
            var c = ps.startColor.color;
            if (new Color(c.r, c.g, c.b, 1f) != Color.white) ps.startColor = ps.startColor.WithRgb(color);
            var gradient = ps.colorOverLifetime;
            if (gradient != null)
            {
                var old = gradient.keys;
                var keys = new GradientKey[old.Length];
                for (var k = 0; k < old.Length; k++) keys[k] = new GradientKey(old[k].time, new Color(color.r, color.g, color.b, old[k].color.a));
                ps.colorOverLifetime = new Gradient(keys);
            }
        }
        _systems.Clear();
    }

    /// <summary>Start colour = the red, green and blue of <paramref name="color"/> with the system's own start alpha.</summary>
    public void SetColorMain(ParticleSystem? ps, Color color)
    {
        if (ps == null) return;
        ps.startColor = ps.startColor.WithRgb(color);
    }

    /// <summary>A copy of a decor under the map's node, placed at local (0, 0, 50); <paramref name="size"/> is not used.</summary>
    public void SpwanDecor(SceneObject? decor, Vector3 pos, Quaternion rot, float size)
    {
        var parent = game?.map?.transform;
        if (decor == null || decor.destroyed) return;
        if (parent != null && parent.destroyed) parent = null;
        var copy = Instantiate(decor, pos, rot, parent);
        copy.transform.localPosition = new Vector3(0f, 0f, 50f);
    }

    /// <summary>
    /// A floating coin number "+ amount" rising from <paramref name="altitude"/> units above
    /// <paramref name="pos"/>, at scale <paramref name="size"/>, under the trash container.
    /// </summary>
    public void CreateFloatingGui(Transform? pos, int amount, float size, int altitude)
    {
        if (pos == null || pos.destroyed)
        {
            Log.Error("VfxManager: CreateFloatingGui without a position node.");
            return;
        }
        var copy = Spawn(GetTemplate(FLOATING_GUI), pos.position + Vector3.UnitY * altitude, Quaternion.Identity, Trash(), size);
        if (copy == null) return;
        var gui = copy.GetComponent<FloatingGui>();
        if (gui == null)
        {
            Log.Error($"VfxManager: template '{FLOATING_GUI}' has no FloatingGui.");
            return;
        }
        gui.FloatGui(amount);
    }

    private Transform? Trash()
    {
        var t = game?.trash;
        return t != null && !t.destroyed ? t : null;
    }

    /// <summary>
    /// A copy of <paramref name="template"/> from the world's pool at a pose under the trash container, at
    /// the template's own scale: projectiles. It goes back to the pool with <see cref="ObjectPool.Release"/>.
    /// </summary>
    public SceneObject? TakeFromPool(SceneObject? template, Vector3 pos, Quaternion rot) => Spawn(template, pos, rot, Trash(), float.NaN);

    // NaN size: keep the template's scale.
    private SceneObject? Spawn(SceneObject? template, Vector3 pos, Quaternion rot, Transform? parent, float size)
    {
        if (template == null || template.destroyed) return null;
        if (parent != null && parent.destroyed) parent = null;
        var world = sceneObject.world ?? World.Current;
        var copy = world != null ? ObjectPool.For(world).Take(template, pos, rot, parent) : Instantiate(template, pos, rot, parent);
        if (!float.IsNaN(size)) copy.transform.localScale = new Vector3(size);
        return copy;
    }
}
