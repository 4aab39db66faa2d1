using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// An armour shell. While active its own volume (tagged "Armor" in content) hurts what stays against
/// it, its special parts show and its looping decorations (spinning blades…) play.
/// </summary>
public class ArmorPart : TankParts
{
    /// <summary>Looping decorations, paused while the armour is inactive.</summary>
    public List<LoopTween> listDotW = new();

    /// <summary>Objects shown only while the armour is active.</summary>
    public SceneObject[] specialParts = [];

    [NotCopied] private Collider? _col;

    // Set by the first activation or deactivation, so one that comes before this part's first frame stands.
    [NotCopied] private bool _stateSet;

    protected override TankPartType kind => TankPartType.armorPart;

    protected override void Start()
    {
        base.Start();
        _col ??= GetComponent<Collider>();
        if (_stateSet) return;
        if (_col != null) _col.enabled = false;
        foreach (var t in listDotW) t?.Pause();
        SetSpecialParts(false);
    }

    public override void ActivatePart()
    {
        _stateSet = true;
        SetSpecialParts(true);
        _col ??= GetComponent<Collider>();
        if (_col != null) _col.enabled = true;
        foreach (var t in listDotW) t?.Play();
    }

    public override void DeActivatePart()
    {
        _stateSet = true;
        _col ??= GetComponent<Collider>();
        if (_col != null) _col.enabled = false;
        SetSpecialParts(false);
        foreach (var t in listDotW) t?.Pause();
    }

    private void SetSpecialParts(bool state)
    {
        foreach (var o in specialParts)
            if (o != null && !o.destroyed) o.SetActive(state);
    }
}
