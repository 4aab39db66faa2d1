namespace Kestrune.Bench;

/// <summary>Whole-frame timing: mean and 99th-percentile frame time and bytes allocated per frame.</summary>
public static class FrameHarness
{
    public static int Run(string[] args)
    {
        Console.WriteLine("frame harness: not built yet " + string.Join(' ', args));
        return 0;
    }
}
