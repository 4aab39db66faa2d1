using System.Globalization;

namespace Kestrune.Engine;

/// <summary>
/// The calendar: the one place the engine, the game and the kit read the date and the time of day
/// (the first-launch stamp, the lucky wheel's day, analytics stamps). Gameplay timing uses the
/// world's tick clock instead. A run can pin the calendar (<c>--clock</c>): it then starts at the
/// pinned instant and moves on with the current world's unscaled tick time, so a repeated run sees
/// the same dates at the same ticks. Tests replace it on their own thread with <see cref="Use"/>.
/// </summary>
/// <remarks>This file and the entropy seed of <see cref="GameRandom"/> are the only readers of the machine's clock and entropy.</remarks>
public static class Clock
{
    [ThreadStatic] private static Func<DateTimeOffset>? _override;
    private static DateTimeOffset? _pinned;

#pragma warning disable RS0030 // the clock service itself reads the machine's clock
    private static DateTimeOffset Machine => DateTimeOffset.UtcNow;
#pragma warning restore RS0030

    /// <summary>The current UTC date and time.</summary>
    public static DateTimeOffset UtcNow
    {
        get
        {
            if (_override != null) return _override();
            if (_pinned is { } start) return start.AddSeconds(World.Current?.unscaledTimeD ?? 0);
            return Machine;
        }
    }

    /// <summary>Whole seconds since 1970-01-01 UTC (milliseconds divided by 1000, truncated).</summary>
    public static long UnixSeconds => UtcNow.ToUnixTimeMilliseconds() / 1000;

    /// <summary>The pinned start of the calendar, or null when it follows the machine.</summary>
    public static DateTimeOffset? pinned => _pinned;

    /// <summary>Pins the calendar for the whole process (null follows the machine again).</summary>
    public static void Pin(DateTimeOffset? start) => _pinned = start?.ToUniversalTime();

    /// <summary>
    /// The machine's time for log-line stamps only, which say when something really happened; never
    /// for anything the game keeps or shows.
    /// </summary>
    public static DateTimeOffset LogStampNow => Machine;

    /// <summary>Replaces the calendar on the calling thread until the handle is disposed.</summary>
    public static IDisposable Use(Func<DateTimeOffset> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        var previous = _override;
        _override = now;
        return new Restore(previous);
    }

    /// <summary>Reads an ISO-8601 instant ("2026-03-01T09:30:00Z"; no offset means UTC).</summary>
    public static bool TryParse(string? text, out DateTimeOffset value) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out value);

    private sealed class Restore(Func<DateTimeOffset>? previous) : IDisposable
    {
        public void Dispose() => _override = previous;
    }
}
