/*
 * Covers the effects catalogue: lookups by name, placing copies of templates in the scene, and
 * recolouring their particle systems. Tests fill the lists of the VfxManager held by a VfxWorld,
 * call it, and inspect the copies under the trash or another parent. Effects are placed within the
 * call itself, so a step is needed just where newly born particles are examined. Several tests
 * also read the template afterwards, since a change to it would leak into later copies.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Effects;

public class VfxManagerTests
{
    [Fact]
    public void Each_lookup_returns_the_first_entry_with_the_name()
    {
        using var w = new VfxWorld();
        SceneObject a = SceneObject.CreateTemplate("A"), b = SceneObject.CreateTemplate("B"), c = SceneObject.CreateTemplate("C");
        // The unrelated entry comes first, so returning element 0 without comparing names would
        // fail, and the two "Splash" entries show that the earlier one wins.
        w.vfx.templates = [VfxWorld.Entry("Other", c), VfxWorld.Entry("Splash", a), VfxWorld.Entry("Splash", b)];
        Sprite s1 = new("s1"), s2 = new("s2");
        w.vfx.sprites = [new SpriteDictionary { name = "Coin", sprite = s1 }, new SpriteDictionary { name = "Coin", sprite = s2 }];
        w.vfx.colors = [new ColorDictionary { name = "int_Locked", color = Color.red }, new ColorDictionary { name = "int_Locked", color = Color.blue }];

        Assert.Same(a, w.vfx.GetTemplate("Splash"));
        Assert.Same(s1, w.vfx.GetSprite("Coin"));
        Assert.Equal(Color.red, w.vfx.GetColor("int_Locked"));
        Assert.Equal(0, w.log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void A_missing_name_finds_nothing_creates_nothing_and_is_logged()
    {
        using var w = new VfxWorld();
        w.vfx.templates = [VfxWorld.Entry("Splash", SceneObject.CreateTemplate("Splash"))];

        // Names are compared with regard to case, so "splash" does not find "Splash".
        Assert.Null(w.vfx.GetTemplate("splash"));
        Assert.Null(w.vfx.GetSprite("Nope"));
        // A colour has no null to return, so a missing one comes back as white and the log is what
        // tells it from a real white.
        Assert.Equal(Color.white, w.vfx.GetColor("Nope"));
        w.vfx.GetNPlayVfx("Nope", Vector3.Zero, Quaternion.Identity, 1f);
        w.vfx.CreateFloatingGui(w.trash, 5, 1f, 3);

        Assert.Empty(w.trash.children);
        Assert.True(w.log.Entries.Count(e => e.Level == LogLevel.Error) >= 4);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(0.5f)]
    public void A_played_effect_sits_under_trash_at_the_pose_with_the_size_as_its_local_scale(float size)
    {
        using var w = new VfxWorld();
        var template = SceneObject.CreateTemplate("Explosion");
        // An uneven scale shows that the size replaces the template's scale and does not multiply
        // it: size 3 gives (3, 3, 3), not (21, 6, 0.75).
        template.transform.localScale = new Vector3(7f, 2f, 0.25f);
        w.vfx.templates = [VfxWorld.Entry("Explosion", template)];
        var rotation = Rotations.Euler(-90f, 0f, 0f);

        w.vfx.GetNPlayVfx("Explosion", new Vector3(1f, 2f, 3f), rotation, size);

        var copy = Assert.Single(w.trash.children);
        VectorAssert.Near(new Vector3(size), copy.localScale);
        VectorAssert.Near(new Vector3(1f, 2f, 3f), copy.position);
        // Both are unit quaternions, so a dot product above 0.9999 means they differ by less than
        // about 1.6 degrees.
        Assert.True(Quaternion.Dot(rotation, copy.rotation) > 0.9999f);
        Assert.Equal(new Vector3(7f, 2f, 0.25f), template.transform.localScale);
    }

    [Fact]
    public void A_custom_parent_replaces_trash()
    {
        using var w = new VfxWorld();
        w.vfx.templates = [VfxWorld.Entry("Splash", SceneObject.CreateTemplate("Splash"))];
        var parent = new SceneObject("Parent").transform;

        w.vfx.GetNPlayVfxCustomParent("Splash", Vector3.One, Quaternion.Identity, parent, 2f);

        Assert.Single(parent.children);
        Assert.Empty(w.trash.children);
    }

    [Fact]
    public void Tinting_takes_the_colour_and_keeps_each_particle_effect_start_alpha()
    {
        using var w = new VfxWorld();
        var template = VfxWorld.Effect("Splash",
            new Color(1f, 1f, 1f, 0.9f),
            new Color(0.2f, 0.4f, 0.6f, 0.4f),
            new MinMaxColor(new Color(1f, 0f, 0f, 1f), new Color(0f, 1f, 0f, 0.25f)));
        // The tint's own alpha, 0.05, matches none of the template's, so it would stand out if it
        // were copied along with the colour.
        var tint = new Color(0.1f, 0.8f, 0.3f, 0.05f);

        var copy = w.vfx.PlayVfxWithColorGM(template, Vector3.Zero, Quaternion.Identity, 2f, tint, w.trash)!;

        // The indexes below rely on the root's system coming first, followed by the children in
        // the order Effect created them.
        var systems = copy.GetComponentsInChildren<ParticleSystem>(true);
        Assert.Equal(3, systems.Length);
        Assert.Equal(new Color(0.1f, 0.8f, 0.3f, 0.9f), systems[0].startColor.color);
        Assert.Equal(new Color(0.1f, 0.8f, 0.3f, 0.4f), systems[1].startColor.color);
        Assert.Equal(ColorMode.TwoColors, systems[2].startColor.mode);
        // In two-colour mode both ends take the tint's red, green and blue, and keep their
        // separate alphas of 1 and 0.25.
        Assert.Equal(new Color(0.1f, 0.8f, 0.3f, 1f), systems[2].startColor.colorMin);
        Assert.Equal(new Color(0.1f, 0.8f, 0.3f, 0.25f), systems[2].startColor.colorMax);
        // The template keeps its own colours.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.4f), template.GetComponentsInChildren<ParticleSystem>(true)[1].startColor.color);

        // The particles born in the next frame carry the tint.
        w.world.Step(1f / 60f);
        foreach (var p in systems[1].particles) Assert.Equal(new Color(0.1f, 0.8f, 0.3f, 0.4f), p.startColor);
    }

    [Fact]
    public void Recolouring_all_keeps_white_systems_and_retints_gradients_keeping_their_alpha()
    {
        using var w = new VfxWorld();
        var effect = SceneObject.Instantiate(VfxWorld.Effect("Fx", new Color(1f, 1f, 1f, 0.5f), new Color(0.5f, 0.5f, 0.5f, 0.7f)));
        var systems = effect.GetComponentsInChildren<ParticleSystem>(true);
        // The first key is white on purpose. A white start colour exempts a system from
        // recolouring, but a white gradient key is retinted like the others and keeps just its
        // alpha.
        systems[1].colorOverLifetime = new Gradient(new GradientKey(0f, new Color(1f, 1f, 1f, 1f)), new GradientKey(0.7f, new Color(0.2f, 0.2f, 0.2f, 0.3f)));

        w.vfx.SetColorAll(effect, new Color(0f, 0f, 1f, 0.6f));

        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), systems[0].startColor.color);
        Assert.Equal(new Color(0f, 0f, 1f, 0.7f), systems[1].startColor.color);
        var keys = systems[1].colorOverLifetime!.keys.ToArray();
        Assert.Equal([new GradientKey(0f, new Color(0f, 0f, 1f, 1f)), new GradientKey(0.7f, new Color(0f, 0f, 1f, 0.3f))], keys);
    }

    [Fact]
    public void A_decor_goes_under_the_map_at_local_0_0_50()
    {
        using var w = new VfxWorld();
        w.game.map = new SceneObject("Map").AddComponent<Map>();
        var decor = SceneObject.CreateTemplate("Tree");
        decor.transform.localScale = new Vector3(2f);

        // The position (5, 0, 5) and the size 9 do not show in the result: the copy lands at the
        // fixed local offset and keeps the template's scale of 2.
        w.vfx.SpwanDecor(decor, new Vector3(5f, 0f, 5f), Quaternion.Identity, 9f);

        var copy = Assert.Single(w.game.map.transform.children);
        Assert.Equal(new Vector3(0f, 0f, 50f), copy.localPosition);
        Assert.Equal(new Vector3(2f), copy.localScale);
    }
}
