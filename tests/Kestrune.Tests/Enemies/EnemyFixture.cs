using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Enemies;

/// <summary>
/// A level in play, built by hand: a game (not started, so it builds no map of its own) in the Playing
/// state with its trash, an effects catalogue, the level flow with a HUD progress bar, the player at the
/// origin with its "Player" volume and a tank on its dock, and a map whose enemies node holds the creatures
/// asked for. Volumes of the tank ("Armor", "Flame") and water are placed by the tests.
/// </summary>
internal sealed class EnemyFixture : IDisposable
{
    public const float Step = 0.02f;
    public static readonly Color Red = new(0.9f, 0.2f, 0.3f, 1f);

    public EnemyFixture(int listed = 0, int seed = 7)
    {
        world = new World { random = new GameRandom(seed) };
        ADataManager.store = new MemoryStore();
        log = Log.Capture();
        data = new SceneObject("DataManager").AddComponent<DataManager>();

        var go = new SceneObject("Game");
        game = go.AddComponent<Game>();
        game.enabled = false;
        game.ClearTrash();
        vfx = new SceneObject("VfxManager", go.transform).AddComponent<VfxManager>();
        vfx.templates = [Entry("Splash"), Entry("Puddle"), Entry("Explosion"), Entry(VfxManager.FLOATING_GUI, FloatingNumber())];
        game.vfxManager = vfx;

        var flow = new SceneObject("Flow", go.transform).AddComponent<FullGameController>();
        // Gifts are off unless a test owns one: the first gift levels come later.
        flow.lvlToStartGift = 100;
        hud = new SceneObject("MenuGame", go.transform).AddComponent<MenuGame>();
        game.menuGame = hud;
        var barObject = new SceneObject("ProgressBar", flow.transform);
        hud.progressBar = barObject;
        hud.progressFill = new SceneObject("Fill", barObject.transform).AddComponent<Image>();
        hud.tProgress = new SceneObject("Percent", barObject.transform).AddComponent<Text>();
        var bar = barObject.AddComponent<ProgressBar>();
        bar.fill = hud.progressFill;
        bar.tPourcentage = hud.tProgress;
        bar.ResetBar();
        game.fullGameController = flow;

        var playerObject = new SceneObject("Player") { tag = "Player" };
        playerObject.AddComponent<Rigidbody>().isKinematic = true;
        var volume = playerObject.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 0.5f;
        var dock = new SceneObject("Dock").AddComponent<DockManager2>();
        tank = new SceneObject("Tank", dock.transform).AddComponent<Tank>();
        dock.theTank = tank;
        player = playerObject.AddComponent<Player>();
        player.dockManager = dock;
        coins = new SceneObject("Coins").AddComponent<CoinManager>();
        player.coinManager = coins;

        var mapObject = new SceneObject("Map");
        enemies = new SceneObject("Enemies", mapObject.transform).transform;
        for (var i = 0; i < listed; i++) Creature("Listed" + i, new Vector3(i * 3f - 3f, 0f, 30f), enemies);
        map = mapObject.AddComponent<Map>();
        map.enemiesParent = enemies;
        world.Step(Step);
        game.map = map;
        game.state = Game.States.Playing;
        // Running, but standing still: the tests place the player themselves.
        tank.canMove = true;
        tank.speed = 0f;
    }

    public World world { get; }
    public Log.LogCapture log { get; }
    public DataManager data { get; }
    public Game game { get; }
    public VfxManager vfx { get; }
    public MenuGame hud { get; }
    public Player player { get; }
    public CoinManager coins { get; }
    public Tank tank { get; }
    public Map map { get; }
    public Transform enemies { get; }
    public Transform trash => game.trash!;

    /// <summary>A creature like the shipped ones: tagged "Enemy", a trigger ball on a kinematic body, a red body.</summary>
    public static Enemy Creature(string name, Vector3 at, Transform? parent = null, float health = 1f)
    {
        var o = new SceneObject(name, parent) { tag = "Enemy" };
        o.transform.position = at;
        var ball = o.AddComponent<SphereCollider>();
        ball.isTrigger = true;
        ball.center = new Vector3(0f, 0.5f, 0f);
        ball.radius = 0.45f;
        o.AddComponent<Rigidbody>().isKinematic = true;
        o.AddComponent<Animator>();
        var body = new SceneObject("Body", o.transform);
        body.AddComponent<SkinnedMeshRenderer>().sharedMaterial = new Material(Red);
        var enemy = o.AddComponent<Enemy>();
        enemy.health = health;
        enemy.body = body.transform;
        return enemy;
    }

    /// <summary>A trigger box with <paramref name="tag"/>, centred at <paramref name="at"/>.</summary>
    public static SceneObject Volume(string tag, Vector3 at, Vector3 size, Transform? parent = null)
    {
        var o = new SceneObject(tag, parent) { tag = tag };
        o.transform.position = at;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return o;
    }

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public void Steps(int steps)
    {
        for (var i = 0; i < steps; i++) world.Step(Step);
    }

    /// <summary>The trash children that are copies of the named effect.</summary>
    public List<Transform> Spawned(string name) =>
        trash.children.Where(t => t.name.StartsWith(name, StringComparison.Ordinal)).ToList();

    public static Color StartColor(Transform effect) => effect.sceneObject.GetComponent<ParticleSystem>()!.startColor.color;

    private static Dictionary Entry(string name, SceneObject? template = null) =>
        TestVfx.Entry(name, template, new Color(1f, 1f, 1f, 0.6f));

    private static SceneObject FloatingNumber() => TestVfx.FloatingNumber();

    public void Dispose()
    {
        log.Dispose();
        world.Clear();
        World.Current = null;
    }
}
