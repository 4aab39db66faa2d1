using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A boss's thrown boulder: every <see cref="throwRate"/> seconds it marks the ground where the player
/// stands with a red circle that fills in over <see cref="windup"/> seconds while the boulder arcs
/// there from its hand; when it lands, a player still inside the circle loses <see cref="damage"/>
/// health, hull or not. Driving out of the circle before it is full dodges it.
/// </summary>
public class BossSlam : KRBehaviour
{
    /// <summary>Seconds between two throws.</summary>
    public float throwRate = 3.2f;

    /// <summary>Countdown to the next throw; its starting value delays the first one after activation.</summary>
    public float cdThrow = 3f;

    /// <summary>Seconds from the mark appearing to the boulder landing: the time a player has to leave it.</summary>
    public float windup = 1.3f;

    /// <summary>Radius of the circle hit by the landing.</summary>
    public float radius = 3f;

    /// <summary>Health taken off a player caught in the circle.</summary>
    public float damage = 7f;

    /// <summary>Height of the boulder's arc at its middle.</summary>
    public float arcHeight = 6f;

    /// <summary>The circle's outline (full size from the start) and its fill (grows to it).</summary>
    public Transform? mark, markFill;

    /// <summary>The boulder in flight, and where it leaves from.</summary>
    public Transform? rock, hand;

    [NotCopied] private Enemy? _boss;
    [NotCopied] private float _flight = -1f;
    [NotCopied] private int _throws;
    [NotCopied] private Vector3 _from, _aim;
    [NotCopied] private Vector3 _fillScale = Vector3.One;

    /// <summary>A boulder is in the air.</summary>
    public bool isAiming => _flight >= 0f;

    /// <summary>Where the boulder in the air lands.</summary>
    public Vector3 aimPoint => _aim;

    /// <summary>Boulders thrown so far: tells one throw from the next.</summary>
    public int throws => _throws;

    /// <summary>Seconds since the boulder in the air was thrown.</summary>
    public float sinceThrow => MathF.Max(0f, _flight);

    protected override void Start()
    {
        _boss = GetComponent<Enemy>();
        if (markFill != null) _fillScale = markFill.localScale;
        Show(false);
    }

    protected override void Update()
    {
        var boss = _boss;
        if (boss == null || boss.destroyed || boss.isDead || !boss.isActivated || !EnemyLinks.InPlay(game))
        {
            if (isAiming) Cancel();
            return;
        }
        if (isAiming)
        {
            Fly(Time.deltaTime);
            return;
        }
        cdThrow -= Time.deltaTime;
        if (cdThrow <= 0f) Throw();
    }

    /// <summary>Marks the ground under the player and sends the boulder there.</summary>
    public void Throw()
    {
        var p = player;
        if (p == null || p.destroyed) return;
        cdThrow = throwRate;
        var at = p.transform.position;
        _aim = new Vector3(at.X, transform.position.Y, at.Z);
        _from = hand != null && !hand.destroyed ? hand.position : transform.position + Vector3.UnitY * 3f;
        _flight = 0f;
        _throws++;
        if (mark != null) mark.position = _aim + Vector3.UnitY * 0.03f;
        Show(true);
        Fly(0f);
        var animator = _boss?.GetAnimator();
        if (animator != null && !animator.destroyed) animator.SetTrigger(Enemy.ATTACK);
        BossLinks.PlaySound(this, "BossShot", 0.5f);
    }

    private void Fly(float dt)
    {
        _flight += dt;
        var t = windup > 0f ? Math.Clamp(_flight / windup, 0f, 1f) : 1f;
        if (rock != null && !rock.destroyed)
            rock.position = Vector3.Lerp(_from, _aim, t) + Vector3.UnitY * (4f * arcHeight * t * (1f - t));
        if (markFill != null && !markFill.destroyed)
            markFill.localScale = new Vector3(_fillScale.X * t, _fillScale.Y, _fillScale.Z * t);
        if (t >= 1f) Land();
    }

    private void Land()
    {
        _flight = -1f;
        Show(false);
        EnemyLinks.Vfx(this, "Explosion", _aim, Rotations.Euler(-90f, 0f, 0f), radius);
        BossLinks.PlaySound(this, "Explosion", 0.5f);
        LevelObjectLinks.ShakeCamera(this);
        var p = player;
        if (p == null || p.destroyed || !p.isAlive) return;
        var d = p.transform.position - _aim;
        if (new Vector2(d.X, d.Z).Length() <= radius) p.TakeDamage(damage);
    }

    private void Cancel()
    {
        _flight = -1f;
        Show(false);
    }

    private void Show(bool shown)
    {
        if (mark != null && !mark.destroyed && mark.sceneObject.activeSelf != shown) mark.sceneObject.SetActive(shown);
        if (rock != null && !rock.destroyed && rock.sceneObject.activeSelf != shown) rock.sceneObject.SetActive(shown);
    }
}
