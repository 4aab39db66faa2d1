using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrune.Desktop.Tests;

/// <summary>Window tests share one virtual X server at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>The real executable in a real (virtual) X window: pictures, X input, and the no-display exit.</summary>
[Collection("Window")]
public sealed partial class WindowTests
{
    [SkippableFact]
    public void Test_scene_runs_and_its_last_frame_shows_sky_floor_and_objects()
    {
        AppProcess.RequireTools("xvfb-run");
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "last.png");

        var run = AppProcess.RunUnderXvfb("--test-scene", "--frames", "300", "--screenshot", shot, "--data-dir", dir);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        var png = PngImage.Load(shot);
        Assert.Equal((450, 975), (png.width, png.height));
        Assert.True(png.DistinctColours() >= 40, $"only {png.DistinctColours()} colours: the picture is nearly blank");

        // Sky between the slider and the horizon, floor in the lower middle (lit, so compare hues, not exact values).
        var sky = png.Mean(20, 260, 60, 30);
        Assert.True(sky.b > sky.g && sky.g > sky.r && sky.b > 200, $"sky looks like {sky}");
        var floor = png.Mean(180, 800, 90, 60);
        Assert.True(floor.g > floor.r + 40 && floor.g > floor.b + 40, $"floor looks like {floor}");

        // The red cube sits left of centre and the yellow cylinder right of it: +X is drawn on the right.
        Assert.True(CountNear(png, 40, 420, 180, 560, (200, 50, 45)) > 200, "no red cube on the left");
        Assert.True(CountNear(png, 280, 400, 420, 560, (220, 190, 40)) > 200, "no yellow cylinder on the right");
        // The button in the top centre.
        var button = png.Mean(180, 40, 90, 30);
        Assert.True(button.r > 200 && button.b < 120, $"button looks like {button}");

        var log = File.ReadAllText(Path.Combine(dir, "kestrune.log"));
        Assert.Contains("Quitting after 300 ticks", log);
    }

    [SkippableFact]
    public void Real_mouse_drives_the_joystick_and_clicks_the_button()
    {
        AppProcess.RequireTools("xvfb-run", "xdotool");
        var dir = AppProcess.TempDir();
        // Window 450 x 975 at scale 0.36: the button's centre is at (225, 54); the joystick zone is the lower 45 %.
        const string Script = """
            set -u
            dotnet "$APP_DLL" --test-scene --frames 900 --data-dir "$DATA_DIR" &
            app=$!
            win=$(timeout 60 xdotool search --sync --name '^Kestrune$' | head -n 1)
            if [ -z "$win" ]; then echo "window not found"; kill $app; exit 3; fi
            sleep 2
            xdotool mousemove --window "$win" 225 780 mousedown 1
            sleep 0.2
            for x in 245 265 285 305 325 335; do xdotool mousemove --window "$win" $x 780; sleep 0.05; done
            sleep 1.5
            xdotool mouseup 1
            sleep 0.5
            xdotool mousemove --window "$win" 225 54 mousedown 1
            sleep 0.05
            xdotool mouseup 1
            sleep 0.5
            wait $app
            """;
        var log = RunScript(Script, dir);
        Assert.Contains("TestScene: button clicked 1", log);
        Assert.DoesNotContain("TestScene: button clicked 2", log);
        Assert.Contains("TestScene: stick right", log);
        var quit = QuitLine().Match(log);
        Assert.True(quit.Success, log);
        float x = float.Parse(quit.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(x > 1.5f, $"the cube should have moved right from 0, ended at x = {x}");
    }

    [SkippableFact]
    public void Letters_typed_beyond_the_language_get_their_glyphs()
    {
        AppProcess.RequireTools("xvfb-run", "xdotool");
        var dir = AppProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "window.json"), """{ "x": 0, "y": 0, "width": 450, "height": 975, "fullScreen": false }""");
        // The gear, then a double click on the version line opens the tester panel with its key field.
        const string Script = """
            set -u
            dotnet "$APP_DLL" --lang EN --frames 1200 --data-dir "$DATA_DIR" &
            app=$!
            win=$(timeout 60 xdotool search --sync --name '^Kestrune$' | head -n 1)
            if [ -z "$win" ]; then echo "window not found"; kill $app; exit 3; fi
            sleep 3
            press() { xdotool mousemove --window "$win" $1 $2 mousedown 1; sleep 0.06; xdotool mouseup 1; sleep $3; }
            press 50 55 1.2
            press 225 765 0.1
            press 225 765 1.2
            press 225 473 0.5
            xdotool type --delay 100 'Zażółć ğış Жук'
            sleep 1
            wait $app
            """;
        var log = RunScript(Script, dir);
        // Polish and Turkish letters come in one alphabet, the Cyrillic ones in another: two rebuilds.
        var rebuilds = Regex.Matches(log, @"Glyph atlas rebuilt for letters a text on screen uses \((\d+) beyond");
        Assert.True(rebuilds.Count is >= 1 and <= 3, log);
        Assert.True(int.Parse(rebuilds[^1].Groups[1].Value, CultureInfo.InvariantCulture) >= 128 + 96, log);
    }

    // Runs an xdotool script against the app under Xvfb; the app's log, once it has exited cleanly.
    private static string RunScript(string script, string dir)
    {
        var run = AppProcess.RunScriptUnderXvfb(script, new Dictionary<string, string?>
        {
            ["APP_DLL"] = AppProcess.DesktopDll,
            ["DATA_DIR"] = dir,
        });
        var logPath = Path.Combine(dir, "kestrune.log");
        var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}\n{log}");
        return log;
    }

    [Fact]
    public void Without_a_display_it_exits_with_2_and_says_how_to_run_it()
    {
        var run = AppProcess.Run("dotnet", [AppProcess.DesktopDll, "--frames", "1", "--data-dir", AppProcess.TempDir()],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, run.exitCode);
        Assert.Contains("No display found", run.stderr);
        Assert.Contains("xvfb-run", run.stderr);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--seed", "x")]
    public void Bad_options_exit_with_2_and_the_usage(params string[] args)
    {
        var run = AppProcess.Run("dotnet", [AppProcess.DesktopDll, .. args]);

        Assert.Equal(2, run.exitCode);
        Assert.Contains("Usage: Kestrune.Desktop", run.stderr);
    }

    private static int CountNear(PngImage png, int x0, int y0, int x1, int y1, (int r, int g, int b) target)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = png[x, y];
                // Shading scales the colour: compare direction and brightness loosely.
                if (Math.Abs(p.r - target.r) < 60 && Math.Abs(p.g - target.g) < 60 && Math.Abs(p.b - target.b) < 60) n++;
            }
        }
        return n;
    }

    [GeneratedRegex(@"TestScene: quit after \d+ clicks, cube at \((-?[0-9.]+), (-?[0-9.]+)\)")]
    private static partial Regex QuitLine();
}
