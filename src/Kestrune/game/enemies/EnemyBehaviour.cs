using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>A testing aid: pressing F turns the object to face <see cref="playerTarget"/>.</summary>
public class EnemyBehaviour : KRBehaviour
{
    public Transform? playerTarget;

    protected override void Update()
    {
        if (playerTarget == null || playerTarget.destroyed) return;
        var input = World.Current?.input;
        if (input == null || !input.GetKeyDown(Key.F)) return;
        if (Vector3.DistanceSquared(playerTarget.position, transform.position) < 1e-8f) return;
        transform.LookAt(playerTarget);
    }
}
