using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The boss with five attacks: it stands still facing the player and every <see cref="attackRate"/>
/// seconds plays its "Attack" trigger and runs one attack drawn at random — a shot from its mouth, a
/// star of shots, a line of minions, a ring of minions, or a double star fired in a quick sequence.
/// Everything it creates goes under the game's trash container.
/// </summary>
public class Boss2 : Enemy
{
    public const int ATTACK_COUNT = 5;

    /// <summary>Seconds between two summons of attack 3, 4 and two shots of attack 5: i ÷ these.</summary>
    public const float ATTACK3_STEP = 5f, ATTACK4_STEP = 7f, ATTACK5_STEP = 9f;

    /// <summary>Always use <see cref="forceAttackIndex"/> instead of a random attack (tuning).</summary>
    public bool forceAttack;

    /// <summary>The attack used when <see cref="forceAttack"/> is set, 0 to 4.</summary>
    public int forceAttackIndex;

    /// <summary>The boss's colour; every boss's splash colour is read from here.</summary>
    public Color color = Color.white;

    /// <summary>The minion summoned by attacks 3 and 4; it moves only if its own template activates it.</summary>
    public SceneObject? miniAI;

    /// <summary>Seconds between attacks.</summary>
    public float attackRate = 3f;

    /// <summary>Countdown to the next attack; its starting value delays the first one after activation.</summary>
    public float cdAttack = 2f;

    /// <summary>Times its template's speed each summoned minion walks at (a later boss's brood is quicker).</summary>
    public float minionHaste = 1f;

    /// <summary>The projectile fired by attacks 1, 2 and 5.</summary>
    public SceneObject? projectile;

    /// <summary>The boss's own health bar.</summary>
    public HpBar? hpBar;

    /// <summary>Origin of attack 1.</summary>
    public Transform? mainFirePoint;

    /// <summary>Summon points of attack 3.</summary>
    public Transform[] miniAiSpawnPoints = [];

    /// <summary>Fire points of attacks 2 and 5, a star of directions.</summary>
    public Transform[] starFirePoints = [];

    /// <summary>Summon points of attack 4, a ring.</summary>
    public Transform[] circleFormation = [];

    protected float _baseHealth;

    [NotCopied] protected Animator? _newBossAnimator;

    /// <summary>Health at creation: the bar's full value.</summary>
    public float baseHealth => _baseHealth;

    /// <summary>Raised with every projectile and minion the boss creates, as it appears.</summary>
    public event Action<SceneObject>? onSpawned;

    protected override void Start()
    {
        base.Start();
        _baseHealth = health;
        _newBossAnimator = GetComponentInChildren<Animator>(true);
    }

    protected override void Update()
    {
        base.Update();
        // The timer stops with the boss's death and with the level's end: no attacks behind the win
        // or lose panel.
        if (!isActivated || !EnemyLinks.InPlay(game)) return;
        BossLinks.ShowBar(hpBar);
        if (cdAttack <= 0f)
        {
            BossAttack();
            cdAttack = attackRate;
        }
        cdAttack -= Time.deltaTime;
    }

    /// <summary>Plays "Attack" and runs the forced attack, or one drawn uniformly among the five.</summary>
    public void BossAttack()
    {
        var index = forceAttack ? forceAttackIndex : EnemyLinks.Random().Range(0, ATTACK_COUNT);
        if (_newBossAnimator != null && !_newBossAnimator.destroyed) _newBossAnimator.SetTrigger(ATTACK);
        BossLinks.PlaySound(this, "BossRoar", 0.6f);
        switch (index)
        {
            case 0: Attack1(); break;
            case 1: Attack2(); break;
            case 2: Attack3(); break;
            case 3: Attack4(); break;
            case 4: Attack5(); break;
        }
    }

    /// <summary>One projectile from <see cref="mainFirePoint"/>.</summary>
    public void Attack1()
    {
        Log.Info("Attack 1 ! ");
        Fire(mainFirePoint);
    }

    /// <summary>One projectile from every star fire point at once.</summary>
    public void Attack2()
    {
        Log.Info("Attack 2 ! ");
        var points = starFirePoints;
        for (var i = 0; i < points.Length; i++) Fire(points[i]);
    }

    /// <summary>A minion at each summon point i, after i ÷ 5 seconds.</summary>
    public void Attack3()
    {
        var points = miniAiSpawnPoints;
        for (var i = 0; i < points.Length; i++)
        {
            var point = points[i];
            InvokeCallback(i / ATTACK3_STEP, () => Summon(point));
        }
        Log.Info("Attack 3 ! ");
    }

    /// <summary>A minion at each ring point i, after i ÷ 7 seconds.</summary>
    public void Attack4()
    {
        var points = circleFormation;
        for (var i = 0; i < points.Length; i++)
        {
            var point = points[i];
            InvokeCallback(i / ATTACK4_STEP, () => Summon(point));
        }
        Log.Info("Attack 4 ! ");
    }

    /// <summary>Every star point fires twice, in turn: shot j after j ÷ 9 seconds.</summary>
    public void Attack5()
    {
        var points = starFirePoints;
        var n = points.Length;
        for (var j = 0; j < 2 * n; j++)
        {
            var point = points[j % n];
            InvokeCallback(j / ATTACK5_STEP, () => Fire(point));
        }
        Log.Info("Attack 5 ! ");
    }

    public override void TakeDamage(float damage)
    {
        base.TakeDamage(damage);
        BossLinks.UpdateBar(hpBar, _baseHealth, health);
        // The boss is the level's only listed enemy: the level bar shows the health taken off it.
        if (!isDead) EnemyLinks.UpdateProgressBar(game, _baseHealth, MathF.Max(0f, health));
    }

    private void Fire(Transform? point)
    {
        // A volley scheduled before the level ended does not finish after it.
        if (!EnemyLinks.InPlay(game) || isDead) return;
        var template = projectile;
        if (template == null || template.destroyed)
        {
            Log.Error($"Boss2 '{name}': no projectile template.");
            return;
        }
        if (point == null || point.destroyed) return;
        Create(template, point.position, point.rotation, true);
        BossLinks.PlaySound(this, "BossShot", 0.4f);
    }

    private void Summon(Transform? point)
    {
        if (!EnemyLinks.InPlay(game) || isDead) return;
        var template = miniAI;
        if (template == null || template.destroyed)
        {
            Log.Error($"Boss2 '{name}': no minion template.");
            return;
        }
        if (point == null || point.destroyed) return;
        Create(template, point.position, point.rotation, false);
        BossLinks.PlaySound(this, "MinionSpawn", 0.5f);
    }

    // Shots come from the world's pool (they go back when spent); minions are new copies.
    private void Create(SceneObject template, System.Numerics.Vector3 at, System.Numerics.Quaternion rotation, bool pooled)
    {
        var trash = game?.trash;
        if (trash != null && trash.destroyed) trash = null;
        var world = sceneObject.world;
        var copy = pooled && world != null ? ObjectPool.For(world).Take(template, at, rotation, trash) : Instantiate(template, at, rotation, trash);
        if (!pooled) BossLinks.Hasten(copy, minionHaste);
        copy.SetActive(true);
        onSpawned?.Invoke(copy);
    }
}
