using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// An explosive barrel (tagged "TNT"). A bullet or a flame sets it off: one blast that hurts every
/// enemy within <see cref="range"/>, with a fireball, a bang and a camera shake. A spent barrel hides
/// its mesh and turns its volume off, so neither bullets, flames nor the tank's targeting find it again.
/// </summary>
public class Bomb : KRBehaviour
{
    public const string EXPLOSION_VFX = "Explosion";
    public const string EXPLOSION_SOUND = "PowerMeteorExplosion";
    public const float EXPLOSION_SIZE = 4f;

    /// <summary>Blast radius.</summary>
    public float range = 5f;

    /// <summary>Damage dealt to each enemy in the blast.</summary>
    public float damage = 2f;

    // Carried for the push-back, which does nothing.
    public float power;
    public float radius;
    public float upForce;

    [NotCopied] private bool _spent;
    [NotCopied] private List<Collider>? _hits;
    [NotCopied] private List<Enemy>? _struck;

    /// <summary>True once the barrel has blown up.</summary>
    public bool isSpent => _spent;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.CompareTag("Flame")) Explode();
    }

    /// <summary>
    /// The blast: effect, sound, camera shake, damage to every enemy in range (not to barrels, boxes or
    /// the player, so barrels do not set each other off), then the barrel is spent. Only the first call
    /// does anything: two bullets (or a bullet and a flame) arriving in the same step make one blast.
    /// </summary>
    public void Explode()
    {
        if (_spent) return;
        _spent = true;
        var here = transform.position;
        LevelObjectLinks.Vfx(this, EXPLOSION_VFX, here, Rotations.Euler(-90f, 0f, 0f), EXPLOSION_SIZE);
        LevelObjectLinks.PlaySound(this, EXPLOSION_SOUND, 0.25f, 0.8f, 1.2f);
        LevelObjectLinks.ShakeCamera(this);
        HurtEnemies(here);
        DesActivate();
    }

    /// <summary>The push-back on nearby bodies; it does nothing.</summary>
    public void ExplosionForce()
    {
    }

    /// <summary>Hides the barrel's own mesh and turns its own volume off.</summary>
    public void DesActivate()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
        var c = GetComponent<Collider>();
        if (c != null) c.enabled = false;
    }

    private void HurtEnemies(Vector3 here)
    {
        _hits ??= new List<Collider>(16);
        _struck ??= new List<Enemy>(8);
        // Taken whole before any damage: a death turns volumes off and may end the level meanwhile.
        Physics.OverlapSphere(here, range, _hits);
        _struck.Clear();
        for (var i = 0; i < _hits.Count; i++)
        {
            var c = _hits[i];
            if (c == null || c.destroyed) continue;
            var enemy = c.GetComponent<Enemy>();
            // Each enemy is hurt once, however many of its volumes the blast reaches.
            if (enemy == null || enemy.destroyed || _struck.Contains(enemy)) continue;
            _struck.Add(enemy);
        }
        _hits.Clear();
        for (var i = 0; i < _struck.Count; i++) _struck[i].TakeDamage(damage);
        _struck.Clear();
    }
}
