using System.Text.Json;

namespace Kestrune.Desktop.Tests;

/// <summary>The game as a desktop program: keys and clicks in the real window, window placement, version, logs.</summary>
[Collection("Window")]
public sealed class DesktopCitizenTests
{
    [SkippableFact]
    public void The_keyboard_and_an_instant_click_drive_the_screens()
    {
        AppProcess.RequireTools("xvfb-run", "xdotool", "import");
        var dir = AppProcess.TempDir();
        // 450 x 975 at 0.3627 px per canvas unit: PLAY's centre is at (225, 855), the gear's at (52, 58).
        // Each step is pictured with the window's own pixels (ImageMagick's import) a moment later.
        const string Script = """
            set -u
            dotnet "$APP_DLL" --frames 3600 --data-dir "$DATA_DIR" &
            app=$!
            win=$(timeout 60 xdotool search --sync --name '^Kestrune$' | head -n 1)
            if [ -z "$win" ]; then echo "window not found"; kill $app; exit 3; fi
            # The window shows before the game has booted: wait for its first drawn frame (a busy machine is slow).
            for i in $(seq 600); do grep -q "first frame drawn" "$DATA_DIR/kestrune.log" 2>/dev/null && break; sleep 0.1; done
            shot() { sleep "$1"; import -window "$win" "$DATA_DIR/$2.png"; }
            shot 2 home
            xdotool key --window "$win" Escape; shot 1.5 quit-asked
            xdotool key --window "$win" Escape; shot 1.5 quit-closed
            xdotool key --window "$win" Tab; shot 1 tab
            xdotool mousemove --window "$win" 225 855 click 1; shot 3 clicked-play
            xdotool key --window "$win" Escape; shot 3 back-home
            xdotool key --window "$win" Return; shot 3 enter-play
            xdotool key --window "$win" Escape; sleep 3
            xdotool key --window "$win" Escape; sleep 1.5
            xdotool key --window "$win" Tab; sleep 0.5
            xdotool key --window "$win" Return
            wait $app
            """;
        var run = AppProcess.RunScriptUnderXvfb(Script, new Dictionary<string, string?>
        {
            ["APP_DLL"] = AppProcess.DesktopDll,
            ["DATA_DIR"] = dir,
            ["KESTRUNE_TEST_ADS"] = "nofill", // no interstitial between the steps
        });

        var logPath = Path.Combine(dir, "kestrune.log");
        var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}\n{log}");
        PngImage Shot(string name) => PngImage.Load(Path.Combine(dir, name + ".png"));

        Assert.True(PlayShows(Shot("home")), "no PLAY button on the home screen");
        Assert.False(PlayShows(Shot("quit-asked")), "Escape on the home screen should veil it with the quit question");
        Assert.True(PlayShows(Shot("quit-closed")), "Escape again should close the quit question");
        Assert.False(RingAroundGear(Shot("quit-closed")), "no ring before the keyboard moved the focus");
        Assert.True(RingAroundGear(Shot("tab")), "Tab should put the focus ring on the first button, the gear");
        Assert.False(PlayShows(Shot("clicked-play")), "an instant click on PLAY should start the level");
        Assert.True(PlayShows(Shot("back-home")), "Escape in the level should go back home");
        Assert.False(PlayShows(Shot("enter-play")), "Enter on the home screen should start the level");
        // Escape back home, Escape for the question, Tab to QUIT, Enter: the game ends by itself.
        Assert.Contains("Quit asked for from the home screen", log);
        Assert.DoesNotContain("Quitting after 3600 ticks", log);
    }

    // The big green PLAY button at the bottom centre, bright (not under a veil): green on both sides of
    // its label, as a green base on its pedestal in the ground's corner is on one side only.
    private static bool PlayShows(PngImage png)
    {
        static bool Green((double r, double g, double b) m) => m.g > 170 && m.g - m.r > 70 && m.g - m.b > 70;
        return Green(png.Mean(110, 845, 30, 20)) && Green(png.Mean(310, 845, 30, 20));
    }

    // The focus ring is white, a few pixels outside the gear button's left edge.
    private static bool RingAroundGear(PngImage png)
    {
        int white = 0;
        for (int y = 40; y < 76; y++)
        {
            for (int x = 4; x < 18; x++)
            {
                var p = png[x, y];
                if (p.r > 235 && p.g > 235 && p.b > 235) white++;
            }
        }
        return white >= 20;
    }

    [SkippableFact]
    public void The_first_window_fits_a_small_screen_and_the_next_one_opens_where_it_was_left()
    {
        AppProcess.RequireTools("xvfb-run");
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "small.png");

        var run = AppProcess.RunOnScreen("-screen 0 1366x768x24", "--frames", "30", "--data-dir", dir, "--screenshot", shot);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        var placed = Placement(dir);
        Assert.True(placed.height <= 768 * 0.9 && placed.y >= 0 && placed.y + placed.height <= 768, $"window {placed} on a 1366 x 768 screen");
        Assert.Equal(450.0 / 975.0, (double)placed.width / placed.height, 2);
        var png = PngImage.Load(shot);
        Assert.Equal((placed.width, placed.height), (png.width, png.height));

        // A landscape window, as a player might leave it: it opens so again, the interface a centred column.
        File.WriteAllText(Path.Combine(dir, "window.json"), """{ "x": 50, "y": 40, "width": 900, "height": 600, "fullScreen": false }""");
        run = AppProcess.RunOnScreen("-screen 0 1366x768x24", "--frames", "60", "--data-dir", dir, "--screenshot", shot);
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        png = PngImage.Load(shot);
        Assert.Equal((900, 600), (png.width, png.height));
        Assert.Equal((50, 40, 900, 600), (Placement(dir).x, Placement(dir).y, Placement(dir).width, Placement(dir).height));
        // PLAY sits in the middle of the column; the side margins show the 3D world, no buttons.
        var play = png.Mean(360, 505, 25, 12); // left of the label
        Assert.True(play.g - play.r > 70, $"no PLAY in the middle of the column: {play}");
        var left = png.Mean(60, 500, 60, 30);
        Assert.False(left.g > 170 && left.g - left.r > 70 && left.g - left.b > 70, $"a button outside the column: {left}");

        // Left in full screen: it opens so, over the whole monitor.
        File.WriteAllText(Path.Combine(dir, "window.json"), """{ "x": 50, "y": 40, "width": 900, "height": 600, "fullScreen": true }""");
        run = AppProcess.RunOnScreen("-screen 0 1366x768x24", "--frames", "30", "--data-dir", dir, "--screenshot", shot);
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Equal((1366, 768), (PngImage.Load(shot).width, PngImage.Load(shot).height));
    }

    [Theory]
    [InlineData(0, 0, 1366, 768, 319, 691, 523, 38)]     // a small laptop: 90 % of the height
    [InlineData(0, 0, 1920, 1200, 450, 975, 735, 112)]   // room for the full size
    [InlineData(1920, 30, 1280, 1024, 425, 921, 2347, 81)] // a second monitor, below a panel
    [InlineData(0, 0, 300, 1200, 270, 585, 15, 307)]      // narrower than the window: 90 % of the width
    public void The_first_window_is_the_portrait_size_fitted_into_the_work_area_and_centred(int ax, int ay, int aw, int ah, int w, int h, int x, int y)
    {
        var s = WindowPlacement.Fit(new ScreenArea(ax, ay, aw, ah), DesktopApp.DefaultWidth, DesktopApp.DefaultHeight);
        Assert.Equal(new WindowState(x, y, w, h, false), s);
    }

    [Theory]
    [InlineData(100, 100, 450, 975, true)]
    [InlineData(2000, 100, 450, 975, false)]  // on a monitor that has gone
    [InlineData(100, -200, 450, 975, false)]  // its top edge above every monitor
    [InlineData(0, 0, 2000, 975, false)]      // larger than the monitor
    [InlineData(100, 100, 100, 100, false)]   // below the minimum size
    public void A_saved_place_is_used_only_while_it_can_still_be_grabbed(int x, int y, int w, int h, bool used)
    {
        ScreenArea[] areas = [new(0, 0, 1920, 1080)];
        var saved = new WindowState(x, y, w, h, false);
        Assert.Equal(used ? saved : null, WindowPlacement.Usable(saved, areas, DesktopApp.MinWidth, DesktopApp.MinHeight));
    }

    private static (int x, int y, int width, int height) Placement(string dir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "window.json")));
        var r = doc.RootElement;
        return (r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(), r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32());
    }

    [SkippableFact]
    public void A_log_over_its_cap_rotates_at_start()
    {
        AppProcess.RequireTools("xvfb-run");
        var dir = AppProcess.TempDir();
        var log = Path.Combine(dir, "kestrune.log");
        File.WriteAllText(log, new string('x', 5 * 1024 * 1024 + 10) + "\n");

        var run = AppProcess.RunUnderXvfb("--test-scene", "--frames", "5", "--data-dir", dir);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Equal(5 * 1024 * 1024 + 11, new FileInfo(log + ".1").Length);
        var fresh = File.ReadAllLines(log);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO Kestrune \d+\.\d+\.\d+$", fresh[0]);
        Assert.Contains(fresh, l => l.EndsWith("Quitting after 5 ticks", StringComparison.Ordinal));
    }

    [Fact]
    public void Version_prints_the_game_version_and_exits_0()
    {
        var run = AppProcess.Run("dotnet", [AppProcess.DesktopDll, "--version"]);

        Assert.Equal(0, run.exitCode);
        Assert.Matches(@"^Kestrune \d+\.\d+\.\d+\s*$", run.stdout);
    }
}
