using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The spawn points of one formation shape, in spawning order.</summary>
public sealed class FormationPoints
{
    public List<Transform> pointsList = [];
}

/// <summary>A list of shapes; carried, nothing uses it.</summary>
public sealed class FormationList
{
    public List<FormationPoints> formation = [];
}

/// <summary>
/// A wave of minions summoned by a boss: after <see cref="SetAttack"/>, one minion appears at each point
/// of the chosen shape, one every <see cref="timeBetweenSpawnAdd"/> seconds, popping up with a bouncy
/// scale. The wave ends one interval after its last minion, or at once on <see cref="SetStopAttack"/>.
/// Minions go under the map's enemies node but not on its enemy list, so they neither move the kill
/// bar nor win the level.
/// </summary>
public class WaveFormation : KRBehaviour
{
    public const float SPAWN_SCALE = 2f;
    public const float SPAWN_SCALE_DURATION = 0.2f;

    /// <summary>Minion templates, one per shape index; an index without its own uses the first.</summary>
    public SceneObject?[] minionTemplates = [];

    /// <summary>The shapes, indexed by shape number.</summary>
    public List<FormationPoints> formations = [];

    /// <summary>The summoning effect, shown while a wave is being spawned.</summary>
    public SceneObject? vFxSpawn;

    /// <summary>Seconds between two minions of a wave.</summary>
    public float timeBetweenSpawnAdd = 0.5f;

    /// <summary>Countdown to the next spawn step.</summary>
    public float timeBeforeSpawn;

    /// <summary>A wave is in progress.</summary>
    public bool canSpawnNextWave;

    /// <summary>Index of the next point of the current shape.</summary>
    public int numberAdd;

    /// <summary>The shape of the current wave.</summary>
    public int mode;

    /// <summary>Times its template's speed each minion walks at (a later boss's brood is quicker).</summary>
    public float minionHaste = 1f;

    /// <summary>Raised with each minion as it appears (its enemy component may be null for a bare template).</summary>
    public event Action<SceneObject>? onMinionSpawned;

    protected override void Awake()
    {
        base.Awake();
        ShowSpawnFx(false);
    }

    protected override void Update()
    {
        if (canSpawnNextWave) MakeFormation(mode);
    }

    /// <summary>Starts (or redirects) a wave with shape <paramref name="r"/>; the point counter and countdown carry on.</summary>
    public void SetAttack(int r)
    {
        if (r < 0 || r >= formations.Count)
            Log.Error($"WaveFormation '{name}': no shape {r} (it has {formations.Count}); the wave ends at its next step.");
        mode = r;
        canSpawnNextWave = true;
    }

    /// <summary>Ends the wave at once: the effect is hidden and the next wave starts from its first point.</summary>
    public void SetStopAttack()
    {
        ShowSpawnFx(false);
        canSpawnNextWave = false;
        numberAdd = 0;
    }

    /// <summary>The number of shapes.</summary>
    public int GetFormationCount() => formations.Count;

    /// <summary>The template of shape <paramref name="index"/>: its own entry when set, otherwise the first.</summary>
    public SceneObject? GetEnemyTemplate(int index)
    {
        var list = minionTemplates;
        if (index >= 0 && index < list.Length && list[index] != null && !list[index]!.destroyed) return list[index];
        return list.Length > 0 ? list[0] : null;
    }

    /// <summary>One spawn step of shape <paramref name="index"/>: a minion at the next point when the countdown has run out, or the end of the wave.</summary>
    public void MakeFormation(int index)
    {
        ShowSpawnFx(true);
        if (timeBeforeSpawn <= 0f)
        {
            var points = index >= 0 && index < formations.Count ? formations[index]?.pointsList : null;
            if (points != null && numberAdd >= 0 && numberAdd < points.Count)
            {
                Spawn(index, points[numberAdd]);
                numberAdd++;
            }
            else
            {
                numberAdd = 0;
                canSpawnNextWave = false;
                ShowSpawnFx(false);
            }
            timeBeforeSpawn = timeBetweenSpawnAdd;
        }
        timeBeforeSpawn -= Time.deltaTime;
    }

    private void Spawn(int index, Transform? point)
    {
        var template = GetEnemyTemplate(index);
        if (template == null || template.destroyed)
        {
            Log.Error($"WaveFormation '{name}': no minion template for shape {index}.");
            return;
        }
        // A point removed from the scene counts as spawned, so the wave still ends on time.
        if (point == null || point.destroyed) return;
        var copy = Instantiate(template, point.position, Quaternion.Identity, EnemiesParent());
        copy.SetActive(true);
        copy.transform.ScaleTo(SPAWN_SCALE, SPAWN_SCALE_DURATION).SetEase(Ease.InOutBounce);
        BossLinks.Hasten(copy, minionHaste);
        copy.GetComponent<Enemy>()?.ActivateAi();
        onMinionSpawned?.Invoke(copy);
    }

    // The enemies node of the map this formation stands in (the boss is one of its enemies), else of the
    // current map; the trash container when there is neither, so the minion is still cleared with the level.
    private Transform? EnemiesParent()
    {
        var map = GetComponentInParent<Map>(true);
        if (map == null || map.destroyed) map = game?.map;
        var parent = map != null && !map.destroyed ? map.enemiesParent : null;
        if (parent != null && !parent.destroyed) return parent;
        var trash = game?.trash;
        return trash != null && !trash.destroyed ? trash : null;
    }

    private void ShowSpawnFx(bool shown)
    {
        var fx = vFxSpawn;
        if (fx != null && !fx.destroyed && fx.activeSelf != shown) fx.SetActive(shown);
    }
}
