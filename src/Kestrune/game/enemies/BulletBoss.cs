using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A boss's projectile: it flies straight along its forward axis by a fixed distance per frame (not
/// scaled by the frame time). On the player, on foot or in the ridden tank's hull, it either bursts,
/// hurting the enemies around (not the player), or takes one health point off the player; walls stop
/// it. A stopped shot goes back to its pool at once, and one that hit nothing after
/// <see cref="lifeTime"/> seconds, so shots never pile up in the trash.
/// </summary>
public class BulletBoss : KRBehaviour
{
    public const string PLAYER = "Player", WALL = "Wall";

    /// <summary>Distance travelled per frame.</summary>
    public float bulletSpeed = 1f;

    /// <summary>Damage the burst deals to each enemy within <see cref="range"/>.</summary>
    public int bulletDamage = 1;

    /// <summary>Burst on hitting the player.</summary>
    public bool bulletIsExplosive;

    /// <summary>Keep flying after hitting the player.</summary>
    public bool bulletIsPiercer;

    /// <summary>Carried, not used.</summary>
    public SceneObject? explosionVfx;

    /// <summary>Burst radius.</summary>
    public float range;

    /// <summary>Plays the impact effect on a burst (optional).</summary>
    public ProjectileFx? vfxScript;

    /// <summary>Seconds before a shot that hit nothing is removed.</summary>
    public float lifeTime = 6f;

    [NotCopied] private float _age;

    // Set by the first hit on the player: a piercing shot crosses the hull and the figure inside it,
    // and hurts once.
    [NotCopied] private bool _hitPlayer;
    [NotCopied] private List<Collider>? _blast;

    protected override void Update()
    {
        // The level is over: the shot goes with it.
        if (!EnemyLinks.InPlay(game))
        {
            Stop();
            return;
        }
        var t = transform;
        t.position += t.forward * bulletSpeed;
        _age += Time.deltaTime;
        if (lifeTime > 0f && _age >= lifeTime) ObjectPool.Release(sceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !sceneObject.activeInHierarchy || !EnemyLinks.InPlay(game)) return;
        if (other.CompareTag(PLAYER) || other.CompareTag(Player.HULL_TAG))
        {
            var p = other.GetComponentInParent<Player>();
            if (p != null && !p.destroyed && !_hitPlayer)
            {
                _hitPlayer = true;
                if (bulletIsExplosive) Explode();
                // Through the player's damage operation, so the tank's bar moves and a last hit loses the level.
                else p.TakeDamage(1f);
            }
            if (!bulletIsPiercer) Stop();
        }
        else if (other.CompareTag(WALL))
        {
            Stop();
        }
    }

    /// <summary>Damages every enemy with a volume within <see cref="range"/>, plays the impact and stops the shot.</summary>
    public void Explode()
    {
        var w = sceneObject.world;
        if (w != null && range > 0f)
        {
            var hits = _blast ??= new List<Collider>(8);
            w.physics.OverlapSphere(transform.position, range, hits);
            for (var i = 0; i < hits.Count; i++)
            {
                var c = hits[i];
                if (c == null || c.destroyed) continue;
                // The volume's own object: a creature's solid-only child volume is no second hit.
                var enemy = c.GetComponent<Enemy>();
                if (enemy != null) enemy.TakeDamage(bulletDamage);
            }
            hits.Clear();
        }
        if (vfxScript != null && !vfxScript.destroyed) vfxScript.PlayImpact();
        Stop();
    }

    private void Stop()
    {
        if (sceneObject.activeSelf) sceneObject.SetActive(false);
        ObjectPool.Release(sceneObject);
    }
}
