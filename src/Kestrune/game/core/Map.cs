using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The component at the root of every map template. When its instance starts it collects and hides the
/// placed enemies (they wait for the tank), and on every fourth level swaps them and the boxes for a boss.
/// For a duel it clears the map and spawns the computer opponent.
/// </summary>
public class Map : KRBehaviour
{
    /// <summary>Targeting range of the player's tank on ordinary, boss and duel levels.</summary>
    public const float RANGE_NORMAL = 12.5f, RANGE_BOSS = 25f, RANGE_DUEL = 50f;

    /// <summary>True when the current level is a boss level (every fourth level).</summary>
    public bool isBossMap;

    /// <summary>True after the map was turned into a duel arena.</summary>
    public bool isDuelMap;

    /// <summary>Parent of all enemies of the map.</summary>
    public Transform? enemiesParent;

    /// <summary>The enemies still alive in this map; enemies remove themselves when they die.</summary>
    public List<Enemy> allEnemies = [];

    /// <summary>How many enemies there were when the list was last collected (the progress bar's total).</summary>
    public int enemiesCount;

    /// <summary>Where the boss or the duel opponent is placed.</summary>
    public Transform? bossSpawnPoint;

    /// <summary>
    /// Multiplies every enemy kind's own walking speed when the tank sets off: the map sets the pace,
    /// the kinds keep their differences. 1 walks each kind at its own speed.
    /// </summary>
    public float enemySpeedFactor = 1f;

    /// <summary>The finish line's root (tagged "End"); hidden on boss and duel levels, whose end is a fight.</summary>
    public SceneObject? finishLine;

    /// <summary>The targeting range this level gives the player's tank.</summary>
    public float tankTargetRange { get; private set; } = RANGE_NORMAL;

    protected override void Start()
    {
        CollectEnemies();
        foreach (var e in allEnemies) e.sceneObject.SetActive(false);
        CheckMapBoss();
    }

    /// <summary>Every fourth saved level is a boss level: the boss replaces the enemies and boxes.</summary>
    public void CheckMapBoss()
    {
        var level = dataManager?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
        isBossMap = (level & 3) == 0;
        SetBossIndicator(isBossMap);
        if (isBossMap)
        {
            HideFinishLine();
            SpawnBoss2();
            SetTankTargetRange(RANGE_BOSS);
        }
        else
        {
            SetTankTargetRange(RANGE_NORMAL);
        }
    }

    /// <summary>Clears the placed enemies and boxes and puts the next boss at the spawn point, facing the player.</summary>
    public void SpawnBoss2()
    {
        ClearAllEnemies();
        ClearBoxes();
        var template = resourcesManager?.GetBoss();
        if (template == null)
        {
            Log.Error($"Map '{name}': no boss template for this boss level.");
        }
        else if (enemiesParent == null)
        {
            Log.Error($"Map '{name}': no enemies node to hold the boss.");
        }
        else
        {
            var at = bossSpawnPoint != null ? bossSpawnPoint.position : enemiesParent.position;
            var boss = Instantiate(template, at, Rotations.Euler(0f, 180f, 0f), enemiesParent);
            // Later bosses meet an upgraded tank: they get tougher, attack more often and their minions
            // walk faster with the level, so each stays a fight.
            var level = dataManager?.GetLevel() ?? 1;
            BossLinks.Toughen(boss, BossToughness(level), BossFury(level));
        }
        CollectEnemies();
    }

    // Level and toughness, in order: the bot's cannon about doubles its fire from level 8 to 12 and
    // gains little after 20, and the boss's health follows it.
    private static readonly (int level, float factor)[] ToughnessCurve = [(4, 1f), (8, 1.1f), (12, 2.5f), (20, 4.5f), (28, 6f)];

    // Level and fury: the level-8 boss meets a cannon raised only two or three times, which a busier
    // summoner outpaces for minutes, so fury starts slowly there and then gains 0.5 every 8 levels.
    private static readonly (int level, float factor)[] FuryCurve = [(4, 1f), (8, 1.1f), (12, 1.5f), (20, 2f), (28, 2.5f)];

    /// <summary>
    /// How many times its template's health a boss has on <paramref name="level"/>: 1 up to level 4, 1.1 at 8,
    /// 2.5 at 12, 4.5 at 20 and 6 at 28, straight between those and on at the last slope after them.
    /// </summary>
    public static float BossToughness(int level) => AlongCurve(ToughnessCurve, level);

    /// <summary>How many times as often a boss attacks, and as fast its minions walk, on <paramref name="level"/>: 1 up to level 4, 1.1 at 8, 1.5 at 12, then +0.5 every 8 levels.</summary>
    public static float BossFury(int level) => AlongCurve(FuryCurve, level);

    private static float AlongCurve((int level, float factor)[] c, int level)
    {
        if (level <= c[0].level) return c[0].factor;
        var i = 1;
        while (i < c.Length - 1 && level > c[i].level) i++;
        var (l0, f0) = c[i - 1];
        var (l1, f1) = c[i];
        return f0 + (f1 - f0) * (level - l0) / (l1 - l0);
    }

    /// <summary>
    /// Shows and starts every listed enemy, each kind at its own speed scaled by <see cref="enemySpeedFactor"/>
    /// (the animation keeps step with it). Called when the tank sets off.
    /// </summary>
    public void ActivateEnemies()
    {
        var factor = float.IsFinite(enemySpeedFactor) && enemySpeedFactor > 0f ? enemySpeedFactor : 1f;
        foreach (var e in allEnemies)
        {
            if (e == null || e.destroyed) continue;
            e.sceneObject.SetActive(true);
            e.ActivateAi();
            e.ConfigAnimator();
            var speed = e.aiSpeed * factor;
            e.SetSpeed(speed, speed);
        }
    }

    /// <summary>
    /// Hides the finish line: on boss and duel levels the win belongs to the boss's or the opponent's
    /// death, and crossing a line must not end the level without the fight.
    /// </summary>
    public void HideFinishLine()
    {
        if (finishLine != null && !finishLine.destroyed) finishLine.SetActive(false);
    }

    /// <summary>Destroys every child of the enemies node and empties the list (the count stays).</summary>
    public void ClearAllEnemies()
    {
        if (enemiesParent != null)
        {
            for (var i = 0; i < enemiesParent.childCount; i++)
            {
                // Hidden at once, so that a recollection in the same frame no longer sees them.
                var child = enemiesParent.GetChild(i).sceneObject;
                child.SetActive(false);
                Destroy(child);
            }
        }
        allEnemies.Clear();
    }

    /// <summary>Hides every explosive barrel and coin box anywhere under the map; they are not destroyed.</summary>
    public void ClearBoxes() => HideBoxes(transform);

    /// <summary>Turns the map into a duel arena: no enemies, boxes or spawned objects, and the opponent in place.</summary>
    public void SetUpDuelMode()
    {
        isDuelMap = true;
        HideFinishLine();
        ClearAllEnemies();
        ClearBoxes();
        game?.SoftClearTrash();
        SpawnOpponent();
        SetTankTargetRange(isDuelMap ? RANGE_DUEL : RANGE_NORMAL);
    }

    /// <summary>
    /// Places a random opponent template of the level flow at the spawn point, facing the player, under the
    /// trash container, names it after the versus screen's choice and makes it the flow's current opponent.
    /// </summary>
    public AiTank? SpawnOpponent()
    {
        var flow = game?.fullGameController;
        var tank = SpawnOpponent(MapLinks.Opponents(flow), MapLinks.OpponentPseudo(flow), MapLinks.OpponentFlag(flow));
        MapLinks.SetCurrentAi(flow, tank);
        return tank;
    }

    /// <summary>Places one of <paramref name="templates"/>, drawn at random, and labels it.</summary>
    public AiTank? SpawnOpponent(IReadOnlyList<SceneObject>? templates, string pseudo, Sprite? flag)
    {
        if (templates == null || templates.Count == 0)
        {
            Log.Error($"Map '{name}': no opponent templates for the duel.");
            return null;
        }
        var template = templates[(World.Current?.random ?? new GameRandom(0)).Range(0, templates.Count)];
        if (template == null) return null;
        var at = bossSpawnPoint != null ? bossSpawnPoint.position : transform.position;
        var copy = Instantiate(template, at, Rotations.Euler(0f, 180f, 0f), game?.trash);
        var tank = copy.GetComponent<AiTank>();
        if (tank == null)
        {
            Log.Error($"Map '{name}': opponent template '{template.name}' has no AiTank.");
            return null;
        }
        tank.SetOpponentInfo(pseudo, flag);
        return tank;
    }

    private void CollectEnemies()
    {
        allEnemies.Clear();
        if (enemiesParent != null) enemiesParent.sceneObject.GetComponentsInChildren(false, allEnemies);
        enemiesCount = allEnemies.Count;
    }

    private static void HideBoxes(Transform t)
    {
        var o = t.sceneObject;
        if (o.CompareTag("TNT") || o.CompareTag("CoinBox"))
        {
            o.SetActive(false);
            return;
        }
        for (var i = 0; i < t.childCount; i++) HideBoxes(t.GetChild(i));
    }

    private void SetTankTargetRange(float range)
    {
        tankTargetRange = range;
        MapLinks.SetTankTargetRange(player, range);
    }

    private void SetBossIndicator(bool shown) => MapLinks.SetBossIndicator(game, shown);
}

// The places where the map reaches into the level flow, the tank and the in-game menu, kept together
// so that the map's own logic does not depend on how those are wired.
internal static class MapLinks
{
    /// <summary>The duel opponents to draw from (none until the level flow carries a list).</summary>
    public static IReadOnlyList<SceneObject>? Opponents(FullGameController? flow) => flow?.allAiTanks;

    /// <summary>The nickname chosen on the versus screen.</summary>
    public static string OpponentPseudo(FullGameController? flow) => flow?.versusMenu?._opponentPseudo ?? "";

    /// <summary>The flag chosen on the versus screen.</summary>
    public static Sprite? OpponentFlag(FullGameController? flow) => flow?.versusMenu?._opponentFlag;

    public static void SetCurrentAi(FullGameController? flow, AiTank? tank)
    {
        if (flow != null && !flow.destroyed) flow.currentAi = tank;
    }

    public static void SetTankTargetRange(Player? player, float range)
    {
        var targeting = player?.dockManager?.theTank?.targetManager;
        if (targeting != null && !targeting.destroyed) targeting.range = range;
    }

    public static void SetBossIndicator(Game? game, bool shown)
    {
        var indicator = (game?.menuGame as MenuGame)?.bossindicator;
        if (indicator != null && !indicator.destroyed) indicator.SetActive(shown);
    }
}
