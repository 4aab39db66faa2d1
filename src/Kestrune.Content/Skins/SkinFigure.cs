using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Skins;

/// <summary>
/// Turns the on-foot figure into a dressable one: its fixed torso, head, eyes, hard hat and legs
/// give way to five swappable renderers (hair, face on the head, accessory, body, legs), the second
/// leg and the sleeves follow the first leg and the shirt, and a <see cref="CharacterSkin"/> lists
/// them. The figure's joints are kept, so its walk rig still poses everything.
/// </summary>
public static class SkinFigure
{
    public const string HairNode = "HairSkin";
    public const string FaceNode = "FaceSkin";
    public const string AccessoryNode = "AccessorySkin";
    public const string BodyNode = "BodySkin";
    public const string LegsNode = "LegsSkin";
    public const string LegsMirrorNode = "LegsSkinR";

    private static readonly string[] Replaced =
        ["Torso", "Belt", "Head", "EyeL", "EyeR", "Hat", "Brim", "LegLUpper", "LegLEnd", "LegRUpper", "LegREnd"];

    /// <summary>
    /// Makes the figure under <paramref name="human"/> (the node holding "Body", "LegL" and "LegR")
    /// dressable and dresses it in the catalogue's defaults. Returns its look.
    /// </summary>
    public static CharacterSkin MakeDressable(Transform human, SkinCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(human);
        ArgumentNullException.ThrowIfNull(catalog);
        var existing = human.sceneObject.GetComponent<CharacterSkin>();
        if (existing != null) return existing;
        var b = human.FindDeep("Body") ?? throw new ArgumentException("the figure has no Body node", nameof(human));
        var legL = human.FindDeep("LegL") ?? throw new ArgumentException("the figure has no LegL node", nameof(human));
        var legR = human.FindDeep("LegR") ?? throw new ArgumentException("the figure has no LegR node", nameof(human));
        foreach (var name in Replaced) human.FindDeep(name)?.sceneObject.SetActive(false);

        var hair = Renderer(b, HairNode, Textured(), Looks.Mat(SkinCatalog.Trim));
        var head = Renderer(b, FaceNode, Looks.Mat(SkinCatalog.SkinTone), Textured());
        var accessory = Renderer(b, AccessoryNode, Textured(), Looks.Mat(SkinCatalog.Dark));
        var body = Renderer(b, BodyNode, Textured(), Looks.Mat(SkinCatalog.Trim), Looks.Mat(SkinCatalog.Dark));
        var legs = Renderer(legL, LegsNode, Textured(), Looks.Mat(SkinCatalog.BootColour), Looks.Mat(SkinCatalog.SkinTone), Looks.Mat(SkinCatalog.Trim));
        var legsR = Renderer(legR, LegsMirrorNode, Textured(), Looks.Mat(SkinCatalog.BootColour), Looks.Mat(SkinCatalog.SkinTone), Looks.Mat(SkinCatalog.Trim));
        Mirror(legsR, legs, true);
        foreach (var sleeve in new[] { "ArmLUpper", "ArmRUpper" })
        {
            var r = human.FindDeep(sleeve)?.sceneObject.GetComponent<MeshRenderer>();
            if (r == null) continue;
            r.sharedMaterial = Textured();
            Mirror(r, body, false);
        }

        // A king's cape, worn only with the king look.
        var prop = new SceneObject("KingCape", b);
        prop.transform.localPosition = new Vector3(0f, 0.2f, -0.17f);
        var cape = prop.AddComponent<MeshRenderer>();
        cape.sharedMesh = new Mesh("Cape").AddPart(PrimitiveType.Cube, Vector3.Zero, Rotations.Euler(-8f, 0f, 0f), new Vector3(0.44f, 0.5f, 0.03f));
        cape.sharedMaterial = Looks.Mat(Looks.Hex("#C0262D"));
        cape.castShadow = false;
        prop.SetActive(false);

        var skin = human.sceneObject.AddComponent<CharacterSkin>();
        skin.hair = hair;
        skin.head = head;
        skin.facialAcceessory = accessory;
        skin.body = body;
        skin.legs = legs;
        skin.prop = prop;
        skin.goldMat = Looks.Mat(Looks.Hex("#FFC93C"));
        skin.defaultHair = catalog.hairMeshes[39];
        skin.defaultHairTexture = catalog.hairTextures[39];
        skin.defaultFace = catalog.accessoryMeshes[3];
        skin.defaultFaceTexture = catalog.accessoryTextures[3];
        skin.defaultHeadTexture = catalog.faceTextures[2];
        skin.defaultBody = catalog.bodyMeshes[19];
        skin.defaultBodyTexture = catalog.bodyTextures[19];
        skin.defaultLegs = catalog.legsMeshes[19];
        skin.defaultLegsTexture = catalog.legsTextures[19];
        skin.kingtHair = KingCrown();
        skin.kingHairTexture = skin.defaultHairTexture;
        skin.kingFace = catalog.accessoryMeshes[4];
        skin.kingFaceTexture = catalog.accessoryTextures[10];
        skin.kingHeadTexture = catalog.faceTextures[2];
        skin.kingBody = catalog.bodyMeshes[2];
        skin.kingBodyTexture = catalog.bodyTextures[2];
        skin.kingLegs = catalog.legsMeshes[1];
        skin.kingLegsTexture = catalog.legsTextures[16];

        Wear(skin, catalog, 39, 2, 3, 19, 19);
        return skin;
    }

    /// <summary>Puts the five items on a dressable figure (what the skins manager does, without storing).</summary>
    public static void Wear(CharacterSkin skin, SkinCatalog catalog, int hairIndex, int faceIndex, int accessoryIndex, int bodyIndex, int legsIndex)
    {
        SkinManager.ChangeElement(skin.hair, catalog.hairMeshes, catalog.hairTextures, hairIndex, hairIndex, 0);
        SkinManager.ChangeElement(skin.head, catalog.faceMeshes, catalog.faceTextures, faceIndex, faceIndex, SkinManager.FACE_MATERIAL);
        SkinManager.ChangeElement(skin.facialAcceessory, catalog.accessoryMeshes, catalog.accessoryTextures, accessoryIndex, accessoryIndex, 0);
        SkinManager.ChangeElement(skin.body, catalog.bodyMeshes, catalog.bodyTextures, bodyIndex, bodyIndex, 0);
        SkinManager.ChangeElement(skin.legs, catalog.legsMeshes, catalog.legsTextures, legsIndex, legsIndex, 0);
        skin.SyncMirrors();
    }

    // A fresh white material per renderer slot that wears a texture: the swatch gives the colour.
    private static Material Textured() => new(Color.white, "SkinItem");

    private static SkinnedMeshRenderer Renderer(Transform parent, string name, params Material[] materials)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<SkinnedMeshRenderer>();
        r.sharedMaterials = materials;
        r.castShadow = false;
        return r;
    }

    private static void Mirror(MeshRenderer follower, MeshRenderer source, bool copyMesh)
    {
        var m = follower.sceneObject.AddComponent<SkinMirror>();
        m.source = source;
        m.target = follower;
        m.copyMesh = copyMesh;
    }

    private static Mesh KingCrown()
    {
        var m = new Mesh("Hair_Crown");
        var c = SkinCatalog.HeadCentre;
        m.AddPart(PrimitiveType.Sphere, c + new Vector3(0f, 0.05f, -0.01f), new Vector3(0.385f, 0.28f, 0.385f));
        m.AddPart(PrimitiveType.Cylinder, c + new Vector3(0f, 0.16f, 0f), new Vector3(0.3f, 0.05f, 0.3f), 1);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.PI * 2f / 5f;
            m.AddPart(PrimitiveType.Cone, c + new Vector3(MathF.Sin(a) * 0.13f, 0.24f, MathF.Cos(a) * 0.13f), new Vector3(0.06f, 0.1f, 0.06f), 1);
        }
        return m;
    }
}
