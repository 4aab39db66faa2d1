using BenchmarkDotNet.Running;

namespace Kestrune.Bench;

public static class Program
{
    // `frames ...` runs the renderer harness, `game ...` whole headless game frames, `horde ...` a heavy level (`horde-window` drawn); anything else goes to BenchmarkDotNet.
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "game") return GameFrames.Run(args[1..]);
        if (args.Length > 0 && args[0] == "horde") return HordeFrames.Run(args[1..]);
        if (args.Length > 0 && args[0] == "horde-window") return HordeWindow.Run(args[1..]);
        // Benchmarks run in this process, on the code and runtime settings this build ships with; a
        // generated project would be restored without the Release build's runtime identifier and fail.
        if (!args.Contains("--inProcess") && !args.Contains("-i")) args = [.. args, "--inProcess"];
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
