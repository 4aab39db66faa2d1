using Kestrune.Content.Maps;
using Kestrune.Engine;

namespace Kestrune.Content.Levels;

/// <summary>
/// Wires the shipped maps to the game: every map root gets its <see cref="Map"/> component (its enemies
/// node and boss spawn point), every placed creature its <see cref="Enemy"/> and <see cref="EnemySkin"/>;
/// the boss and opponent templates are registered, and the resources manager learns the map count, the
/// lowest map of the random draw and the boss rotation.
/// </summary>
public static class LevelContent
{
    private static readonly object Gate = new();

    // One prototype for every creature: each animator runs its own clone.
    private static readonly CreatureRig CreatureRigPrototype = new();
    // Per thread, like the map library's catalogue it marks.
    [ThreadStatic] private static KindCatalog? _hookedCatalog;

    /// <summary>
    /// Registers the map, boss and opponent templates with the game's components attached. Safe to call
    /// again (each boot does): hooks are added once per catalogue and the maps are rebuilt from the files.
    /// Returns the number of maps.
    /// </summary>
    public static int Register()
    {
        lock (Gate)
        {
            var catalog = MapLibrary.Catalog;
            if (!ReferenceEquals(_hookedCatalog, catalog))
            {
                catalog.AfterBuild(KindCategory.Enemy, AttachEnemy);
                _hookedCatalog = catalog;
            }
            MapLibrary.RootHook = AttachMap;
            BossTemplates.Register();
            OpponentTemplates.Register();
            return MapLibrary.Register();
        }
    }

    /// <summary>
    /// Sets what the resources manager needs from the content; call before it wakes (its map cache is
    /// sized from <see cref="ResourcesManager.numberMaps"/>).
    /// </summary>
    public static void Configure(ResourcesManager resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var count = Math.Max(1, MapLibrary.Count);
        resources.numberMaps = count;
        resources.ignoreFirstMapRandom = Math.Clamp(MapLibrary.IgnoreFirstMapRandom, 0, count - 1);
        resources.bosses = BossTemplates.LoadAll();
    }

    /// <summary>The duel opponents, for the level flow's list.</summary>
    public static List<SceneObject> Opponents() => OpponentTemplates.LoadAll();

    /// <summary>The map component on a built map root, wired to its enemies node and boss spawn point.</summary>
    public static void AttachMap(SceneObject root, MapData data)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(data);
        var map = root.GetComponent<Map>() ?? root.AddComponent<Map>();
        map.enemiesParent = root.transform.Find(data.enemiesNode);
        map.bossSpawnPoint = root.transform.Find("BossSpawnPoint");
        map.finishLine = root.transform.Find("Finish")?.sceneObject;
        map.enemySpeedFactor = data.enemySpeed;
    }

    /// <summary>The creature's behaviour and costume on a built enemy, with its kind's hit points and speed.</summary>
    public static void AttachEnemy(SceneObject creature, KindContext context)
    {
        ArgumentNullException.ThrowIfNull(creature);
        ArgumentNullException.ThrowIfNull(context);
        var enemy = creature.GetComponent<Enemy>() ?? creature.AddComponent<Enemy>();
        if (DefaultKinds.EnemyStats.TryGetValue(context.kind, out var stats))
        {
            enemy.health = stats.health;
            enemy.aiSpeed = stats.speed;
        }
        enemy.body = creature.transform.Find("Body");
        // Spawned copies that start before anyone activates them draw their own pace; placed ones keep
        // the map's.
        enemy.randomizeSpeed = true;
        enemy.animatorSpeed = 1f;

        var animator = creature.GetComponent<Animator>() ?? creature.AddComponent<Animator>();
        animator.rig ??= CreatureRigPrototype;
        // A horde mostly walks out of view; its waddle raises no events, so nothing is lost by resting it there.
        animator.cullingMode = AnimatorCullingMode.CullWhenOffScreen;

        var skin = creature.GetComponent<EnemySkin>() ?? creature.AddComponent<EnemySkin>();
        skin.aiskin = CostumeSkin(context.costume);
        skin.aiSkinGm = new SceneObject?[Enum.GetValues<AiSkin>().Length];
        var costume = creature.transform.Find("Costume/" + context.costume);
        if (costume != null) skin.aiSkinGm[(int)skin.aiskin] = costume.sceneObject;
    }

    /// <summary>The costume enumeration value a map's costume name stands for (Normal when unknown).</summary>
    public static AiSkin CostumeSkin(string? costume)
    {
        foreach (var (name, value) in DefaultKinds.Costumes)
            if (name == costume) return (AiSkin)value;
        return AiSkin.Normal;
    }
}
