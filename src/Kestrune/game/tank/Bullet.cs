using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A projectile fired by a <see cref="Turret"/>. It flies straight along its forward axis by a fixed
/// distance per frame (not scaled by the frame time) and acts once on each volume it enters, by tag:
/// enemies are hit (or blown up around, when explosive) and stop it unless it pierces, walls stop it,
/// barrels go off and stop it, coin boxes and the player are hurt and it flies on, the opponent tank
/// is hurt and stops it. Volumes of the vehicle that fired it are ignored. A stopped bullet, or one
/// older than <see cref="lifeTime"/>, goes back to its pool at once.
/// </summary>
public class Bullet : KRBehaviour
{
    public const string ENEMY = "Enemy", WALL = "Wall", TNT = "TNT", COIN_BOX = "CoinBox", AI_TANK = "AiTank", PLAYER = "Player";

    /// <summary>Distance travelled per frame; set by the firing turret.</summary>
    public float bulletSpeed = 1f;

    /// <summary>Damage dealt; set by the firing turret.</summary>
    public int bulletDamage = 1;

    /// <summary>On hitting an enemy, damage every enemy within <see cref="range"/> instead of the one hit.</summary>
    public bool bulletIsExplosive;

    /// <summary>Keep flying after hitting an enemy.</summary>
    public bool bulletIsPiercer;

    public SceneObject? explosionVfx;

    /// <summary>Explosion radius.</summary>
    public float range;

    /// <summary>Plays the impact when the bullet explodes (optional).</summary>
    public ProjectileFx? vfxScript;

    /// <summary>Also play <see cref="vfxScript"/>'s impact when a direct hit stops the bullet, not only on explosions.</summary>
    public bool impactOnHit;

    /// <summary>Play <see cref="soundName"/> when the bullet is created.</summary>
    public bool hasSound;

    public string soundName = "";

    public float volume = 0.5f;

    /// <summary>Seconds before the bullet goes away whatever it hit; set by the turret (0: never).</summary>
    public float lifeTime;

    /// <summary>The vehicle that fired the bullet; its own volumes are never hit. Set by the turret.</summary>
    [NotCopied] public Transform? owner;

    // The blast query's results; per bullet, since a blast can kill the enemy whose death ends the
    // level, and nothing then may reuse a shared list under this loop.
    [NotCopied] private List<Collider>? _blast;

    [NotCopied] private float _age;

    protected override void Start()
    {
        if (!hasSound || string.IsNullOrEmpty(soundName)) return;
        var sounds = krManager?.soundManager;
        if (sounds == null || sounds.destroyed) return;
        var pitch = (sceneObject.world?.random ?? World.Current?.random)?.Range(0.8f, 1.2f) ?? 1f;
        sounds.PlayEffect(soundName, volume, pitch, "", Plinth.SoundManager.DEFAULT_DELTA);
    }

    protected override void Update()
    {
        var t = transform;
        t.position += t.forward * bulletSpeed;
        _age += sceneObject.world?.deltaTime ?? 0f;
        if (lifeTime > 0f && _age >= lifeTime) ObjectPool.Release(sceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !sceneObject.activeInHierarchy) return;
        if (owner != null && !owner.destroyed && other.transform.IsChildOf(owner)) return;
        var tag = other.sceneObject.tag;
        switch (tag)
        {
            case ENEMY:
                var enemy = other.GetComponentInParent<Enemy>();
                if (enemy != null)
                {
                    if (bulletIsExplosive) Explode();
                    else enemy.TakeDamage(bulletDamage);
                }
                if (!bulletIsPiercer) Stop(true);
                break;
            case WALL:
                Stop(true);
                break;
            case TNT:
                HitBarrel(other);
                Stop(true);
                break;
            case COIN_BOX:
                HitCoinBox(other, bulletDamage);
                break;
            case AI_TANK:
                var opponent = other.GetComponentInParent<AiTank>();
                if (opponent != null)
                {
                    opponent.TakeDamage(bulletDamage);
                    Stop(true);
                }
                break;
            case PLAYER:
                var p = player;
                if (p != null && !p.destroyed) p.TakeDamage(bulletDamage);
                break;
        }
    }

    /// <summary>
    /// Damages every enemy with a volume of its own object within <see cref="range"/> (once per volume), plays the impact
    /// and deactivates the bullet. Barrels, coin boxes, the player and the opponent are not affected.
    /// </summary>
    public void Explode()
    {
        var w = sceneObject.world;
        if (w != null)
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
        PlayImpact();
        Stop(false);
    }

    // Hidden at once and handed back to its pool, so that spent shots never pile up in the trash.
    private void Stop(bool directHit)
    {
        if (!sceneObject.activeSelf) return;
        if (directHit && impactOnHit) PlayImpact();
        sceneObject.SetActive(false);
        ObjectPool.Release(sceneObject);
    }

    private void PlayImpact()
    {
        if (vfxScript != null && !vfxScript.destroyed) vfxScript.PlayImpact();
    }

    private static void HitBarrel(Collider other) => other.GetComponentInParent<Bomb>()?.Explode();

    private static void HitCoinBox(Collider other, float damage) => other.GetComponentInParent<CoinBox>()?.TakeDamage(damage);
}
