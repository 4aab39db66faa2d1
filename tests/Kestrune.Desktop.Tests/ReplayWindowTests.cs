/*
 * Launches the desktop app for a fixed number of frames and compares the save file and the last
 * screenshot as raw bytes. Run does one launch and returns both, and the test uses it for a
 * recorded bot run, a second run with the same seed and clock, and a replay of the recording. The
 * recording must be replayed before the test cuts it in half to check the refusal.
 */
namespace Kestrune.Desktop.Tests;

/// <summary>Runs in the window repeat exactly: the same seed and clock, or a recording played back.</summary>
[Collection("Window")]
public sealed class ReplayWindowTests
{
    private static (byte[] save, byte[] png) Run(string name, params string[] args)
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, name + ".png");
        var run = AppProcess.RunUnderXvfb([.. args, "--frames", "600", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(run.exitCode == 0, $"{name}: exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.DoesNotContain(" ERROR ", File.ReadAllText(Path.Combine(dir, "kestrune.log")));
        return (File.ReadAllBytes(Path.Combine(dir, "save.json")), File.ReadAllBytes(shot));
    }

    [SkippableFact]
    public void A_bot_run_repeats_byte_for_byte_with_its_seed_and_when_its_recording_is_replayed()
    {
        AppProcess.RequireTools("xvfb-run");
        var recording = Path.Combine(AppProcess.TempDir(), "bot.krr");

        var recorded = Run("recorded", "--autoplay", "--seed", "7", "--clock", "2026-03-01T09:30:00Z", "--record", recording);
        var again = Run("again", "--autoplay", "--seed", "7", "--clock", "2026-03-01T09:30:00Z");
        // No bot, seed or clock is passed here, so equal bytes show that the recording alone is
        // enough to repeat the run.
        var replayed = Run("replayed", "--replay", recording);

        // Without this, blank pictures would pass the equality checks below.
        Assert.True(PngImage.Decode(recorded.png).DistinctColours() >= 60, "the picture is nearly blank");
        Assert.Equal(recorded.save, again.save);
        Assert.Equal(recorded.png, again.png);
        Assert.Equal(recorded.save, replayed.save);
        Assert.Equal(recorded.png, replayed.png);

        // A damaged recording is refused before a window opens.
        var bytes = File.ReadAllBytes(recording);
        File.WriteAllBytes(recording, bytes[..(bytes.Length / 2)]);
        var refused = AppProcess.Run("dotnet", [AppProcess.DesktopDll, "--replay", recording]);
        Assert.Equal(2, refused.exitCode);
        // The whole trimmed error output is compared, so an extra line on stderr fails the test as
        // well.
        Assert.Equal($"Cannot replay '{recording}': it is cut short", refused.stderr.Trim());
    }
}
