namespace Kestrune.Engine;

/// <summary>
/// A sound held in memory: float samples in −1..1, interleaved by channel. Clips are shared assets;
/// a backend loads each one once (it may keep its own data in <see cref="backendHandle"/>).
/// </summary>
[SharedAsset]
public sealed class AudioClip
{
    private readonly float[] _data;

    /// <summary>A clip over <paramref name="data"/> (interleaved, <paramref name="channels"/> per frame).</summary>
    public AudioClip(string name, float[] data, int channels = 1, int frequency = 44100)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "Sample rate must be positive");
        if (data.Length % channels != 0) throw new ArgumentException($"{data.Length} samples do not divide into {channels} channels", nameof(data));
        this.name = name ?? "";
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel");
        return new AudioClip(name, new float[lengthSamples * channels], channels, frequency);
    }

    public string name { get; set; }

    /// <summary>Sample rate in frames per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Length in frames (samples per channel).</summary>
    public int samples => _data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples themselves (read-only view).</summary>
    public ReadOnlySpan<float> data => _data;

    /// <summary>For the audio backend: whatever it loaded for this clip.</summary>
    public object? backendHandle { get; set; }

    /// <summary>Increases when the samples change, so a backend reloads.</summary>
    public int version { get; private set; }

    /// <summary>Copies samples out, starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int n = Math.Min(destination.Length, _data.Length - start);
        _data.AsSpan(start, n).CopyTo(destination);
        return true;
    }

    /// <summary>Copies samples in, starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int n = Math.Min(source.Length, _data.Length - start);
        source[..n].CopyTo(_data.AsSpan(start, n));
        version++;
        return true;
    }

    public override string ToString() => name;
}
