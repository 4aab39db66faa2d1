namespace Kestrune.Engine;

/// <summary>
/// What plays sound: voices started from clips and steered by handle. A handle of 0 means "not
/// playing" and is ignored by every call. The engine's model (<see cref="AudioSource"/>) decides
/// volumes (spatial attenuation included) and pushes them every frame.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Prepares a clip for playing (again after its <see cref="AudioClip.version"/> changed).</summary>
    void Load(AudioClip clip);

    /// <summary>Frees what <see cref="Load"/> prepared.</summary>
    void Unload(AudioClip clip);

    /// <summary>Starts a voice from the clip's beginning; returns its handle (0 when it could not play).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>True while the voice exists: playing or paused, not yet ended or stopped.</summary>
    bool IsActive(int voice);
}

/// <summary>Where the engine's sounds go. Per thread (the main thread in the app), a silent backend until set.</summary>
public static class AudioBackend
{
    [ThreadStatic] private static IAudioBackend? _current;

    /// <summary>The backend new voices start on; set it once at start-up. Defaults to a <see cref="SilentAudioBackend"/>.</summary>
    public static IAudioBackend Current
    {
        get => _current ??= new SilentAudioBackend();
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>
/// A backend that plays nothing but keeps exact books: every voice with its clip, volume, pitch,
/// loop flag, start and end time on a clock (by default the current world's real time), so tests and
/// machines without a sound device see what would be heard.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>One voice as the silent backend sees it.</summary>
    public sealed class Voice
    {
        internal double markTime;
        internal double markPosition;

        internal Voice(int handle, AudioClip clip, float volume, float pitch, bool loop, double now)
        {
            this.handle = handle;
            this.clip = clip;
            this.volume = volume;
            this.pitch = pitch;
            this.loop = loop;
            startTime = now;
            markTime = now;
        }

        public int handle { get; }
        public AudioClip clip { get; }
        public float volume { get; internal set; }
        public float pitch { get; internal set; }
        public bool loop { get; }
        public bool paused { get; internal set; }
        public bool stopped { get; internal set; }
        public double startTime { get; }

        /// <summary>Clip position in seconds at time <paramref name="now"/>.</summary>
        public double PositionAt(double now) => paused || stopped ? markPosition : markPosition + (now - markTime) * Math.Abs(pitch);

        /// <summary>When the voice ends if nothing changes (infinity for loops, paused voices and pitch 0).</summary>
        public double endTime => loop || paused || pitch == 0f ? double.PositiveInfinity : markTime + (clip.length - markPosition) / Math.Abs(pitch);

        internal void Mark(double now)
        {
            markPosition = PositionAt(now);
            markTime = now;
        }

        public override string ToString() => $"#{handle} {clip.name} vol {volume} pitch {pitch}{(loop ? " loop" : "")}{(paused ? " paused" : "")}";
    }

    private const int HistoryLimit = 512;

    private readonly Func<double> _clock;
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<Voice> _history = [];
    private readonly HashSet<AudioClip> _loaded = [];
    private int _nextHandle;

    /// <param name="clock">Seconds now; by default the current world's unscaled time.</param>
    public SilentAudioBackend(Func<double>? clock = null)
    {
        _clock = clock ?? (static () => World.Current?.unscaledTimeD ?? 0.0);
    }

    public double now => _clock();

    /// <summary>Number of voices started so far.</summary>
    public int playCount { get; private set; }

    /// <summary>The most recent voices started (up to 512), oldest first, ended ones included.</summary>
    public IReadOnlyList<Voice> history => _history;

    /// <summary>Clips loaded and not unloaded.</summary>
    public int loadedClipCount => _loaded.Count;

    /// <summary>The voice of a handle, ended or not, while it is still in the books.</summary>
    public Voice? GetVoice(int voice) => _voices.TryGetValue(voice, out var v) ? v : null;

    /// <summary>Voices that would be heard now (active and not paused), optionally of one clip.</summary>
    public int CountPlaying(AudioClip? clip = null)
    {
        Prune();
        int n = 0;
        foreach (var v in _voices.Values)
        {
            if (!v.paused && (clip == null || v.clip == clip)) n++;
        }
        return n;
    }

    /// <summary>Voices that exist now (playing or paused).</summary>
    public int activeVoiceCount
    {
        get
        {
            Prune();
            return _voices.Count;
        }
    }

    public void Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _loaded.Add(clip);
    }

    public void Unload(AudioClip clip)
    {
        if (clip != null) _loaded.Remove(clip);
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _loaded.Add(clip);
        Prune();
        var v = new Voice(++_nextHandle, clip, volume, pitch, loop, now);
        _voices[v.handle] = v;
        _history.Add(v);
        if (_history.Count > HistoryLimit) _history.RemoveRange(0, _history.Count - HistoryLimit);
        playCount++;
        return v.handle;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        v.Mark(now);
        v.stopped = true;
    }

    public void Pause(int voice)
    {
        if (!TryActive(voice, out var v) || v.paused) return;
        v.Mark(now);
        v.paused = true;
    }

    public void Resume(int voice)
    {
        if (!TryActive(voice, out var v) || !v.paused) return;
        v.markTime = now;
        v.paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!TryActive(voice, out var v)) return;
        v.Mark(now);
        v.pitch = pitch;
    }

    public bool IsActive(int voice) => TryActive(voice, out _);

    private bool TryActive(int voice, out Voice v)
    {
        if (!_voices.TryGetValue(voice, out v!)) return false;
        if (Ended(v, now))
        {
            _voices.Remove(voice);
            return false;
        }
        return true;
    }

    private static bool Ended(Voice v, double t) => !v.loop && !v.paused && v.pitch != 0f && v.PositionAt(t) >= v.clip.length - 1e-9;

    private void Prune()
    {
        if (_voices.Count == 0) return;
        double t = now;
        List<int>? ended = null;
        foreach (var (id, v) in _voices)
        {
            if (Ended(v, t)) (ended ??= []).Add(id);
        }
        if (ended == null) return;
        foreach (var id in ended) _voices.Remove(id);
    }
}
