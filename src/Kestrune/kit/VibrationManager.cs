using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// Haptics: preset patterns and a constant vibration through the haptics package, on only when the
/// configuration and the player's setting both allow it, and at most once per key per interval of
/// game time (a burst of identical requests gives one vibration).
/// </summary>
public class VibrationManager : BaseManager
{
    /// <summary>The <c>type</c> of the constant vibration.</summary>
    public const int CUSTOM = -1;

    public const float DEFAULT_DELTA = 0.03f;

    // Per preset, its key prefix; the prefix alone is the key of a call without a key (no allocation).
    private static readonly string[] Prefixes = BuildPrefixes();

    [NotCopied] private readonly Dictionary<string, float> _vibrations = new(StringComparer.Ordinal);

    /// <summary>Per key, the game time before which that key may not vibrate again.</summary>
    public IReadOnlyDictionary<string, float> vibrations => _vibrations;

    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.vibrationManager = this;
    }

    public void Selection(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.Selection, delta, key);
    public void Success(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.Success, delta, key);
    public void Warning(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.Warning, delta, key);
    public void Failure(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.Failure, delta, key);
    public void LightImpact(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.LightImpact, delta, key);
    public void MediumImpact(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.MediumImpact, delta, key);
    public void HeavyImpact(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.HeavyImpact, delta, key);
    public void RigidImpact(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.RigidImpact, delta, key);
    public void SoftImpact(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.SoftImpact, delta, key);

    /// <summary>A preset from an intensity in [0, 1]: above 0.66 heavy, above 0.33 medium, else light.</summary>
    public void SmartImpact(float impact, float delta = DEFAULT_DELTA, string key = "")
    {
        if (impact > 0.66f) HeavyImpact(delta, key);
        else if (impact > 0.33f) MediumImpact(delta, key);
        else LightImpact(delta, key);
    }

    /// <summary>A constant vibration (amplitude and frequency 0 to 1) for <paramref name="duration"/> seconds; keyed by <paramref name="key"/> itself.</summary>
    public void CustomVibration(float amplitude, float frequency, float duration, float delta = DEFAULT_DELTA, string key = "") =>
        _VibrationCheck(CUSTOM, delta, key ?? "", amplitude, frequency, duration);

    private void Preset(HapticPreset preset, float delta, string? key)
    {
        var prefix = Prefixes[(int)preset];
        _VibrationCheck((int)preset, delta, string.IsNullOrEmpty(key) ? prefix : prefix + key, 0f, 0f, 0f);
    }

    /// <summary>Vibrates unless switched off or <paramref name="key"/> is still throttled.</summary>
    protected void _VibrationCheck(int type, float delta, string key, float amplitude, float frequency, float duration)
    {
        var root = krManager;
        if (root == null || !root.krConfig.Vibration) return;
        var on = root.dataManager?.GetVibration() ?? ADataManager.GetBool(KRDataManager.VIBRATION, KRDataManager.DEFAULT_VIBRATION);
        if (!on) return;
        if (_vibrations.TryGetValue(key, out var until) && GameTime() < until) return;
        _Vibration(type, delta, key, amplitude, frequency, duration);
    }

    protected void _Vibration(int type, float delta, string key, float amplitude, float frequency, float duration)
    {
        _vibrations[key] = GameTime() + delta;
        if (type == CUSTOM) KitServices.haptics.PlayConstant(Math.Clamp(amplitude, 0f, 1f), Math.Clamp(frequency, 0f, 1f), Math.Max(0f, duration));
        else if (type >= 0 && type < Prefixes.Length) KitServices.haptics.Play((HapticPreset)type);
        else Log.Error($"[Plinth] VibrationManager: unknown vibration type {type}.");
    }

    private float GameTime() => sceneObject.world?.time ?? World.Current?.time ?? 0f;

    private static string[] BuildPrefixes()
    {
        var values = Enum.GetValues<HapticPreset>();
        var list = new string[values.Length];
        foreach (var v in values) list[(int)v] = v + "-";
        return list;
    }
}
