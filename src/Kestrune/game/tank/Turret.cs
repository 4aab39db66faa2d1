using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A gun on a cannon head. The head switches it on and gives it its cadence and damage; the
/// countdown and the shot itself belong to the firing code.
/// </summary>
public class Turret : KRBehaviour
{
    /// <summary>A flame thrower never fires projectiles; its special parts (the flame) are its effect.</summary>
    public bool isFlameThrower;

    public bool isActivated;

    /// <summary>Seconds between shots.</summary>
    public float fireRate = 1f;

    public float cdFire;

    /// <summary>Where projectiles appear, and which way they face.</summary>
    public Transform? firePoint;

    /// <summary>Name of the projectile template in the effects registry.</summary>
    public string bulletName = "";

    public float bulletSpeed = 1f;

    public int bulletDamage = 1;

    public string fireVfx = "";

    /// <summary>Shown while the head is active: muzzle decorations, the flame and its volume.</summary>
    public SceneObject[] specialParts = [];

    // Set once the head has shown or hidden the special parts, so a head switched on before this
    // turret's first frame is not undone by the turret's own start.
    [NotCopied] private bool _specialSet;

    protected override void Start()
    {
        if (!_specialSet) ActivateSpecialParts(false);
    }

    /// <summary>Shows or hides every special part.</summary>
    public void ActivateSpecialParts(bool state)
    {
        _specialSet = true;
        foreach (var o in specialParts)
            if (o != null && !o.destroyed) o.SetActive(state);
    }
}
