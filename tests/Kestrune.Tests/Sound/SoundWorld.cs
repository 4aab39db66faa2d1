using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Sound;

/// <summary>
/// A kit root with the data and sound managers, a silent backend that records every voice, and a few
/// clips under "Sounds/Effects" and "Sounds/Musics". The root is copied straight from its template,
/// without the start-up hook, so that no other test's root template is involved.
/// </summary>
internal sealed class SoundWorld : IDisposable
{
    public static readonly string[] Effects = ["SelectButton", "Cash2", "Flame"];
    public static readonly string[] Musics = ["Theme", "Other"];

    public static readonly AnimationCurve Curve = new(new Keyframe(0f, 1f), new Keyframe(1f, 0f));

    public SoundWorld(bool configEffects = true, bool configMusic = true, Action<IKeyValueStore>? before = null)
    {
        kit = new KitWorld();
        RegisterClips();
        before?.Invoke(kit.store);
        backend = new SilentAudioBackend(() => kit.world.unscaledTime);
        AudioBackend.Current = backend;

        var root = SceneObject.CreateTemplate(KRManager.TEMPLATE_NAME);
        root.AddComponent<KRManager>().krConfig = new KRConfig { SoundEffect = configEffects, SoundMusic = configMusic };
        new SceneObject("KRDataManager", root.transform).AddComponent<KRDataManager>();
        new SceneObject("SoundManager", root.transform).AddComponent<SoundManager>().pfSoundElement = ElementTemplate();
        manager = SceneObject.Instantiate(root).GetComponentInChildren<SoundManager>()!;
    }

    public KitWorld kit { get; }
    public SilentAudioBackend backend { get; }
    public SoundManager manager { get; }
    public World world => kit.world;
    public Log.LogCapture log => kit.log;

    public void Step(float seconds, float dt = 1f / 60f)
    {
        var n = Math.Max(1, (int)MathF.Round(seconds / dt));
        for (var i = 0; i < n; i++) world.Step(seconds / n);
    }

    public int Voices(string clip) => backend.history.Count(v => v.clip.name == clip);

    public bool SoundLogged() => log.Any(l => l.StartsWith("[SOUNDMANAGER]", StringComparison.Ordinal));

    private static SoundElement ElementTemplate()
    {
        var o = SceneObject.CreateTemplate("pfSoundElement");
        var source = o.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.customRolloffCurve = Curve;
        var element = o.AddComponent<SoundElement>();
        element.audioSource = source;
        return element;
    }

    private static void RegisterClips()
    {
        // Into the new world's own resources.
        foreach (var n in Effects) Resources.Register(SoundResourcesManager.EFFECTS_FOLDER + "/" + n, () => new AudioClip(n, new float[4410]));
        foreach (var n in Musics) Resources.Register(SoundResourcesManager.MUSICS_FOLDER + "/" + n, () => new AudioClip(n, new float[44100]));
    }

    public void Dispose() => kit.Dispose();
}
