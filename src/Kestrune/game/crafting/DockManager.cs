using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A simpler dock: once a tank stands at its build point, a player walking in with a part puts a copy
/// into the tank's slot for that part's type (slot t is child t of the tank), replacing what it held.
/// </summary>
public class DockManager : KRBehaviour
{
    /// <summary>The build point; its first child is the tank, with one child per part type in type order.</summary>
    public SceneObject? hullwrightPoint;
    private bool _isTankDocked;

    public bool isTankDocked => _isTankDocked;

    protected override void Update()
    {
        if (!_isTankDocked && hullwrightPoint != null && CraftingUtil.LiveChildCount(hullwrightPoint.transform) > 0) _isTankDocked = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var p = other?.GetComponentInParent<Player>(true);
        if (p == null || !p.CheckBagFull() || !_isTankDocked || hullwrightPoint == null) return;
        var carried = p.CarriedPart();
        if (carried == null) return;
        var t = (int)carried.tankPartType;
        if (t < 0 || t > 2) return;
        var build = hullwrightPoint.transform;
        if (build.childCount == 0) return;
        var tank = build.GetChild(0);
        if (t >= tank.childCount) return;
        var slot = tank.GetChild(t);
        CraftingUtil.DiscardChildren(slot);
        var copy = Instantiate(carried.sceneObject, slot);
        copy.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        CraftingUtil.Discard(carried.sceneObject);
    }
}
