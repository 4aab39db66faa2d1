using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// A creature of a level, and the base of bosses and minions: hidden until the tank sets off, then
/// walks at the player, takes damage and dies. The death that empties the map's enemy list wins the level.
/// </summary>
/// <remarks>
/// This is the part of the enemy that level loading relies on: activation, speed, the map's list and
/// the last-death win. Rewards, effects and sounds at death come with the rest of the enemy's behaviour.
/// </remarks>
public class Enemy : KRBehaviour
{
    /// <summary>A boss stands still, only turns, and dies differently.</summary>
    public bool isBoss;

    public bool isAlive = true;
    public bool isActivated;
    public bool randomizeSpeed;
    public bool canGiveDamage;
    public bool canLookAt = true;
    public bool autoForward;
    public float health = 1f;
    public Transform? body;

    /// <summary>Walking speed in units per second.</summary>
    public float aiSpeed = 2f;

    /// <summary>Playback speed given to the animation controller at creation.</summary>
    public float animatorSpeed = 1f;

    public Transform? target;

    [NotCopied] protected Animator? _animator;
    protected Color _color = Color.white;
    [NotCopied] private bool _dead;

    protected override void Start()
    {
        _animator = GetComponentInChildren<Animator>(true);
        _color = InitialColor();
        // Placed enemies first run once the map has activated them with its own speed, which stands.
        if (!isActivated)
        {
            if (randomizeSpeed) aiSpeed = Random().Range(aiSpeed, aiSpeed + 1.25f);
            if (_animator != null) _animator.speed = animatorSpeed;
        }
        target = player?.transform;
        canGiveDamage = true;
    }

    protected override void Update()
    {
        if (game == null || game.state != Game.States.Playing || !isAlive || !isActivated || target == null) return;
        if (isBoss)
        {
            if (canLookAt) LookAtTarget();
            return;
        }
        if (!autoForward) LookAtTarget();
        transform.position += transform.forward * (aiSpeed * Time.deltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Water")) Die();
    }

    /// <summary>Takes <paramref name="damage"/> hit points; at 0 or below the enemy dies.</summary>
    public virtual void TakeDamage(float damage)
    {
        if (_dead) return;
        health -= damage;
        if (health <= 0f) Die();
    }

    public void ApplyDamage(float damage) => TakeDamage(damage);

    /// <summary>
    /// Dies once: volumes off, off the map's list (the death that empties it wins the level), then a
    /// quick shrink and the object is hidden.
    /// </summary>
    public void Die()
    {
        if (_dead) return;
        _dead = true;
        DesActivateColliders();

        var map = game?.map;
        if (map != null && map.allEnemies.Remove(this) && map.allEnemies.Count == 0) game!.Win();

        transform.ScaleTo(0f, 0.25f).SetEase(Ease.InSine).OnComplete(() => sceneObject.SetActive(false));

        if (isBoss)
        {
            isAlive = false;
            isActivated = false;
            dataManager?.AddMissionProgress("BossesDefeated");
        }
        else
        {
            dataManager?.AddMissionProgress("BubbleKills");
        }
    }

    /// <summary>Starts the enemy's behaviour: takes its animation controller and lets it move.</summary>
    public void ActivateAi()
    {
        _animator = GetComponentInChildren<Animator>(true);
        isActivated = true;
    }

    public void ConfigAnimator() => _animator?.SetBool("Moving", true);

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
        if (target == null) return;
        var p = target.position;
        var here = transform.position;
        var flat = new Vector3(p.X, here.Y, p.Z);
        if ((flat - here).LengthSquared() < 1e-8f) return;
        transform.LookAt(flat);
    }

    public void DesActivateColliders()
    {
        foreach (var c in GetComponentsInChildren<Collider>(true)) c.enabled = false;
    }

    private Color InitialColor()
    {
        if (isBoss && GetComponent<Boss2>() is { } boss2) return boss2.color;
        var skin = GetComponentInChildren<SkinnedMeshRenderer>(true);
        return skin?.GetSharedMaterial(0)?.color ?? _color;
    }

    private static GameRandom Random() => World.Current?.random ?? new GameRandom(0);
}
