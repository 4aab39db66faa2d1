namespace Kestrune.Desktop.Tests;

/// <summary>The real game in the window, played by the built-in bot.</summary>
[Collection("Window")]
public sealed class GameWindowTests
{
    [SkippableFact]
    public void Autoplay_builds_the_tank_drives_out_and_saves_progress_twice_over()
    {
        AppProcess.RequireTools("xvfb-run");
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "game.png");

        // Long enough for the bot to build the tank, board and drive into level 1's map.
        var report = Path.Combine(dir, "report.jsonl");
        var run = AppProcess.RunUnderXvfb("--autoplay", "--seed", "3", "--frames", "720", "--screenshot", shot, "--data-dir", dir, "--report", report);
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        var png = PngImage.Load(shot);
        Assert.True(png.DistinctColours() >= 60, $"only {png.DistinctColours()} colours: the picture is nearly blank");

        var log = File.ReadAllText(Path.Combine(dir, "kestrune.log"));
        Assert.Contains("[Plinth] KRManager : Initialize !", log);
        Assert.DoesNotContain(" ERROR ", log);
        // The renderer names any text that runs out of its box or off its button: none on the way.
        Assert.DoesNotContain("does not fit", log);
        // The report exists from the start; each line it holds is one JSON object.
        foreach (var line in File.ReadAllLines(report)) System.Text.Json.JsonDocument.Parse(line).Dispose();

        // A second launch on the same data folder counts it: the store survived the first run. It starts at
        // level 5, whose map the data folder's "maps" folder replaces with a broken one: named in the log.
        Directory.CreateDirectory(Path.Combine(dir, "maps"));
        File.WriteAllText(Path.Combine(dir, "maps", "Map4.json"), "{ \"name\": \"Map4\", ");
        var again = AppProcess.RunUnderXvfb("--frames", "30", "--data-dir", dir, "--level", "5");
        Assert.True(again.exitCode == 0, $"exit {again.exitCode}\n{again.stderr}");
        var save = File.ReadAllText(Path.Combine(dir, "save.json"));
        Assert.Matches("\"KR_PLAYER_LAUNCH_COUNT1\":\\s*\\{\\s*\"int\":\\s*2", save);
        Assert.Matches("\"LEVEL1\":\\s*\\{\\s*\"int\":\\s*5", save);
        Assert.Contains(Path.Combine(dir, "maps", "Map4.json") + ": $", File.ReadAllText(Path.Combine(dir, "kestrune.log")));
    }
}
