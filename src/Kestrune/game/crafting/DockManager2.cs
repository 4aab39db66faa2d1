using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// The dock where the tank is built: a part carried into it is mounted at the point for its type,
/// replacing a part of the same type, and the tank's stats and the parts counter follow. The three
/// points are the tank's first three children (base, armour, cannon), which is what completeness reads.
/// </summary>
public class DockManager2 : KRBehaviour
{
    public const float MOUNT_DELAY = 0.1f;

    public Transform? hullwrightPoint;
    public Tank? theTank;

    /// <summary>The dock frame; a zero-length move of it times the stats update after a mounting.</summary>
    public Transform? frame;

    public Transform? basePoint;
    public Transform? armorPoint;
    public Transform? cannonPoint;
    public SceneObject? baseGizmo;
    public SceneObject? armorGizmo;
    public SceneObject? cannonGizmo;
    public SceneObject? wheelsPreBuilt;
    public SceneObject? armorPrebuilt;

    /// <summary>Raised when a part has been mounted, with its type (before the stats update).</summary>
    public event Action<TankPartType>? onPartMounted;

    protected override void OnTriggerEnter(Collider other)
    {
        var p = player;
        if (p == null || !p.CheckBagFull()) return;
        var carried = p.CarriedPart();
        if (carried == null) return;
        var type = carried.tankPartType;
        CraftingFx.PlayVfx(this, "beam_" + type, transform.position, Rotations.Euler(-90f, 0f, 0f), 4f);

        var point = PointFor(type);
        if (point == null) return;
        SoftClearPoint(point);
        var carriedObject = CarriedRoot(p, carried);
        AnimatePlacePart(carriedObject, point, true);
        GizmoFor(type)?.SetActive(false);
        onPartMounted?.Invoke(type);
        AfterMount(MOUNT_DELAY);
    }

    // The bag's direct child that holds the carried part.
    private static SceneObject CarriedRoot(Player p, TankParts carried)
    {
        var t = carried.transform;
        while (t.parent != null && t.parent != p.bag) t = t.parent;
        return t.parent == p.bag ? t.sceneObject : carried.sceneObject;
    }

    private void AfterMount(float delay)
    {
        if (frame != null && !frame.destroyed)
            frame.MoveTo(frame.position, delay).OnComplete(MountDone);
        else
            InvokeCallback(delay, MountDone);
    }

    private void MountDone()
    {
        UpdateStats();
        CraftingFx.PlaySound(this, "Poof", 1f, 0.8f, 1.2f);
    }

    private void UpdateStats()
    {
        if (theTank != null && !theTank.destroyed) theTank.AddStats();
        game?.fullGameController?.SetTankPartsNumberDisplay();
    }

    public Transform? PointFor(TankPartType type) => type switch
    {
        TankPartType.baseWheelsPart => basePoint,
        TankPartType.armorPart => armorPoint,
        TankPartType.headCanonPart => cannonPoint,
        _ => null,
    };

    private SceneObject? GizmoFor(TankPartType type) => type switch
    {
        TankPartType.baseWheelsPart => baseGizmo,
        TankPartType.armorPart => armorGizmo,
        TankPartType.headCanonPart => cannonGizmo,
        _ => null,
    };

    /// <summary>True when each of the tank's first three children holds a part.</summary>
    public bool CheckTankFinished()
    {
        if (theTank == null || theTank.destroyed) return false;
        var t = theTank.transform;
        if (t.childCount < 3) return false;
        for (var i = 0; i < 3; i++)
            if (CraftingUtil.LiveChildCount(t.GetChild(i)) < 1) return false;
        return true;
    }

    /// <summary>Mounts a copy of <paramref name="obj"/> at <paramref name="pos"/>; the original goes when <paramref name="destroyObj"/>.</summary>
    public SceneObject? AnimatePlacePart(SceneObject? obj, Transform? pos, bool destroyObj)
    {
        if (obj == null || obj.destroyed || pos == null || pos.destroyed) return null;
        var copy = Instantiate(obj, pos.position, Quaternion.Identity);
        copy.transform.SetParent(pos, true);
        ResetPart(copy.transform);
        // Mounted parts take the tank's scale, whatever size they were carried or shown at.
        copy.transform.localScale = Vector3.One;
        if (!copy.activeSelf) copy.SetActive(true);
        if (destroyObj) CraftingUtil.Discard(obj);
        return copy;
    }

    public void SoftClearPoint(Transform? point) => CraftingUtil.DiscardChildren(point);

    public void ResetPart(Transform part) => part.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

    /// <summary>Mounts the ready-made base and armour, leaving the originals in place.</summary>
    public void PreBuildTank()
    {
        if (basePoint != null && wheelsPreBuilt != null)
        {
            SoftClearPoint(basePoint);
            AnimatePlacePart(wheelsPreBuilt, basePoint, false);
        }
        if (armorPoint != null && armorPrebuilt != null)
        {
            SoftClearPoint(armorPoint);
            AnimatePlacePart(armorPrebuilt, armorPoint, false);
        }
        baseGizmo?.SetActive(false);
        armorGizmo?.SetActive(false);
        InvokeCallback(0.5f, UpdateStats);
    }

    /// <summary>The dock reset before every level, in its fixed order.</summary>
    public void Reset()
    {
        var p = player;
        if (p != null)
        {
            if (p.CheckBagFull()) CraftingUtil.DiscardChildren(p.bag);
            p.ResetRb();
            p.currentDisplayer = null;
        }
        var tank = theTank;
        if (tank != null && !tank.destroyed)
        {
            tank.Reset();
            if (hullwrightPoint != null && !hullwrightPoint.destroyed)
            {
                tank.transform.SetParent(hullwrightPoint, true);
                ResetPart(tank.transform);
            }
        }
        var hud = game?.menuGame as MenuGame;
        if (hud?.bEnterTank != null) hud.bEnterTank.interactable = true;

        baseGizmo?.SetActive(true);
        armorGizmo?.SetActive(true);
        cannonGizmo?.SetActive(true);
        SoftClearPoint(basePoint);
        SoftClearPoint(armorPoint);
        SoftClearPoint(cannonPoint);
        if (cannonPoint != null) cannonPoint.localRotation = Rotations.Euler(0f, 90f, 0f);
        tank?.t.Clear();
    }
}
