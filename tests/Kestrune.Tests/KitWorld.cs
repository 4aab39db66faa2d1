using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests;

/// <summary>
/// A fresh world for one test: a memory store (or the given one) behind the data layer, fresh
/// recording services and a capture of the log lines on this thread.
/// </summary>
internal sealed class KitWorld : IDisposable
{
    public KitWorld(IKeyValueStore? store = null)
    {
        world = new World();
        this.store = store ?? new MemoryStore();
        ADataManager.store = this.store;
        KitServices.Reset();
        log = Log.Capture();
    }

    public World world { get; }
    public IKeyValueStore store { get; }
    public Log.LogCapture log { get; }

    public RecordingAnalyticsService analytics => (RecordingAnalyticsService)KitServices.analytics;
    public RecordingAttributionService attribution => (RecordingAttributionService)KitServices.attribution;

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) world.Step(dt);
    }

    /// <summary>A kit root like the shipped one, reduced to the managers the counters need.</summary>
    public static SceneObject RootTemplate(KRConfig? config = null)
    {
        var root = SceneObject.CreateTemplate(KRManager.TEMPLATE_NAME);
        root.AddComponent<KRManager>().krConfig = config ?? new KRConfig();
        new SceneObject("KRDataManager", root.transform).AddComponent<KRDataManager>();
        new SceneObject("MmpManager", root.transform).AddComponent<MmpManager>();
        new SceneObject("AnalyticsManager", root.transform).AddComponent<AnalyticsManager>();
        new SceneObject("AdsManager", root.transform).AddComponent<AdsManager>();
        return root;
    }

    /// <summary>Runs the start-up hook on the test root template.</summary>
    public KRManager StartKit()
    {
        return KRBootstrapper.ExecuteKRManager(RootTemplate()) ?? throw new InvalidOperationException("no kit root");
    }

    /// <summary>
    /// The game core on its own: the data and resources managers, a one-map level and four plain
    /// menus, all wired to a <see cref="Game"/>. Nothing has started yet (call <see cref="Step"/>).
    /// </summary>
    public Game BuildGame()
    {
        Resources.Register("Maps/Map0", () =>
        {
            var t = SceneObject.CreateTemplate("Map0");
            t.AddComponent<Map>();
            return t;
        });
        new SceneObject("DataManager").AddComponent<DataManager>();
        new SceneObject("ResourcesManager").AddComponent<ResourcesManager>();
        var o = new SceneObject("Game");
        var flow = new SceneObject("Flow", o.transform).AddComponent<FullGameController>();
        var game = o.AddComponent<Game>();
        game.fullGameController = flow;
        game.menuHome = Menu(o, "MenuHome");
        game.menuGame = Menu(o, "MenuGame");
        game.menuLose = Menu(o, "MenuLose");
        game.menuWin = Menu(o, "MenuWin");
        return game;
    }

    private static PlainMenu Menu(SceneObject parent, string name)
    {
        var m = new SceneObject(name, parent.transform).AddComponent<PlainMenu>();
        m.sceneObject.SetActive(false);
        return m;
    }

    public void Dispose()
    {
        log.Dispose();
        world.Clear();
        World.Current = null;
    }
}

internal sealed class PlainMenu : AMenu
{
}
