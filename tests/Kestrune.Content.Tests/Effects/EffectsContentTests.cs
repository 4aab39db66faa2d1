/*
 * Checks the effects, floating numbers and sounds of a booted game. One group of tests compares
 * names: those derived from enums, those written in the source text and those held in component
 * fields must all be found in the catalogues of VfxManager and the sound manager, since a wrong
 * string would otherwise pass the compiler. The other group plays effects and steps frames to
 * watch particles, tints, numbers and music. Booted supplies the game, with a fixed screen size
 * and a silent audio backend that runs on the world's own clock.
 */
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Kestrune.Content.Effects;
using Kestrune.Content.Sounds;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Effects;

public class EffectsContentTests
{
    private sealed class Booted : IDisposable
    {
        public Booted()
        {
            log = Log.Capture();
            // The screen size is fixed because the test of the coin number compares its place on
            // screen with these bounds.
            world = new World { screenWidth = 450, screenHeight = 970 };
            var w = world;
            // The backend takes its time from the world's unscaled time, so sounds advance with
            // the steps and not with the real clock.
            backend = new SilentAudioBackend(() => w.unscaledTime);
            // Set before Start, because the main theme already begins during the boot and must be
            // in this backend's history.
            AudioBackend.Current = backend;
            game = GameBoot.Start(world, new MemoryStore());
            world.Step(1f / 60f);
        }

        public readonly Log.LogCapture log;
        public readonly World world;
        public readonly Game game;
        public readonly SilentAudioBackend backend;
        public VfxManager vfx => game.vfxManager!;

        public void Step(float seconds)
        {
            // Rounded rather than truncated, so 1.6 seconds gives 96 frames even when the float
            // product is slightly off.
            for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++) world.Step(1f / 60f);
        }

        public void Dispose()
        {
            log.Dispose();
            world.Clear();
            World.Current = null;
        }
    }

    [Fact]
    public void The_catalogue_holds_every_name_the_game_builds()
    {
        // Most wanted names are built from the enums, so a new DisplayerType also calls for a
        // getfx_ template, an int_ and an ext_ colour and a sprite, and a new TankPartType for a
        // beam_ template.
        using var b = new Booted();
        var templates = b.vfx.templates.Select(t => t.name).ToHashSet();
        var colors = b.vfx.colors.Select(c => c.name).ToHashSet();
        var sprites = b.vfx.sprites.Select(s => s.name).ToHashSet();

        // Names are compared letter for letter, so these spellings must stay the same as in the
        // catalogue.
        var wantTemplates = new List<string> { "Splash", "Puddle", "Explosion", "CoinExplosion", "GearExplosion", "FlaotingGui" };
        wantTemplates.AddRange(Enum.GetNames<DisplayerType>().Select(n => "getfx_" + n));
        wantTemplates.AddRange(Enum.GetNames<TankPartType>().Select(n => "beam_" + n));
        var wantColors = Enum.GetNames<DisplayerType>().SelectMany(n => new[] { "int_" + n, "ext_" + n }).Append("int_Locked").Append("ext_Locked");
        var wantSprites = Enum.GetNames<DisplayerType>().Select(n => n + "Sprite");

        // Except looks one way: a wanted name that is absent fails, while extra catalogue entries
        // are allowed.
        Assert.Empty(wantTemplates.Except(templates));
        Assert.Empty(wantColors.Except(colors));
        Assert.Empty(wantSprites.Except(sprites));
        Assert.All(b.vfx.templates, t => Assert.NotNull(t.template));
        Assert.All(b.vfx.sprites, s => Assert.NotNull(s.sprite!.texture));
        // A name appearing twice would hide the later entry.
        Assert.Equal(templates.Count, b.vfx.templates.Length);
        Assert.Equal(sprites.Count, b.vfx.sprites.Length);
    }

    [Fact]
    public void Every_effect_colour_sprite_and_sound_name_written_in_the_code_exists()
    {
        using var b = new Booted();
        var templates = b.vfx.templates.Select(t => t.name).ToHashSet();
        var colors = b.vfx.colors.Select(c => c.name).ToHashSet();
        var sprites = b.vfx.sprites.Select(s => s.name).ToHashSet();
        var sound = KRManager.instance!.soundManager!;
        // Misses are collected and asserted once at the end, so a single run reports all of them
        // with their files.
        var missing = new List<string>();

        // Whole literal arguments only: a literal that starts a concatenation ("getfx_" + type) is checked by name above.
        foreach (var (file, text) in SourceFiles())
        {
            // Group 1 is the literal, with an optional "this," before it. The comma or bracket
            // required after it is what leaves concatenations out: GetTemplate("Splash") yields
            // Splash, while "getfx_" + type does not match.
            Check(text, @"(?:GetNPlayVfx\w*|GetTemplate|PlayVfx\w*)\((?:\s*this\s*,)?\s*""([^""]+)""\s*[,)]", n => templates.Contains(n), "template", file, missing);
            Check(text, @"bulletName\s*=\s*""([^""]+)""\s*;", n => templates.Contains(n), "template", file, missing);
            Check(text, @"GetColor\((?:\s*this\s*,)?\s*""([^""]+)""\s*[,)]", n => colors.Contains(n), "colour", file, missing);
            Check(text, @"GetSprite\(\s*""([^""]+)""\s*\)", n => sprites.Contains(n), "sprite", file, missing);
            Check(text, @"(?:PlayEffect|PlaySound|PlaySoundAt)\((?:\s*this\s*,)?\s*""([^""]+)""\s*[,)]", n => sound.GetEffectAudioClip(n) != null, "sound", file, missing);
            Check(text, @"soundName\s*=\s*""([^""]+)""\s*;", n => sound.GetEffectAudioClip(n) != null, "sound", file, missing);
            Check(text, @"PlayMusic\(\s*""([^""]+)""\s*[,)]", n => sound.GetMusicAudioClip(n) != null, "music", file, missing);
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_name_carried_by_the_built_scene_exists()
    {
        using var b = new Booted();
        var templates = b.vfx.templates.Select(t => t.name).ToHashSet();
        var sprites = b.vfx.sprites.Select(s => s.name).ToHashSet();
        var sound = KRManager.instance!.soundManager!;
        var missing = new List<string>();

        // Inactive objects are included, and the templates are searched separately because a
        // template need not be in the scene. Seeing a component twice does no harm beyond a
        // repeated line in the list.
        var components = b.world.FindObjectsOfType<Component>(true)
            .Concat(b.vfx.templates.SelectMany(t => t.template!.GetComponentsInChildren<Component>(true)));
        foreach (var c in components)
        {
            foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            {
                // An empty or null string means that no name was set, so there is nothing to look
                // up.
                if (f.FieldType != typeof(string) || f.GetValue(c) is not string value || value.Length == 0) continue;
                // The field's name decides which catalogue applies, and other string fields pass
                // unchecked. A new field that holds an effect or sound name under another name
                // needs its own case here.
                var ok = f.Name switch
                {
                    "bulletName" => templates.Contains(value),
                    "soundName" => sound.GetEffectAudioClip(value) != null,
                    // A displayer's label names its part's icon.
                    "label" when c.GetType().Name == "Displayer" => sprites.Contains(value),
                    _ => true,
                };
                if (!ok) missing.Add($"{c.GetType().Name}.{f.Name} = \"{value}\" on {c.name}");
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Supplies one test case per effect template. The floating number and the projectiles are left
    /// out, as they are not bursts that end by themselves. It reads the names from EffectsContent,
    /// because no game is booted when xUnit gathers the cases.
    /// </summary>
    public static TheoryData<string> OneShotEffects()
    {
        var data = new TheoryData<string>();
        foreach (var n in EffectsContent.TemplateNames())
            if (n != VfxManager.FLOATING_GUI && !ProjectileTemplates.Names.Contains(n)) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(OneShotEffects))]
    public void Each_effect_bursts_a_readable_amount_of_short_lived_particles_and_cleans_up_after_itself(string name)
    {
        using var b = new Booted();
        b.vfx.GetNPlayVfx(name, new Vector3(0f, 1f, 10f), Rotations.Euler(-90f, 0f, 0f), 4f);
        // The effect just played is the newest child of the trash, so this must be read before
        // anything else is spawned there.
        var copy = b.game.trash!.children.Last().sceneObject;
        var systems = copy.GetComponentsInChildren<ParticleSystem>(true);

        // Particles are born during a step, so the counts below are zero until one frame has run.
        b.world.Step(1f / 60f);
        var born = systems.Sum(s => s.particleCount);
        // Max throws on an empty sequence, so an effect that emits nothing in its first frame
        // fails here already.
        var longest = systems.SelectMany(s => s.particles.ToArray()).Max(p => p.lifetime);
        var max = systems.Sum(s => s.maxParticles);

        // Both the particles alive after one frame and the systems' combined limit must lie
        // between 10 and 60: enough to be seen, and capped however long the effect runs.
        Assert.InRange(born, 10, 60);
        Assert.InRange(max, 10, 60);
        Assert.True(longest <= 1.5f, $"{name}: a particle lives {longest} s");
        // Waits at most 360 frames and stops as soon as the copy has left the trash, which is the
        // sign that it was given back.
        for (var i = 0; i < 60 * 6 && copy.transform.IsChildOf(b.game.trash); i++) b.world.Step(1f / 60f);
        Assert.False(copy.transform.IsChildOf(b.game.trash), $"{name} is still there after 6 s");
        Assert.False(copy.activeInHierarchy);
    }

    [Fact]
    public void A_tinted_kill_splash_and_puddle_take_the_creature_colour_with_their_own_alpha()
    {
        using var b = new Booted();
        // The red, green and blue values all differ, so a swapped or dropped channel would show.
        var purple = new Color(0.6f, 0.2f, 0.9f, 1f);

        var splash = b.vfx.PlayVfxWithColorGM(b.vfx.GetTemplate("Splash"), Vector3.Zero, Quaternion.Identity, 3f, purple, b.game.trash)!;
        var puddle = b.vfx.PlayVfxWithColorGM(b.vfx.GetTemplate("Puddle"), Vector3.Zero, Rotations.Euler(90f, 0f, 0f), 1f, purple, b.game.trash)!;
        b.Step(0.5f);

        // Alphas are compared system by system in hierarchy order, so the tint must leave the
        // transparency of each one as the template has it.
        var templateAlphas = b.vfx.GetTemplate("Splash")!.GetComponentsInChildren<ParticleSystem>(true).Select(p => p.startColor.color.a);
        var alphas = splash.GetComponentsInChildren<ParticleSystem>(true).Select(p => p.startColor.color.a);
        Assert.Equal(templateAlphas, alphas);
        // The expected colour borrows the system's own alpha, so this line tests red, green and
        // blue only; the alpha was settled above.
        Assert.All(splash.GetComponentsInChildren<ParticleSystem>(true), p => Assert.Equal(purple.WithAlpha(p.startColor.color.a), p.startColor.color));
        // The puddle's mark is a mesh, so its tint is read from the material and not from a
        // particle system.
        var mark = puddle.GetComponentInChildren<MeshRenderer>()!.material.color;
        Assert.Equal((0.6f, 0.2f, 0.9f), (mark.r, mark.g, mark.b));
    }

    [Fact]
    public void A_coin_box_number_reads_plus_amount_on_screen_above_the_box_and_rises()
    {
        using var b = new Booted();
        var box = new SceneObject("CoinBox");
        box.transform.position = new Vector3(0f, 0f, 8f);

        b.vfx.CreateFloatingGui(box.transform, 25, 1f, 5);
        var gui = b.game.trash!.GetComponentsInChildren<FloatingGui>(true).Single();
        b.world.Step(1f / 60f);

        Assert.Equal("+ 25", gui.tCoinCount!.text);
        var pivot = gui.tCoinCount.rectTransform.screenPivot;
        Assert.InRange(pivot.X, 0f, 450f);
        Assert.InRange(pivot.Y, 0f, 970f);
        Assert.True(gui.tCoinCount.rectTransform.screenSize.Y > 10f, "the number is too small to read");
        // Measured after the first frame, so the rise is compared to one decimal only. After 96
        // more frames the number must have risen by floatCoeff and faded out completely.
        var start = gui.transform.position.Y;
        b.Step(1.6f);
        Assert.Equal(start + gui.floatCoeff, gui.transform.position.Y, 1);
        Assert.Equal(0f, gui.canvasGroup!.alpha);
    }

    [Theory]
    // A horde's row (kills a creature apart), a loose row, and kills far apart.
    [InlineData(0.6f)]
    [InlineData(1.2f)]
    [InlineData(4f)]
    public void Numbers_of_kills_side_by_side_never_print_into_each_other(float spacing)
    {
        using var b = new Booted();
        var guis = new List<FloatingGui>();
        // Seven kills centred on x = 0: a spacing of 0.6 puts them from -1.8 to 1.8, and a spacing
        // of 4 from -12 to 12.
        for (var i = 0; i < 7; i++)
        {
            var kill = new SceneObject("Kill" + i);
            kill.transform.position = new Vector3((i - 3) * spacing, 0f, 10f);
            b.vfx.CreateFloatingGui(kill.transform, 5, 0.5f, 3);
            // The new number is the one not yet in the list; Single also fails if a kill made none
            // or more than one.
            guis.Add(b.game.trash!.GetComponentsInChildren<FloatingGui>(true).Single(g => !guis.Contains(g)));
        }
        for (var frame = 0; frame < 60; frame++)
        {
            b.world.Step(1f / 60f);
            // The shown ones are picked again each frame, since numbers move and may be hidden or
            // shown; each pair is then compared once.
            var shown = guis.Where(g => g.shown).ToList();
            for (var i = 0; i < shown.Count; i++)
                for (var j = i + 1; j < shown.Count; j++)
                    Assert.False(shown[i].footprint.Overlaps(shown[j].footprint), $"frame {frame}: {shown[i].footprint} and {shown[j].footprint}");
        }
        // The first kill's number has to survive the crowding, so hiding all of them would not
        // pass.
        Assert.True(guis[0].shown);
        // Far apart, every number shows; a hidden one shows nothing at all.
        if (spacing >= 4f) Assert.All(guis, g => Assert.True(g.shown));
        Assert.All(guis.Where(g => !g.shown), g => Assert.Equal(Vector3.Zero, g.tCoinCount!.rectTransform.transform.localScale));
        // Once they are gone, the next kill's number shows again.
        b.Step(1.6f);
        var late = new SceneObject("Late");
        late.transform.position = new Vector3(0f, 0f, 10f);
        b.vfx.CreateFloatingGui(late.transform, 5, 0.5f, 3);
        b.world.Step(1f / 60f);
        // Inactive numbers are left out, so those of the earlier kills that have ended do not
        // count against the late one.
        Assert.All(b.game.trash!.GetComponentsInChildren<FloatingGui>(false), g => Assert.True(g.shown));
    }

    [Fact]
    public void The_main_theme_starts_at_home_and_runs_on_across_levels()
    {
        using var b = new Booted();
        var sound = KRManager.instance!.soundManager!;
        var music = sound.GetMusicAudiosource()!;

        Assert.Equal(SoundLibrary.MainTheme, music.clip!.name);
        Assert.True(music.isPlaying);
        // The handle identifies the playing voice. If it is unchanged after the win and the return
        // home, the music was not restarted.
        var voice = music.voiceHandle;

        b.game.state = Game.States.Playing;
        b.game.Win();
        b.game.state = Game.States.Home;
        b.world.Step(1f / 60f);
        Assert.Equal(voice, music.voiceHandle);
        // A second check from the backend's side: the theme was started once in the whole run.
        Assert.Equal(1, b.backend.history.Count(v => v.clip.name == SoundLibrary.MainTheme));
    }

    [Fact]
    public void The_sound_catalogue_has_every_clip_of_the_library_and_the_pooled_player_is_positional_ready()
    {
        using var b = new Booted();
        var sound = KRManager.instance!.soundManager!;

        Assert.All(SoundLibrary.EffectNames, n => Assert.NotNull(sound.GetEffectAudioClip(n)));
        Assert.All(SoundLibrary.MusicNames, n => Assert.NotNull(sound.GetMusicAudioClip(n)));
        var element = sound.pfSoundElement!;
        Assert.False(element.audioSource!.playOnAwake);
        var curve = element.audioSource.customRolloffCurve!;
        // The curve runs from full volume at 0 to silence at 1, so a distant sound fades out
        // completely.
        Assert.Equal(1f, curve.Evaluate(0f));
        Assert.Equal(0f, curve.Evaluate(1f));
    }

    /// <summary>
    /// Looks up the first group of each match and records the names that do not exist. A pattern
    /// without any match adds nothing, so after renaming a method its pattern must be changed too,
    /// or its names go unchecked.
    /// </summary>
    private static void Check(string text, string pattern, Func<string, bool> exists, string kind, string file, List<string> missing)
    {
        foreach (Match m in Regex.Matches(text, pattern))
        {
            var n = m.Groups[1].Value;
            if (!exists(n)) missing.Add($"{kind} \"{n}\" in {file}");
        }
    }

    private static IEnumerable<(string file, string text)> SourceFiles()
    {
        // Climbs from the test binaries to the folder that holds the solution file. Past the
        // drive's root dir becomes null, and the assertion fails rather than letting the scan pass
        // on no files.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kestrune.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        foreach (var project in new[] { "src/Kestrune", "src/Kestrune.Content" })
        {
            var root = Path.Combine(dir!.FullName, project);
            foreach (var f in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            {
                // Build output is skipped, so generated sources are not checked as if they were
                // written by hand.
                if (f.Contains("/obj/", StringComparison.Ordinal) || f.Contains("/bin/", StringComparison.Ordinal)) continue;
                yield return (Path.GetRelativePath(dir.FullName, f), File.ReadAllText(f));
            }
        }
    }
}
