/*
 * Exercises SoundManager through its public calls, using a SoundWorld that builds a fresh kit and
 * a silent backend recording the voices played. Effects are pooled by clip name plus optional key,
 * and each pool entry has its own player and its own throttle; music has a single looping player
 * on a child object. Whether anything sounds depends on the configuration, the stored on/off flag
 * and the stored volume together. Settings that must hold from the start are written in the before
 * callback, which runs ahead of the manager's creation.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Sound;

public class SoundManagerTests
{
    [Fact]
    public void The_catalogue_is_a_child_object_holding_every_clip_by_name()
    {
        using var w = new SoundWorld();
        var rc = w.manager.resources!;

        Assert.Equal("SoundResourcesManager", rc.name);
        Assert.Same(w.manager.transform, rc.transform.parent);
        // Both sides are sorted because the comparison is by sequence and the order of the keys is
        // no part of the contract.
        Assert.Equal(SoundWorld.Effects.Order(), rc.effects.Keys.Order());
        Assert.Equal(SoundWorld.Musics.Order(), rc.musics.Keys.Order());
        Assert.Same(rc.effects["Cash2"], w.manager.GetEffectAudioClip("Cash2"));
        // Theme is registered as music, so the effect lookup must miss it: the two sets of names
        // are kept apart.
        Assert.Null(w.manager.GetEffectAudioClip("Theme"));
    }

    [Fact]
    public void The_same_effect_is_throttled_within_its_delta_then_overlaps_on_the_same_player()
    {
        using var w = new SoundWorld();

        var first = w.manager.PlayEffect("SelectButton");
        // Same frame, so no game time has passed since the first call and the throttle answers
        // null.
        var second = w.manager.PlayEffect("SelectButton");
        w.Step(0.05f);
        var third = w.manager.PlayEffect("SelectButton");

        Assert.NotNull(first);
        Assert.Null(second);
        Assert.Same(first, third);
        Assert.Equal("AudioSourceEffects-SelectButton", first!.name);
        Assert.Same(w.manager.transform, first.transform.parent);
        Assert.Equal(2, w.Voices("SelectButton"));
        // Two one-shots on one player: the third call adds a voice over the first instead of
        // restarting it, and the pool does not grow.
        Assert.Equal(2, first.oneShotCount);
        Assert.Equal(1, w.manager.effectPoolCount);
    }

    /// <summary>
    /// Game time is the real delay times the time scale: 0.05, 0.02, 0.025 and 0 seconds for the
    /// four rows. Only the first is long enough. The third row waits as long in real time as the
    /// first but is refused, which shows that the scaled clock is used.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f, true)]
    [InlineData(1f, 0.02f, false)]
    [InlineData(0.5f, 0.05f, false)]
    [InlineData(0f, 1f, false)]
    public void The_throttle_counts_game_time(float timeScale, float realDelay, bool playsAgain)
    {
        using var w = new SoundWorld();
        w.world.timeScale = timeScale;

        w.manager.PlayEffect("Cash2");
        // Giving the delay as the frame length too makes SoundWorld.Step run exactly one frame, so
        // the whole delay passes at once.
        w.Step(realDelay, realDelay);

        Assert.Equal(playsAgain, w.manager.PlayEffect("Cash2") != null);
    }

    [Fact]
    public void Two_keys_of_one_effect_have_their_own_players_and_throttles()
    {
        using var w = new SoundWorld();

        var a = w.manager.PlayEffect("Cash2", 1f, "a");
        var b = w.manager.PlayEffect("Cash2", 1f, "b");
        // Key "a" was used in this same frame and is refused, though "b" has just played: a
        // throttle belongs to the pool entry and not to the clip.
        var again = w.manager.PlayEffect("Cash2", 1f, "a");

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Null(again);
        Assert.Equal(2, w.manager.effectPoolCount);
        // Control by key uses the whole pool key.
        Assert.Same(a, w.manager.GetEffectAudioSource("Cash2a"));
    }

    [Fact]
    public void Volume_is_the_request_times_the_effects_setting_and_pitch_is_passed_through()
    {
        // The setting of 0.4 times the requested 0.5 gives the 0.2 expected on both the source and
        // the recorded voice.
        using var w = new SoundWorld(before: s => ADataManager.SetFloat(KRDataManager.SOUNDEFFECT_VOLUME, 0.4f));

        var source = w.manager.PlayEffect("Cash2", 0.5f, 1.2f)!;

        Assert.Equal(0.2f, source.volume, 4);
        Assert.Equal(1.2f, source.pitch, 4);
        var voice = w.backend.history.Single();
        Assert.Equal(0.2f, voice.volume, 4);
        Assert.Equal(1.2f, voice.pitch, 4);
    }

    /// <summary>
    /// Each row turns off just one of the three conditions, so any one of them is enough to silence
    /// effects. A volume of 0 counts as switched off.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1f)]
    [InlineData(true, false, 1f)]
    [InlineData(true, true, 0f)]
    public void Switched_off_effects_play_nothing_and_log_nothing(bool config, bool flag, float volume)
    {
        using var w = new SoundWorld(configEffects: config, before: _ =>
        {
            ADataManager.SetBool(KRDataManager.SOUNDEFFECT, flag);
            ADataManager.SetFloat(KRDataManager.SOUNDEFFECT_VOLUME, volume);
        });

        Assert.False(w.manager.CanEffects());
        Assert.Null(w.manager.PlayEffect("SelectButton"));
        // An unknown name leaves no log line here because the on/off check comes before the
        // lookup.
        Assert.Null(w.manager.PlayEffect("NotASound"));
        Assert.Equal(0, w.backend.playCount);
        Assert.False(w.SoundLogged());
    }

    [Fact]
    public void Unknown_names_are_logged_and_play_nothing()
    {
        using var w = new SoundWorld();
        // Drops whatever the setup logged, so that the counts below belong to these calls alone.
        w.log.Clear();

        Assert.Null(w.manager.PlayEffect("Nope"));
        w.manager.StopEffect("Nope");
        Assert.Null(w.manager.GetEffectAudioSource("Nope"));
        w.manager.PauseEffect("Nope");
        w.manager.UnPauseEffect("Nope");

        Assert.Equal(3, w.log.Count("[SOUNDMANAGER] EFFECT NOT FOUND Nope"));
        // Five calls leave three lines, all with the wording counted above. This wider count would
        // catch an extra message phrased differently.
        Assert.Equal(3, w.log.Entries.Count(e => e.Message.StartsWith("[SOUNDMANAGER]", StringComparison.Ordinal)));
        Assert.Equal(0, w.backend.playCount);
    }

    [Fact]
    public void A_looping_effect_holds_one_voice_that_pauses_resumes_and_stops_by_key()
    {
        using var w = new SoundWorld();

        var flame = w.manager.PlayEffect("Flame", 1f, 1f, true)!;
        w.manager.PlayEffect("Cash2");
        w.manager.PauseEffect("Flame");
        // Read now, because the next call resumes the player and the assertions come later.
        var paused = flame.isPaused;
        w.manager.UnPauseEffect("Flame");
        // Cash2 was played without looping, so there is no held voice to pause and the call only
        // logs.
        w.manager.PauseEffect("Cash2");

        Assert.True(flame.loop);
        Assert.Equal("Flame", flame.clip!.name);
        Assert.True(paused);
        Assert.True(flame.isPlaying);
        Assert.Equal(1, w.log.Count("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING Cash2"));

        w.manager.StopEffect("Flame");
        Assert.False(flame.isPlaying);
        Assert.Equal(0, w.backend.CountPlaying(flame.clip));
    }

    [Fact]
    public void A_positional_effect_follows_its_parent_and_its_key_is_made_again_once_the_parent_is_gone()
    {
        using var w = new SoundWorld();
        var tank = new SceneObject("Tank");
        tank.transform.position = new Vector3(3f, 0f, 8f);

        // Passing a transform makes the effect positional: the player hangs under the tank at
        // offset zero, and 25 becomes its maximum distance.
        var source = w.manager.PlayEffect("Cash2", 1f, 1f, tank.transform, 25f)!;

        Assert.Same(tank.transform, source.transform.parent);
        Assert.Equal(Vector3.Zero, source.transform.localPosition);
        Assert.Equal((1f, 25f, AudioRolloffMode.Custom), (source.spatialBlend, source.maxDistance, source.rolloffMode));
        Assert.Equal(SoundWorld.Curve.Evaluate(0.5f), source.customRolloffCurve!.Evaluate(0.5f));

        // The player is a child of the tank and dies with it. After a step its pool entry is gone
        // too, so the same key gets a new player under the manager rather than a destroyed one.
        SceneObject.Destroy(tank);
        w.Step(0.1f);
        Assert.Equal(0, w.manager.effectPoolCount);
        var next = w.manager.PlayEffect("Cash2")!;
        Assert.NotSame(source, next);
        Assert.False(next.destroyed);
        Assert.Same(w.manager.transform, next.transform.parent);
    }

    [Fact]
    public void Music_loops_on_its_own_child_at_the_requested_volume_scaled_by_the_music_setting()
    {
        using var w = new SoundWorld(before: _ => ADataManager.SetFloat(KRDataManager.SOUNDMUSIC_VOLUME, 0.8f));

        w.manager.PlayMusic("Theme");
        var music = w.manager.GetMusicAudiosource()!;

        Assert.Equal(SoundManager.MUSIC_OBJECT_NAME, music.name);
        Assert.Same(w.manager.transform, music.transform.parent);
        Assert.True(music.loop);
        Assert.True(music.isPlaying);
        // No volume was passed, so the default request of 0.5 applies: 0.5 times 0.8 is 0.4.
        // Lowering the setting to 0.25 rescales the playing music to 0.125, while GetMusicVolume
        // returns the setting and not the product.
        Assert.Equal(0.4f, music.volume, 4);
        Assert.True(w.backend.history.Single().loop);

        w.manager.SetMusicVolume(0.25f);
        Assert.Equal(0.125f, music.volume, 4);
        Assert.Equal(0.25f, w.manager.GetMusicVolume());
    }

    [Fact]
    public void Unknown_music_is_logged_and_the_current_music_keeps_playing()
    {
        using var w = new SoundWorld();
        w.manager.PlayMusic("Theme");

        w.manager.PlayMusic("Missing");

        Assert.Equal(1, w.log.Count("[SOUNDMANAGER] MUSIC NOT FOUND Missing"));
        var music = w.manager.GetMusicAudiosource()!;
        Assert.Equal("Theme", music.clip!.name);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void Toggling_music_pauses_and_resumes_it()
    {
        using var w = new SoundWorld();
        w.manager.PlayMusic("Theme");
        var music = w.manager.GetMusicAudiosource()!;

        w.manager.ToggleMusic();
        Assert.False(w.manager.IsMusicEnabled());
        Assert.True(music.isPaused);
        // An ad closing does not bring back music the player switched off.
        w.manager.UnPauseMusic();
        Assert.True(music.isPaused);

        w.manager.ToggleMusic();
        Assert.True(music.isPlaying);
        w.manager.StopMusic();
        // Stopping also drops the clip, whereas toggling off above only pauses and keeps it for
        // the resume.
        Assert.Null(music.clip);
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void Music_asked_for_while_switched_off_starts_when_switched_on()
    {
        using var w = new SoundWorld(before: _ => ADataManager.SetBool(KRDataManager.SOUNDMUSIC, false));

        w.manager.PlayMusic("Theme");
        // No player is created while music is off, yet the request is remembered: the toggle below
        // starts Theme without a second PlayMusic.
        Assert.Null(w.manager.GetMusicAudiosource());

        w.manager.ToggleMusic();
        var music = w.manager.GetMusicAudiosource()!;
        Assert.Equal("Theme", music.clip!.name);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void Music_switched_off_in_the_configuration_never_plays()
    {
        using var w = new SoundWorld(configMusic: false);

        w.manager.PlayMusic("Theme");
        // Two toggles take the stored flag through both of its states, and neither can override
        // the configuration.
        w.manager.ToggleMusic();
        w.manager.ToggleMusic();

        Assert.False(w.manager.CanMusic());
        Assert.Null(w.manager.GetMusicAudiosource());
        Assert.Equal(0, w.backend.playCount);
    }

    [Fact]
    public void Settings_are_stored_through_the_kit_data()
    {
        using var w = new SoundWorld();

        w.manager.SetEffectsVolume(0.3f);
        w.manager.EnableMusic(false);
        w.manager.ToggleEffects();

        // The fallback values differ from the expected ones, so a setting that was never stored
        // fails the test.
        Assert.Equal(0.3f, ADataManager.GetFloat(KRDataManager.SOUNDEFFECT_VOLUME, 1f));
        Assert.False(ADataManager.GetBool(KRDataManager.SOUNDMUSIC, true));
        Assert.False(w.manager.AreEffectsEnabled());
        Assert.False(w.manager.CanEffects());
        w.manager.EnableEffects(true);
        Assert.True(w.manager.CanEffects());
    }
}
