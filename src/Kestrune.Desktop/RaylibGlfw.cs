using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Kestrune.Engine;

namespace Kestrune.Desktop;

/// <summary>
/// The few GLFW entry points the app needs beyond Raylib's API (a mouse-button callback, the monitors'
/// work areas). Raylib-cs ships GLFW linked inside its native library without exporting it; on Linux
/// the library keeps its symbol table, so the functions are found there. Elsewhere, or in a stripped
/// build, <see cref="available"/> stays false and callers use Raylib's own calls.
/// </summary>
internal static unsafe class RaylibGlfw
{
    private static bool _tried;
    public static delegate* unmanaged[Cdecl]<nint> getCurrentContext;
    public static delegate* unmanaged[Cdecl]<nint, nint, nint> setMouseButtonCallback;
    public static delegate* unmanaged[Cdecl]<int*, nint*> getMonitors;
    public static delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void> getMonitorWorkarea;

    public static bool available { get; private set; }

    /// <summary>Finds the functions once; call after the window is open.</summary>
    public static bool TryLoad()
    {
        if (_tried) return available;
        _tried = true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!FindLibrary(out var path, out var baseAddress)) return false;
            var v = ElfSymbols.Find(File.ReadAllBytes(path), "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwGetMonitors", "glfwGetMonitorWorkarea");
            if (Array.IndexOf(v, 0L) >= 0) return false;
            getCurrentContext = (delegate* unmanaged[Cdecl]<nint>)(baseAddress + (nint)v[0]);
            setMouseButtonCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(baseAddress + (nint)v[1]);
            getMonitors = (delegate* unmanaged[Cdecl]<int*, nint*>)(baseAddress + (nint)v[2]);
            getMonitorWorkarea = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)(baseAddress + (nint)v[3]);
            available = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or OverflowException)
        {
            Log.Debug($"GLFW functions not found in the Raylib library ({e.Message}); using Raylib's calls only");
        }
        return available;
    }

    /// <summary>The work area (the monitor less panels and docks) of monitor <paramref name="index"/>, or false.</summary>
    public static bool TryGetWorkArea(int index, out int x, out int y, out int width, out int height)
    {
        x = y = width = height = 0;
        if (!TryLoad()) return false;
        int count = 0;
        var monitors = getMonitors(&count);
        if (monitors == null || index < 0 || index >= count) return false;
        int mx, my, mw, mh;
        getMonitorWorkarea(monitors[index], &mx, &my, &mw, &mh);
        if (mw <= 0 || mh <= 0) return false;
        (x, y, width, height) = (mx, my, mw, mh);
        return true;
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

/// <summary>
/// Counts left-button presses and releases as the windowing layer delivers them, so a click whose
/// press and release arrive between two frames (a quick tap, a scripted click) is not lost: Raylib
/// itself keeps only the button state at each poll, and both edges of such a click fall inside one.
/// </summary>
/// <remarks>
/// Our callback is put in front of Raylib's (<see cref="RaylibGlfw"/>) and calls it on. Where that
/// is not possible nothing is installed and the app reads Raylib's button state each frame instead.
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
        if (installed || !RaylibGlfw.TryLoad()) return;
        nint window = RaylibGlfw.getCurrentContext();
        if (window == 0) return;
        _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)RaylibGlfw.setMouseButtonCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        installed = true;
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
