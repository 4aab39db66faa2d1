using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Audio;

/// <summary>
/// Plays the engine's clips through Raylib's audio device. Each clip is loaded once as a sound; each
/// voice plays on its own alias of it, so one-shots overlap. Raylib sounds do not loop by themselves:
/// <see cref="Update"/> restarts looping voices that reached their end.
/// </summary>
/// <remarks>
/// What the game is told (handles, whether a voice still sounds) comes from a model of the voices
/// timed by the world's ticks (<see cref="SilentAudioBackend"/>), never from the device: the device
/// plays late, early or not at all, and the game must run the same with or without it.
/// </remarks>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class LoadedClip
    {
        public Sound sound;
        public int version;
        public bool baseInUse;
        public readonly Stack<Sound> freeAliases = new();
        public readonly List<Sound> allAliases = [];
    }

    private struct Voice
    {
        public LoadedClip clip;
        public Sound sound;
        public bool isBase;
        public bool loop;
        public bool paused;
    }

    private readonly Dictionary<AudioClip, LoadedClip> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private readonly SilentAudioBackend _model = new();

    /// <summary>Opens the default audio device; null (after one warning line) when there is none.</summary>
    public static IAudioBackend? TryCreate()
    {
        if (!LooksLikeSoundIsAvailable())
        {
            Log.Warning("No sound device found: the game runs silent");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("The audio device could not be opened: the game runs silent");
            return null;
        }
        return new RaylibAudioBackend();
    }

    // Opening a device on a machine without one prints a screenful of ALSA errors; skip the attempt
    // when no sound card, sound server or ALSA configuration is in sight.
    private static bool LooksLikeSoundIsAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _model.Load(clip);
        GetLoaded(clip);
    }

    private LoadedClip? GetLoaded(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var lc) && lc.version == clip.version) return lc;
        if (lc != null) Free(clip, lc);
        if (clip.samples == 0) return null;
        var data = clip.data;
        var buffer = (float*)Raylib.MemAlloc((uint)(data.Length * sizeof(float)));
        data.CopyTo(new Span<float>(buffer, data.Length));
        var wave = new Wave
        {
            SampleCount = (uint)clip.samples, // raylib reads this field as the frame count
            SampleRate = (uint)clip.frequency,
            SampleSize = 32,
            Channels = (uint)clip.channels,
            Data = buffer,
        };
        lc = new LoadedClip { sound = Raylib.LoadSoundFromWave(wave), version = clip.version };
        Raylib.UnloadWave(wave);
        _clips[clip] = lc;
        return lc;
    }

    public void Unload(AudioClip clip)
    {
        if (clip != null) _model.Unload(clip);
        if (clip != null && _clips.TryGetValue(clip, out var lc)) Free(clip, lc);
    }

    private void Free(AudioClip clip, LoadedClip lc)
    {
        _ended.Clear();
        foreach (var (h, v) in _voices)
        {
            if (v.clip == lc) _ended.Add(h);
        }
        foreach (var h in _ended) _voices.Remove(h);
        foreach (var a in lc.allAliases) Raylib.UnloadSoundAlias(a);
        Raylib.UnloadSound(lc.sound);
        _clips.Remove(clip);
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int handle = _model.Play(clip, volume, pitch, loop);
        if (handle == 0) return 0;
        var lc = GetLoaded(clip);
        // An alias of an invalid sound takes the whole process down: never ask for one.
        if (lc == null || !Raylib.IsSoundValid(lc.sound)) return handle;
        Reap();
        Sound s;
        bool isBase = false;
        if (!lc.baseInUse)
        {
            s = lc.sound;
            lc.baseInUse = isBase = true;
        }
        else if (lc.freeAliases.Count > 0)
        {
            s = lc.freeAliases.Pop();
        }
        else
        {
            s = Raylib.LoadSoundAlias(lc.sound);
            lc.allAliases.Add(s);
        }
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, pitch <= 0f ? 0.01f : pitch);
        Raylib.PlaySound(s);
        _voices[handle] = new Voice { clip = lc, sound = s, isBase = isBase, loop = loop };
        return handle;
    }

    public void Stop(int voice)
    {
        _model.Stop(voice);
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.sound);
        Release(v);
    }

    public void Pause(int voice)
    {
        _model.Pause(voice);
        if (!_voices.TryGetValue(voice, out var v) || v.paused) return;
        Raylib.PauseSound(v.sound);
        v.paused = true;
        _voices[voice] = v;
    }

    public void Resume(int voice)
    {
        _model.Resume(voice);
        if (!_voices.TryGetValue(voice, out var v) || !v.paused) return;
        Raylib.ResumeSound(v.sound);
        v.paused = false;
        _voices[voice] = v;
    }

    public void SetVolume(int voice, float volume)
    {
        _model.SetVolume(voice, volume);
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        _model.SetPitch(voice, pitch);
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.sound, pitch <= 0f ? 0.01f : pitch);
    }

    public bool IsActive(int voice)
    {
        if (_model.IsActive(voice)) return true;
        if (_voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.sound);
            Release(v);
        }
        return false;
    }

    /// <summary>Once per frame: restarts looping voices that reached their end and frees finished ones.</summary>
    public void Update()
    {
        foreach (var (_, v) in _voices)
        {
            if (v.loop && !v.paused && !Raylib.IsSoundPlaying(v.sound)) Raylib.PlaySound(v.sound);
        }
        Reap();
    }

    private void Reap()
    {
        _ended.Clear();
        foreach (var (h, v) in _voices)
        {
            if (!v.loop && !v.paused && !Raylib.IsSoundPlaying(v.sound)) _ended.Add(h);
        }
        foreach (var h in _ended)
        {
            if (_voices.Remove(h, out var v)) Release(v);
        }
    }

    private static void Release(in Voice v)
    {
        if (v.isBase) v.clip.baseInUse = false;
        else v.clip.freeAliases.Push(v.sound);
    }

    public void Dispose()
    {
        foreach (var (clip, lc) in _clips.ToArray()) Free(clip, lc);
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
