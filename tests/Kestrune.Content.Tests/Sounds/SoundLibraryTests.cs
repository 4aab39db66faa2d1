/*
 * Checks the generated sound clips as plain arrays of samples: length, loudness, repeatability,
 * seamless loops and silent ends. The names come from SoundLibrary's own lists, so a newly added
 * sound is tested without a change here. Other tests read the WAV output byte by byte and look up
 * the registered clips through the engine's resources.
 */
using Kestrune.Content.Sounds;

namespace Kestrune.Content.Tests.Sounds;

public class SoundLibraryTests
{
    /// <summary>
    /// Turns each name into a test case of its own, so a failure points at one clip.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundLibrary.EffectNames) data.Add(n);
        foreach (var n in SoundLibrary.MusicNames) data.Add(n);
        return data;
    }

    /// <summary>
    /// Music counts as looping throughout, so its names join the looping effects.
    /// </summary>
    public static TheoryData<string> LoopNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundLibrary.LoopingEffectNames) data.Add(n);
        foreach (var n in SoundLibrary.MusicNames) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_unclipped_and_of_its_kind_of_length(string name)
    {
        var clip = SoundLibrary.Build(name);
        // The clips are mono, so the number of samples over the sample rate is the length in
        // seconds.
        var seconds = clip.Length / (double)SoundLibrary.SampleRate;
        if (SoundLibrary.MusicNames.Contains(name)) Assert.InRange(seconds, 15, 30);
        else Assert.InRange(seconds, 0.05, 1.5);

        double peak = 0, sumSquares = 0;
        foreach (var s in clip)
        {
            // Checked sample by sample so that a NaN or an infinity is reported by clip name,
            // before it spoils the peak and the sum.
            Assert.True(float.IsFinite(s), $"{name} has a non-finite sample");
            peak = Math.Max(peak, Math.Abs(s));
            sumSquares += (double)s * s;
        }
        Assert.InRange(peak, 0.05, 1.0);
        // The root mean square measures loudness over the whole clip; a single loud sample in an
        // otherwise silent clip passes the peak check but fails here.
        Assert.True(Math.Sqrt(sumSquares / clip.Length) > 0.01, $"{name} is nearly silent");
    }

    [Fact]
    public void Every_name_the_game_plays_is_in_the_catalogue_once()
    {
        // These names are spelled out and not taken from the library, so renaming or dropping one
        // there fails the test.
        string[] played =
        [
            "SelectButton", "SelectButtonWinLose", "Win", "Footstep1", "Footstep2", "TakePart", "Jump", "Poof",
            "UnplugPump", "Cash2", "Coins", "BubbleDeath", "PowerMeteorExplosion", "Refuse",
        ];
        foreach (var name in played) Assert.Contains(name, SoundLibrary.EffectNames);
        Assert.Contains(SoundLibrary.MainTheme, SoundLibrary.MusicNames);
        var all = SoundLibrary.EffectNames.Concat(SoundLibrary.MusicNames).ToList();
        Assert.Equal(all.Count, all.Distinct(StringComparer.Ordinal).Count());
        Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Build("NoSuchSound"));
    }

    [Theory]
    [InlineData("Coins")]
    [InlineData("PowerMeteorExplosion")]
    [InlineData("Flame")]
    [InlineData(SoundLibrary.MainTheme)]
    public void Clips_with_noise_come_out_identical_every_time(string name)
    {
        // Two separate Generate runs must agree sample for sample, so the noise has to come from a
        // repeatable source; Build must then deliver the same samples.
        var first = SoundLibrary.Generate(name);
        Assert.Equal(first, SoundLibrary.Generate(name));
        Assert.Equal(first, SoundLibrary.Build(name));
    }

    [Fact]
    public void Variants_are_distinct_clips()
    {
        Assert.NotEqual(SoundLibrary.Build("Footstep1"), SoundLibrary.Build("Footstep2"));
        Assert.NotEqual(SoundLibrary.Build("SelectButton"), SoundLibrary.Build("SelectButtonWinLose"));
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void A_loop_runs_from_its_end_into_its_start_without_a_jump(string name)
    {
        Assert.True(SoundLibrary.IsLoop(name));
        var clip = SoundLibrary.Build(name);
        // The seam should step no further than the clip does between ordinary neighbouring samples.
        double sum = 0;
        for (var i = 1; i < clip.Length; i++) sum += (double)(clip[i] - clip[i - 1]) * (clip[i] - clip[i - 1]);
        // The root mean square of the steps between neighbours, of which there are one fewer than
        // samples.
        var typicalStep = Math.Sqrt(sum / (clip.Length - 1));
        // The floor of 0.02 serves smooth clips: a typical step of 0.001 would allow a seam of
        // only 0.003. With a typical step of 0.05, the limit is 0.15.
        Assert.True(Math.Abs(clip[^1] - clip[0]) <= Math.Max(0.02, 3 * typicalStep),
            $"{name}: seam {Math.Abs(clip[^1] - clip[0]):F4}, typical step {typicalStep:F4}");
    }

    [Fact]
    public void One_shots_end_in_silence()
    {
        foreach (var name in SoundLibrary.EffectNames)
        {
            // Loops are left out because their ends need only meet each other, not be silent.
            if (SoundLibrary.IsLoop(name)) continue;
            var clip = SoundLibrary.Build(name);
            Assert.True(Math.Abs(clip[0]) < 0.01 && Math.Abs(clip[^1]) < 0.01, $"{name} starts or ends on a click");
        }
    }

    [Fact]
    public void Wav_writer_emits_a_16_bit_mono_pcm_header_and_clamped_samples()
    {
        using var stream = new MemoryStream();
        // The samples cover silence, a value that needs rounding, the lower limit and one value
        // out of range.
        SoundLibrary.WriteWav([0f, 0.5f, -1f, 2f], 22050, stream);
        var bytes = stream.ToArray();
        // A 44-byte header, then four samples of two bytes each.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own field and the tag before it, 8 bytes together: 52 - 8 =
        // 44.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BitConverter.ToInt32(bytes, 16));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20)); // PCM
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22)); // mono
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 28)); // bytes per second
        // Bytes per frame: one channel of two bytes. The byte rate above is this times 22050.
        Assert.Equal(2, BitConverter.ToInt16(bytes, 32));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(8, BitConverter.ToInt32(bytes, 40));
        // Samples are scaled by 32767: 0.5 gives 16383.5, rounded to 16384, and -1 gives -32767,
        // not -32768. The 2 is clamped to 1 first; without that it would not fit in 16 bits.
        short[] samples = [0, 16384, -32767, 32767];
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], BitConverter.ToInt16(bytes, 44 + 2 * i));
    }
}

/// <summary>
/// Checks the step from generated samples to engine resources: Register has to run first, after
/// which each sound can be found by folder and name and loaded as a clip holding the same samples
/// that Build returns.
/// </summary>
public class SoundRegistrationTests
{
    [Fact]
    public void Register_puts_effects_and_music_in_their_resource_folders_as_named_mono_clips()
    {
        SoundLibrary.Register();
        var effects = Kestrune.Engine.Resources.PathsIn(SoundLibrary.EffectsFolder);
        foreach (var name in SoundLibrary.EffectNames) Assert.Contains(SoundLibrary.EffectsFolder + "/" + name, effects);
        foreach (var name in SoundLibrary.MusicNames) Assert.True(Kestrune.Engine.Resources.Exists(SoundLibrary.MusicsFolder + "/" + name));

        // The path is written out in full, so a change to the folder constant shows up here.
        var clip = Kestrune.Engine.Resources.Load<Kestrune.Engine.AudioClip>("Sounds/Effects/Cash2");
        Assert.NotNull(clip);
        Assert.Equal("Cash2", clip.name);
        Assert.Equal(1, clip.channels);
        Assert.Equal(SoundLibrary.SampleRate, clip.frequency);
        Assert.Equal(SoundLibrary.Build("Cash2"), clip.data.ToArray());
        Assert.Equal(SoundLibrary.MainTheme, Kestrune.Engine.Resources.Load<Kestrune.Engine.AudioClip>("Sounds/Musics/" + SoundLibrary.MainTheme)!.name);
    }
}
