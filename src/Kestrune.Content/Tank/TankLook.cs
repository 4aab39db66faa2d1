using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Tanks;

/// <summary>Palette, shared materials and primitive helpers for the tank and its parts.</summary>
internal static class TankLook
{
    // Accents with meaning: green bases, blue armours, orange cannons.
    public static readonly Color BaseGreen = Hex("#3DBE5A");
    public static readonly Color BaseGreenDark = Hex("#23803A");
    public static readonly Color ArmorBlue = Hex("#2F7CF6");
    public static readonly Color ArmorBlueDark = Hex("#1C4FA8");
    public static readonly Color ArmorBlueLight = Hex("#8CC2FF");
    public static readonly Color CannonOrange = Hex("#FF8A1F");
    public static readonly Color CannonOrangeDark = Hex("#C85A08");
    public static readonly Color Tyre = Hex("#2B2D33");
    public static readonly Color Steel = Hex("#9AA3AE");
    public static readonly Color SteelDark = Hex("#5B636D");
    public static readonly Color Hub = Hex("#FFD23F");
    public static readonly Color Danger = Hex("#E53935");
    public static readonly Color White = Hex("#F4F6F8");
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.28f);

    private static readonly object Gate = new();
    private static Texture2D? _treadTexture;

    public static Color Hex(string html) => Looks.Hex(html);

    /// <summary>One shared material per colour, so copies batch together.</summary>
    public static Material Mat(Color c, bool unlit = false) => Looks.Mat(c, unlit);

    /// <summary>Dark and light bands across the tread; scrolling the texture makes the tread run.</summary>
    public static Texture2D TreadTexture
    {
        get
        {
            lock (Gate)
            {
                if (_treadTexture != null) return _treadTexture;
                var tex = new Texture2D(4, 8, "TreadStripes") { repeat = true, smooth = false };
                var dark = Hex("#24262B");
                var light = Hex("#5F6670");
                for (int y = 0; y < 8; y++)
                    for (int x = 0; x < 4; x++)
                        tex.SetPixel(x, y, y % 4 < 2 ? light : dark);
                tex.Apply();
                return _treadTexture = tex;
            }
        }
    }

    /// <summary>A tread material of its own (the treads scroll their own copy at run time anyway).</summary>
    public static Material TreadMaterial(float repeats) => new("Tread")
    {
        color = Color.white,
        mainTexture = TreadTexture,
        mainTextureScale = new Vector2(1f, repeats),
    };

    public static SceneObject Node(Transform parent, string name, Vector3 localPosition) => Looks.Node(parent, name, localPosition);

    /// <summary>A child showing one primitive.</summary>
    public static SceneObject Prim(Transform parent, string name, PrimitiveType kind, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null) =>
        Looks.Prim(parent, name, kind, position, scale, color, rotation);

    /// <summary>A child showing a composed mesh (static detail in one renderer).</summary>
    public static SceneObject Composed(Transform parent, string name, Mesh mesh, params Color[] slots)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        var mats = new Material?[slots.Length];
        for (int i = 0; i < slots.Length; i++) mats[i] = Mat(slots[i]);
        r.sharedMaterials = mats;
        return o;
    }

    /// <summary>A wheel: a tyre cylinder lying along X with a hub; spins about its own X axis.</summary>
    public static SceneObject Wheel(Transform parent, string name, Vector3 position, float radius, float width)
    {
        var w = Node(parent, name, position);
        var mesh = new Mesh(name + "Mesh");
        var lie = Rotations.Euler(0f, 0f, 90f);
        mesh.AddPart(PrimitiveType.Cylinder, Vector3.Zero, lie, new Vector3(radius * 2f, width * 0.5f, radius * 2f), 0);
        mesh.AddPart(PrimitiveType.Cylinder, Vector3.Zero, lie, new Vector3(radius * 1.1f, width * 0.5f + 0.02f, radius * 1.1f), 1);
        // A bolt off-centre, so the spin can be seen.
        mesh.AddPart(PrimitiveType.Cube, new Vector3(0f, radius * 0.55f, 0f), Quaternion.Identity, new Vector3(width + 0.06f, radius * 0.3f, radius * 0.3f), 1);
        var r = w.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterials = [Mat(Tyre), Mat(Hub)];
        return w;
    }

    /// <summary>A flat dark disc under a part or the tank.</summary>
    public static SceneObject BlobShadow(Transform parent, float width, float length)
    {
        var s = Prim(parent, "Shadow", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(width, 0.005f, length), Shadow);
        s.GetComponent<MeshRenderer>()!.castShadow = false;
        s.GetComponent<MeshRenderer>()!.sharedMaterial = Mat(Shadow, true);
        return s;
    }
}
