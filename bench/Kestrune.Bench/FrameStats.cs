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

    public void Print()
    {
        if (count == 0)
        {
            Console.WriteLine("step time: no frames measured");
            return;
        }
        var times = _times.ToArray();
        var bytes = _bytes.ToArray();
        Array.Sort(times);
        Array.Sort(bytes);
        int p99 = Math.Min((int)(count * 0.99), count - 1);
        Console.WriteLine($"step time: mean {_times.Average():0.000} ms, p99 {times[p99]:0.000} ms, max {times[^1]:0.000} ms");
        Console.WriteLine($"allocated: mean {_bytes.Average():0} B/frame, median {bytes[count / 2]} B, p99 {bytes[p99]} B");
    }
}
