using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Collision;

/// <summary>
/// The game's collision layers and their matrix, and the solid volumes that make bodies block.
/// </summary>
/// <remarks>
/// Every volume the game logic listens to (triggers, and the walls bullets stop at) keeps its layer,
/// so its trigger messages are those it always had. Blocking comes from extra solid-only volumes on
/// child objects of two layers that meet nothing but solids: <see cref="Body"/> for the figure, the
/// ridden tank, bosses and duel opponents, which block each other; <see cref="Crowd"/> for creatures
/// and minions, which keep apart from each other but still walk up to the tank, whose contact hurts.
/// </remarks>
public static class GameLayers
{
    /// <summary>Enemy trigger volumes: a crowd of them never pairs with itself.</summary>
    public const int Enemy = 8;

    /// <summary>Walls and other static blockers: everything meets them.</summary>
    public const int Static = 9;

    /// <summary>Solid-only volumes of the figure, the tank, bosses and opponents.</summary>
    public const int Body = 10;

    /// <summary>Solid-only volumes of creatures and minions.</summary>
    public const int Crowd = 11;

    /// <summary>
    /// The ridden tank's contact volume: a trigger the size of its hull that meets enemies only, so a
    /// boss the hull stops against still touches the tank, and nothing else (finish, water, displayers)
    /// is reached sooner than by the figure's own capsule.
    /// </summary>
    public const int Hull = 12;

    /// <summary>What the cannon's search looks through: every layer but those of solid-only and hull volumes.</summary>
    public const int TargetMask = ~((1 << Body) | (1 << Crowd) | (1 << Hull));

    /// <summary>The name of the solid-only child objects.</summary>
    public const string SolidName = "Solid";

    /// <summary>Names the layers (once per process; naming again is harmless).</summary>
    public static void Name()
    {
        Layers.Name(Enemy, "Enemy");
        Layers.Name(Static, "Static");
        Layers.Name(Body, "Body");
        Layers.Name(Crowd, "Crowd");
        Layers.Name(Hull, "Hull");
    }

    /// <summary>Sets the world's layer matrix.</summary>
    public static void Configure(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        Name();
        physics.IgnoreLayerCollision(Enemy, Enemy);
        for (int l = 0; l < Layers.Count; l++)
        {
            if (l != Static && l != Body) physics.IgnoreLayerCollision(Body, l);
            if (l != Static && l != Crowd) physics.IgnoreLayerCollision(Crowd, l);
            if (l != Enemy) physics.IgnoreLayerCollision(Hull, l);
        }
    }

    /// <summary>Adds a solid sphere on a child of <paramref name="parent"/>, on <paramref name="layer"/>.</summary>
    public static SphereCollider SolidSphere(Transform parent, int layer, Vector3 center, float radius)
    {
        var s = Child(parent, layer).AddComponent<SphereCollider>();
        s.center = center;
        s.radius = radius;
        return s;
    }

    /// <summary>Adds an upright solid capsule (turn it with <see cref="CapsuleCollider.direction"/>) on a child of <paramref name="parent"/>, on <paramref name="layer"/>.</summary>
    public static CapsuleCollider SolidCapsule(Transform parent, int layer, Vector3 center, float radius, float height)
    {
        var c = Child(parent, layer).AddComponent<CapsuleCollider>();
        c.center = center;
        c.radius = radius;
        c.height = height;
        return c;
    }

    /// <summary>Adds a solid box on a child of <paramref name="parent"/>, on <paramref name="layer"/>.</summary>
    public static BoxCollider SolidBox(Transform parent, int layer, Vector3 center, Vector3 size)
    {
        var b = Child(parent, layer).AddComponent<BoxCollider>();
        b.center = center;
        b.size = size;
        return b;
    }

    /// <summary>Makes a non-trigger box a static blocker.</summary>
    public static void MakeStatic(SceneObject o) => o.layer = Static;

    private static SceneObject Child(Transform parent, int layer) =>
        new(SolidName, parent) { layer = layer };
}
