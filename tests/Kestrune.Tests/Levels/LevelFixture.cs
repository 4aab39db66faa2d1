/*
 * Builds a small playable level for tests, without artwork, and tears it down again. The
 * constructor first seeds the world and the memory store, then wires managers, player and game by
 * hand. Nothing is played until frames are stepped: `Home` runs two, after which `map` returns the
 * built instance, and tests may still change `resources` before that. The static builders supply
 * maps, creatures, bosses and opponents to tests. `ADataManager.store` and `World.Current` are
 * static, so a second live fixture would take over the first one's store.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Levels;

/// <summary>
/// A level's worth of game: a memory store, the data and resources managers, a game with plain menus,
/// and small map templates (an enemies node with creatures, a barrel, a coin box, a boss spawn point).
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// Map0 to Map29 are registered whatever the constructor's `maps` argument is; that argument
    /// only changes the number told to the resources manager.
    /// </summary>
    public const int MapCount = 30;
    public const int IgnoreFirst = 5;

    /// <summary>
    /// The order matters: the world comes before any scene object, and the level and boss index are
    /// in the store before `DataManager` is added, so it can't start on an empty store. `bossIndex`
    /// refers to the three bosses below, so 0 to 2 name an entry.
    /// </summary>
    public LevelFixture(int level = 1, int seed = 1, int bossIndex = 0, int maps = MapCount)
    {
        world = new World { random = new GameRandom(seed) };
        RegisterMaps();
        store = new MemoryStore();
        ADataManager.store = store;
        log = Log.Capture();
        store.SetInt("LEVEL1", level);
        store.SetInt("BOSSINDEX1", bossIndex);

        data = new SceneObject("DataManager").AddComponent<DataManager>();
        var ro = new SceneObject("ResourcesManager");
        // The object is off while the component is added and filled in, so it becomes active only
        // with its map count and boss list in place. The game object below is built the same way.
        ro.SetActive(false);
        resources = ro.AddComponent<ResourcesManager>();
        resources.numberMaps = maps;
        resources.ignoreFirstMapRandom = IgnoreFirst;
        resources.bosses = [Boss("BossA"), Boss("BossB"), Boss("BossC")];
        ro.SetActive(true);

        // Player, dock, tank and target manager are linked by hand; the range that tests read
        // through `targeting` belongs to the target manager at the end of this chain.
        var playerObject = new SceneObject("Player");
        var dock = new SceneObject("Dock").AddComponent<DockManager2>();
        var tankObject = new SceneObject("Tank", dock.transform);
        dock.theTank = tankObject.AddComponent<Tank>();
        targeting = tankObject.AddComponent<TargetManager>();
        dock.theTank.targetManager = targeting;
        playerObject.AddComponent<Player>().dockManager = dock;

        var go = new SceneObject("Game");
        go.SetActive(false);
        game = go.AddComponent<Game>();
        var flow = new SceneObject("Flow", go.transform).AddComponent<FullGameController>();
        game.fullGameController = flow;
        game.menuHome = Menu(go, "MenuHome");
        var inGame = new SceneObject("MenuGame", go.transform);
        inGame.SetActive(false);
        var menuGame = inGame.AddComponent<MenuGame>();
        // The indicator sits under the in-game menu, which starts switched off. Tests therefore
        // read its `activeSelf`; `activeInHierarchy` would also depend on the menu being shown.
        bossIndicator = new SceneObject("BossIndicator", inGame.transform);
        menuGame.bossindicator = bossIndicator;
        game.menuGame = menuGame;
        game.menuLose = Menu(go, "MenuLose");
        game.menuWin = Menu(go, "MenuWin");
        go.SetActive(true);
    }

    public World world { get; }
    public MemoryStore store { get; }
    public Log.LogCapture log { get; }
    public DataManager data { get; }
    public ResourcesManager resources { get; }
    public Game game { get; }
    public TargetManager targeting { get; }
    public SceneObject bossIndicator { get; }

    /// <summary>
    /// Throws while the game has no map, so a test that forgets to step fails here with a clear
    /// message and not later on a null.
    /// </summary>
    public Map map => game.map ?? throw new InvalidOperationException("no map instance");

    public void Step(int frames = 1)
    {
        // Each frame is a fixed sixtieth of a second, so `Step(30)` is half a second of game time
        // and doesn't depend on the machine's speed.
        for (var i = 0; i < frames; i++) world.Step(1f / 60f);
    }

    /// <summary>Steps until Home has built the level and the map has started.</summary>
    public Map Home()
    {
        Step(2);
        return map;
    }

    /// <summary>
    /// Drops the suffix that marks an instance, so "Map7(Clone)" compares equal to the registered
    /// name "Map7".
    /// </summary>
    public string MapName() => map.name.Replace("(Clone)", "", StringComparison.Ordinal);

    /// <summary>
    /// The fallback of -1 tells a missing key apart from index 0, which the constructor stores by
    /// default.
    /// </summary>
    public int StoredBossIndex => store.GetInt("BOSSINDEX1", -1);

    /// <summary>A map template: three creatures under "Enemies", a barrel and a coin box, the boss spawn at z 50.</summary>
    public static SceneObject MapTemplate(string name, int enemies = 3)
    {
        var t = SceneObject.CreateTemplate(name);
        var enemiesNode = new SceneObject("Enemies", t.transform);
        for (var i = 0; i < enemies; i++)
        {
            var e = Creature("Bubble" + i.ToString(CultureInfo.InvariantCulture));
            e.transform.SetParent(enemiesNode.transform, false);
            // Creatures stand in a row at z 20, two units apart: three of them get x 0, 2 and 4.
            // The index in the name lets tests check the collected order.
            e.transform.localPosition = new Vector3(i * 2f, 0f, 20f);
        }
        var barrels = new SceneObject("Barrels", t.transform);
        new SceneObject("Barrel", barrels.transform) { tag = "TNT" }.AddComponent<BoxCollider>().isTrigger = true;
        var boxes = new SceneObject("CoinBoxes", t.transform);
        var box = new SceneObject("CoinBox", boxes.transform) { tag = "CoinBox" };
        new SceneObject("HpBarAnchor", box.transform);
        var spawn = new SceneObject("BossSpawnPoint", t.transform);
        spawn.transform.localPosition = new Vector3(0f, 0f, 50f);
        var map = t.AddComponent<Map>();
        map.enemiesParent = enemiesNode.transform;
        map.bossSpawnPoint = spawn.transform;
        return t;
    }

    /// <summary>A creature like the shipped ones: tagged "Enemy", a trigger volume, an animation controller.</summary>
    public static SceneObject Creature(string name)
    {
        var e = SceneObject.CreateDetached(name);
        e.tag = "Enemy";
        e.AddComponent<SphereCollider>().isTrigger = true;
        e.AddComponent<Rigidbody>().isKinematic = true;
        e.AddComponent<Animator>();
        var enemy = e.AddComponent<Enemy>();
        // With this speed and a map factor of 1.5, a creature is expected to run at 5.25, even
        // though `randomizeSpeed` is on.
        enemy.aiSpeed = 3.5f;
        enemy.randomizeSpeed = true;
        return e;
    }

    public static SceneObject Boss(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.tag = "Enemy";
        t.AddComponent<SphereCollider>().isTrigger = true;
        var boss = t.AddComponent<Boss2>();
        boss.isBoss = true;
        // A round number that tests can match exactly: on level 4 a single hit of 10 kills this
        // boss.
        boss.health = 10f;
        return t;
    }

    /// <summary>
    /// The name label and flag image are empty children here; `SpawnOpponent` fills them in on the
    /// instance it makes.
    /// </summary>
    public static SceneObject Opponent(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.tag = "AiTank";
        t.AddComponent<BoxCollider>().isTrigger = true;
        var tank = t.AddComponent<AiTank>();
        tank.tOpponentPseudo = new SceneObject("Pseudo", t.transform).AddComponent<StyledText>();
        tank.iOpponentFlag = new SceneObject("Flag", t.transform).AddComponent<Image>();
        return t;
    }

    // Paths are shared by the whole test run; Map0 here is the same plain map root as the core tests'
    // one, so either registration serves both.
    private static void RegisterMaps()
    {
        for (var i = 0; i < MapCount; i++)
        {
            // Declared inside the loop so that each factory below captures its own name; a
            // variable shared by all passes would give every map the last one.
            var name = "Map" + i.ToString(CultureInfo.InvariantCulture);
            Resources.Register(ResourcesManager.PATH_MAP + name, () =>
            {
                var t = SceneObject.CreateTemplate(name);
                t.AddComponent<Map>();
                return t;
            });
        }
    }

    private static AMenu Menu(SceneObject parent, string name)
    {
        var m = new SceneObject(name, parent.transform).AddComponent<LevelMenu>();
        // The parent game object is still off at this point. Clearing the menu's own flag keeps it
        // hidden when the parent is switched on.
        m.sceneObject.SetActive(false);
        return m;
    }

    /// <summary>
    /// Clears the objects before dropping the static reference to the world, so the next test
    /// doesn't find this one as current.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        world.Clear();
        World.Current = null;
    }
}

/// <summary>
/// Adds nothing to `AMenu`; it only gives the fixture a concrete type to attach where a plain menu
/// is enough.
/// </summary>
internal sealed class LevelMenu : AMenu
{
}
