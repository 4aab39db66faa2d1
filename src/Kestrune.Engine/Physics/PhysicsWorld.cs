namespace Kestrune.Engine;

/// <summary>The physics step of a world: rigidbody motion, contact pairs and trigger messages.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float dt)
    {
        _ = _world;
        _ = dt;
    }
}
