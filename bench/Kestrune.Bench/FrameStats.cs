namespace Kestrune.Bench;

/// <summary>Per-frame step times and allocations, printed as the two summary lines the frame modes share.</summary>
internal sealed class FrameStats(int capacity)
{
    private readonly List<double> _times = new(capacity);
    private readonly List<long> _bytes = new(capacity);

    public void Add(double milliseconds, long bytes)
    {
        _times.Add(milliseconds);
        _bytes.Add(bytes);
    }

    public int count => _times.Count;

    public IReadOnlyList<double> times => _times;

    /// <summary>Mean, 99th percentile and maximum of a series of step times, as <see cref="Print"/> takes them.</summary>
    public static (double Mean, double P99, double Max) Summary(IReadOnlyList<double> times)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        int p99 = Math.Min((int)(sorted.Length * 0.99), sorted.Length - 1);
        return (sorted.Average(), sorted[p99], sorted[^1]);
    }

    public void Print()
    {
        if (count == 0)
        {
            Console.WriteLine("step time: no frames measured");
            return;
        }
        var bytes = _bytes.ToArray();
        Array.Sort(bytes);
        int p99 = Math.Min((int)(count * 0.99), count - 1);
        var t = Summary(_times);
        Console.WriteLine($"step time: mean {t.Mean:0.000} ms, p99 {t.P99:0.000} ms, max {t.Max:0.000} ms");
        Console.WriteLine($"allocated: mean {_bytes.Average():0} B/frame, median {bytes[count / 2]} B, p99 {bytes[p99]} B");
    }
}
