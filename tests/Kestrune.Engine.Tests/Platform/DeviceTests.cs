/*
 * Covers where the engine keeps its data, how a device id is made and kept, and how system facts
 * and the language are reported. Tests that need files work in a TempDir of their own; an id
 * belongs to its folder, and DeviceInfo objects opened on the same folder share it through the id
 * file.
 */
using System.Globalization;

namespace Kestrune.Engine.Tests.Platform;

public class DeviceTests
{
    // "@" stands for a fresh temporary folder.
    [Theory]
    [InlineData("@/games/k", "@/xdg", "@/home", "@/games/k")]
    [InlineData(null, "@/xdg", "@/home", "@/xdg/kestrune")]
    [InlineData(null, null, "@/home", "@/home/.local/share/kestrune")]
    [InlineData(null, "", "@/home", "@/home/.local/share/kestrune")]
    [InlineData(null, "relative/xdg", "@/home", "@/home/.local/share/kestrune")] // relative XDG values are ignored
    [InlineData("  ", "@/xdg", "@/home", "@/xdg/kestrune")]
    [InlineData("~/saves", "@/xdg", "@/home", "@/home/saves")]
    [InlineData("@/games/../k", null, "@/home", "@/k")]
    public void The_data_folder_is_the_override_then_xdg_then_home(string? overrideDir, string? xdg, string home, string expected)
    {
        using var dir = new TempDir();
        // Replaces a leading @ with the temporary folder and normalizes the result. Null, blank, ~
        // and relative values pass through untouched, so Resolve has to deal with them itself.
        string? At(string? p) => p != null && p.StartsWith('@') ? Path.GetFullPath(dir.path + p[1..]) : p;

        var resolved = DataPaths.Resolve(At(overrideDir), At(xdg), At(home));

        Assert.Equal(At(expected), resolved);
        // The folder did not exist beforehand, so resolving a path must also create it.
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void The_device_id_is_made_once_per_folder_and_read_back()
    {
        using var dir = new TempDir();
        var first = new DeviceInfo(dir.path).deviceId;
        var second = new DeviceInfo(dir.path).deviceId;

        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(dir.File(DeviceInfo.DeviceIdFileName)).Trim());
        Assert.NotEqual(first, new DeviceInfo().deviceId); // no folder: an id for this run only
        using var other = new TempDir();
        Assert.NotEqual(first, new DeviceInfo(other.path).deviceId);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an id!")]
    public void An_unusable_device_id_file_is_replaced_with_a_warning(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(DeviceInfo.DeviceIdFileName), content);

        using var cap = Log.Capture();
        var id = new DeviceInfo(dir.path).deviceId;

        // Exactly one entry may be logged, and it must be a warning.
        Assert.Equal(LogLevel.Warning, Assert.Single(cap.Entries).Level);
        // A second reader gets the same id, so the replacement was written back to the file.
        Assert.Equal(id, new DeviceInfo(dir.path).deviceId);
    }

    [Fact]
    public void Device_facts_come_from_the_system_and_the_language_reads_as_code_and_english_name()
    {
        var info = new DeviceInfo();
        Assert.Equal("", info.advertisingId);
        Assert.Equal("Desktop", info.deviceModel);
        Assert.Equal(Environment.ProcessorCount, info.processorCount);
        Assert.True(info.systemMemorySize > 0);
        Assert.False(string.IsNullOrEmpty(info.operatingSystem));
        Assert.Equal(2, info.languageCode.Length);

        // The invariant culture names no real language, so it falls back to English. A tag such as
        // de-AT loses its region.
        info.SetLanguage(CultureInfo.InvariantCulture);
        Assert.Equal(("en", "English"), (info.languageCode, info.languageName));
        info.SetLanguage("de-AT");
        Assert.Equal(("de", "German"), (info.languageCode, info.languageName));
        info.SetLanguage("fr");
        Assert.Equal(("fr", "French"), (info.languageCode, info.languageName));
    }

    /// <summary>
    /// The bar stands for a line break. The first clock listed wins, the fraction is dropped
    /// (2445.406 gives 2445), and a missing or unreadable value gives 0.
    /// </summary>
    [Theory]
    [InlineData("processor\t: 0|cpu MHz\t\t: 2445.406|cache size\t: 512 KB", 2445)]
    [InlineData("cpu MHz : 3000|cpu MHz : 1200", 3000)]
    [InlineData("processor\t: 0|model name\t: ARMv8", 0)]
    [InlineData("cpu MHz\t: unknown", 0)]
    public void The_processor_clock_is_read_in_MHz_from_the_cpu_listing(string listing, int mhz)
    {
        Assert.Equal(mhz, DeviceInfo.ParseCpuInfoMhz(listing.Split('|')));
        // Some Linux systems list no clock, so the live check runs only where the listing has one.
        if (OperatingSystem.IsLinux() && File.Exists("/proc/cpuinfo") && File.ReadAllText("/proc/cpuinfo").Contains("cpu MHz", StringComparison.Ordinal))
            Assert.True(new DeviceInfo().processorFrequency > 0);
    }
}
