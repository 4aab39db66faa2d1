namespace Kestrune.Engine;

/// <summary>
/// Where the game keeps what it writes (the save file, the device id, logs): the folder given on the
/// command line (<c>--data-dir</c>), else the system's per-user place for application data: on
/// Windows <c>%APPDATA%\Kestrune</c>, on macOS <c>~/Library/Application Support/Kestrune</c>, elsewhere
/// the XDG rule, <c>$XDG_DATA_HOME/kestrune</c>, else <c>~/.local/share/kestrune</c>.
/// </summary>
public static class DataPaths
{
    /// <summary>The name of the game's folder inside the user's data home (XDG systems).</summary>
    public const string AppFolderName = "kestrune";

    /// <summary>The folder name where the system's convention is a capitalised product name (Windows, macOS).</summary>
    public const string ProductFolderName = "Kestrune";

    /// <summary>Resolves the data folder from the process environment and creates it.</summary>
    /// <param name="overrideDir">The <c>--data-dir</c> value, or null.</param>
    /// <exception cref="IOException">The folder cannot be created; the message names it.</exception>
    public static string Resolve(string? overrideDir)
    {
        var appData = SystemAppDataFolder();
        if (string.IsNullOrWhiteSpace(overrideDir) && appData != null)
            return Resolve(Path.Combine(appData, ProductFolderName), null, HomeDirectory());
        return Resolve(overrideDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeDirectory());
    }

    /// <summary>
    /// The base library's per-user application data folder on Windows (roaming) and macOS
    /// (Application Support); null elsewhere, where the XDG rule applies.
    /// </summary>
    public static string? SystemAppDataFolder()
    {
        string dir;
        if (OperatingSystem.IsWindows()) dir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS()) dir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else return null;
        return string.IsNullOrWhiteSpace(dir) ? null : dir;
    }

    /// <summary>
    /// Resolves the data folder from explicit environment values (tests pass their own) and creates it.
    /// An empty or relative <paramref name="xdgDataHome"/> is ignored, as the XDG rules ask.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be created; the message names it.</exception>
    public static string Resolve(string? overrideDir, string? xdgDataHome, string? homeDir)
    {
        var dir = Choose(overrideDir, xdgDataHome, homeDir);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"Cannot create the data folder '{dir}': {e.Message}", e);
        }
        return dir;
    }

    /// <summary>The folder <see cref="Resolve(string?, string?, string?)"/> would use, without creating it.</summary>
    public static string Choose(string? overrideDir, string? xdgDataHome, string? homeDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(ExpandHome(overrideDir.Trim(), homeDir));
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.GetFullPath(Path.Combine(xdgDataHome, AppFolderName));
        // No home at all (a stripped-down service account): the temporary folder still works.
        var home = string.IsNullOrWhiteSpace(homeDir) ? Path.GetTempPath() : homeDir;
        return Path.GetFullPath(Path.Combine(home, ".local", "share", AppFolderName));
    }

    /// <summary>
    /// Whether files can be made in <paramref name="dir"/> (a probe file is written and deleted);
    /// false with the reason for a read-only or missing folder.
    /// </summary>
    public static bool IsWritable(string dir, out string? reason)
    {
        reason = null;
        var probe = Path.Combine(dir, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = e.Message;
            return false;
        }
    }

    private static string HomeDirectory()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrWhiteSpace(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    // "--data-dir ~/x" reaches us unexpanded when the shell did not see the tilde (e.g. "--data-dir=~/x").
    private static string ExpandHome(string dir, string? homeDir)
    {
        if (string.IsNullOrWhiteSpace(homeDir)) return dir;
        if (dir == "~") return homeDir;
        if (dir.StartsWith("~/", StringComparison.Ordinal)) return Path.Combine(homeDir, dir[2..]);
        return dir;
    }
}
