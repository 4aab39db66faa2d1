using System.Numerics;
using System.Text;

namespace Kestrune.Engine;

/// <summary>What a recorded run started from: enough to start the same run again.</summary>
/// <param name="gameVersion">The game version that recorded it; another version refuses the file.</param>
/// <param name="seed">The world's random seed.</param>
/// <param name="width">Window width in pixels at the first tick.</param>
/// <param name="height">Window height in pixels at the first tick.</param>
/// <param name="clock">The pinned calendar start, or null when the calendar followed the machine.</param>
/// <param name="level">The level the run was started at (<c>--level</c>), or null.</param>
/// <param name="language">The language asked for (<c>--lang</c>), or null.</param>
public sealed record ReplayHeader(string gameVersion, int seed, int width, int height, DateTimeOffset? clock, int? level, string? language);

/// <summary>What happened to the window before a tick, besides input.</summary>
public struct ReplayTickEvents
{
    /// <summary>New window size, or 0 × 0 when unchanged.</summary>
    public int width, height;

    /// <summary>1 the application went to the background, 0 it came back, -1 neither.</summary>
    public int paused;

    public static ReplayTickEvents None => new() { paused = -1 };
}

/// <summary>
/// The replay file: a header, then each tick's fed input as a change from the tick before, then a
/// trailer with the tick count, the scene fingerprint at the end and a checksum.
/// </summary>
/// <remarks>
/// <para>Layout, little-endian; "varint" is an unsigned LEB128 integer:</para>
/// <code>
/// header   "KRRP", u16 format (1), string game version, i32 seed, varint width, varint height,
///          i64 pinned clock in Unix milliseconds (i64 minimum: none), i32 level (i32 minimum: none),
///          string language ("" none), u16 ticks per second (60)     [string = varint length + UTF-8]
/// tick     byte flags, then the parts it names, in this order:
///          0x01 pointer position   f32 x, f32 y (window pixels)
///          0x02 pointer bits       byte: has pointer 1, held 2, press 4, release 8
///          0x04 keys               varint n, n × (varint key, byte: held 1, press 2, release 4, repeat 8)
///          0x08 typed text         varint n, n × varint UTF-16 code unit
///          0x10 wheel              f32
///          0x20 stick              f32 x, f32 y
///          0x40 pad                byte connected, f32 stick x, f32 stick y,
///                                  varint n, n × (varint button, byte: held 1, press 2, release 4)
///          0x80 more               byte: 0x01 window size (varint w, varint h), 0x02 pause (byte 0/1),
///                                  0x40 end of ticks
/// trailer  (after a tick byte 0x80 with 0x40) varint tick count, u64 scene fingerprint,
///          u64 FNV-1a checksum of every byte before it
/// </code>
/// Keys and pad buttons list only the slots whose bits differ from the tick before; a part is
/// written only when it differs, so an idle tick is one byte.
/// </remarks>
public static class ReplayFormat
{
    public const ushort Version = 1;
    public const ushort TicksPerSecond = 60;
    internal static ReadOnlySpan<byte> Magic => "KRRP"u8;

    internal const byte PointerPosition = 0x01, PointerBits = 0x02, Keys = 0x04, Text = 0x08, Wheel = 0x10, Stick = 0x20, Pad = 0x40, More = 0x80;
    internal const byte MoreSize = 0x01, MorePause = 0x02, MoreEnd = 0x40;
}

/// <summary>Records a run tick by tick; <see cref="Finish"/> writes the file whole.</summary>
public sealed class ReplayWriter
{
    private readonly MemoryStream _bytes = new();
    private readonly BinaryWriter _w;
    private readonly FedInput _previous = new();
    private int _ticks;
    private bool _finished;

    public ReplayWriter(ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        _w = new BinaryWriter(_bytes, Encoding.UTF8, leaveOpen: true);
        _w.Write(ReplayFormat.Magic);
        _w.Write(ReplayFormat.Version);
        _w.Write(header.gameVersion);
        _w.Write(header.seed);
        _w.Write7BitEncodedInt(Math.Max(0, header.width));
        _w.Write7BitEncodedInt(Math.Max(0, header.height));
        _w.Write(header.clock?.ToUnixTimeMilliseconds() ?? long.MinValue);
        _w.Write(header.level ?? int.MinValue);
        _w.Write(header.language ?? "");
        _w.Write(ReplayFormat.TicksPerSecond);
    }

    /// <summary>Ticks recorded so far.</summary>
    public int ticks => _ticks;

    /// <summary>Bytes recorded so far.</summary>
    public long length => _bytes.Length;

    /// <summary>Records one tick: the input fed for it and what the window did before it.</summary>
    public void WriteTick(FedInput fed, ReplayTickEvents events)
    {
        ArgumentNullException.ThrowIfNull(fed);
        if (_finished) throw new InvalidOperationException("The recording is finished");
        var p = _previous;
        byte flags = 0;
        if (!Same(fed.pointer, p.pointer)) flags |= ReplayFormat.PointerPosition;
        int pointerBits = PointerBitsOf(fed);
        if (pointerBits != PointerBitsOf(p)) flags |= ReplayFormat.PointerBits;
        int changedKeys = 0;
        for (int i = 0; i < fed.keys.Length; i++)
            if (KeyBits(fed, i) != KeyBits(p, i)) changedKeys++;
        if (changedKeys > 0) flags |= ReplayFormat.Keys;
        if (!fed.chars.SequenceEqual(p.chars)) flags |= ReplayFormat.Text;
        if (!Same(fed.wheel, p.wheel)) flags |= ReplayFormat.Wheel;
        if (!Same(fed.stick, p.stick)) flags |= ReplayFormat.Stick;
        int changedPad = 0;
        for (int i = 0; i < fed.pad.Length; i++)
            if (PadBits(fed, i) != PadBits(p, i)) changedPad++;
        if (changedPad > 0 || fed.padConnected != p.padConnected || !Same(fed.padStick, p.padStick)) flags |= ReplayFormat.Pad;
        byte more = 0;
        if (events.width > 0 && events.height > 0) more |= ReplayFormat.MoreSize;
        if (events.paused is 0 or 1) more |= ReplayFormat.MorePause;
        if (more != 0) flags |= ReplayFormat.More;

        _w.Write(flags);
        if ((flags & ReplayFormat.PointerPosition) != 0) Write(fed.pointer);
        if ((flags & ReplayFormat.PointerBits) != 0) _w.Write((byte)pointerBits);
        if ((flags & ReplayFormat.Keys) != 0)
        {
            _w.Write7BitEncodedInt(changedKeys);
            for (int i = 0; i < fed.keys.Length; i++)
            {
                int bits = KeyBits(fed, i);
                if (bits == KeyBits(p, i)) continue;
                _w.Write7BitEncodedInt(i);
                _w.Write((byte)bits);
            }
        }
        if ((flags & ReplayFormat.Text) != 0)
        {
            _w.Write7BitEncodedInt(fed.chars.Count);
            foreach (var c in fed.chars) _w.Write7BitEncodedInt(c);
        }
        if ((flags & ReplayFormat.Wheel) != 0) _w.Write(fed.wheel);
        if ((flags & ReplayFormat.Stick) != 0) Write(fed.stick);
        if ((flags & ReplayFormat.Pad) != 0)
        {
            _w.Write(fed.padConnected ? (byte)1 : (byte)0);
            Write(fed.padStick);
            _w.Write7BitEncodedInt(changedPad);
            for (int i = 0; i < fed.pad.Length; i++)
            {
                int bits = PadBits(fed, i);
                if (bits == PadBits(p, i)) continue;
                _w.Write7BitEncodedInt(i);
                _w.Write((byte)bits);
            }
        }
        if (more != 0)
        {
            _w.Write(more);
            if ((more & ReplayFormat.MoreSize) != 0)
            {
                _w.Write7BitEncodedInt(events.width);
                _w.Write7BitEncodedInt(events.height);
            }
            if ((more & ReplayFormat.MorePause) != 0) _w.Write((byte)events.paused);
        }
        p.CopyFrom(fed);
        _ticks++;
    }

    /// <summary>Ends the ticks and returns the whole file's bytes.</summary>
    public byte[] Finish(ulong sceneFingerprint)
    {
        if (!_finished)
        {
            _finished = true;
            _w.Write(ReplayFormat.More);
            _w.Write(ReplayFormat.MoreEnd);
            _w.Write7BitEncodedInt(_ticks);
            _w.Write(sceneFingerprint);
            _w.Flush();
            _w.Write(Fnv64.Of(_bytes.GetBuffer().AsSpan(0, (int)_bytes.Length)));
            _w.Flush();
        }
        return _bytes.ToArray();
    }

    /// <summary>Finishes and writes the file whole (a temporary file renamed over the target).</summary>
    public void Save(string path, ulong sceneFingerprint)
    {
        var bytes = Finish(sceneFingerprint);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, full, overwrite: true);
    }

    private void Write(Vector2 v)
    {
        _w.Write(v.X);
        _w.Write(v.Y);
    }

    internal static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);
    internal static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    internal static int PointerBitsOf(FedInput f) =>
        (f.hasPointer ? 1 : 0) | (f.held ? 2 : 0) | (f.pressEdge ? 4 : 0) | (f.releaseEdge ? 8 : 0);

    internal static int KeyBits(FedInput f, int i) =>
        (f.keys[i] ? 1 : 0) | (f.keyPress[i] ? 2 : 0) | (f.keyRelease[i] ? 4 : 0) | (f.keyRepeat[i] ? 8 : 0);

    internal static int PadBits(FedInput f, int i) =>
        (f.pad[i] ? 1 : 0) | (f.padPress[i] ? 2 : 0) | (f.padRelease[i] ? 4 : 0);
}

/// <summary>
/// Plays a recording back tick by tick. <see cref="Open(byte[], string, out string?)"/> checks the
/// whole file first (version, every tick, the checksum), so a file that cannot be played is refused
/// before anything starts.
/// </summary>
public sealed class ReplayReader
{
    private readonly byte[] _bytes;
    private readonly int _ticksStart;
    private readonly FedInput _state = new();
    private BinaryReader _r;
    private int _read;

    private ReplayReader(byte[] bytes, ReplayHeader header, int ticksStart, int tickCount, ulong fingerprint)
    {
        _bytes = bytes;
        this.header = header;
        _ticksStart = ticksStart;
        this.tickCount = tickCount;
        sceneFingerprint = fingerprint;
        _r = new BinaryReader(new MemoryStream(bytes, ticksStart, bytes.Length - ticksStart, writable: false));
    }

    public ReplayHeader header { get; }

    /// <summary>Ticks in the recording.</summary>
    public int tickCount { get; }

    /// <summary>The scene fingerprint the recorded run ended with (<see cref="SceneHash"/>).</summary>
    public ulong sceneFingerprint { get; }

    /// <summary>Ticks played so far.</summary>
    public int ticksRead => _read;

    /// <summary>Reads a replay file; null with one sentence saying why when it cannot be played.</summary>
    public static ReplayReader? Open(string path, string gameVersion, out string? error)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Cannot replay '{path}': {e.Message}";
            return null;
        }
        var reader = Open(bytes, gameVersion, out var why);
        error = why == null ? null : $"Cannot replay '{path}': {why}";
        return reader;
    }

    /// <summary>Reads replay bytes; null with the reason when they cannot be played.</summary>
    public static ReplayReader? Open(byte[] bytes, string gameVersion, out string? error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        error = null;
        try
        {
            var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            if (bytes.Length < 6 || !bytes.AsSpan(0, 4).SequenceEqual(ReplayFormat.Magic))
                return Refuse(out error, "it is not a Kestrune replay");
            r.ReadBytes(4);
            var format = r.ReadUInt16();
            if (format != ReplayFormat.Version)
                return Refuse(out error, $"it is in replay format {format}, and this game reads format {ReplayFormat.Version}");
            var version = r.ReadString();
            if (version != gameVersion)
                return Refuse(out error, $"it was recorded by game version {version}, and this is {gameVersion}");
            int seed = r.ReadInt32();
            int width = r.Read7BitEncodedInt();
            int height = r.Read7BitEncodedInt();
            long clockMs = r.ReadInt64();
            int level = r.ReadInt32();
            var language = r.ReadString();
            var tps = r.ReadUInt16();
            if (tps != ReplayFormat.TicksPerSecond)
                return Refuse(out error, $"it was recorded at {tps} ticks a second, and this game runs {ReplayFormat.TicksPerSecond}");
            DateTimeOffset? clock = clockMs == long.MinValue ? null : DateTimeOffset.FromUnixTimeMilliseconds(clockMs);
            var header = new ReplayHeader(version, seed, width, height, clock, level == int.MinValue ? null : level, language.Length == 0 ? null : language);
            int ticksStart = (int)r.BaseStream.Position;

            // Walk every tick once so a damaged file is refused now, not halfway through.
            var scratch = new FedInput();
            int ticks = 0;
            while (true)
            {
                if (!ReadTick(r, scratch, out _, out bool end)) return Refuse(out error, "it is cut short");
                if (end) break;
                ticks++;
            }
            int count = r.Read7BitEncodedInt();
            ulong fingerprint = r.ReadUInt64();
            int summed = (int)r.BaseStream.Position;
            ulong checksum = r.ReadUInt64();
            if (r.BaseStream.Position != bytes.Length || count != ticks || checksum != Fnv64.Of(bytes.AsSpan(0, summed)))
                return Refuse(out error, "it is damaged (its checksum does not match)");
            return new ReplayReader(bytes, header, ticksStart, ticks, fingerprint);
        }
        catch (EndOfStreamException)
        {
            return Refuse(out error, "it is cut short");
        }
        catch (Exception e) when (e is FormatException or IOException or ArgumentException or DecoderFallbackException)
        {
            return Refuse(out error, "it is damaged (its ticks cannot be read)");
        }
    }

    private static ReplayReader? Refuse(out string? error, string why)
    {
        error = why;
        return null;
    }

    /// <summary>The next tick's fed input (the whole state, not a change); false after the last tick.</summary>
    public bool Next(FedInput into, out ReplayTickEvents events)
    {
        ArgumentNullException.ThrowIfNull(into);
        events = ReplayTickEvents.None;
        if (_read >= tickCount) return false;
        ReadTick(_r, _state, out events, out _);
        _read++;
        into.CopyFrom(_state);
        return true;
    }

    /// <summary>Back to the first tick.</summary>
    public void Rewind()
    {
        _r = new BinaryReader(new MemoryStream(_bytes, _ticksStart, _bytes.Length - _ticksStart, writable: false));
        _state.Clear();
        _read = 0;
    }

    // Applies one tick's changes to state; false when the bytes run out, end when it is the trailer's mark.
    private static bool ReadTick(BinaryReader r, FedInput s, out ReplayTickEvents events, out bool end)
    {
        events = ReplayTickEvents.None;
        end = false;
        if (r.BaseStream.Position >= r.BaseStream.Length) return false;
        byte flags = r.ReadByte();
        if ((flags & ReplayFormat.PointerPosition) != 0) s.pointer = ReadVector(r);
        if ((flags & ReplayFormat.PointerBits) != 0)
        {
            int bits = r.ReadByte();
            if (bits > 0xF) throw new FormatException("pointer bits");
            s.hasPointer = (bits & 1) != 0;
            s.held = (bits & 2) != 0;
            s.pressEdge = (bits & 4) != 0;
            s.releaseEdge = (bits & 8) != 0;
        }
        if ((flags & ReplayFormat.Keys) != 0)
        {
            int n = r.Read7BitEncodedInt();
            if ((uint)n > (uint)s.keys.Length) throw new FormatException("key count");
            for (int k = 0; k < n; k++)
            {
                int i = r.Read7BitEncodedInt();
                int bits = r.ReadByte();
                if ((uint)i >= (uint)s.keys.Length || bits > 0xF) throw new FormatException("key");
                s.keys[i] = (bits & 1) != 0;
                s.keyPress[i] = (bits & 2) != 0;
                s.keyRelease[i] = (bits & 4) != 0;
                s.keyRepeat[i] = (bits & 8) != 0;
            }
        }
        if ((flags & ReplayFormat.Text) != 0)
        {
            int n = r.Read7BitEncodedInt();
            if ((uint)n > 4096) throw new FormatException("text length");
            s.chars.Clear();
            for (int k = 0; k < n; k++)
            {
                int c = r.Read7BitEncodedInt();
                if ((uint)c > 0xFFFF) throw new FormatException("character");
                s.chars.Add((char)c);
            }
        }
        if ((flags & ReplayFormat.Wheel) != 0) s.wheel = r.ReadSingle();
        if ((flags & ReplayFormat.Stick) != 0) s.stick = ReadVector(r);
        if ((flags & ReplayFormat.Pad) != 0)
        {
            s.padConnected = r.ReadByte() != 0;
            s.padStick = ReadVector(r);
            int n = r.Read7BitEncodedInt();
            if ((uint)n > (uint)s.pad.Length) throw new FormatException("pad count");
            for (int k = 0; k < n; k++)
            {
                int i = r.Read7BitEncodedInt();
                int bits = r.ReadByte();
                if ((uint)i >= (uint)s.pad.Length || bits > 0x7) throw new FormatException("pad button");
                s.pad[i] = (bits & 1) != 0;
                s.padPress[i] = (bits & 2) != 0;
                s.padRelease[i] = (bits & 4) != 0;
            }
        }
        if ((flags & ReplayFormat.More) != 0)
        {
            byte more = r.ReadByte();
            if ((more & ReplayFormat.MoreEnd) != 0)
            {
                if (flags != ReplayFormat.More || more != ReplayFormat.MoreEnd) throw new FormatException("end mark");
                end = true;
                return true;
            }
            if ((more & ReplayFormat.MoreSize) != 0)
            {
                events.width = r.Read7BitEncodedInt();
                events.height = r.Read7BitEncodedInt();
            }
            if ((more & ReplayFormat.MorePause) != 0)
            {
                int paused = r.ReadByte();
                if (paused > 1) throw new FormatException("pause");
                events.paused = paused;
            }
        }
        return true;
    }

    private static Vector2 ReadVector(BinaryReader r)
    {
        var v = new Vector2(r.ReadSingle(), r.ReadSingle());
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new FormatException("vector");
        return v;
    }
}

/// <summary>64-bit FNV-1a, for fingerprints and checksums that must not change between runs or machines.</summary>
internal static class Fnv64
{
    public const ulong Offset = 14695981039346656037UL;
    public const ulong Prime = 1099511628211UL;

    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        ulong h = Offset;
        foreach (var b in bytes)
        {
            h ^= b;
            h *= Prime;
        }
        return h;
    }

    public static void Mix(ref ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (v >> (8 * i)) & 0xFF;
            h *= Prime;
        }
    }
}
