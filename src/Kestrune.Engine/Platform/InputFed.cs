using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Everything fed to an <see cref="Input"/> since its last snapshot: held state, the edges and text
/// waiting for the next snapshot, the stick and the pad. A replay records one per tick and loads it
/// back in place of the person, so the snapshot the world takes is exactly the recorded one.
/// </summary>
public sealed class FedInput
{
    public Vector2 pointer;
    public bool hasPointer, held, pressEdge, releaseEdge;
    public readonly bool[] keys = new bool[Input.KeySlots];
    public readonly bool[] keyPress = new bool[Input.KeySlots];
    public readonly bool[] keyRelease = new bool[Input.KeySlots];
    public readonly bool[] keyRepeat = new bool[Input.KeySlots];
    public readonly List<char> chars = new(16);
    public float wheel;
    public Vector2 stick;
    public bool padConnected;
    public Vector2 padStick;
    public readonly bool[] pad = new bool[Input.PadSlots];
    public readonly bool[] padPress = new bool[Input.PadSlots];
    public readonly bool[] padRelease = new bool[Input.PadSlots];

    /// <summary>Copies <paramref name="other"/> into this one.</summary>
    public void CopyFrom(FedInput other)
    {
        ArgumentNullException.ThrowIfNull(other);
        pointer = other.pointer;
        hasPointer = other.hasPointer;
        held = other.held;
        pressEdge = other.pressEdge;
        releaseEdge = other.releaseEdge;
        other.keys.CopyTo(keys, 0);
        other.keyPress.CopyTo(keyPress, 0);
        other.keyRelease.CopyTo(keyRelease, 0);
        other.keyRepeat.CopyTo(keyRepeat, 0);
        chars.Clear();
        chars.AddRange(other.chars);
        wheel = other.wheel;
        stick = other.stick;
        padConnected = other.padConnected;
        padStick = other.padStick;
        other.pad.CopyTo(pad, 0);
        other.padPress.CopyTo(padPress, 0);
        other.padRelease.CopyTo(padRelease, 0);
    }

    /// <summary>Back to nothing fed: no pointer, nothing held.</summary>
    public void Clear() => CopyFrom(Empty);

    private static readonly FedInput Empty = new();
}

public sealed partial class Input
{
    /// <summary>Number of key slots (the highest <see cref="Key"/> plus one).</summary>
    public static int KeySlots => KeyCount;

    /// <summary>Number of pad button slots.</summary>
    public static int PadSlots => PadButtonCount;

    // What has been fed since the last snapshot, in the same shape a replay records.
    private readonly FedInput _raw = new();

    /// <summary>Copies what has been fed since the last snapshot into <paramref name="into"/> (nothing is consumed).</summary>
    public void CopyFed(FedInput into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.CopyFrom(_raw);
    }

    /// <summary>Replaces everything fed since the last snapshot with <paramref name="from"/>, as if it had been fed.</summary>
    public void LoadFed(FedInput from) => _raw.CopyFrom(from);
}
