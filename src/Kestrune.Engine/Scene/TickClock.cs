namespace Kestrune.Engine;

/// <summary>
/// Turns real frame time into whole simulation ticks of <see cref="TickSeconds"/>: real time piles up
/// in an accumulator and each drawn frame runs the ticks that are due. A slow frame runs at most
/// <see cref="MaxTicksPerFrame"/> ticks and forgets the rest, so a stall slows the game down for a
/// moment instead of spiralling into ever longer catch-ups.
/// </summary>
/// <remarks>
/// The world is always stepped with exactly <see cref="TickSeconds"/>, so what happens depends on the
/// number of ticks and their input, never on how fast the machine draws.
/// </remarks>
public sealed class TickClock
{
    /// <summary>Length of one simulation tick in seconds.</summary>
    public const float TickSeconds = 1f / 60f;

    /// <summary>Most ticks one drawn frame may run.</summary>
    public const int MaxTicksPerFrame = 4;

    private double _accumulator = TickSeconds;

    /// <summary>Adds a drawn frame's real duration (non-finite or negative counts as none).</summary>
    public void AddRealTime(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return;
        _accumulator += seconds;
        double cap = MaxTicksPerFrame * (double)TickSeconds;
        if (_accumulator > cap) _accumulator = cap;
    }

    /// <summary>True when a tick is due; takes it from the accumulator.</summary>
    public bool TryTakeTick()
    {
        // A frame of exactly one tick's length must run one tick despite rounding.
        if (_accumulator + 1e-9 < TickSeconds) return false;
        _accumulator -= TickSeconds;
        if (_accumulator < 0) _accumulator = 0;
        return true;
    }

    /// <summary>Real time waiting for the next tick, in seconds.</summary>
    public double pending => _accumulator;
}
