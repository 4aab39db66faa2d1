using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The skins menu: a dummy figure and a grid of item slots filtered by kind. Selecting a slot
/// previews the item on the dummy; the home button dresses the real character and stores the choice.
/// Index i of a kind is mesh i and texture i of that kind's lists.
/// </summary>
public class SkinManager : KRBehaviour
{
    public static readonly Color FilterOn = new(0f, 1f, 0f, 1f);
    public static readonly Color FilterOff = new(1f, 1f, 1f, 1f);

    // The dummy's renderers, one per kind (hair on head, face on material slot 1 of face).
    public SkinnedMeshRenderer? head;
    public SkinnedMeshRenderer? face;
    public SkinnedMeshRenderer? accessory;
    public SkinnedMeshRenderer? body;
    public SkinnedMeshRenderer? legs;

    public Button? bHome;
    public Transform? slotParent;
    public List<Slot> slots = [];

    public Button? filterAll;
    public Button? filterByHair;
    public Button? filterByFace;
    public Button? filterByAccessory;
    public Button? filterByBody;
    public Button? filterByLegs;

    public int hairIndex;
    public int faceIndex;
    public int accessoryIndex;
    public int bodyIndex;
    public int legsIndex;

    public List<Mesh> meshElements_Head = [];
    public List<Mesh> meshElements_Faces = [];
    public List<Mesh> meshElements_Accessories = [];
    public List<Mesh> meshElements_Body = [];
    public List<Mesh> meshElements_Legs = [];

    public List<Texture2D> spriteChanger_Head = [];
    public List<Texture2D> spriteChanger_Faces = [];
    public List<Texture2D> spriteChanger_Accessories = [];
    public List<Texture2D> spriteChanger_Body = [];
    public List<Texture2D> spriteChanger_Legs = [];

    /// <summary>The dummy (and its stage): shown only while the menu is, so it never stands in the world.</summary>
    public SceneObject? dummy;

    /// <summary>The home menu whose rows (duel, skins, play) the home button brings back.</summary>
    public MenuHome? menuHome;

    /// <summary>The face item is worn on the second material of the head.</summary>
    public const int FACE_MATERIAL = 1;

    private bool _bound;

    protected override void OnEnable()
    {
        if (dummy != null && !dummy.destroyed && !dummy.activeSelf) dummy.SetActive(true);
        // Both ways into the menu start from the saved look.
        SetDummySkin();
    }

    protected override void OnDisable()
    {
        if (dummy != null && !dummy.destroyed && dummy.activeSelf) dummy.SetActive(false);
    }

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        LoadDefaultSkinParams();
        bHome?.onClick.AddListener(OnHome);
        CollectSlots();
        BindFilter(filterAll, SlotType.All);
        BindFilter(filterByHair, SlotType.HairSlot);
        BindFilter(filterByFace, SlotType.FaceSlot);
        BindFilter(filterByAccessory, SlotType.AccessorySlot);
        BindFilter(filterByBody, SlotType.BodySlot);
        BindFilter(filterByLegs, SlotType.LegsSlot);
    }

    private void BindFilter(Button? button, SlotType type)
    {
        if (button == null) return;
        button.onClick.AddListener(() =>
        {
            ResetFilterButtons();
            if (button.targetGraphic != null) button.targetGraphic.color = FilterOn;
            Filter(type);
        });
    }

    /// <summary>Every slot under <see cref="slotParent"/>, hidden ones included, in hierarchy order.</summary>
    public void CollectSlots()
    {
        slots.Clear();
        if (slotParent == null || slotParent.destroyed) return;
        slots.AddRange(slotParent.sceneObject.GetComponentsInChildren<Slot>(true));
    }

    public void LoadDefaultSkinParams()
    {
        var data = dataManager;
        if (data == null) return;
        hairIndex = data.GetHairIndex();
        faceIndex = data.GetFaceIndex();
        accessoryIndex = data.GetAccessoryIndex();
        bodyIndex = data.GetBodyIndex();
        legsIndex = data.GetLegsIndex();
    }

    /// <summary>The home button: back to the home menu, then (after the ad flow) dress and store.</summary>
    public void OnHome()
    {
        MenuGates.Sound(krManager, "SelectButton");
        MenuGates.Interstitial(krManager, () =>
        {
            ShowHomeRows(true);
            cam?.SetCamFollow();
            SetUpPlayerSkin(hairIndex, faceIndex, accessoryIndex, bodyIndex, legsIndex);
            sceneObject.SetActive(false);
        });
        // The duel row comes back at once, even while an ad is still on screen.
        ShowDuelRow();
    }

    private void ShowDuelRow()
    {
        var home = menuHome;
        if (home == null || home.destroyed) return;
        MenuGates.ShowRow(home.sceneObject, home.bDuel, home.duelMenu != null);
    }

    private void ShowHomeRows(bool shown)
    {
        var home = menuHome;
        if (home == null || home.destroyed) return;
        MenuGates.ShowRow(home.sceneObject, home.bSkins, shown);
        home.bPlay?.sceneObject.SetActive(shown);
    }

    /// <summary>Puts one item on one renderer; an empty list or an index outside it leaves that half as it was.</summary>
    public static void ChangeElement(MeshRenderer? targetSkinMesh, IReadOnlyList<Mesh>? meshes, IReadOnlyList<Texture2D>? textures,
        int meshIndex, int textureIndex, int matIndex)
    {
        if (targetSkinMesh == null || targetSkinMesh.destroyed) return;
        if (meshes != null && meshIndex >= 0 && meshIndex < meshes.Count) targetSkinMesh.sharedMesh = meshes[meshIndex];
        if (textures == null || textureIndex < 0 || textureIndex >= textures.Count) return;
        if (matIndex < 0 || matIndex >= targetSkinMesh.materialCount)
        {
            Log.Error($"SkinManager: {targetSkinMesh.sceneObject.name} has no material slot {matIndex}");
            return;
        }
        var mats = targetSkinMesh.materials;
        mats[matIndex].mainTexture = textures[textureIndex];
        targetSkinMesh.materials = mats;
    }

    private CharacterSkin? PlayerSkin()
    {
        var p = player;
        if (p == null || p.destroyed) return null;
        return p.characterSkin != null && !p.characterSkin.destroyed ? p.characterSkin : p.GetComponentInChildren<CharacterSkin>(true);
    }

    /// <summary>Dresses the real character with the five indices and stores them.</summary>
    public void SetUpPlayerSkin(int hairIndex, int faceIndex, int accessoryIndex, int bodyIndex, int legsIndex)
    {
        var skin = PlayerSkin();
        var data = dataManager;
        ChangeElement(skin?.hair, meshElements_Head, spriteChanger_Head, hairIndex, hairIndex, 0);
        data?.SetHairIndex(hairIndex);
        ChangeElement(skin?.head, meshElements_Faces, spriteChanger_Faces, faceIndex, faceIndex, FACE_MATERIAL);
        data?.SetFaceIndex(faceIndex);
        ChangeElement(skin?.facialAcceessory, meshElements_Accessories, spriteChanger_Accessories, accessoryIndex, accessoryIndex, 0);
        data?.SetAccessoryIndex(accessoryIndex);
        ChangeElement(skin?.body, meshElements_Body, spriteChanger_Body, bodyIndex, bodyIndex, 0);
        data?.SetBodyIndex(bodyIndex);
        ChangeElement(skin?.legs, meshElements_Legs, spriteChanger_Legs, legsIndex, legsIndex, 0);
        data?.SetLEgsIndex(legsIndex);
        skin?.SyncMirrors();
    }

    /// <summary>Dresses the real character in the stored look (what the level flow does when it starts).</summary>
    public void ApplySavedLook()
    {
        var data = dataManager;
        if (data == null) return;
        SetUpPlayerSkin(data.GetHairIndex(), data.GetFaceIndex(), data.GetAccessoryIndex(), data.GetBodyIndex(), data.GetLegsIndex());
    }

    /// <summary>Dresses the dummy in the stored look and refreshes every slot; the chosen indices stay.</summary>
    public virtual void SetDummySkin()
    {
        var data = dataManager;
        if (data != null)
        {
            Dress(SlotType.HairSlot, data.GetHairIndex());
            Dress(SlotType.FaceSlot, data.GetFaceIndex());
            Dress(SlotType.AccessorySlot, data.GetAccessoryIndex());
            Dress(SlotType.BodySlot, data.GetBodyIndex());
            Dress(SlotType.LegsSlot, data.GetLegsIndex());
        }
        ReloadSlots();
        if (data != null) HighlightWorn(data);
    }

    // The frames start on what the dummy wears, so the grid says what is on.
    private void HighlightWorn(DataManager data)
    {
        foreach (var slot in slots)
        {
            if (slot == null || slot.destroyed || slot.highlighter == null) continue;
            var worn = slot.targetElementIndex == StoredIndex(data, slot.slotType);
            if (slot.highlighter.activeSelf != worn) slot.highlighter.SetActive(worn);
        }
    }

    private static int StoredIndex(DataManager data, SlotType type) => type switch
    {
        SlotType.HairSlot => data.GetHairIndex(),
        SlotType.FaceSlot => data.GetFaceIndex(),
        SlotType.AccessorySlot => data.GetAccessoryIndex(),
        SlotType.BodySlot => data.GetBodyIndex(),
        SlotType.LegsSlot => data.GetLegsIndex(),
        _ => -1,
    };

    /// <summary>Puts item <paramref name="index"/> of a kind on the dummy.</summary>
    public void Dress(SlotType type, int index)
    {
        switch (type)
        {
            case SlotType.HairSlot: ChangeElement(head, meshElements_Head, spriteChanger_Head, index, index, 0); break;
            case SlotType.FaceSlot: ChangeElement(face, meshElements_Faces, spriteChanger_Faces, index, index, FACE_MATERIAL); break;
            case SlotType.AccessorySlot: ChangeElement(accessory, meshElements_Accessories, spriteChanger_Accessories, index, index, 0); break;
            case SlotType.BodySlot: ChangeElement(body, meshElements_Body, spriteChanger_Body, index, index, 0); break;
            case SlotType.LegsSlot: ChangeElement(legs, meshElements_Legs, spriteChanger_Legs, index, index, 0); break;
        }
    }

    /// <summary>The chosen index of a kind becomes <paramref name="index"/> and the dummy wears it.</summary>
    public void Choose(SlotType type, int index)
    {
        switch (type)
        {
            case SlotType.HairSlot: hairIndex = index; break;
            case SlotType.FaceSlot: faceIndex = index; break;
            case SlotType.AccessorySlot: accessoryIndex = index; break;
            case SlotType.BodySlot: bodyIndex = index; break;
            case SlotType.LegsSlot: legsIndex = index; break;
            default:
                Log.Info("well ..");
                return;
        }
        Dress(type, index);
    }

    public void ResetFilterButtons()
    {
        Paint(filterAll);
        Paint(filterByHair);
        Paint(filterByFace);
        Paint(filterByAccessory);
        Paint(filterByBody);
        Paint(filterByLegs);
    }

    private static void Paint(Button? button)
    {
        if (button?.targetGraphic != null) button.targetGraphic.color = FilterOff;
    }

    /// <summary>Shows every slot for <see cref="SlotType.All"/>, otherwise exactly the slots of that kind.</summary>
    public void Filter(SlotType slotType)
    {
        if (slots.Count == 0) CollectSlots();
        foreach (var slot in slots)
        {
            if (slot == null || slot.destroyed) continue;
            var show = slotType == SlotType.All || slot.slotType == slotType;
            if (slot.sceneObject.activeSelf != show) slot.sceneObject.SetActive(show);
        }
    }

    /// <summary>Hides the selection frame of every slot of that kind.</summary>
    public void DeSelect(SlotType slotType)
    {
        foreach (var slot in slots)
        {
            if (slot == null || slot.destroyed || slot.slotType != slotType) continue;
            slot.highlighter?.SetActive(false);
        }
    }

    public void ReloadSlots()
    {
        if (slots.Count == 0) CollectSlots();
        foreach (var slot in slots)
            if (slot != null && !slot.destroyed) slot.SetUpSlot();
    }
}
