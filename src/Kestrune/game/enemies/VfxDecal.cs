using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A flat mark left on the ground (a puddle) that takes its colour from a particle system of the same
/// effect — so tinting the effect tints the mark — grows in, stays a while, fades out and goes back to
/// its pool (or is destroyed when it came from none).
/// </summary>
public class VfxDecal : Behaviour
{
    /// <summary>Whose start colour (red, green, blue) the mark takes; its own alpha is kept.</summary>
    public ParticleSystem? colorSource;
    /// <summary>The node that grows in; its renderers are coloured and faded.</summary>
    public Transform? mark;
    public float growTime = 0.25f;
    public float holdTime = 2.5f;
    public float fadeTime = 1f;

    // The mark's own materials and their authored colours, found once and reused by every pooled use.
    [NotCopied] private Material[]? _materials;
    [NotCopied] private Color[]? _authored;
    [NotCopied] private float[]? _alphas;
    [NotCopied] private Vector3 _fullScale = Vector3.One;
    [NotCopied] private float _age;
    // What the last Apply wrote: a mark holding still (most of its life) writes nothing.
    [NotCopied] private float _appliedGrow = -1f, _appliedFade = -1f;

    protected override void Start()
    {
        if (mark == null) return;
        _fullScale = mark.localScale;
        _appliedGrow = _appliedFade = -1f;
        if (_materials == null)
        {
            var renderers = mark.sceneObject.GetComponentsInChildren<MeshRenderer>(true);
            var list = new List<Material>(renderers.Length);
            foreach (var r in renderers)
                foreach (var m in r.materials) list.Add(m);
            _materials = [.. list];
            _authored = new Color[_materials.Length];
            for (var i = 0; i < _materials.Length; i++) _authored[i] = _materials[i].color;
            _alphas = new float[_materials.Length];
        }
        var tint = colorSource != null ? colorSource.startColor.color : Color.white;
        for (var i = 0; i < _materials.Length; i++)
        {
            var c = _authored![i];
            // Materials whose colour is white follow the tint; others (highlights) only fade.
            var white = new Color(c.r, c.g, c.b, 1f) == Color.white;
            _materials[i].color = white ? new Color(tint.r, tint.g, tint.b, c.a) : c;
            _alphas![i] = c.a;
        }
        Apply(0f);
    }

    protected override void Update()
    {
        _age += sceneObject.world?.deltaTime ?? 0f;
        Apply(_age);
        if (_age >= growTime + holdTime + fadeTime) ObjectPool.Release(sceneObject);
    }

    private void Apply(float age)
    {
        if (mark == null) return;
        var grow = growTime > 0f ? Math.Clamp(age / growTime, 0f, 1f) : 1f;
        if (grow != _appliedGrow)
        {
            _appliedGrow = grow;
            // Ease out: a splat spreads fast and settles.
            var s = 0.3f + 0.7f * (1f - (1f - grow) * (1f - grow));
            mark.localScale = _fullScale * s;
        }
        if (_materials == null || _alphas == null) return;
        var fade = fadeTime > 0f ? Math.Clamp((age - growTime - holdTime) / fadeTime, 0f, 1f) : 0f;
        if (fade == _appliedFade) return;
        _appliedFade = fade;
        for (var i = 0; i < _materials.Length; i++) _materials[i].color = _materials[i].color.WithAlpha(_alphas[i] * (1f - fade));
    }
}
