using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Kestrune.Engine;

namespace Kestrune.Desktop;

/// <summary>
/// Counts left-button presses and releases as the windowing layer delivers them, so a click whose
/// press and release arrive between two frames (a quick tap, a scripted click) is not lost: Raylib
/// itself keeps only the button state at each poll, and both edges of such a click fall inside one.
/// </summary>
/// <remarks>
/// Raylib-cs ships GLFW linked inside its native library without exporting it. On Linux the library
/// keeps its symbol table, so the two GLFW entry points needed (the current window, and setting its
/// mouse-button callback) are found there and our callback is put in front of Raylib's, which it
/// then calls. Where that is not possible (another system, a stripped build) nothing is installed
/// and the app reads Raylib's pressed, released and down state each frame instead.
/// </remarks>
internal static unsafe class MouseLatch
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private static int _presses;
    private static int _releases;

    /// <summary>The callback is in place.</summary>
    public static bool installed { get; private set; }

    /// <summary>Installs the callback on the current window; call once, after the window is open.</summary>
    public static void TryInstall()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        try
        {
            if (!FindLibrary(out var path, out var baseAddress)) return;
            var symbols = ElfSymbols.Find(File.ReadAllBytes(path), "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols[0] == 0 || symbols[1] == 0) return;
            var current = (delegate* unmanaged[Cdecl]<nint>)(baseAddress + symbols[0]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(baseAddress + symbols[1]);
            nint window = current();
            if (window == 0) return;
            _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
            installed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Log.Debug($"Mouse clicks are read per frame ({e.Message})");
        }
    }

    /// <summary>Left-button presses and releases since the last call.</summary>
    public static (int presses, int releases) Take()
    {
        var r = (_presses, _releases);
        _presses = _releases = 0;
        return r;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == 0)
        {
            if (action == 1) _presses++;
            else if (action == 0) _releases++;
        }
        if (_previous != null) _previous(window, button, action, mods);
    }

    // The loaded Raylib library's file and load address, from the process's own memory map.
    private static bool FindLibrary(out string path, out nint baseAddress)
    {
        path = "";
        baseAddress = 0;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            if (!line.EndsWith("libraylib.so", StringComparison.Ordinal) && !line.Contains("libraylib.so.", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || parts[2] != "00000000") continue;
            var start = parts[0][..parts[0].IndexOf('-', StringComparison.Ordinal)];
            baseAddress = (nint)long.Parse(start, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            path = parts[5].Trim();
            return File.Exists(path);
        }
        return false;
    }
}

/// <summary>Reads function addresses (relative to the load address) from an ELF64 shared object's symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;
    private const int FuncType = 2;

    /// <summary>The value of each named function symbol, 0 where it is missing.</summary>
    public static long[] Find(byte[] elf, params string[] names)
    {
        var found = new long[names.Length];
        var wanted = names.Select(System.Text.Encoding.ASCII.GetBytes).ToArray();
        var span = elf.AsSpan();
        // "\x7FELF", 64-bit, little-endian.
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new FormatException("not a 64-bit little-endian ELF file");
        long shoff = BinaryPrimitives.ReadInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice(checked((int)(shoff + (long)i * shentsize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            long offset = BinaryPrimitives.ReadInt64LittleEndian(sh[0x18..]);
            long size = BinaryPrimitives.ReadInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = BinaryPrimitives.ReadInt64LittleEndian(sh[0x38..]);
            var strSh = span.Slice(checked((int)(shoff + (long)link * shentsize)), 64);
            long strOffset = BinaryPrimitives.ReadInt64LittleEndian(strSh[0x18..]);
            for (long at = offset; at + entsize <= offset + size; at += entsize)
            {
                var sym = span.Slice(checked((int)at), 24);
                if ((sym[4] & 0xF) != FuncType) continue;
                long value = BinaryPrimitives.ReadInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                var nameStart = span[checked((int)(strOffset + BinaryPrimitives.ReadUInt32LittleEndian(sym)))..];
                var name = nameStart[..nameStart.IndexOf((byte)0)];
                for (int n = 0; n < names.Length; n++)
                {
                    if (found[n] == 0 && name.SequenceEqual(wanted[n])) found[n] = value;
                }
            }
        }
        return found;
    }
}
