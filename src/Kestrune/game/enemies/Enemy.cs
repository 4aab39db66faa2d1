using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// A creature of a level, and the base of bosses and minions: hidden until the tank sets off, then it
/// walks straight at the player and hurts it on contact. Bullets, barrels, the armour and the flame hurt
/// it; water kills it. Each death pays coins, splashes, counts toward the missions and moves the kill
/// bar, and the death that empties the map's enemy list wins the level.
/// </summary>
public class Enemy : KRBehaviour
{
    /// <summary>Per physics step of contact: the armour's and the flame thrower's damage.</summary>
    public const float ARMOR_DAMAGE = 0.025f, FLAME_DAMAGE = 0.035f;

    /// <summary>
    /// Health at or below this counts as none: forty armour steps of 0.025 leave 4e-7 of a 1-point
    /// creature in 32-bit floats, and it must die on the fortieth, not the forty-first.
    /// </summary>
    public const float HEALTH_EPSILON = 1e-5f;

    /// <summary>Added to <see cref="aiSpeed"/> at most when the speed is drawn at creation.</summary>
    public const float SPEED_SPREAD = 1.25f;

    /// <summary>
    /// Seconds between two hit splashes of one enemy: a creature under the armour is hurt every physics
    /// step, and a splash each time would be fifty copies a second. Its death always splashes.
    /// </summary>
    public const float SPLASH_INTERVAL = 0.25f;

    /// <summary>Animation parameters: walking, and the bite given while the enemy hurts the player.</summary>
    public const string MOVING = "Moving", ATTACK = "Attack";

    /// <summary>A boss stands still, only turns, and dies differently.</summary>
    public bool isBoss;

    /// <summary>Needed for movement; cleared only when a boss dies.</summary>
    public bool isAlive = true;

    /// <summary>Needed for movement; set by <see cref="ActivateAi"/>.</summary>
    public bool isActivated;

    /// <summary>Draw the walking speed in [aiSpeed, aiSpeed + 1.25] at creation.</summary>
    public bool randomizeSpeed;

    /// <summary>The player takes damage from this enemy only when set (it is, once the enemy has started).</summary>
    public bool canGiveDamage;

    /// <summary>
    /// Hurts the ridden tank through its hull volume (<see cref="Player.HULL_TAG"/>): set on enemies the
    /// hull stops against, which never reach the figure inside. Creatures walk up to the figure itself.
    /// </summary>
    public bool hurtsThroughHull;

    /// <summary>A boss turns toward its target only when set.</summary>
    public bool canLookAt = true;

    /// <summary>Walk along the initial heading instead of turning toward the target.</summary>
    public bool autoForward;

    public float health = 1f;

    /// <summary>The body node; the death puddle is laid at it.</summary>
    public Transform? body;

    /// <summary>Walking speed in units per second.</summary>
    public float aiSpeed = 2f;

    /// <summary>Playback speed given to the animation controller at creation.</summary>
    public float animatorSpeed = 1f;

    /// <summary>What the enemy walks toward: the player, taken at creation.</summary>
    public Transform? target;

    [NotCopied] protected Animator? _animator;

    /// <summary>Tints the splashes and the puddle.</summary>
    protected Color _color = Color.white;

    /// <summary>Set by formation minions: they pay less.</summary>
    protected bool _isMiniBossAi;

    [NotCopied] private bool _dead;

    // Fixed-step time of the last hit of each lasting contact. An enemy (or a boss with several
    // volumes) can overlap the same kind of volume through several pairs; the damage is once per step.
    [NotCopied] private float _armorStep = float.NaN, _flameStep = float.NaN, _playerStep = float.NaN;

    // Game time of the last hit splash.
    [NotCopied] private float _splashTime = float.NegativeInfinity;

    /// <summary>True from the first <see cref="Die"/> on: later hits and deaths are ignored.</summary>
    public bool isDead => _dead;

    /// <summary>The colour the splashes and the puddle take.</summary>
    public Color GetColor() => _color;

    public bool isMiniBossAi => _isMiniBossAi;

    protected override void Start()
    {
        _animator = GetComponentInChildren<Animator>(true);
        _color = InitialColor();
        // Placed enemies first run once the map has shown and activated them: the map's speed stands.
        if (!isActivated)
        {
            if (randomizeSpeed) aiSpeed = EnemyLinks.Random().Range(aiSpeed, aiSpeed + SPEED_SPREAD);
            if (_animator != null) _animator.speed = animatorSpeed;
        }
        target = player?.transform;
        canGiveDamage = true;
    }

    protected override void Update()
    {
        if (game == null || game.state != Game.States.Playing || !isAlive || !isActivated) return;
        if (target == null || target.destroyed) return;
        if (isBoss)
        {
            if (canLookAt) LookAtTarget();
            return;
        }
        // One read of the pose and one write of it: a horde runs this for every creature every frame.
        var t = transform;
        var here = t.position;
        var p = target.position;
        float dx = p.X - here.X, dz = p.Z - here.Z, sq = dx * dx + dz * dz;
        float step = aiSpeed * Time.deltaTime;
        if (!autoForward && sq >= 1e-8f)
        {
            var ahead = new Vector3(dx, 0f, dz) * (1f / MathF.Sqrt(sq));
            t.SetPositionAndRotation(here + ahead * step, Rotations.Heading(dx, dz));
        }
        else t.position = here + t.forward * step;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.CompareTag("Water")) Die();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other == null || _dead) return;
        if (other.CompareTag("Armor"))
        {
            if (FirstThisStep(ref _armorStep)) TakeDamage(ARMOR_DAMAGE);
        }
        else if (other.CompareTag("Player") || (hurtsThroughHull && other.CompareTag(Player.HULL_TAG)))
        {
            // After the level's end a creature still touching the tank no longer hurts it.
            if (FirstThisStep(ref _playerStep) && EnemyLinks.InPlay(game)) HurtPlayer();
        }
        else if (other.CompareTag("Flame"))
        {
            if (FirstThisStep(ref _flameStep)) TakeDamage(FLAME_DAMAGE);
        }
    }

    private void HurtPlayer()
    {
        var p = player;
        if (p == null || p.destroyed) return;
        p.TakeDamage(this);
        if (canGiveDamage && _animator != null && !_animator.destroyed) _animator.SetTrigger(ATTACK);
    }

    private static bool FirstThisStep(ref float last)
    {
        var now = Time.fixedTime;
        if (last == now) return false;
        last = now;
        return true;
    }

    /// <summary>
    /// Takes <paramref name="damage"/> hit points with a small splash (at most one per
    /// <see cref="SPLASH_INTERVAL"/>); at 0 or below the enemy dies.
    /// </summary>
    public virtual void TakeDamage(float damage)
    {
        if (_dead) return;
        health -= damage;
        var now = sceneObject.world?.time ?? 0f;
        if (now - _splashTime >= SPLASH_INTERVAL)
        {
            _splashTime = now;
            EnemyLinks.Splash(this, transform.position, 2f, _color);
        }
        if (health <= HEALTH_EPSILON) Die();
    }

    /// <summary>The same as <see cref="TakeDamage"/>.</summary>
    public void ApplyDamage(float damage) => TakeDamage(damage);

    /// <summary>
    /// Dies once: pays the coins with a floating number, drops the costume, splashes and leaves a puddle,
    /// turns its volumes off, leaves the map's list (winning the level when it was the last one listed),
    /// shrinks away in 0.25 s and is then destroyed (a long boss fight must not collect dead minions),
    /// and counts toward the missions.
    /// </summary>
    public void Die()
    {
        if (_dead) return;
        _dead = true;

        var coins = CoinReward();
        if (game != null) game.tally.kills++;
        EnemyLinks.FloatingCoins(this, coins);
        EnemyLinks.AddCoins(player, coins);
        GetComponent<EnemySkin>()?.DropProp();

        var here = transform.position;
        EnemyLinks.Splash(this, here, 3f, _color);
        var at = body != null && !body.destroyed ? body.position : here;
        EnemyLinks.Puddle(this, at + new Vector3(0.1f), _color);
        if (isBoss) EnemyLinks.Vfx(this, "Explosion", here, Rotations.Euler(-90f, 0f, 0f), 4f);

        DesActivateColliders();
        LeaveMap();

        transform.ScaleTo(0f, 0.25f).SetEase(Ease.InSine).OnComplete(() =>
        {
            if (sceneObject.destroyed) return;
            sceneObject.SetActive(false);
            Destroy(sceneObject);
        });

        if (isBoss)
        {
            isAlive = false;
            isActivated = false;
            dataManager?.AddMissionProgress("BossesDefeated");
            EnemyLinks.PlaySound(this, "PowerMeteorExplosion", 0.7f, 0.25f, 1.2f);
        }
        else
        {
            dataManager?.AddMissionProgress("BubbleKills");
            EnemyLinks.PlaySound(this, "BubbleDeath", 0.15f, 0.8f, 1.2f);
        }
    }

    /// <summary>Coins paid at death: 5, or 2 for a formation minion; doubled by the "Double" gift.</summary>
    public int CoinReward()
    {
        var flow = game?.fullGameController;
        var doubled = flow != null && !flow.destroyed && flow.OnGiftBoost("Double");
        if (doubled) return _isMiniBossAi ? 4 : 10;
        return _isMiniBossAi ? 2 : 5;
    }

    // Only a listed enemy moves the bar and can win: a spawned minion was never on the list, so its
    // death changes nothing there, even when the list is already empty. (On a boss level the bar shows
    // the boss's health; a minion's death read as "none of one killed" would throw it back to 0 %.)
    private void LeaveMap()
    {
        var map = game?.map;
        if (map == null || map.destroyed) return;
        if (!map.allEnemies.Remove(this)) return;
        EnemyLinks.UpdateProgressBar(game, map.enemiesCount, map.allEnemies.Count);
        if (map.allEnemies.Count != 0) return;
        var tank = player?.dockManager?.theTank;
        if (tank != null && !tank.destroyed) tank.DeActivate();
        game!.Win(isBoss ? Game.LevelEnd.Boss : Game.LevelEnd.LastEnemy);
    }

    /// <summary>Starts the enemy's behaviour: takes its animation controller and lets it move.</summary>
    public void ActivateAi()
    {
        _animator = GetComponentInChildren<Animator>(true);
        isActivated = true;
    }

    /// <summary>Sets the animation controller walking.</summary>
    public void ConfigAnimator() => _animator?.SetBool(MOVING, true);

    /// <summary>Walking speed, and the animation's playback speed when there is an animation controller.</summary>
    public void SetSpeed(float speed, float speedAnim)
    {
        aiSpeed = speed;
        if (_animator != null) _animator.speed = speedAnim;
    }

    public void SetSpeedMonster(float speed) => aiSpeed = speed;

    public void RecalculateColor(Color color) => _color = color;

    public Animator? GetAnimator() => _animator;

    public void SetAnimator(Animator? animator) => _animator = animator;

    /// <summary>Faces the target on the ground plane, never tilting.</summary>
    public void LookAtTarget()
    {
        if (target == null || target.destroyed) return;
        var p = target.position;
        var here = transform.position;
        var flat = new Vector3(p.X, here.Y, p.Z);
        // On top of the target there is no heading to take; keep the current one.
        if ((flat - here).LengthSquared() < 1e-8f) return;
        transform.rotation = Rotations.Heading(flat.X - here.X, flat.Z - here.Z);
    }

    /// <summary>Turns off every collision volume in the enemy's subtree.</summary>
    public void DesActivateColliders()
    {
        var list = _colliders ??= new List<Collider>(8);
        sceneObject.GetComponentsInChildren(true, list);
        for (var i = 0; i < list.Count; i++) list[i].enabled = false;
        list.Clear();
    }

    // Reused by every death of the thread's world.
    [ThreadStatic] private static List<Collider>? _colliders;

    private Color InitialColor()
    {
        if (isBoss && GetComponent<Boss2>() is { } boss2) return boss2.color;
        var skin = GetComponentInChildren<SkinnedMeshRenderer>(true);
        return skin?.GetSharedMaterial(0)?.color ?? _color;
    }
}
