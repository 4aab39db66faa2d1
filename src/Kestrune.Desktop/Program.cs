using Kestrune.Engine;

namespace Kestrune.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        // Raylib ends the process when the window cannot be made: find out before trying.
        if (!NativeDisplay.IsAvailable())
        {
            Console.Error.WriteLine(NativeDisplay.Missing);
            return 2;
        }

        string dataDir;
        try
        {
            dataDir = DataPaths.Resolve(options.dataDir);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        var console = new ConsoleLogSink();
        using var file = new FileLogSink(Path.Combine(dataDir, "kestrune.log"));
        Log.AddSink(console);
        Log.AddSink(file);
        try
        {
            Log.Info($"Kestrune starting; data folder {dataDir}");
            var device = new DeviceInfo(dataDir);
            if (options.language != null) device.SetLanguage(options.language);
            DeviceInfo.Current = device;
            using var analyticsLog = Kestrune.Plinth.KitServices.UseDataFolder(dataDir);
            var world = new World();
            if (options.seed is int seed) world.random = new GameRandom(seed);
            using var store = new FileStore(dataDir);
            using var app = new DesktopApp(options, world) { store = store };
            if (options.testScene)
            {
                app.autoPlayer = TestScene.Build(world);
            }
            else
            {
                // Languages whose script has no font here are listed by their English names.
                Kestrune.Plinth.I18nManager.canDraw = Rendering.Fonts.CanDraw;
                Kestrune.Content.GameBoot.Start(world, store);
                if (options.language != null) Kestrune.Content.GameBoot.ChooseLanguage(options.language);
                app.autoPlayer = Kestrune.Content.GameBoot.CreateAutoPlayer();
            }
            return app.Run();
        }
        finally
        {
            Log.RemoveSink(file);
            Log.RemoveSink(console);
        }
    }
}
