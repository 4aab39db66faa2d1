using System.Runtime.InteropServices;

namespace Kestrune.Desktop;

/// <summary>
/// Asks Xlib whether a display can be opened. Raylib's window creation kills the process without one,
/// so this runs first.
/// </summary>
internal static partial class NativeDisplay
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public const string Missing =
        "No display found. Run the game under a virtual X server:\n" +
        "  xvfb-run -a dotnet run --project src/Kestrune.Desktop";

    public static bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException)
        {
            // No Xlib at all: Wayland-only machines still reach GLFW through XWayland's libX11, so this means no display.
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }
}
