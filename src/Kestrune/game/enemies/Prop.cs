using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A costume piece knocked off a dying enemy: added at run time, it moves under the trash container,
/// pops off with an explosion impulse and stops colliding after <see cref="COLLIDE_TIME"/> seconds.
/// With nothing to land on it then falls through the ground, and <see cref="FALL_TIME"/> seconds later,
/// well out of sight, it is destroyed: a horde's hats would otherwise fall, each with its body, until
/// the level ends.
/// </summary>
public class Prop : KRBehaviour
{
    public const float FORCE = 75f;
    public const float FORCE_RADIUS = 5f;
    public const float COLLIDE_TIME = 2f;
    public const float FALL_TIME = 3f;

    // The impulse is applied to a body of this mass, so the piece hops a few units and falls back
    // instead of shooting out of sight.
    public const float MASS = 10f;

    protected override void Awake()
    {
        base.Awake();
        var trash = game?.trash;
        if (trash != null && !trash.destroyed) transform.SetParent(trash, true);
        var sphere = GetComponent<SphereCollider>() ?? sceneObject.AddComponent<SphereCollider>();
        var body = GetComponent<Rigidbody>() ?? sceneObject.AddComponent<Rigidbody>();
        body.isKinematic = false;
        body.mass = MASS;
        body.AddExplosionForce(FORCE, transform.position, FORCE_RADIUS);
        InvokeCallback(COLLIDE_TIME, () =>
        {
            if (!sphere.destroyed) sphere.enabled = false;
        });
        InvokeCallback(COLLIDE_TIME + FALL_TIME, () =>
        {
            if (!sceneObject.destroyed) Destroy(sceneObject);
        });
    }
}
