namespace Kestrune.Plinth;

/// <summary>The haptics package's preset patterns.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}

/// <summary>The haptics package: named presets and a constant vibration.</summary>
public interface IHapticsService
{
    void Play(HapticPreset preset);

    /// <summary>A constant vibration; amplitude and frequency 0 to 1, duration in seconds.</summary>
    void PlayConstant(float amplitude, float frequency, float duration);
}

/// <summary>One vibration as played: a preset, or the constant vibration (preset null).</summary>
public readonly record struct HapticPlay(HapticPreset? preset, float amplitude, float frequency, float duration, float time);

/// <summary>
/// The desktop's haptics: no hardware, so every vibration is recorded with the game time it was
/// played at. The debug panel shows <see cref="recent"/>; <see cref="count"/> counts the whole run.
/// </summary>
public sealed class RecordingHapticsService : IHapticsService
{
    public const int RecentCapacity = 32;

    private readonly HapticPlay[] _recent = new HapticPlay[RecentCapacity];
    private int _next;

    /// <summary>Vibrations played since the service was made.</summary>
    public int count { get; private set; }

    public void Play(HapticPreset preset) => Add(new HapticPlay(preset, 0f, 0f, 0f, Now()));

    public void PlayConstant(float amplitude, float frequency, float duration) => Add(new HapticPlay(null, amplitude, frequency, duration, Now()));

    /// <summary>The last vibrations (up to <see cref="RecentCapacity"/>), oldest first.</summary>
    public HapticPlay[] recent
    {
        get
        {
            var n = Math.Min(count, RecentCapacity);
            var list = new HapticPlay[n];
            for (var i = 0; i < n; i++) list[i] = _recent[(_next - n + i + RecentCapacity) % RecentCapacity];
            return list;
        }
    }

    private void Add(HapticPlay play)
    {
        _recent[_next] = play;
        _next = (_next + 1) % RecentCapacity;
        count++;
    }

    private static float Now() => Kestrune.Engine.World.Current?.time ?? 0f;
}
