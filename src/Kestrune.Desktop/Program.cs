/*
 * Starts the desktop game: it settles the options, prepares the services a run depends on, and
 * hands over to the app's loop, whose result becomes the exit code. Order matters throughout: a
 * replay overwrites options before anything reads them, the display is checked before the window
 * is made, and the log sinks are in place before the first message. Whether the data folder can be
 * written is decided once, and the device settings, analytics, store and window placement then
 * follow that decision. The world is filled by a test scene, a showcase or the real game, and only
 * the last uses the map folders, level and play report.
 */
using Kestrune.Engine;

namespace Kestrune.Desktop;

public static class Program
{
    /// <summary>
    /// Returns 0 after help or version, 2 when the run is refused (bad arguments, unplayable
    /// recording, no display, unwritable report), and otherwise what the app's Run returns.
    /// </summary>
    public static int Main(string[] args)
    {
        StartupTimer.ProcessEntered();
        var options = CommandLine.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine($"{DesktopApp.Title} {GameVersion}");
            return 0;
        }
        // A recording that cannot be played is refused before anything starts.
        ReplayReader? replay = null;
        if (options.replay != null)
        {
            replay = ReplayReader.Open(options.replay, GameVersion, out var why);
            if (replay == null)
            {
                Console.Error.WriteLine(why);
                return 2;
            }
            // The run starts as the recorded one did.
            options.seed = replay.header.seed;
            // The header replaces whatever seed, clock, level and language the command line gave,
            // since a replay with other starting values would drift from its recording.
            options.clock = replay.header.clock;
            options.level = replay.header.level;
            options.language = replay.header.language;
        }
        else if (options.record != null && options.clock == null)
        {
            // A recording keeps its calendar, so the replay sees the same dates.
            var now = Clock.UtcNow;
            // Drops the fraction of a second by subtracting the ticks past the last whole one:
            // 12:34:56.789 becomes 12:34:56.
            options.clock = now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
        }
        // Raylib ends the process when the window cannot be made: find out before trying.
        if (!NativeDisplay.IsAvailable())
        {
            Console.Error.WriteLine(NativeDisplay.Missing);
            return 2;
        }

        // A data folder that cannot be made or written (read-only media, a locked-down account) must not
        // stop the game: the log goes to standard error and progress lasts for this run, said once.
        string dataDir;
        // Null means the folder is writable; otherwise it holds the cause, which the warning below
        // quotes.
        string? readOnlyReason = null;
        try
        {
            dataDir = DataPaths.Resolve(options.dataDir);
            DataPaths.IsWritable(dataDir, out readOnlyReason);
        }
        catch (IOException e)
        {
            // A path is still needed after the failure: the warning names it, and the store and
            // map folders are given it.
            dataDir = DataPaths.Choose(options.dataDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));
            readOnlyReason = e.Message;
        }
        bool writable = readOnlyReason == null;

        FileLogSink? file = null;
        if (writable)
        {
            file = new FileLogSink(Path.Combine(dataDir, "kestrune.log"));
            if (!file.Open($"{DesktopApp.Title} {GameVersion}"))
            {
                // A log file that will not open counts as an unwritable folder, so from here the
                // whole run is memory-only.
                readOnlyReason = file.failure;
                file.Dispose();
                file = null;
            }
        }
        // Created after the attempt to open the file because its routing depends on the outcome:
        // without a file, all messages go to standard error.
        var console = new ConsoleLogSink(allToStandardError: file == null);
        Log.AddSink(console);
        if (file != null) Log.AddSink(file);
        writable = file != null;
        try
        {
            if (file == null)
                Log.Warning($"The data folder '{dataDir}' cannot be written ({LogText.Outside(readOnlyReason)}): logging to standard error only, and progress is kept for this run only.");
            else Log.Info($"Kestrune starting; data folder {dataDir}");
            var device = new DeviceInfo(writable ? dataDir : null);
            if (options.language != null) device.SetLanguage(options.language);
            DeviceInfo.Current = device;
            // Being declared inside the try, this, the store and the app are disposed in reverse
            // order before the finally block removes the sinks, so their shutdown can still be
            // logged.
            using var analyticsLog = writable ? Kestrune.Plinth.KitServices.UseDataFolder(dataDir) : null;
            var world = new World();
            if (options.clock is { } at)
            {
                Clock.Pin(at);
                Log.Info($"clock pinned at {at.UtcDateTime:yyyy-MM-dd'T'HH:mm:ss'Z'}");
            }
            // Every run has a seed, logged, so any run can be repeated with --seed.
            int seed = options.seed ?? GameRandom.EntropySeed();
            Log.Info($"seed {seed}");
            world.random = new GameRandom(seed);
            using var store = new FileStore(dataDir, memoryOnly: !writable);
            StartupTimer.Mark("set-up");
            using var app = new DesktopApp(options, world, writable ? Path.Combine(dataDir, WindowPlacement.FileName) : null) { store = store, replay = replay };
            StartupTimer.Mark("window");
            // Stores the resolved seed, not the option, so a run that drew its own seed can be
            // replayed too.
            if (options.record != null)
                app.record = (options.record, new ReplayHeader(GameVersion, seed, DesktopApp.DefaultWidth, DesktopApp.DefaultHeight, options.clock, options.level, options.language));
            if (options.testScene)
            {
                app.autoPlayer = TestScene.Build(world);
            }
            else if (options.showcase)
            {
                Kestrune.Content.Scenes.ShowcaseScene.Build(world);
            }
            else
            {
                // Languages whose script has no font here are listed by their English names.
                Kestrune.Plinth.I18nManager.canDraw = Rendering.Fonts.CanDraw;
                // Set before the game boots, so that the folders are known to anything the boot
                // loads.
                Kestrune.Content.Maps.MapLibrary.Folders = MapFolders(options.maps, dataDir);
                var game = Kestrune.Content.GameBoot.Start(world, store);
                if (options.level is int level) Kestrune.Content.GameBoot.SetLevel(level);
                if (options.language != null) Kestrune.Content.GameBoot.ChooseLanguage(options.language);
                app.autoPlayer = Kestrune.Content.GameBoot.CreateAutoPlayer();
                StartupTimer.Mark("boot");
                if (options.report != null)
                {
                    using var reportFile = OpenReport(options.report);
                    // Returning here still disposes the app and store and closes the log.
                    if (reportFile == null) return 2;
                    var report = new PlayReport(game, reportFile);
                    try
                    {
                        return app.Run();
                    }
                    finally
                    {
                        // Detached while the writer is still open; reportFile is disposed only
                        // when this block is left.
                        report.Detach();
                        Log.Info($"Play report: {report.levelsWritten} levels written to {Path.GetFullPath(options.report)}");
                    }
                }
            }
            return app.Run();
        }
        finally
        {
            if (file != null)
            {
                // Taken out of the log before it is disposed, so no later message reaches a closed
                // file.
                Log.RemoveSink(file);
                file.Dispose();
            }
            Log.RemoveSink(console);
        }
    }

    // --maps wins over the data folder's "maps", which wins over the shipped maps.
    internal static string[] MapFolders(string? maps, string dataDir) =>
        maps != null ? [Path.GetFullPath(maps), Path.Combine(dataDir, "maps")] : [Path.Combine(dataDir, "maps")];

    /// <summary>The game's version (major.minor.patch), set once in Directory.Build.props.</summary>
    public static string GameVersion =>
        typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>
    /// Creates missing parent folders and replaces an existing report. On an I/O or access error it
    /// prints the cause and returns null, which Main turns into exit code 2; other exceptions pass
    /// through.
    /// </summary>
    private static StreamWriter? OpenReport(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return new StreamWriter(full, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the play report to {path}: {e.Message}");
            return null;
        }
    }
}
