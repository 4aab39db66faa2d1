using System.Globalization;
using System.Runtime.InteropServices;

namespace Kestrune.Engine;

/// <summary>
/// Facts about the machine the game runs on: language, a stable device id, model, OS, memory and
/// processor. Every value is read from the system when the object is made and can be replaced
/// afterwards (the app sets <c>--lang</c>, tests set whatever they need); tests swap
/// <see cref="Current"/> for their own instance.
/// </summary>
public class DeviceInfo
{
    /// <summary>The file in the data folder that holds the device id.</summary>
    public const string DeviceIdFileName = "device-id";

    private static DeviceInfo _current = new();

    private readonly object _gate = new();
    private string? _deviceId;

    /// <summary>
    /// The facts the game reads. Starts as a <see cref="DeviceInfo"/> without a data folder (its device
    /// id lasts for the run); the app replaces it with one made on the data folder.
    /// </summary>
    public static DeviceInfo Current
    {
        get => Volatile.Read(ref _current);
        set => Volatile.Write(ref _current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Reads the system facts; the device id is kept in <paramref name="dataDir"/> when given.</summary>
    public DeviceInfo(string? dataDir = null)
    {
        this.dataDir = string.IsNullOrWhiteSpace(dataDir) ? null : Path.GetFullPath(dataDir);
        SetLanguage(CultureInfo.CurrentUICulture);
        operatingSystem = RuntimeInformation.OSDescription;
        systemMemorySize = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        processorCount = Environment.ProcessorCount;
        processorType = RuntimeInformation.ProcessArchitecture.ToString();
        processorFrequency = ReadProcessorFrequency();
    }

    /// <summary>The folder the device id file lives in, or null when the id is not persisted.</summary>
    public string? dataDir { get; }

    /// <summary>Two-letter ISO 639-1 code of the system language, lower case ("en", "de").</summary>
    public string languageCode { get; set; } = "en";

    /// <summary>English name of the system language ("English", "German").</summary>
    public string languageName { get; set; } = "English";

    /// <summary>Empty: a desktop has no advertising id.</summary>
    public string advertisingId { get; set; } = "";

    public string deviceModel { get; set; } = "Desktop";

    /// <summary>The operating system as the runtime describes it.</summary>
    public string operatingSystem { get; set; }

    /// <summary>Memory available to the process, in megabytes.</summary>
    public int systemMemorySize { get; set; }

    public int processorCount { get; set; }

    /// <summary>The processor architecture ("X64", "Arm64").</summary>
    public string processorType { get; set; }

    /// <summary>The processor's clock in MHz as the system reports it; 0 where it reports nothing.</summary>
    public int processorFrequency { get; set; }

    /// <summary>True in builds for testers (debug panel, cheats); set by the app.</summary>
    public bool isTestBuild { get; set; }

    /// <summary>
    /// A random id made once per data folder and read back on every later run. When the file cannot be
    /// written the id still holds for this run. Setting it replaces the value for this instance only.
    /// </summary>
    public string deviceId
    {
        get
        {
            lock (_gate) return _deviceId ??= LoadOrCreateDeviceId();
        }
        set
        {
            lock (_gate) _deviceId = value ?? "";
        }
    }

    /// <summary>Sets the language from a culture or a code ("de", "pt-BR"); an unknown code keeps its text as the name.</summary>
    public void SetLanguage(string cultureName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(cultureName);
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(cultureName.Trim());
        }
        catch (CultureNotFoundException)
        {
            languageCode = cultureName.Trim().ToLowerInvariant();
            languageName = languageCode;
            return;
        }
        SetLanguage(culture);
    }

    /// <summary>Sets <see cref="languageCode"/> and <see cref="languageName"/> from a culture.</summary>
    public void SetLanguage(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        // The invariant culture (containers, invariant-globalization mode) reads as English.
        if (culture.Equals(CultureInfo.InvariantCulture) || culture.TwoLetterISOLanguageName is "iv" or "")
        {
            languageCode = "en";
            languageName = "English";
            return;
        }
        var neutral = culture;
        while (!neutral.IsNeutralCulture && !neutral.Parent.Equals(CultureInfo.InvariantCulture)) neutral = neutral.Parent;
        languageCode = culture.TwoLetterISOLanguageName.ToLowerInvariant();
        languageName = neutral.EnglishName;
    }

    private string LoadOrCreateDeviceId()
    {
        if (dataDir == null) return NewId();
        var file = Path.Combine(dataDir, DeviceIdFileName);
        try
        {
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file).Trim();
                if (IsValidId(text)) return text;
                Log.Warning($"Device id file '{file}' holds no usable id; writing a new one.");
            }
            var id = NewId();
            Directory.CreateDirectory(dataDir);
            var tmp = file + ".tmp";
            File.WriteAllText(tmp, id + "\n");
            File.Move(tmp, file, overwrite: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device id file '{file}' cannot be used ({e.Message}); the id lasts for this run only.");
            return NewId();
        }
    }

    /// <summary>
    /// The nominal clock: Linux's cpufreq maximum (kHz), else the first "cpu MHz" of /proc/cpuinfo
    /// (virtual machines often have no cpufreq); on Windows the registry's "~MHz"; 0 elsewhere.
    /// </summary>
    private static int ReadProcessorFrequency()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                const string maxFreq = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";
                if (File.Exists(maxFreq) && long.TryParse(File.ReadAllText(maxFreq).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var khz) && khz > 0)
                    return (int)Math.Min(int.MaxValue, khz / 1000);
                if (File.Exists("/proc/cpuinfo")) return ParseCpuInfoMhz(File.ReadLines("/proc/cpuinfo"));
            }
            else if (OperatingSystem.IsWindows())
            {
                using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"HARDWARE\DESCRIPTION\System\CentralProcessor\0");
                if (key?.GetValue("~MHz") is int mhz && mhz > 0) return mhz;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // Unreadable system files leave the frequency unknown.
        }
        return 0;
    }

    /// <summary>The first "cpu MHz" value of a /proc/cpuinfo listing, rounded; 0 when there is none.</summary>
    public static int ParseCpuInfoMhz(IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        foreach (var line in lines)
        {
            if (!line.StartsWith("cpu MHz", StringComparison.Ordinal)) continue;
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0) continue;
            if (double.TryParse(line.AsSpan(colon + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz) && mhz > 0)
                return (int)Math.Min(int.MaxValue, Math.Round(mhz));
        }
        return 0;
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    private static bool IsValidId(string text)
    {
        if (text.Length is < 8 or > 128) return false;
        foreach (var c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }
}
