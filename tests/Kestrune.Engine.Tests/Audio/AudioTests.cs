/*
 * Tests AudioSource playback and AudioClip data against a SilentAudioBackend, which keeps a record
 * of voices that the asserts can read. Setup builds a world and puts a fresh backend in the static
 * AudioBackend.Current, so it has to run before a source plays. Sources then start voices there,
 * and Run or World.Step moves time on so that voices end and their volumes are updated. The
 * bookkeeping test instead builds a backend of its own around a clock variable, so it can jump in
 * time without a world.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Run turns seconds into whole frames of this length, so the checks stay at least several
    /// frames away from the moment a clip ends.
    /// </summary>
    private const float Dt = 1 / 60f;

    /// <summary>
    /// Mono, so the sample count is seconds times frequency: 0.5 s at 1000 Hz gives 500. Rounding
    /// keeps a float product just under a whole number from losing a sample.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, int frequency = 1000) =>
        AudioClip.Create(name, (int)MathF.Round(seconds * frequency), 1, frequency);

    private static (World World, SilentAudioBackend Backend) Setup()
    {
        var w = new World();
        var backend = new SilentAudioBackend();
        AudioBackend.Current = backend;
        return (w, backend);
    }

    private static AudioSource Source(AudioClip? clip = null)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// Rounds to the nearest whole number of frames, because the division rarely comes out exact:
    /// 0.35 s becomes 21 steps and 0.2 s becomes 12.
    /// </summary>
    private static void Run(World w, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }

    [Fact]
    public void One_shots_overlap_and_each_ends_after_its_clip()
    {
        var (w, backend) = Setup();
        var poof = Clip("poof", 0.5f);
        var s = Source();
        s.PlayOneShot(poof, 0.5f);
        Run(w, 0.2f);
        s.PlayOneShot(poof);
        s.PlayOneShot(poof);
        Assert.Equal(3, s.oneShotCount);
        Assert.Equal(3, backend.CountPlaying(poof));
        Assert.True(s.isPlaying);
        Run(w, 0.35f); // the first has ended
        Assert.Equal(2, s.oneShotCount);
        // The two later shots are now 0.55 s old, past their 0.5 s length.
        Run(w, 0.2f);
        Assert.Equal(0, s.oneShotCount);
        Assert.False(s.isPlaying);
        Assert.Equal(3, backend.playCount);
        // The history keeps voices that have ended, so the first shot's volume scale can still be
        // read here.
        Assert.Equal(0.5f, backend.history[0].volume, 4);
    }

    [Fact]
    public void Pause_holds_the_voice_and_resume_continues_where_it_stopped()
    {
        var (w, backend) = Setup();
        var s = Source(Clip("music", 1f));
        s.playOnAwake = false;
        s.Play();
        Run(w, 0.5f);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.True(s.isPaused);
        // Waits longer than the whole clip, so a pause that let the clock run on would end the
        // voice here.
        Run(w, 2f);
        Assert.True(backend.IsActive(s.voiceHandle));
        Assert.Equal(0.5f, s.time, 2);

        s.UnPause();
        Assert.True(s.isPlaying);
        // Half of the 1 s clip is left, so the end moves to half a second after the resume, in the
        // world's unscaled time.
        Assert.Equal(w.unscaledTime + 0.5, backend.GetVoice(s.voiceHandle)!.endTime, 2);
        // This makes 0.9 s of the clip heard, so it still plays; the next 0.2 s passes its end.
        Run(w, 0.4f);
        Assert.True(s.isPlaying);
        Run(w, 0.2f);
        Assert.False(s.isPlaying);
        Assert.Equal(0, backend.activeVoiceCount);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_its_time_wraps()
    {
        var (w, backend) = Setup();
        var s = Source(Clip("engine", 0.5f));
        s.loop = true;
        s.Play();
        Run(w, 2.1f);
        Assert.True(s.isPlaying);
        // 2.1 s is four rounds of 0.5 s plus 0.1 s. The range leaves room for a few frames either
        // way.
        Assert.InRange(s.time, 0.05f, 0.15f);
        Assert.True(backend.history[^1].loop);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, backend.activeVoiceCount);
    }

    /// <summary>
    /// Expected factors with min 1 and max 10. Linear at 5.5 gives 1 - 4.5/9 = 0.5, logarithmic
    /// gives min/distance, so 1/4 at 4, and the custom curve is read at distance/max, so 5/10. The
    /// blend then moves from 1 toward that factor: 0.5 at blend 0.5 gives 0.75, and blend 0 ignores
    /// distance.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 1f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 30f, 1f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f, 0.75f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 0f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 1f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 40f, 1f, 0.1f)] // held from the max distance on
    [InlineData(AudioRolloffMode.Custom, 5f, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Custom, 10f, 1f, 0f)]
    public void Spatial_volume_follows_the_rolloff_blended_by_spatial_blend_and_is_pushed_each_frame(
        AudioRolloffMode mode, float distance, float blend, float expected)
    {
        var (w, backend) = Setup();
        var listener = new SceneObject("camera").AddComponent<AudioListener>();
        var s = Source(Clip("step", 5f));
        s.loop = true;
        s.volume = 0.8f;
        s.rolloffMode = mode;
        s.minDistance = 1f;
        s.maxDistance = 10f;
        s.spatialBlend = blend;
        if (mode == AudioRolloffMode.Custom) s.SetCustomRolloff(AnimationCurve.Linear(0f, 1f, 1f, 0f));
        s.Play();

        // Moved only after Play, so the expected volume can reach the voice only through the step
        // that follows.
        s.transform.position = new Vector3(0, 0, distance);
        w.Step(Dt);
        Assert.Equal(0.8f * expected, backend.GetVoice(s.voiceHandle)!.volume, 3);

        listener.transform.position = s.transform.position; // the listener walks up to it
        w.Step(Dt);
        // At distance 0 the three rolloffs give a factor of 1, which leaves just the source's own
        // volume.
        Assert.Equal(0.8f, backend.GetVoice(s.voiceHandle)!.volume, 3);

        s.mute = true;
        w.Step(Dt);
        Assert.Equal(0f, backend.GetVoice(s.voiceHandle)!.volume);
    }

    /// <summary>
    /// A component on a template must not start playing; its instance does, as soon as it is
    /// created. Hiding ends the voice and showing starts a new one, hence a play count of 2 at the
    /// end.
    /// </summary>
    [Fact]
    public void Play_on_awake_plays_when_shown_and_hiding_stops()
    {
        var (w, backend) = Setup();
        var template = SceneObject.CreateTemplate("music");
        var ts = template.AddComponent<AudioSource>();
        ts.clip = Clip("loop", 3f);
        ts.loop = true;
        Assert.Equal(0, backend.playCount);

        var s = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.True(s.isPlaying);
        Assert.Same(ts.clip, s.clip);
        s.sceneObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, backend.activeVoiceCount);
        s.sceneObject.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.Equal(2, backend.playCount);

        // Playing without a clip must leave one log entry and not throw.
        using var log = Log.Capture();
        Source().Play();
        Assert.Single(log.Entries);
        _ = w;
    }

    [Fact]
    public void Silent_backend_keeps_books_on_every_voice_and_ignores_unknown_handles()
    {
        // The backend reads this captured variable as its time, so assigning to it is all it takes
        // to move the clock.
        double clock = 10;
        var backend = new SilentAudioBackend(() => clock);
        var clip = Clip("jingle", 2f);
        int a = backend.Play(clip, 1f, 2f, false);
        int b = backend.Play(clip, 0.5f, 1f, false);
        Assert.NotEqual(a, b);
        Assert.Equal(11, backend.GetVoice(a)!.endTime, 6); // pitch 2 plays twice as fast
        Assert.Equal(12, backend.GetVoice(b)!.endTime, 6);

        clock = 10.5;
        // Half a second at pitch 2 used up 1 s of the 2 s clip. The remaining 1 s at pitch 1 ends
        // at 10.5 + 1 = 11.5.
        backend.SetPitch(a, 1f); // 1 s of clip left, now at normal speed
        Assert.Equal(11.5, backend.GetVoice(a)!.endTime, 6);
        // Paused at 10.5 with 1.5 s left, so resuming at 20 puts the end at 21.5.
        backend.Pause(b);
        clock = 20;
        // The clock alone ends a voice, with no step or update call. The paused one stays active
        // but does not count as playing.
        Assert.False(backend.IsActive(a));
        Assert.True(backend.IsActive(b));
        Assert.Equal(0, backend.CountPlaying());
        backend.Resume(b);
        Assert.Equal(21.5, backend.GetVoice(b)!.endTime, 6);
        backend.Stop(b);
        Assert.False(backend.IsActive(b));

        // No voice has these handles, so the calls must neither throw nor change the counts.
        backend.Stop(999);
        backend.SetVolume(0, 1f);
        backend.Resume(-4);
        Assert.Equal(2, backend.playCount);
        // Two plays of the same clip count as one loaded clip.
        Assert.Equal(1, backend.loadedClipCount);
        backend.Unload(clip);
        Assert.Equal(0, backend.loadedClipCount);
    }

    [Fact]
    public void Clip_length_and_data_follow_frames_and_channels()
    {
        // 4000 values over 2 channels make 2000 frames, and at 1000 Hz that lasts 2 s.
        var clip = new AudioClip("stereo", new float[4000], channels: 2, frequency: 1000);
        Assert.Equal(2000, clip.samples);
        Assert.Equal(2f, clip.length);
        Assert.True(clip.SetData([0.5f, -0.5f], 10));
        var back = new float[2];
        Assert.True(clip.GetData(back, 10));
        Assert.Equal([0.5f, -0.5f], back);
        // Three values cannot be split into whole stereo frames.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], channels: 2));
    }
}
