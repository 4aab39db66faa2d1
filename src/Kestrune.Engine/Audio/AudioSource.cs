using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestrune.Engine;

/// <summary>How a spatial sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to <see cref="AudioSource.minDistance"/>, then minDistance / distance (held from <see cref="AudioSource.maxDistance"/> on).</summary>
    Logarithmic,
    /// <summary>Full at minDistance down to silence at maxDistance, in a straight line.</summary>
    Linear,
    /// <summary><see cref="AudioSource.customRolloffCurve"/> of distance / maxDistance.</summary>
    Custom,
}

/// <summary>
/// The ear: spatial sounds fade with their distance to the first shown listener of the world (the
/// camera normally carries it). <see cref="volume"/> is the master volume of every sound.
/// </summary>
public class AudioListener : Behaviour
{
    private static readonly ConditionalWeakTable<World, OrderedComponentList<AudioListener>> Table = new();
    private static float _volume = 1f;

    [NotCopied] private OrderedComponentList<AudioListener>? _list;

    /// <summary>Master volume 0..1 applied to every source.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>The listener of a world: its first shown one, or null.</summary>
    public static AudioListener? For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Table.TryGetValue(world, out var list) && list.count > 0 ? list[0] : null;
    }

    /// <summary>The listener of the current world.</summary>
    public static AudioListener? current => World.Current is { } w ? For(w) : null;

    protected internal override void OnEnable()
    {
        var w = sceneObject.world;
        if (w == null) return;
        _list = Table.GetValue(w, static _ => new OrderedComponentList<AudioListener>());
        _list.Add(this);
    }

    protected internal override void OnDisable()
    {
        _list?.Remove(this);
        _list = null;
    }
}

/// <summary>
/// Plays clips: one main voice (<see cref="Play"/>, with <see cref="loop"/>, <see cref="time"/>,
/// pause and resume) plus overlapping one-shots (<see cref="PlayOneShot"/>). The effective volume is
/// computed here — <see cref="volume"/>, the master volume, and for spatial sounds the distance
/// attenuation blended in by <see cref="spatialBlend"/> — and pushed to the backend every frame.
/// Sound runs in real time: game time scale does not slow it.
/// </summary>
public class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;

    [NotCopied] private IAudioBackend? _backend;
    [NotCopied] private int _voice;
    [NotCopied] private bool _paused;
    [NotCopied] private float _time;
    [NotCopied] private AudioClip? _voiceClip;
    [NotCopied] private int[]? _oneShots;
    [NotCopied] private float[]? _oneShotScales;
    [NotCopied] private int _oneShotCount;
    [NotCopied] private float _lastPushed = -1f;

    public AudioClip? clip;
    public bool loop;
    public bool mute;
    /// <summary>Plays <see cref="clip"/> whenever the object is shown.</summary>
    public bool playOnAwake = true;
    /// <summary>0: heard the same everywhere; 1: fully positional; between: a blend.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>Volume factor over distance / <see cref="maxDistance"/> (0..1), used with <see cref="AudioRolloffMode.Custom"/>.</summary>
    public AnimationCurve? customRolloffCurve;

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback rate (1 normal; 2 an octave up and twice as fast).</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value)) return;
            _pitch = Math.Clamp(value, -3f, 3f);
            if (_voice != 0) _backend!.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>Sets the custom attenuation curve and switches <see cref="rolloffMode"/> to custom.</summary>
    public void SetCustomRolloff(AnimationCurve curve)
    {
        customRolloffCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        rolloffMode = AudioRolloffMode.Custom;
    }

    /// <summary>The main voice or a one-shot is sounding (not paused, not ended).</summary>
    public bool isPlaying
    {
        get
        {
            if (_paused) return false;
            Refresh();
            return _voice != 0 || _oneShotCount > 0;
        }
    }

    public bool isPaused => _paused;

    /// <summary>Position of the main voice in its clip, seconds.</summary>
    public float time => _time;

    /// <summary>Starts the clip from its beginning on the main voice (replacing what it played).</summary>
    public void Play()
    {
        StopMain();
        _paused = false;
        if (clip == null)
        {
            Log.Warning($"AudioSource '{name}' has no clip to play");
            return;
        }
        _backend = AudioBackend.Current;
        _voiceClip = clip;
        _time = 0f;
        _lastPushed = EffectiveVolume(1f);
        _voice = _backend.Play(clip, _lastPushed, _pitch, loop);
        ResumeOneShotsIfPaused();
    }

    /// <summary>Plays a clip once over whatever is playing; several overlap.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning($"AudioSource '{name}': PlayOneShot without a clip");
            return;
        }
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        _backend ??= AudioBackend.Current;
        Refresh();
        int handle = _backend.Play(oneShot, EffectiveVolume(volumeScale), _pitch, false);
        if (handle == 0) return;
        if (_paused) _backend.Pause(handle);
        _oneShots ??= new int[8];
        _oneShotScales ??= new float[8];
        if (_oneShotCount == _oneShots.Length)
        {
            Array.Resize(ref _oneShots, _oneShotCount * 2);
            Array.Resize(ref _oneShotScales, _oneShotCount * 2);
        }
        _oneShots[_oneShotCount] = handle;
        _oneShotScales[_oneShotCount] = volumeScale;
        _oneShotCount++;
    }

    /// <summary>Holds every voice where it is.</summary>
    public void Pause()
    {
        if (_paused) return;
        Refresh();
        if (_voice == 0 && _oneShotCount == 0) return;
        _paused = true;
        if (_voice != 0) _backend!.Pause(_voice);
        for (int i = 0; i < _oneShotCount; i++) _backend!.Pause(_oneShots![i]);
    }

    /// <summary>Continues after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_voice != 0) _backend!.Resume(_voice);
        ResumeOneShotsIfPaused();
    }

    /// <summary>Silences the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_backend != null)
        {
            for (int i = 0; i < _oneShotCount; i++) _backend.Stop(_oneShots![i]);
        }
        _oneShotCount = 0;
        _paused = false;
    }

    /// <summary>Number of one-shots still sounding.</summary>
    public int oneShotCount
    {
        get
        {
            Refresh();
            return _oneShotCount;
        }
    }

    /// <summary>The backend handle of the main voice (0: none).</summary>
    public int voiceHandle => _voice;

    /// <summary>The distance factor 0..1 for a listener at <paramref name="distance"/> (before the spatial blend).</summary>
    public float Attenuation(float distance)
    {
        float min = MathF.Max(minDistance, 1e-4f);
        float max = MathF.Max(maxDistance, min);
        if (!(distance > 0f)) distance = 0f;
        switch (rolloffMode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= min) return 1f;
                if (distance >= max) return 0f;
                return 1f - (distance - min) / (max - min);
            case AudioRolloffMode.Custom:
                if (customRolloffCurve == null) return 1f;
                return Math.Clamp(customRolloffCurve.Evaluate(Math.Clamp(distance / max, 0f, 1f)), 0f, 1f);
            default:
                if (distance <= min) return 1f;
                return min / MathF.Min(distance, max);
        }
    }

    /// <summary>
    /// Volume sent to the backend for a voice with <paramref name="volumeScale"/>: volume × master ×
    /// lerp(1, attenuation at the listener's distance, spatialBlend); 0 when muted.
    /// </summary>
    public float EffectiveVolume(float volumeScale = 1f)
    {
        if (mute) return 0f;
        float v = _volume * volumeScale * AudioListener.volume;
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend > 0f && _sceneObject != null)
        {
            var w = sceneObject.world ?? World.Current;
            var listener = w != null ? AudioListener.For(w) : null;
            if (listener != null)
            {
                float d = Vector3.Distance(transform.position, listener.transform.position);
                v *= 1f + (Attenuation(d) - 1f) * blend;
            }
        }
        return v;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void LateUpdate()
    {
        if (_voice == 0 && _oneShotCount == 0) return;
        Refresh();
        if (!_paused && _voice != 0 && _voiceClip != null)
        {
            var w = sceneObject.world;
            float dt = w?.unscaledDeltaTime ?? 0f;
            _time += dt * MathF.Abs(_pitch);
            float len = _voiceClip.length;
            if (loop && len > 0f) _time %= len;
            else if (_time > len) _time = len;
        }
        float main = EffectiveVolume(1f);
        if (_voice != 0 && main != _lastPushed)
        {
            _backend!.SetVolume(_voice, main);
            _lastPushed = main;
        }
        for (int i = 0; i < _oneShotCount; i++) _backend!.SetVolume(_oneShots![i], EffectiveVolume(_oneShotScales![i]));
    }

    private void StopMain()
    {
        if (_voice != 0) _backend!.Stop(_voice);
        _voice = 0;
        _voiceClip = null;
        _time = 0f;
    }

    private void ResumeOneShotsIfPaused()
    {
        if (_backend == null) return;
        for (int i = 0; i < _oneShotCount; i++) _backend.Resume(_oneShots![i]);
    }

    // Forget voices that ended by themselves.
    private void Refresh()
    {
        if (_backend == null) return;
        if (_voice != 0 && !_backend.IsActive(_voice))
        {
            _voice = 0;
            _voiceClip = null;
        }
        int k = 0;
        for (int i = 0; i < _oneShotCount; i++)
        {
            if (!_backend.IsActive(_oneShots![i])) continue;
            _oneShots[k] = _oneShots[i];
            _oneShotScales![k] = _oneShotScales[i];
            k++;
        }
        _oneShotCount = k;
    }
}
