using System.Numerics;
using Kestrune.Desktop.Audio;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>
/// The window and its frame loop: read the mouse and keyboard into the world's input, step the world,
/// draw it (3D pass, then canvases), and turn window events into the application's quit and pause.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 975;
    public const string Title = "Kestrune";

    private readonly LaunchOptions _options;
    private readonly World _world;
    private readonly TextureCache _textures;
    private readonly WorldRenderer _worldRenderer;
    private readonly CanvasRenderer _canvasRenderer;
    private readonly RaylibAudioBackend? _audio;
    private IAutoPlayer? _autoPlayer;
    private bool _background;
    private bool _everFocused;
    private long _ticks;
    private readonly FedInput _fed = new();
    private ReplayWriter? _recorder;
    private int _recordedWidth, _recordedHeight;
    private int _pendingPause = -1;
    private readonly string? _windowFile;
    private WindowState _windowed;

    /// <summary>The widest the interface gets (9:16): a wider window shows it as a centred column.</summary>
    public const float ColumnAspect = 9f / 16f;

    public const int MinWidth = 240;
    public const int MinHeight = 400;

    /// <summary>
    /// Opens the window where <paramref name="windowFile"/> says it was last time, else fitted to the
    /// monitor. Check <see cref="NativeDisplay.IsAvailable"/> first: without a display Raylib ends the process.
    /// </summary>
    public DesktopApp(LaunchOptions options, World world, string? windowFile = null)
    {
        _options = options;
        _world = world;
        _windowFile = windowFile;
        _world.canvasMaxAspect = ColumnAspect;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until placed, so it never flashes up at the wrong size; high-DPI so it draws at the
        // screen's own resolution. No MSAA: on the CPU renderer of these machines 4x halves the frame
        // rate of a crowded level (the bench's horde-window measures both).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint
            | ConfigFlags.HiddenWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        MouseLatch.TryInstall();
        PlaceWindow();
        Raylib.SetTargetFPS(60);
        StartupTimer.Mark("window:init");

        _textures = new TextureCache();
        _worldRenderer = new WorldRenderer(_textures);
        StartupTimer.Mark("window:world renderer");
        _canvasRenderer = new CanvasRenderer(_textures);
        StartupTimer.Mark("window:canvas renderer");

        var audio = RaylibAudioBackend.TryCreate();
        _audio = audio as RaylibAudioBackend;
        if (audio != null) AudioBackend.Current = audio;
    }

    public World world => _world;

    /// <summary>The bot used with <c>--autoplay</c>.</summary>
    public IAutoPlayer? autoPlayer
    {
        get => _autoPlayer;
        set => _autoPlayer = value;
    }

    public WorldRenderer worldRenderer => _worldRenderer;

    /// <summary>The persisted store: written when due after each frame and at every save moment.</summary>
    public FileStore? store { get; set; }

    /// <summary>Plays this recording instead of the person and the bot (<c>--replay</c>).</summary>
    public ReplayReader? replay { get; set; }

    /// <summary>Records every tick's input into this file (<c>--record</c>); the header starts it.</summary>
    public (string path, ReplayHeader header)? record { get; set; }

    /// <summary>
    /// Runs until the window closes or the tick budget (<c>--frames</c>) is spent; returns the exit code.
    /// The world advances in fixed ticks (<see cref="TickClock"/>) and is drawn once per displayed frame,
    /// after the ticks that frame ran.
    /// </summary>
    public int Run()
    {
        if (replay != null)
        {
            // The recorded window size, so the picture and the layout match the recorded run.
            Raylib.SetWindowSize(replay.header.width, replay.header.height);
            _world.screenWidth = replay.header.width;
            _world.screenHeight = replay.header.height;
            Log.Info($"Replaying {replay.tickCount} ticks");
        }
        var clock = new TickClock();
        bool last = false;
        while (!last && !Raylib.WindowShouldClose() && !_world.quitRequested)
        {
            if (replay == null)
            {
                DesktopInput.Feed(_world.input);
                if (DesktopInput.fullScreenAsked) ToggleFullScreen();
                else RememberWindowed();
            }
            clock.AddRealTime(Raylib.GetFrameTime());

            bool series = false;
            while (clock.TryTakeTick())
            {
                if (!Tick())
                {
                    last = true;
                    break;
                }
                last = _options.frames is int n && _ticks >= n || replay != null && replay.ticksRead >= replay.tickCount;
                // A series picture shows the world right after its tick: draw before ticking on.
                series = _options.screenshotEvery is int every && every > 0 && _ticks % every == 0;
                if (last || series) break;
            }
            if (_ticks == 1) StartupTimer.Mark("first tick");
            _audio?.Update();
            Draw(last, series);
            StartupTimer.FirstFrame();
        }
        Log.Info($"Quitting after {_ticks} ticks");
        FinishReplay();
        // A replay sizes the window as recorded: the person's own placement stays as it was.
        if (_windowFile != null && replay == null) WindowPlacement.Save(_windowFile, _windowed with { fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) });
        _world.Quit();
        store?.Save();
        return 0;
    }

    /// <summary>
    /// One simulation tick: the window's state and input (from the person and the bot, or from the
    /// recording), then the world step of exactly one tick, then the store's timer. False when a
    /// replay has no tick left.
    /// </summary>
    private bool Tick()
    {
        const float dt = TickClock.TickSeconds;
        if (replay != null)
        {
            if (!replay.Next(_fed, out var events)) return false;
            if (events.width > 0)
            {
                _world.screenWidth = events.width;
                _world.screenHeight = events.height;
                Raylib.SetWindowSize(events.width, events.height);
            }
            if (events.paused >= 0) SetBackground(events.paused == 1);
            _world.input.LoadFed(_fed);
        }
        else
        {
            UpdateBackground();
            _world.screenWidth = Raylib.GetScreenWidth();
            _world.screenHeight = Raylib.GetScreenHeight();
            if (_options.autoplay) _autoPlayer?.Tick(_world, dt);
            if (record is { } r) Record(r.path, r.header);
        }
        _world.Step(dt);
        _ticks++;
        store?.Tick(_world.unscaledDeltaTime);
        return true;
    }

    // What the world is about to take in for this tick, with what the window did since the last one.
    private void Record(string path, ReplayHeader header)
    {
        if (_recorder == null)
        {
            _recorder = new ReplayWriter(header with { width = _world.screenWidth, height = _world.screenHeight });
            _recordedWidth = _world.screenWidth;
            _recordedHeight = _world.screenHeight;
            Log.Info($"Recording to {Path.GetFullPath(path)}");
        }
        var events = ReplayTickEvents.None;
        if (_world.screenWidth != _recordedWidth || _world.screenHeight != _recordedHeight)
        {
            events.width = _recordedWidth = _world.screenWidth;
            events.height = _recordedHeight = _world.screenHeight;
        }
        events.paused = _pendingPause;
        _pendingPause = -1;
        _world.input.CopyFed(_fed);
        _recorder.WriteTick(_fed, events);
    }

    // The recording is written, or the replay is checked against the recorded run's end, before the quit.
    private void FinishReplay()
    {
        ulong scene = SceneHash.Of(_world);
        if (_recorder != null && record is { } r)
        {
            try
            {
                _recorder.Save(r.path, scene);
                Log.Info($"Recorded {_recorder.ticks} ticks to {Path.GetFullPath(r.path)} ({_recorder.length} bytes)");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not write the recording to {r.path}: {e.Message}");
            }
        }
        if (replay == null) return;
        if (replay.ticksRead < replay.tickCount)
            Log.Info($"Replay stopped after {replay.ticksRead} of {replay.tickCount} ticks");
        else if (scene == replay.sceneFingerprint)
            Log.Info($"Replay ended as recorded ({replay.tickCount} ticks)");
        else
            Log.Warning("Replay ended differently from the recorded run (was it started from another save or other maps?)");
    }

    /// <summary>Draws the world as the last tick left it: 3D pass, canvas pass, screenshots.</summary>
    private void Draw(bool last, bool series)
    {
        int width = _world.screenWidth;
        int height = _world.screenHeight;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(WorldRenderer.ClearColor(_world)));
        _worldRenderer.Draw(_world, width, height);
        _canvasRenderer.Draw(_world, width, height, _worldRenderer.lastCamera);
        if (_options.screenshot != null)
        {
            if (last) SaveScreenshot(_options.screenshot);
            else if (series) SaveScreenshot(SeriesName(_options.screenshot, _ticks));
        }
        Raylib.EndDrawing();
    }

    private void PlaceWindow()
    {
        var areas = WindowPlacement.MonitorAreas();
        var saved = _windowFile != null ? WindowPlacement.Load(_windowFile) : null;
        var state = WindowPlacement.Usable(saved, areas, MinWidth, MinHeight);
        if (state == null)
        {
            int monitor = Raylib.GetCurrentMonitor();
            var area = monitor >= 0 && monitor < areas.Count ? areas[monitor] : areas.Count > 0 ? areas[0] : new ScreenArea(0, 0, DefaultWidth, DefaultHeight);
            state = WindowPlacement.Fit(area, DefaultWidth, DefaultHeight);
        }
        var s = state.Value;
        Raylib.SetWindowSize(s.width, s.height);
        Raylib.SetWindowPosition(s.x, s.y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowed = s with { fullScreen = false };
        if (s.fullScreen) Raylib.ToggleBorderlessWindowed();
        Log.Info($"Window {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()} at ({s.x}, {s.y}){(s.fullScreen ? ", full screen" : "")}");
    }

    // F11 and Alt+Enter: full screen as a borderless window over the whole monitor, which keeps the
    // monitor's own resolution and switches back and forth at once.
    private void ToggleFullScreen()
    {
        RememberWindowed();
        Raylib.ToggleBorderlessWindowed();
        Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen" : "Windowed");
    }

    // The windowed place, for the next start (not the full-screen one, nor a minimised window's).
    private void RememberWindowed()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        _windowed = new WindowState((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    // Minimised, or focus lost after having had it, is "going to the background". A window that never
    // had focus (a virtual X server without a window manager) is not treated as backgrounded.
    private void UpdateBackground()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        bool background = Raylib.IsWindowMinimized() || (_everFocused && !focused);
        if (background == _background) return;
        SetBackground(background);
        _pendingPause = background ? 1 : 0;
    }

    private void SetBackground(bool background)
    {
        _background = background;
        if (background) _world.input.ReleaseAll();
        Log.Info(background ? "Application paused" : "Application resumed");
        _world.SetPaused(background);
        if (background) store?.Save();
    }

    // shot.png → shot-000120.png for the frame series of --screenshot-every.
    private static string SeriesName(string path, long frame)
    {
        var ext = Path.GetExtension(path);
        return Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-" + frame.ToString("D6", System.Globalization.CultureInfo.InvariantCulture) + ext);
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved to {full}");
        else Log.Error($"Could not save the screenshot to {full}");
    }

    internal static Raylib_cs.Color ToRaylib(Kestrune.Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        _canvasRenderer.Dispose();
        _worldRenderer.Dispose();
        _textures.Dispose();
        _audio?.Dispose();
        Raylib.CloseWindow();
    }
}
