using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The boss that summons minion waves: every <see cref="attackRate"/> seconds it picks one of its
/// formation's shapes, plays that shape's animation trigger and starts the wave. It never walks and
/// never turns. Until the map activates it, its formation is kept stopped.
/// </summary>
public class Boss : Enemy
{
    /// <summary>Seconds between attacks.</summary>
    public float attackRate = 4f;

    /// <summary>Countdown to the next attack; its starting value delays the first wave after activation.</summary>
    public float cdAttack = 2f;

    /// <summary>Animation trigger names, one per formation index; an empty or missing entry uses the first.</summary>
    public string[] attackTriggers = [];

    /// <summary>The boss's own health bar.</summary>
    public HpBar? hpBar;

    protected float _baseHealth;

    [NotCopied] protected WaveFormation? _waveFormation;

    /// <summary>Health at creation: the bar's full value.</summary>
    public float baseHealth => _baseHealth;

    public WaveFormation? waveFormation => _waveFormation;

    protected override void Start()
    {
        base.Start();
        _waveFormation = GetComponentInChildren<WaveFormation>(true);
        _baseHealth = health;
    }

    protected override void Update()
    {
        if (game == null) return;
        // Out of play (the level is over) or not yet activated: no wave runs.
        if (!isActivated || !EnemyLinks.InPlay(game))
        {
            var wave = _waveFormation;
            if (wave != null && !wave.destroyed) wave.SetStopAttack();
            return;
        }
        BossLinks.ShowBar(hpBar);
        if (cdAttack <= 0f)
        {
            BossAttack();
            cdAttack = attackRate;
        }
        cdAttack -= Time.deltaTime;
    }

    /// <summary>Starts a wave of a shape drawn uniformly among the formation's, with that shape's trigger.</summary>
    public void BossAttack()
    {
        var wave = _waveFormation;
        if (wave == null || wave.destroyed)
        {
            Log.Error($"Boss '{name}': no WaveFormation to summon with.");
            return;
        }
        var count = wave.GetFormationCount();
        if (count <= 0)
        {
            Log.Error($"Boss '{name}': its WaveFormation has no shapes.");
            return;
        }
        var index = EnemyLinks.Random().Range(0, count);
        var trigger = GetAttackTrigger(index);
        if (_animator != null && !_animator.destroyed && !string.IsNullOrEmpty(trigger)) _animator.SetTrigger(trigger);
        BossLinks.PlaySound(this, "BossRoar", 0.6f);
        wave.SetAttack(index);
    }

    /// <summary>The trigger of formation <paramref name="index"/>: its own entry when present and not empty, else the first.</summary>
    public string GetAttackTrigger(int index)
    {
        var list = attackTriggers;
        if (list == null || list.Length == 0) return "";
        if (index >= 0 && index < list.Length && !string.IsNullOrEmpty(list[index])) return list[index];
        return list[0] ?? "";
    }

    public override void TakeDamage(float damage)
    {
        base.TakeDamage(damage);
        BossLinks.UpdateBar(hpBar, _baseHealth, health);
        // The boss is the level's only listed enemy: the level bar shows the health taken off it.
        if (!isDead) EnemyLinks.UpdateProgressBar(game, _baseHealth, MathF.Max(0f, health));
    }
}
