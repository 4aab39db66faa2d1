/*
 * Builds small scenes for the physics tests and records trigger messages as text. A PhysicsScene
 * owns one world and one log; its factory methods make objects whose TriggerRecorder writes into
 * that log, Tick runs the steps, and Take hands over the lines so far and empties the log. Objects
 * are not passed a world, so the scene has to be built before them.
 */
using System.Numerics;

namespace Kestrune.Engine.Tests.Physics;

/// <summary>Writes every trigger message it gets as "self+other" (enter), "self~other" (stay), "self-other" (exit).</summary>
internal sealed class TriggerRecorder : Behaviour
{
    /// <summary>
    /// While this is null, messages are dropped without error.
    /// </summary>
    public List<string>? log;

    protected internal override void OnTriggerEnter(Collider other) => log?.Add($"{name}+{other.name}");
    protected internal override void OnTriggerStay(Collider other) => log?.Add($"{name}~{other.name}");
    protected internal override void OnTriggerExit(Collider other) => log?.Add($"{name}-{other.name}");
}

/// <summary>Small scenes for the physics tests: one fixed step per <see cref="Tick"/>.</summary>
internal sealed class PhysicsScene
{
    public readonly World world = new();
    public readonly List<string> log = [];

    public PhysicsScene()
    {
        // Off by default, so that falling or low objects are not held up unless a test asks for
        // ground.
        world.physics.groundEnabled = false;
    }

    public void Tick(int steps = 1)
    {
        for (int i = 0; i < steps; i++) world.Step(0.02f);
    }

    /// <summary>
    /// The position is in world space, since it is set after parenting. A body made here is
    /// kinematic and so does not fall; tests that need a free one add the Rigidbody themselves.
    /// </summary>
    public SceneObject Object(string name, Vector3 position, bool body = false, bool record = true, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.transform.position = position;
        if (body) o.AddComponent<Rigidbody>().isKinematic = true;
        if (record) o.AddComponent<TriggerRecorder>().log = log;
        return o;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false, bool body = false, Transform? parent = null)
    {
        var c = Object(name, position, body, true, parent).AddComponent<SphereCollider>();
        // Local size: a scaled parent enlarges the sphere in the world.
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, bool body = false)
    {
        var c = Object(name, position, body).AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>The log lines since the last call.</summary>
    public string[] Take()
    {
        // Copied before clearing, because the list itals reused for the next lines.
        var lines = log.ToArray();
        log.Clear();
        return lines;
    }
}
