using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Firing;

/// <summary>
/// A world with a <see cref="Game"/> (for the trash container) and an effects catalogue holding one
/// projectile template, "Shot": a small trigger box with a kinematic body and a <see cref="Bullet"/>.
/// Targets are built in code so that each test shows what it relies on.
/// </summary>
internal sealed class FiringFixture : IDisposable
{
    public const string Shot = "Shot";

    public FiringFixture()
    {
        kit = new KitWorld();
        var go = new SceneObject("Game");
        game = go.AddComponent<Game>();
        vfx = new SceneObject("VfxManager", go.transform).AddComponent<VfxManager>();
        game.vfxManager = vfx;
        shotTemplate = SceneObject.CreateTemplate(Shot);
        var box = shotTemplate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.4f);
        var body = shotTemplate.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        shot = shotTemplate.AddComponent<Bullet>();
        vfx.templates = [new Dictionary { name = Shot, template = shotTemplate }];
        // Home builds the trash container (and logs that this world has no maps).
        Step();
    }

    public KitWorld kit { get; }
    public World world => kit.world;
    public Game game { get; }
    public VfxManager vfx { get; }
    public SceneObject shotTemplate { get; }

    /// <summary>The template's bullet: set its flags before firing.</summary>
    public Bullet shot { get; }

    public Transform trash => game.trash!;

    public void Step(int frames = 1, float dt = 1f / 60f) => kit.Step(frames, dt);

    /// <summary>Live bullets under the trash container, active or not.</summary>
    public int BulletCount() => trash.sceneObject.GetComponentsInChildren<Bullet>(true).Length;

    /// <summary>A copy of the shot at <paramref name="at"/> flying along +Z.</summary>
    public Bullet Fire(Vector3 at, float speed = 0.1f, int damage = 1)
    {
        var b = SceneObject.Instantiate(shotTemplate, at, Quaternion.Identity, trash).GetComponent<Bullet>()!;
        b.bulletSpeed = speed;
        b.bulletDamage = damage;
        return b;
    }

    /// <summary>A thing tagged <paramref name="tag"/> with a trigger sphere (and a body, as the creatures have).</summary>
    public static SceneObject Tagged(string tag, Vector3 at, float radius = 0.5f)
    {
        var o = new SceneObject(tag == "" ? "Untagged" : tag) { tag = tag };
        o.transform.position = at;
        o.AddComponent<SphereCollider>().isTrigger = true;
        o.GetComponent<SphereCollider>()!.radius = radius;
        var body = o.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return o;
    }

    public static Enemy NewEnemy(Vector3 at, float health = 10f)
    {
        var e = Tagged(Bullet.ENEMY, at).AddComponent<Enemy>();
        e.health = health;
        return e;
    }

    public void Dispose() => kit.Dispose();
}
