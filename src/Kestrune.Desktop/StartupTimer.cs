using System.Diagnostics;

namespace Kestrune.Desktop;

/// <summary>
/// Where the time to the first drawn frame goes: marks taken at the steps of start-up, logged once as
/// one line when the first frame has been drawn ("Start-up: runtime 80 ms, boot 310 ms, ...").
/// The runtime's share is the time from the process start to <see cref="ProcessEntered"/>.
/// </summary>
internal static class StartupTimer
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static readonly List<(string Step, double At)> Marks = [];
    private static double _runtime = double.NaN;
    private static bool _done;

    /// <summary>Called first thing in Main.</summary>
    public static void ProcessEntered()
    {
        Clock.Restart();
        try
        {
            _runtime = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (InvalidOperationException)
        {
            _runtime = double.NaN;
        }
    }

    /// <summary>The step named <paramref name="step"/> has just ended.</summary>
    public static void Mark(string step)
    {
        if (!_done) Marks.Add((step, Clock.Elapsed.TotalMilliseconds));
    }

    /// <summary>The first frame is on screen: logs the line (once).</summary>
    public static void FirstFrame()
    {
        if (_done) return;
        Mark("first frame");
        _done = true;
        var parts = new List<string>();
        if (double.IsFinite(_runtime)) parts.Add($"runtime {_runtime:0} ms");
        var last = 0.0;
        foreach (var (step, at) in Marks)
        {
            parts.Add($"{step} {at - last:0} ms");
            last = at;
        }
        var total = last + (double.IsFinite(_runtime) ? _runtime : 0);
        Engine.Log.Info($"Start-up: {string.Join(", ", parts)}; first frame drawn {total:0} ms after the process started");
    }
}
