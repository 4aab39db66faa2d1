using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// Draws the player's A/B sample once per installation and keeps it (key "KR_PLAYER_SAMPLE").
/// Sample names carry the test set's version: "1-control", "1-A", ...
/// </summary>
public class ABTestingManager : BaseManager
{
    /// <summary>
    /// The uniform draw in [0, 1). Null draws from the world's random source: every launch has its own
    /// seed (drawn and logged when none is given), so installations still differ, and a seeded run repeats.
    /// </summary>
    [NotCopied] public Func<double>? draw;

    [NotCopied] private readonly Dictionary<string, bool> _results = new(StringComparer.Ordinal);
    [NotCopied] private string? _sample;

    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.abTestingManager = this;
    }

    protected override void Start()
    {
        if (krManager?.krConfig.ABDebugLog == true) Log.Info("[AB Testing] : " + GetPlayerSample());
    }

    private KRConfig config => krManager?.krConfig ?? new KRConfig();

    /// <summary>The player's sample: the stored draw, or the forced sample in test builds.</summary>
    public string GetPlayerSample()
    {
        if (_sample != null) return _sample;
        GenerateSample();
        _sample = GetSample();
        var forced = config.ABForcedSample;
        if (KRManager.IsTestBuild() && !string.IsNullOrEmpty(forced)) _sample = ConvertSample(forced, false);
        return _sample;
    }

    public bool IsPlayerSample(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_results.TryGetValue(name, out var cached)) return cached;
        var result = GetPlayerSample() == ConvertSample(name, false);
        _results[name] = result;
        return result;
    }

    public bool IsPlayerSampleContains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var sample = GetPlayerSample();
        if (!sample.StartsWith(VersionPrefix(), StringComparison.Ordinal)) return false;
        return sample.Contains(name, StringComparison.Ordinal);
    }

    /// <summary>"control" and the configured samples, each with the version prefix; empty when none are configured.</summary>
    public string[] GetABSamples()
    {
        var configured = config.ABSamples ?? [];
        if (configured.Length == 0) return [];
        var list = new string[configured.Length + 1];
        list[0] = ConvertSample("control", false);
        for (var i = 0; i < configured.Length; i++) list[i + 1] = ConvertSample(configured[i] ?? "", false);
        return list;
    }

    public float GetABPercent()
    {
        var n = GetABSamples().Length;
        return n == 0 ? 0f : 1f / n;
    }

    public string ConvertSample(string sample, bool allVersion)
    {
        ArgumentNullException.ThrowIfNull(sample);
        return allVersion ? sample.Trim() : VersionPrefix() + sample.Trim();
    }

    /// <summary>Draws and stores a sample unless one is stored already.</summary>
    public void GenerateSample()
    {
        if (IsSample()) return;
        var samples = GetABSamples();
        var r = draw?.Invoke() ?? DrawFromWorld();
        var percent = GetABPercent();
        var chosen = "";
        for (var i = 0; i < samples.Length; i++)
        {
            if (r < percent * (i + 1))
            {
                chosen = samples[i];
                break;
            }
        }
        // Rounding can leave r just above the last bound; the last sample is then the one.
        if (chosen.Length == 0 && samples.Length > 0) chosen = samples[^1];
        SetSample(chosen);
    }

    // [0, 1): the upper end is left out so the last sample gets no more than its share.
    private double DrawFromWorld() => (sceneObject.world?.random ?? World.Current?.random)?.Range(0, 1 << 24) / (double)(1 << 24) ?? 0.0;

    /// <summary>Stores <paramref name="sample"/>, or deletes the stored sample when null.</summary>
    public void SetSample(string? sample)
    {
        if (sample == null) ADataManager.DeleteKey(KRDataManager.AB_PLAYER_SAMPLE);
        else ADataManager.SetString(KRDataManager.AB_PLAYER_SAMPLE, sample);
        _sample = null;
        _results.Clear();
    }

    public string GetSample() => ADataManager.GetString(KRDataManager.AB_PLAYER_SAMPLE, "");

    public bool IsSample() => ADataManager.HasKey(KRDataManager.AB_PLAYER_SAMPLE);

    private string VersionPrefix() => config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-";
}
