using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A gun on a cannon head. Once the head has switched it on it fires on a fixed cadence, target or
/// not: a copy of its projectile template (from the effects' pool) at the fire point, under the trash
/// container, gone after <see cref="BULLET_LIFETIME"/> seconds. A flame thrower never fires; its special parts (the flame
/// and its volume) are its effect, and it keeps the flame's sound looping while they show.
/// </summary>
public class Turret : KRBehaviour
{
    /// <summary>Seconds a fired projectile lives, whatever it hits.</summary>
    public const float BULLET_LIFETIME = 10f;

    /// <summary>The looping sound of a burning flame thrower.</summary>
    public const string FLAME_SOUND = "Flame";

    public const float FLAME_VOLUME = 0.35f;

    /// <summary>A flame thrower never fires projectiles; its special parts (the flame) are its effect.</summary>
    public bool isFlameThrower;

    /// <summary>Set and cleared by the cannon head.</summary>
    public bool isActivated;

    /// <summary>Seconds between shots.</summary>
    public float fireRate = 1f;

    /// <summary>Countdown to the next shot; its scene value delays the first one.</summary>
    public float cdFire;

    /// <summary>Where projectiles appear, and which way they face.</summary>
    public Transform? firePoint;

    /// <summary>Name of the projectile template in the effects registry.</summary>
    public string bulletName = "";

    /// <summary>Distance per frame given to each projectile.</summary>
    public float bulletSpeed = 1f;

    public int bulletDamage = 1;

    public string fireVfx = "";

    /// <summary>Shown while the head is active: muzzle decorations, the flame and its volume.</summary>
    public SceneObject[] specialParts = [];

    // Set once the head has shown or hidden the special parts, so a head switched on before this
    // turret's first frame is not undone by the turret's own start.
    [NotCopied] private bool _specialSet;

    // The player of the flame's loop while it burns.
    [NotCopied] private AudioSource? _flameSource;

    protected override void Start()
    {
        if (!_specialSet) ActivateSpecialParts(false);
    }

    protected override void Update()
    {
        if (isFlameThrower || !isActivated) return;
        if (cdFire <= 0f)
        {
            Fire();
            cdFire = fireRate;
        }
        cdFire -= sceneObject.world?.deltaTime ?? 0f;
    }

    // A head taken off the tank (or destroyed with it) must not leave the flame roaring.
    protected override void OnDisable() => FlameSound(false);

    /// <summary>Shows or hides every special part.</summary>
    public void ActivateSpecialParts(bool state)
    {
        _specialSet = true;
        foreach (var o in specialParts)
            if (o != null && !o.destroyed) o.SetActive(state);
        if (isFlameThrower) FlameSound(state);
    }

    /// <summary>
    /// Fires one projectile: a copy of the template named <see cref="bulletName"/> at the fire point's
    /// position and rotation under the trash container, back in its pool <see cref="BULLET_LIFETIME"/>
    /// seconds later at the latest, with this turret's speed and damage. Returns its <see cref="Bullet"/>, or null when there
    /// is no catalogue (a scene without effects) or no such template (logged by the catalogue).
    /// </summary>
    public Bullet? Fire()
    {
        var vfx = game?.vfxManager;
        if (vfx == null || vfx.destroyed) return null;
        var template = vfx.GetTemplate(bulletName);
        if (template == null || template.destroyed) return null;
        var from = firePoint != null && !firePoint.destroyed ? firePoint : transform;
        var copy = vfx.TakeFromPool(template, from.position, from.rotation)!;
        var bullet = copy.GetComponent<Bullet>();
        if (bullet == null)
        {
            Destroy(copy, BULLET_LIFETIME);
            return null;
        }
        bullet.lifeTime = BULLET_LIFETIME;
        SetUpBullet(bullet);
        bullet.owner = Shooter();
        return bullet;
    }

    /// <summary>Gives <paramref name="bullet"/> this turret's speed and damage.</summary>
    public void SetUpBullet(Bullet bullet)
    {
        ArgumentNullException.ThrowIfNull(bullet);
        bullet.bulletSpeed = bulletSpeed;
        bullet.bulletDamage = bulletDamage;
    }

    // The vehicle whose own volumes the shot must not hit: the opponent tank, else the player carrying
    // the tank, else the tank itself.
    private Transform? Shooter()
    {
        var node = GetComponentInParent<AiTank>(true)?.transform
            ?? GetComponentInParent<Player>(true)?.transform
            ?? GetComponentInParent<Tank>(true)?.transform;
        return node;
    }

    private void FlameSound(bool on)
    {
        if (!on)
        {
            if (_flameSource != null && !_flameSource.destroyed) _flameSource.Stop();
            _flameSource = null;
            return;
        }
        if (_flameSource != null) return;
        var sounds = krManager?.soundManager;
        if (sounds == null || sounds.destroyed) return;
        _flameSource = sounds.PlayEffect(FLAME_SOUND, FLAME_VOLUME, 1f, true, "", 0f);
    }
}
