using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// A pedestal offering one tank part. Locked, it shows its price and a lock; unlocked, the part floats
/// and turns above a pedestal in its kind's colour with its upgrade stars, and walking into it puts a
/// copy of the part in the player's bag.
/// </summary>
public class Displayer : KRBehaviour
{
    public string label = "";
    public bool startPart;
    public DisplayerType displayerType;

    /// <summary>Holds the displayed part (a child with a tank-part component).</summary>
    public SceneObject? objectHolder;

    /// <summary>The pedestal marker: its mesh shows only in gizmo mode, its first child only while unlocked.</summary>
    public SceneObject? cubeGizmo;
    public bool gizmoMode;

    public bool canRotate = true;
    public float rotationSpeed = 45f;
    public bool canFloat = true;
    public float floatAltitude = 1f;
    public float floatDuartion = 1f;

    public MeshRenderer? interieurBase;
    public MeshRenderer? exterieurBase;
    public SceneObject? greenVfx;
    public SceneObject? blueVfx;
    public SceneObject? orangeVfx;

    public bool isLocked;
    public int requiredLvl;
    public SceneObject? levelHolder;
    public Text? tLevel;
    public SceneObject? lockObj;
    public SceneObject? lockedVfx;

    /// <summary>The pickup volume; enabled only while unlocked.</summary>
    public Collider? colldier;

    public int price;
    public Text? tPrice;
    public SceneObject? priceHolder;
    public Image? iPrice;
    public Color canBuyColor = new(1f, 0.84f, 0.2f, 1f);
    public Color cannotBuyColor = new(0.9f, 0.25f, 0.25f, 1f);

    /// <summary>The upgrade stars, shown while unlocked.</summary>
    public SceneObject? starHolder;

    /// <summary>The star row on <see cref="starHolder"/>: it shows the stored part level.</summary>
    public StarsSetter? starSetter;

    private Vector3 _holderRest;
    private bool _hasHolderRest;

    protected override void Awake()
    {
        base.Awake();
        RememberHolder();
    }

    protected override void Start()
    {
        Log.Info("EV: tank");
        if (tPrice != null) I18nElement.BindNumber(tPrice, price);
    }

    protected override void Update()
    {
        if (!canRotate || objectHolder == null || objectHolder.destroyed) return;
        var dt = sceneObject.world?.deltaTime ?? 0f;
        objectHolder.transform.Rotate(Vector3.UnitY, rotationSpeed * dt, Space.World);
    }

    /// <summary>The part shown on this displayer (the first tank part under the holder), or null.</summary>
    public TankParts? DisplayedPart()
    {
        var holder = objectHolder != null && !objectHolder.destroyed ? objectHolder : sceneObject;
        return holder.GetComponentInChildren<TankParts>(true);
    }

    public bool CheckLockStatus()
    {
        if (startPart) return false;
        var dm = dataManager;
        return dm == null || dm.GetPartUnlockStatus(label) != 1;
    }

    /// <summary>The lock update: state from the store, colours, effects, holder motion, stars and price tint.</summary>
    public void Reset()
    {
        if (cubeGizmo != null && cubeGizmo.GetComponent<MeshRenderer>() is { } gizmoMesh) gizmoMesh.enabled = gizmoMode;
        isLocked = CheckLockStatus();
        if (isLocked)
        {
            SetColors("int_Locked", "ext_Locked", LockedInner, LockedOuter);
            KillAllVfx();
            StopHolder();
        }
        else
        {
            PlayVfx();
            SetUpHolder();
            SetUpDisplayerColors();
        }
        SetLock(isLocked);
        if (iPrice != null)
        {
            var coins = player?.coinManager?.playerCoins ?? dataManager?.GetPlayerCoins() ?? 0;
            iPrice.color = coins < price ? cannotBuyColor : canBuyColor;
        }
    }

    public void SetLock(bool state)
    {
        lockObj?.SetActive(state);
        lockedVfx?.SetActive(state);
        if (colldier != null) colldier.enabled = !state;
        if (cubeGizmo != null && cubeGizmo.transform.childCount > 0) cubeGizmo.transform.GetChild(0).sceneObject.SetActive(!state);
        levelHolder?.SetActive(false);
        priceHolder?.SetActive(state);
        SetStarsParam(!state);
        if (tLevel != null) I18nElement.Bind(tLevel, "LEVEL_SHORT", requiredLvl);
    }

    public void SetStarsParam(bool state)
    {
        if (starHolder == null) return;
        starHolder.SetActive(state);
        if (!state) return;
        var level = Math.Clamp(dataManager?.GetPartLevel(label) ?? 1, 1, DataManager.MAX_PART_LEVEL);
        starSetter?.SetStars(level);
    }

    /// <summary>Number of stars shown (the stored part level while unlocked, 0 while locked).</summary>
    public int StarsShown()
    {
        if (starHolder == null || !starHolder.activeSelf) return 0;
        var n = 0;
        foreach (var s in starHolder.transform.children)
            if (s.sceneObject.activeSelf) n++;
        return n;
    }

    public void SetUpHolder()
    {
        if (objectHolder == null || objectHolder.destroyed) return;
        StopHolder();
        objectHolder.SetActive(true);
        if (!canFloat) return;
        var top = transform.position + Vector3.UnitY * floatAltitude;
        objectHolder.transform.MoveTo(top, floatDuartion).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public void SetUpDisplayerColors()
    {
        var type = displayerType.ToString();
        var (inner, outer) = KindColors(displayerType);
        SetColors("int_" + type, "ext_" + type, inner, outer);
    }

    public void PlayVfx()
    {
        KillAllVfx();
        switch (displayerType)
        {
            case DisplayerType.WheelsDisplayer: greenVfx?.SetActive(true); break;
            case DisplayerType.ArmorDisplayer: blueVfx?.SetActive(true); break;
            case DisplayerType.HeadDisplayer: orangeVfx?.SetActive(true); break;
        }
    }

    public void KillAllVfx()
    {
        greenVfx?.SetActive(false);
        blueVfx?.SetActive(false);
        orangeVfx?.SetActive(false);
    }

    /// <summary>Stores the unlock of this part (after its price was paid).</summary>
    public void SetPartUnlocked()
    {
        var dm = dataManager;
        if (dm != null)
        {
            dm.SetPartUnlockStatus(label);
            dm.AddMissionProgress("TankParts");
        }
        CraftingFx.PlaySound(this, "Cash2", 1f, 0.8f, 1.2f);
    }

    public void PlayTakeFx()
    {
        var at = cubeGizmo != null && !cubeGizmo.destroyed ? cubeGizmo.transform.position : transform.position;
        CraftingFx.PlayVfx(this, "getfx_" + displayerType, at, Rotations.Euler(-90f, 0f, 0f), 4f);
    }

    public void ActivateDisplayer()
    {
        PlayVfx();
        SetUpHolder();
    }

    public void DeActivateDisplayer()
    {
        KillAllVfx();
        StopHolder();
        objectHolder?.SetActive(false);
    }

    // The bob restarts from the holder's resting place, so repeated lock updates never stack or drift.
    private void StopHolder()
    {
        if (objectHolder == null || objectHolder.destroyed) return;
        RememberHolder();
        objectHolder.transform.KillTweens();
        objectHolder.transform.localPosition = _holderRest;
    }

    private void RememberHolder()
    {
        if (_hasHolderRest || objectHolder == null) return;
        _holderRest = objectHolder.transform.localPosition;
        _hasHolderRest = true;
    }

    private void SetColors(string innerName, string outerName, Color innerFallback, Color outerFallback)
    {
        if (interieurBase != null) interieurBase.material.color = CraftingFx.GetColor(this, innerName, innerFallback);
        if (exterieurBase != null) exterieurBase.material.color = CraftingFx.GetColor(this, outerName, outerFallback);
    }

    private static readonly Color LockedInner = new(0.62f, 0.64f, 0.68f, 1f);
    private static readonly Color LockedOuter = new(0.42f, 0.44f, 0.48f, 1f);

    /// <summary>The pedestal colours of a kind when the effects catalogue has none: green bases, blue armours, orange cannons.</summary>
    public static (Color inner, Color outer) KindColors(DisplayerType type) => type switch
    {
        DisplayerType.WheelsDisplayer => (new Color(0.45f, 0.9f, 0.4f, 1f), new Color(0.18f, 0.62f, 0.26f, 1f)),
        DisplayerType.ArmorDisplayer => (new Color(0.4f, 0.7f, 1f, 1f), new Color(0.16f, 0.38f, 0.82f, 1f)),
        _ => (new Color(1f, 0.68f, 0.3f, 1f), new Color(0.92f, 0.42f, 0.1f, 1f)),
    };
}
