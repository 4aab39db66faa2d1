using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// The clip catalogue: every audio clip of the resource folders "Sounds/Effects" and "Sounds/Musics",
/// keyed by clip name, loaded when the catalogue is created.
/// </summary>
public class SoundResourcesManager : Behaviour
{
    public const string EFFECTS_FOLDER = "Sounds/Effects";
    public const string MUSICS_FOLDER = "Sounds/Musics";

    public Dictionary<string, AudioClip> effects = new(StringComparer.Ordinal);
    public Dictionary<string, AudioClip> musics = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        effects = LoadDictionary(EFFECTS_FOLDER);
        musics = LoadDictionary(MUSICS_FOLDER);
    }

    /// <summary>Loads the clips again (after resources were registered late).</summary>
    public void Reload() => Awake();

    // A later clip with the same name replaces an earlier one.
    private static Dictionary<string, AudioClip> LoadDictionary(string folder)
    {
        var result = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var clip in Resources.LoadAll<AudioClip>(folder)) result[clip.name] = clip;
        if (BaseManager.krManager?.krConfig.IsLogActive(KRConfig.KRLogCategories.KitResourceLoad) == true)
        {
            Log.Info($"[Plinth - Ressource Loader] [{folder}] : {result.Count} {nameof(AudioClip)} load !");
        }
        return result;
    }
}
