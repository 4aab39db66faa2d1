using System.Diagnostics;

namespace Kestrune.Desktop.Tests;

/// <summary>Runs the built desktop executable (optionally under a virtual X server) and collects what it printed.</summary>
internal static class AppProcess
{
    // Tall enough that the first window opens at its full 450 x 975 (at most 90 % of the screen's height).
    public const string XvfbScreen = "-screen 0 1280x1200x24";

    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>The app's dll: the copy next to the tests (the project reference puts it there).</summary>
    public static string DesktopDll
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Kestrune.Desktop.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("The desktop app was not built next to the tests", path);
            return path;
        }
    }

    public static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Skips the test when a tool is missing, with the reason; under CI (<c>CI=true</c>, where the tools
    /// are installed) a missing tool fails it instead.
    /// </summary>
    public static void RequireTools(params string[] tools)
    {
        foreach (var tool in tools)
        {
            if (Find(tool) != null) continue;
            string why = $"'{tool}' is not installed (Debian: apt-get install xvfb xauth xdotool)";
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                Assert.Fail(why + "; CI must provide it");
            Skip.If(true, why);
        }
    }

    public static Result Run(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
        {
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"Could not start {file}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs the app under <c>xvfb-run</c> with the given arguments.</summary>
    public static Result RunUnderXvfb(params string[] appArgs) => RunOnScreen(XvfbScreen, appArgs);

    /// <summary>Runs the app under <c>xvfb-run</c> on a virtual screen of its own size (<c>-screen 0 WxHxD</c>).</summary>
    public static Result RunOnScreen(string screen, params string[] appArgs) =>
        Run("xvfb-run", ["-a", "-s", screen, "dotnet", DesktopDll, .. appArgs]);

    /// <summary>Runs a bash script under <c>xvfb-run</c> (for driving the window with xdotool while the app runs).</summary>
    public static Result RunScriptUnderXvfb(string script, IDictionary<string, string?> env)
    {
        var file = Path.Combine(Path.GetTempPath(), $"kestrune-xtest-{Guid.NewGuid():N}.sh");
        File.WriteAllText(file, script);
        try
        {
            return Run("xvfb-run", ["-a", "-s", XvfbScreen, "bash", file], env);
        }
        finally
        {
            File.Delete(file);
        }
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "kestrune-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
