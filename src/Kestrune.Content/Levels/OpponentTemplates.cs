using System.Numerics;
using Kestrune.Content.Maps;
using Kestrune.Engine;

namespace Kestrune.Content.Levels;

/// <summary>
/// The duel opponents: computer tanks in rival colours, each with a hull on wheels or treads, an armour
/// shell and a turning cannon ("Canon"), tagged "AiTank" with a trigger volume and a kinematic body.
/// </summary>
/// <remarks>The cannon looks along +Z, so the duel's half-turn at the spawn point aims it at the player.</remarks>
public static class OpponentTemplates
{
    public const string Folder = "Opponents/";

    public static readonly IReadOnlyList<string> Names = ["CrimsonRival", "VioletRival", "ShadowRival"];

    public static string PathOf(string name) => Folder + name;

    public static void Register()
    {
        Resources.Register(PathOf("CrimsonRival"), () => Build("CrimsonRival", Hex("#D62828"), Hex("#F77F00"), treads: false, twin: false, health: 20f, speed: 4f));
        Resources.Register(PathOf("VioletRival"), () => Build("VioletRival", Hex("#7B2CBF"), Hex("#FFB703"), treads: true, twin: true, health: 28f, speed: 3f));
        Resources.Register(PathOf("ShadowRival"), () => Build("ShadowRival", Hex("#2B2D42"), Hex("#EF233C"), treads: true, twin: false, health: 35f, speed: 2.5f));
    }

    /// <summary>The opponent templates, in list order.</summary>
    public static List<SceneObject> LoadAll()
    {
        var list = new List<SceneObject>(Names.Count);
        foreach (var n in Names)
        {
            var t = Resources.Load<SceneObject>(PathOf(n));
            if (t != null) list.Add(t);
            else Log.Error($"[Levels] opponent template '{PathOf(n)}' could not be built");
        }
        return list;
    }

    private static SceneObject Build(string name, Color hull, Color accent, bool treads, bool twin, float health, float speed)
    {
        var root = SceneObject.CreateTemplate(name);
        root.tag = "AiTank";
        var volume = root.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 1f, 0f);
        volume.size = new Vector3(2.6f, 2f, 3f);
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        var tank = root.AddComponent<AiTank>();
        tank.health = health;
        tank.speed = speed;
        tank.rotationSpeed = 90f;

        var dark = M(Hex("#2B2B2B"));
        var baseMesh = new Mesh("Opponent/Base/" + (treads ? "Treads" : "Wheels"));
        baseMesh.AddPart(PrimitiveType.Cube, new Vector3(0f, 0.7f, 0f), new Vector3(2f, 0.5f, 2.6f), 0);
        if (treads)
        {
            foreach (var x in new[] { -1.1f, 1.1f })
            {
                baseMesh.AddPart(PrimitiveType.Cube, new Vector3(x, 0.42f, 0f), new Vector3(0.55f, 0.75f, 2.9f), 1);
                for (var i = 0; i < 4; i++)
                    baseMesh.AddPart(PrimitiveType.Cylinder, new Vector3(x * 1.04f, 0.42f, -1.05f + i * 0.7f), Rotations.Euler(0f, 0f, 90f), new Vector3(0.45f, 0.3f, 0.45f), 2);
            }
        }
        else
        {
            foreach (var x in new[] { -1.05f, 1.05f })
                foreach (var z in new[] { -0.9f, 0.9f })
                {
                    baseMesh.AddPart(PrimitiveType.Cylinder, new Vector3(x, 0.45f, z), Rotations.Euler(0f, 0f, 90f), new Vector3(0.9f, 0.2f, 0.9f), 1);
                    baseMesh.AddPart(PrimitiveType.Cylinder, new Vector3(x * 1.08f, 0.45f, z), Rotations.Euler(0f, 0f, 90f), new Vector3(0.4f, 0.2f, 0.4f), 2);
                }
        }
        Renderer(new SceneObject("Base", root.transform), baseMesh, M(Darker(hull, 0.7f)), dark, M(accent));

        var armourMesh = new Mesh("Opponent/Armour");
        armourMesh.AddPart(PrimitiveType.Cube, new Vector3(0f, 1.2f, -0.1f), new Vector3(2.2f, 0.55f, 2.2f), 0);
        armourMesh.AddPart(PrimitiveType.Cube, new Vector3(0f, 1.05f, 1.15f), Rotations.Euler(30f, 0f, 0f), new Vector3(2.1f, 0.35f, 0.6f), 0);
        // A band of the accent colour round the shell; the top stays the hull colour.
        armourMesh.AddPart(PrimitiveType.Cube, new Vector3(0f, 1.2f, -0.1f), new Vector3(2.26f, 0.14f, 2.26f), 1);
        Renderer(new SceneObject("Armor", root.transform), armourMesh, M(hull), M(accent));

        var canon = new SceneObject("Canon", root.transform);
        canon.transform.localPosition = new Vector3(0f, 1.55f, 0f);
        var canonMesh = new Mesh("Opponent/Canon/" + (twin ? "Twin" : "Single"));
        canonMesh.AddPart(PrimitiveType.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(1.3f, 0.3f, 1.3f), 0);
        canonMesh.AddPart(PrimitiveType.Sphere, new Vector3(0f, 0.55f, 0f), new Vector3(1.1f, 0.6f, 1.1f), 0);
        foreach (var x in twin ? new[] { -0.28f, 0.28f } : new[] { 0f })
        {
            canonMesh.AddPart(PrimitiveType.Cylinder, new Vector3(x, 0.45f, 1.05f), Rotations.Euler(90f, 0f, 0f), new Vector3(0.26f, 0.7f, 0.26f), 1);
            canonMesh.AddPart(PrimitiveType.Cylinder, new Vector3(x, 0.45f, 1.75f), Rotations.Euler(90f, 0f, 0f), new Vector3(0.34f, 0.08f, 0.34f), 2);
        }
        Renderer(canon, canonMesh, M(accent), dark, M(hull));
        tank.canon = canon.transform;

        new SceneObject("HpBarAnchor", root.transform).transform.localPosition = new Vector3(0f, 3.2f, 0f);
        return root;
    }

    private static void Renderer(SceneObject o, Mesh mesh, params Material[] materials)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterials = materials;
    }

    private static Material M(Color c) => MaterialCache.Get(c);

    private static Color Hex(string html) => Looks.Hex(html);

    private static Color Darker(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
