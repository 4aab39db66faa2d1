namespace Kestrune.Plinth;

/// <summary>
/// The calendar clock, for the few things that need real dates (the first-start time stamp, daily
/// rewards). Gameplay timing uses the world's time instead. Tests replace the clock on their thread.
/// </summary>
public static class KRClock
{
    [ThreadStatic] private static Func<DateTimeOffset>? _override;

    /// <summary>The current UTC date and time.</summary>
    public static DateTimeOffset UtcNow => _override?.Invoke() ?? DateTimeOffset.UtcNow;

    /// <summary>Whole seconds since 1970-01-01 UTC (milliseconds divided by 1000, truncated).</summary>
    public static long UnixSeconds => UtcNow.ToUnixTimeMilliseconds() / 1000;

    /// <summary>Replaces the clock on the calling thread until the handle is disposed.</summary>
    public static IDisposable Use(Func<DateTimeOffset> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        var previous = _override;
        _override = now;
        return new Restore(previous);
    }

    private sealed class Restore(Func<DateTimeOffset>? previous) : IDisposable
    {
        public void Dispose() => _override = previous;
    }
}
