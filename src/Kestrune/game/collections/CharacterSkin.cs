/*
 * Dresses the character by changing meshes, textures and materials on its renderers in place.
 * Awake records each renderer's shared materials, and the default look puts that record back
 * before setting its textures. The king look goes over whatever materials are on, and the gold
 * look is the king look with materials replaced afterwards. Each look ends in SyncMirrors, so
 * renderers that follow another one pick up the finished result.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The on-foot character's renderers (what the skins dress) and its two fixed alternative looks,
/// the default and the king (optionally all gold), which scene events may put on.
/// </summary>
public class CharacterSkin : KRBehaviour
{
    public SkinnedMeshRenderer? body;
    public SkinnedMeshRenderer? facialAcceessory;
    public SkinnedMeshRenderer? hair;
    public SkinnedMeshRenderer? head;
    public SkinnedMeshRenderer? legs;

    /// <summary>Worn with the king look.</summary>
    public SceneObject? prop;

    public Mesh? defaultBody, defaultFace, defaultHair, defaultLegs;
    public Texture2D? defaultBodyTexture, defaultFaceTexture, defaultHairTexture, defaultHeadTexture, defaultLegsTexture;
    public Mesh? kingBody, kingFace, kingtHair, kingLegs;
    public Texture2D? kingBodyTexture, kingFaceTexture, kingHairTexture, kingHeadTexture, kingLegsTexture;
    public Material? goldMat;

    /// <summary>Gold also covers the head and the second material slots.</summary>
    public bool fullGold;

    /// <summary>
    /// Filled once in Awake. An empty array (no renderer) makes ChangeTexture skip its material
    /// reset.
    /// </summary>
    public Material?[] _initBody = [];
    public Material?[] _initFace = [];
    public Material?[] _initHair = [];
    public Material?[] _initHead = [];
    public Material?[] _initLegs = [];

    protected override void Awake()
    {
        base.Awake();
        _initBody = Keep(body);
        _initFace = Keep(facialAcceessory);
        _initHair = Keep(hair);
        _initHead = Keep(head);
        _initLegs = Keep(legs);
    }

    private static Material?[] Keep(MeshRenderer? r) => r != null ? r.sharedMaterials : [];

    /// <summary>Brings the renderers that follow another one (the second leg, the sleeves) up to date now.</summary>
    public void SyncMirrors()
    {
        foreach (var m in sceneObject.GetComponentsInChildren<SkinMirror>(true)) m.Sync();
    }

    /// <summary>
    /// The reset runs before the index check, so the kept materials return even when the index is
    /// out of range, and the texture lands on the restored set. With one material and index 1, only
    /// the reset happens. A null texture is still assigned.
    /// </summary>
    public void ChangeTexture(MeshRenderer? smesh, Texture2D? texture, Material?[] matos, int index, bool resetAllMats)
    {
        if (smesh == null || smesh.destroyed) return;
        if (resetAllMats && matos.Length > 0) smesh.sharedMaterials = matos;
        if (index < 0 || index >= smesh.materialCount) return;
        var mats = smesh.materials;
        mats[index].mainTexture = texture;
        smesh.materials = mats;
    }

    /// <summary>
    /// Replaces slot 0, and slot 1 only under fullGold: of three materials, full gold covers 0 and
    /// 1 and leaves 2.
    /// </summary>
    public void ChangeMaterial(MeshRenderer? smesh, Material? mat)
    {
        if (smesh == null || smesh.destroyed || mat == null || smesh.materialCount == 0) return;
        var mats = smesh.sharedMaterials;
        mats[0] = mat;
        if (fullGold && mats.Length > 1) mats[1] = mat;
        smesh.sharedMaterials = mats;
    }

    public void SetDefaultSkin()
    {
        Wear(body, defaultBody, defaultBodyTexture, _initBody, true);
        Wear(facialAcceessory, defaultFace, defaultFaceTexture, _initFace, true);
        Wear(hair, defaultHair, defaultHairTexture, _initHair, true);
        Wear(legs, defaultLegs, defaultLegsTexture, _initLegs, true);
        // The head keeps its mesh; its texture goes to the second slot, index 1.
        ChangeTexture(head, defaultHeadTexture, _initHead, 1, true);
        prop?.SetActive(false);
        SyncMirrors();
    }

    /// <summary>
    /// Resets no materials, so gold put on earlier stays until SetDefaultSkin restores the kept
    /// set.
    /// </summary>
    public void SetKingSkin()
    {
        Wear(body, kingBody, kingBodyTexture, _initBody, false);
        Wear(facialAcceessory, kingFace, kingFaceTexture, _initFace, false);
        Wear(hair, kingtHair, kingHairTexture, _initHair, false);
        Wear(legs, kingLegs, kingLegsTexture, _initLegs, false);
        ChangeTexture(head, kingHeadTexture, _initHead, 1, false);
        prop?.SetActive(true);
        SyncMirrors();
    }

    public void SetSuperGold()
    {
        // Must come first: ChangeTexture writes into the materials currently worn, so running it
        // after the swap would put the king textures on the gold.
        SetKingSkin();
        ChangeMaterial(body, goldMat);
        ChangeMaterial(facialAcceessory, goldMat);
        ChangeMaterial(hair, goldMat);
        ChangeMaterial(legs, goldMat);
        if (fullGold) ChangeMaterial(head, goldMat);
        SyncMirrors();
    }

    /// <summary>
    /// A null mesh leaves the current one on, while a null texture is passed on and assigned.
    /// </summary>
    private void Wear(MeshRenderer? r, Mesh? mesh, Texture2D? texture, Material?[] kept, bool reset)
    {
        if (r == null || r.destroyed) return;
        if (mesh != null) r.sharedMesh = mesh;
        ChangeTexture(r, texture, kept, 0, reset);
    }
}
