using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A testing aid: pressing Space fires a laser copy from <see cref="shootPoint"/>, driven by its
/// physics body and gone after two seconds.
/// </summary>
public class TankShoot : KRBehaviour
{
    public const float LASER_LIFETIME = 2f;

    public Transform? shootPoint;

    /// <summary>The laser template; it needs a physics body to fly.</summary>
    public SceneObject? laser;

    public float laserSpeed = 20f;

    public ParticleSystem? shootPS;

    protected override void Update()
    {
        var input = World.Current?.input;
        if (input != null && input.GetKeyDown(Key.Space)) Shoot();
    }

    /// <summary>The test shot: flash, a copy looking along the shoot point's up axis, pushed along its forward axis.</summary>
    public void Shoot()
    {
        if (shootPS != null && !shootPS.destroyed) shootPS.Play();
        if (laser == null || laser.destroyed || shootPoint == null || shootPoint.destroyed) return;
        var copy = Instantiate(laser, shootPoint.position, laser.transform.rotation);
        var up = shootPoint.up;
        if (up.LengthSquared() > 1e-12f) copy.transform.rotation = Rotations.LookRotation(up, shootPoint.forward);
        var body = copy.GetComponent<Rigidbody>();
        if (body != null) body.velocity = shootPoint.forward * laserSpeed;
        Destroy(copy, LASER_LIFETIME);
    }
}
