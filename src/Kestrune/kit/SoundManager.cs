using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// Named sound effects and one music track for the whole run. Each effect key has its own pooled
/// player, made on first use from <see cref="pfSoundElement"/>, with a minimum interval in game time
/// before the key may start again; one-shots of a key overlap. Everything is gated by the
/// configuration switches and the player's persisted settings.
/// </summary>
public class SoundManager : BaseManager
{
    public const string MUSIC_OBJECT_NAME = "AudioSourceMusics";
    public const string EFFECT_OBJECT_PREFIX = "AudioSourceEffects-";
    public const float DEFAULT_DELTA = 0.03f;

    /// <summary>One play request.</summary>
    public sealed class SoundEffectSetup
    {
        /// <summary>Seconds of game time before the same key may start again.</summary>
        public float delta = DEFAULT_DELTA;
        /// <summary>Appended to the effect name to form the pool key.</summary>
        public string key = "";
        public float volume = 1f;
        public float pitch = 1f;
        public bool loop;
        /// <summary>Makes the sound positional, following this node (null: heard everywhere).</summary>
        public Transform? spacialParent;
        public float spacialMaxDistance = 10f;
    }

    /// <summary>Template of one pooled effect player (set in the kit root template).</summary>
    public SoundElement? pfSoundElement;

    private AudioSource? _audioSourceMusics;
    private readonly Dictionary<string, SoundElement> _effects = new(StringComparer.Ordinal);
    private SoundResourcesManager? _rc;

    // Scratch state reused by every call, so that playing a sound allocates nothing once its key exists.
    private readonly SoundEffectSetup _scratch = new();
    private readonly List<string> _dead = [];

    // The last music asked for, so that switching music on later can start it.
    private string? _musicName;
    private float _musicVolume = 0.5f;
    private bool _warnedNoTemplate;

    /// <summary>The clip catalogue.</summary>
    public SoundResourcesManager? resources => _rc;

    /// <summary>Number of pooled effect players.</summary>
    public int effectPoolCount => _effects.Count;

    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.soundManager = this;
        _rc = AddSceneObject<SoundResourcesManager>("");
    }

    /// <summary>A child object named <paramref name="n"/> (the type's name when empty) carrying a new <typeparamref name="T"/>.</summary>
    public T AddSceneObject<T>(string? n) where T : Component, new()
    {
        var name = string.IsNullOrEmpty(n) ? typeof(T).Name : n;
        return new SceneObject(name, transform).AddComponent<T>();
    }

    // ---- effects ----

    public AudioSource? PlayEffect(string soundName, float volume = 1f, string key = "", float delta = DEFAULT_DELTA) =>
        PlayEffect(soundName, Setup(volume, 1f, false, null, 10f, key, delta));

    public AudioSource? PlayEffect(string soundName, float volume, float pitch, string key = "", float delta = DEFAULT_DELTA) =>
        PlayEffect(soundName, Setup(volume, pitch, false, null, 10f, key, delta));

    public AudioSource? PlayEffect(string soundName, float volume, float pitch, bool loop, string key = "", float delta = DEFAULT_DELTA) =>
        PlayEffect(soundName, Setup(volume, pitch, loop, null, 10f, key, delta));

    public AudioSource? PlayEffect(string soundName, float volume, float pitch, Transform? spacialParent, float spacialMaxDistance,
        bool loop = false, string key = "", float delta = DEFAULT_DELTA) =>
        PlayEffect(soundName, Setup(volume, pitch, loop, spacialParent, spacialMaxDistance, key, delta));

    /// <summary>Plays <paramref name="soundName"/> as <paramref name="setup"/> says; the player that plays, or null when nothing does.</summary>
    public AudioSource? PlayEffect(string soundName, SoundEffectSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        DropDeadElements();
        if (!CanEffects()) return null;
        var clip = GetEffectAudioClip(soundName);
        if (clip == null)
        {
            Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND " + soundName);
            return null;
        }

        var poolKey = soundName + (setup.key ?? "");
        var now = GameTime();
        if (_effects.TryGetValue(poolKey, out var element) && now < element.time) return null;
        element ??= CreateElement(soundName, poolKey);
        var source = element.audioSource!;

        element.time = now + setup.delta;
        source.volume = setup.volume * GetEffectsVolume();
        source.pitch = setup.pitch;

        if (setup.spacialParent != null && !setup.spacialParent.destroyed)
        {
            source.transform.SetParent(setup.spacialParent, false);
            source.transform.localPosition = System.Numerics.Vector3.Zero;
            source.maxDistance = setup.spacialMaxDistance;
            source.spatialBlend = 1f;
            var curve = source.customRolloffCurve ?? pfSoundElement?.audioSource?.customRolloffCurve;
            if (curve != null) source.SetCustomRolloff(curve);
        }

        if (setup.loop)
        {
            source.clip = clip;
            source.loop = true;
            source.Play();
        }
        else
        {
            source.PlayOneShot(clip);
        }
        return source;
    }

    public void PauseEffect(string soundName)
    {
        if (!_effects.TryGetValue(soundName, out var element)) return;
        var source = Alive(element);
        if (source == null || !source.loop)
        {
            Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING " + soundName);
            return;
        }
        source.Pause();
    }

    public void UnPauseEffect(string soundName)
    {
        if (!_effects.TryGetValue(soundName, out var element)) return;
        var source = Alive(element);
        if (source == null || !source.loop)
        {
            Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING " + soundName);
            return;
        }
        source.UnPause();
    }

    public void StopEffect(string soundName)
    {
        var source = _effects.TryGetValue(soundName, out var element) ? Alive(element) : null;
        if (source == null)
        {
            Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND " + soundName);
            return;
        }
        source.Stop();
    }

    public AudioSource? GetEffectAudioSource(string soundName)
    {
        var source = _effects.TryGetValue(soundName, out var element) ? Alive(element) : null;
        if (source == null) Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND " + soundName);
        return source;
    }

    // ---- music ----

    /// <summary>Plays a music on the looping music player (created on first use); nothing when music is off.</summary>
    public void PlayMusic(string musicName, float volume = 0.5f)
    {
        var clip = GetMusicAudioClip(musicName);
        if (clip != null)
        {
            _musicName = musicName;
            _musicVolume = volume;
        }
        if (!CanMusic()) return;
        if (_audioSourceMusics == null || _audioSourceMusics.destroyed)
        {
            _audioSourceMusics = AddSceneObject<AudioSource>(MUSIC_OBJECT_NAME);
            _audioSourceMusics.playOnAwake = false;
            _audioSourceMusics.loop = true;
        }
        if (clip == null)
        {
            Log.Error("[SOUNDMANAGER] MUSIC NOT FOUND " + musicName);
            return;
        }
        _audioSourceMusics.clip = clip;
        // The requested level is scaled by the player's music volume, as the slider in the settings does.
        _audioSourceMusics.volume = volume * GetMusicVolume();
        _audioSourceMusics.Play();
    }

    /// <summary>Silences the music player (its clip is cleared).</summary>
    public void StopMusic()
    {
        var m = MusicPlayer();
        if (m == null) return;
        m.Stop();
        m.clip = null;
    }

    public void PauseMusic() => MusicPlayer()?.Pause();

    public void UnPauseMusic()
    {
        var m = MusicPlayer();
        if (m != null && CanMusic()) m.UnPause();
    }

    /// <summary>Resumes the music when it is enabled, pauses it otherwise.</summary>
    public void CheckStartStopMusic()
    {
        var m = MusicPlayer();
        if (m == null)
        {
            StartRememberedMusic();
            return;
        }
        if (IsMusicEnabled()) m.UnPause();
        else m.Pause();
    }

    public AudioSource? GetMusicAudiosource() => MusicPlayer();

    // Music that was asked for while switched off starts once it may be heard.
    private void StartRememberedMusic()
    {
        if (_musicName != null && MusicPlayer() == null && CanMusic()) PlayMusic(_musicName, _musicVolume);
    }

    // ---- settings ----

    public bool AreEffectsEnabled() => krManager?.dataManager?.GetSoundEffect() ?? false;
    public void EnableEffects(bool enable) => krManager?.dataManager?.SetSoundEffect(enable);
    public void ToggleEffects() => krManager?.dataManager?.ToggleSoundEffect();
    public float GetEffectsVolume() => krManager?.dataManager?.GetSoundEffectVolume() ?? 0f;
    public void SetEffectsVolume(float volume) => krManager?.dataManager?.SetSoundEffectVolume(volume);

    public bool IsMusicEnabled() => krManager?.dataManager?.GetSoundMusic() ?? false;
    public void EnableMusic(bool enable) => krManager?.dataManager?.SetSoundMusic(enable);

    public void ToggleMusic()
    {
        krManager?.dataManager?.ToggleSoundMusic();
        CheckStartStopMusic();
    }

    public float GetMusicVolume() => krManager?.dataManager?.GetSoundMusicVolume() ?? 0f;

    public void SetMusicVolume(float volume)
    {
        krManager?.dataManager?.SetSoundMusicVolume(volume);
        var m = MusicPlayer();
        if (m != null) m.volume = _musicVolume * volume;
        else StartRememberedMusic();
    }

    public bool CanEffects() => (krManager?.krConfig.SoundEffect ?? false) && AreEffectsEnabled() && GetEffectsVolume() > 0f;
    public bool CanMusic() => (krManager?.krConfig.SoundMusic ?? false) && IsMusicEnabled() && GetMusicVolume() > 0f;

    // ---- catalogue ----

    public AudioClip? GetEffectAudioClip(string soundName) =>
        soundName != null && _rc != null && _rc.effects.TryGetValue(soundName, out var clip) ? clip : null;

    public AudioClip? GetMusicAudioClip(string soundName) =>
        soundName != null && _rc != null && _rc.musics.TryGetValue(soundName, out var clip) ? clip : null;

    // ---- pool ----

    private SoundEffectSetup Setup(float volume, float pitch, bool loop, Transform? parent, float maxDistance, string key, float delta)
    {
        var s = _scratch;
        s.volume = volume;
        s.pitch = pitch;
        s.loop = loop;
        s.spacialParent = parent;
        s.spacialMaxDistance = maxDistance;
        s.key = key ?? "";
        s.delta = delta;
        return s;
    }

    private SoundElement CreateElement(string soundName, string poolKey)
    {
        SoundElement element;
        if (pfSoundElement != null && !pfSoundElement.destroyed)
        {
            element = Instantiate(pfSoundElement, transform);
        }
        else
        {
            if (!_warnedNoTemplate)
            {
                _warnedNoTemplate = true;
                Log.Warning("[SOUNDMANAGER] no pfSoundElement template; effect players use plain audio sources.");
            }
            var o = new SceneObject("SoundElement", transform);
            o.AddComponent<AudioSource>().playOnAwake = false;
            element = o.AddComponent<SoundElement>();
        }
        element.sceneObject.name = EFFECT_OBJECT_PREFIX + soundName;
        element.audioSource ??= element.GetComponent<AudioSource>() ?? element.sceneObject.AddComponent<AudioSource>();
        element.audioSource.playOnAwake = false;
        element.onDestroyAction = () =>
        {
            if (_effects.TryGetValue(poolKey, out var current) && current == element) _effects.Remove(poolKey);
        };
        _effects[poolKey] = element;
        return element;
    }

    private void DropDeadElements()
    {
        foreach (var pair in _effects)
        {
            if (Alive(pair.Value) == null) _dead.Add(pair.Key);
        }
        if (_dead.Count == 0) return;
        foreach (var key in _dead) _effects.Remove(key);
        _dead.Clear();
    }

    private static AudioSource? Alive(SoundElement? element)
    {
        if (element == null || element.destroyed) return null;
        var source = element.audioSource;
        return source == null || source.destroyed ? null : source;
    }

    private AudioSource? MusicPlayer() => _audioSourceMusics != null && !_audioSourceMusics.destroyed ? _audioSourceMusics : null;

    private float GameTime() => sceneObject.world?.time ?? World.Current?.time ?? 0f;
}
