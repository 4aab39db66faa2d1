using System.Globalization;
using System.Text.Json;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>A window's place on the desktop: position and size in screen pixels, and full screen.</summary>
public readonly record struct WindowState(int x, int y, int width, int height, bool fullScreen);

/// <summary>A monitor's usable area (its work area when the system reports one) in desktop pixels.</summary>
public readonly record struct ScreenArea(int x, int y, int width, int height)
{
    public bool Contains(int px, int py) => px >= x && py >= y && px < x + width && py < y + height;
}

/// <summary>
/// Where the window opens: where it was last time (<c>window.json</c> in the data folder) when that
/// still lies on a monitor, else at the game's portrait size fitted into the monitor's work area, at
/// most 90 % of its height, and centred there.
/// </summary>
public static class WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>The share of the work area's height a first window may take.</summary>
    public const float MaxHeightShare = 0.9f;

    /// <summary>The first window on <paramref name="area"/>: the default size, shrunk to fit, centred.</summary>
    public static WindowState Fit(ScreenArea area, int defaultWidth, int defaultHeight)
    {
        float aspect = (float)defaultWidth / defaultHeight;
        int height = Math.Min(defaultHeight, (int)(area.height * MaxHeightShare));
        int width = (int)MathF.Round(height * aspect);
        if (width > area.width * MaxHeightShare)
        {
            width = (int)(area.width * MaxHeightShare);
            height = (int)MathF.Round(width / aspect);
        }
        return new WindowState(area.x + (area.width - width) / 2, area.y + (area.height - height) / 2, width, height, false);
    }

    /// <summary>
    /// The saved state when the middle of its top edge is still on one of <paramref name="areas"/> (a
    /// monitor may have gone, so the window could not be grabbed) and it fits that area; otherwise null.
    /// </summary>
    public static WindowState? Usable(WindowState? saved, IReadOnlyList<ScreenArea> areas, int minWidth, int minHeight)
    {
        if (saved is not { } s || s.width < minWidth || s.height < minHeight) return null;
        foreach (var a in areas)
        {
            if (a.Contains(s.x + s.width / 2, s.y + 10) && s.width <= a.width && s.height <= a.height) return s;
        }
        return null;
    }

    public static WindowState? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var r = doc.RootElement;
            return new WindowState(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(),
                r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(),
                r.TryGetProperty("fullScreen", out var f) && f.ValueKind == JsonValueKind.True);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"Window placement '{path}' is unusable ({LogText.Outside(e.Message)}); the window opens at its default place.");
            return null;
        }
    }

    public static void Save(string path, WindowState s)
    {
        try
        {
            var json = string.Create(CultureInfo.InvariantCulture,
                $"{{ \"x\": {s.x}, \"y\": {s.y}, \"width\": {s.width}, \"height\": {s.height}, \"fullScreen\": {(s.fullScreen ? "true" : "false")} }}\n");
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, json);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remember the window placement in '{path}': {e.Message}");
        }
    }

    /// <summary>The usable area of every monitor: its work area where GLFW reports one, else the whole monitor.</summary>
    internal static List<ScreenArea> MonitorAreas()
    {
        var list = new List<ScreenArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            if (RaylibGlfw.TryGetWorkArea(i, out int x, out int y, out int w, out int h)) list.Add(new ScreenArea(x, y, w, h));
            else
            {
                var p = Raylib.GetMonitorPosition(i);
                list.Add(new ScreenArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
        }
        return list;
    }
}
