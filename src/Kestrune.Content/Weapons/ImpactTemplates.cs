using Kestrune.Content.Effects;
using Kestrune.Engine;

namespace Kestrune.Content.Weapons;

/// <summary>
/// The small one-shot effects a projectile leaves where it stops: a spray of sparks and a flash in
/// the shot's colour. Built at the scale 1 the projectiles play them at; they remove themselves.
/// </summary>
public static class ImpactTemplates
{
    public const string BulletImpact = "BulletImpact";
    public const string LaserImpact = "LaserImpact";

    /// <summary>The standard shell's hit: hot orange sparks, a bright flash, a wisp of smoke.</summary>
    public static SceneObject Bullet() => Sparks(BulletImpact, new Color(1f, 0.9f, 0.4f), new Color(1f, 0.45f, 0.1f), 0.6f);

    /// <summary>The laser bolt's hit: cyan sparks and a cold flash, no smoke.</summary>
    public static SceneObject Laser() => Sparks(LaserImpact, new Color(0.75f, 1f, 1f), new Color(0.2f, 0.85f, 1f), 0f);

    private static SceneObject Sparks(string name, Color hot, Color cool, float smoke)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<VfxAutoDestroy>().maxLifetime = 1.5f;
        var white = Color.white;
        var fade = new Gradient(new GradientKey(0f, white), new GradientKey(0.6f, white), new GradientKey(1f, white.WithAlpha(0f)));

        var sparks = EffectTemplates.Burst(root, 12, new FloatRange(0.25f, 0.45f), new FloatRange(2.5f, 4.5f), new FloatRange(0.05f, 0.09f),
            new MinMaxColor(hot, cool), ParticleShape.Sphere, 0.05f, texture: EffectSprites.Spark);
        sparks.renderMode = ParticleRenderMode.Cube;
        sparks.colorOverLifetime = fade;
        sparks.gravityModifier = 0.5f;
        sparks.drag = 1.5f;
        sparks.startRotation = new FloatRange(0f, 360f);
        sparks.angularVelocity = new FloatRange(-400f, 400f);

        var flash = EffectTemplates.Burst(new SceneObject("Flash", root.transform), 1, new FloatRange(0.12f), new FloatRange(0f), new FloatRange(0.9f),
            hot.WithAlpha(0.85f), ParticleShape.Point, texture: EffectSprites.Puff);
        flash.colorOverLifetime = new Gradient(new GradientKey(0f, white), new GradientKey(1f, white.WithAlpha(0f)));
        flash.sizeOverLifetime = true;
        flash.sizeAtStart = 0.6f;
        flash.sizeAtEnd = 1.3f;

        if (smoke > 0f)
        {
            var puff = EffectTemplates.Burst(new SceneObject("Smoke", root.transform), 3, new FloatRange(0.5f, 0.8f), new FloatRange(0.2f, 0.5f),
                new FloatRange(0.25f, 0.4f), new Color(0.55f, 0.52f, 0.5f, smoke), ParticleShape.Sphere, 0.1f, texture: EffectSprites.Puff);
            puff.colorOverLifetime = new Gradient(new GradientKey(0f, white.WithAlpha(0f)), new GradientKey(0.2f, white), new GradientKey(1f, white.WithAlpha(0f)));
            puff.sizeOverLifetime = true;
            puff.sizeAtStart = 0.8f;
            puff.sizeAtEnd = 1.8f;
            puff.gravityModifier = -0.05f;
        }
        return root;
    }
}
