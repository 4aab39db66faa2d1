namespace Kestrune.Engine;

/// <summary>
/// Where the game keeps what it writes (the save file, the device id, logs): the folder given on the
/// command line (<c>--data-dir</c>), else <c>$XDG_DATA_HOME/kestrune</c>, else
/// <c>~/.local/share/kestrune</c>.
/// </summary>
public static class DataPaths
{
    /// <summary>The name of the game's folder inside the user's data home.</summary>
    public const string AppFolderName = "kestrune";

    /// <summary>Resolves the data folder from the process environment and creates it.</summary>
    /// <param name="overrideDir">The <c>--data-dir</c> value, or null.</param>
    /// <exception cref="IOException">The folder cannot be created; the message names it.</exception>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeDirectory());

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
