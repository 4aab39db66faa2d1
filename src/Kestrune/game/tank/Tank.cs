using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The player's tank: receives a base, an armour and a cannon head at its three mount points (its
/// first three children, in slot order), sums their stats for display, switches them on for a level
/// and off after it, and turns the cannon toward the nearest target. While the player rides it, the
/// player object carries it, so the tank drives by moving the player object.
/// </summary>
public class Tank : KRBehaviour
{
    /// <summary>While true the tank drives itself forward at <see cref="speed"/>.</summary>
    public bool canMove;

    /// <summary>Forward speed in units per second while <see cref="canMove"/>.</summary>
    public float speed = 3f;

    public HpBar? hpBar;
    public CircleChecker? circleChecker;
    public SceneObject? textHolder;

    public float attackStat;
    public float speedStat;
    public float healthStat;

    public StatsBar? statBar;

    /// <summary>While true the target is refreshed every <see cref="refreshRate"/> seconds.</summary>
    public bool canAim;

    /// <summary>Cannon turn rate, degrees per second.</summary>
    public float rotationSpeed = 180f;

    public Transform? target;

    public float refreshRate = 0.1f;

    public TargetManager? targetManager;

    private float _cdRefresh;

    // The node turned to aim: the dock's cannon point, under which the head sits.
    private Transform? _canon;

    /// <summary>The parts on the tank as of the last <see cref="AddStats"/>.</summary>
    public List<TankParts> t = new();

    // Scratch list; copies start without one (uncopied fields are left empty), so it is made on first use.
    [NotCopied] private List<TankParts>? _scan;

    /// <summary>The node turned to aim (the cannon mount point).</summary>
    public Transform? canon
    {
        get => _canon;
        set => _canon = value;
    }

    protected override void Start()
    {
        var fromDock = TankLinks.CannonPoint(player);
        if (fromDock != null) _canon = fromDock;
        _canon ??= GetMountPoint(TankPartType.headCanonPart);
        if (circleChecker != null) circleChecker.sceneObject.SetActive(false);
        if (statBar != null) statBar.sceneObject.SetActive(true);
        textHolder?.SetActive(true);
    }

    // ---- parts ----

    /// <summary>The mount point of a slot: the tank's child of that index, or null when the tank has too few children.</summary>
    public Transform? GetMountPoint(TankPartType type)
    {
        int i = (int)type;
        var tr = transform;
        return i >= 0 && i < tr.childCount ? tr.GetChild(i) : null;
    }

    /// <summary>True when each of the three mount points holds something (what the dock's completeness test reads).</summary>
    public bool IsComplete()
    {
        var tr = transform;
        if (tr.childCount < 3) return false;
        for (int i = 0; i < 3; i++)
            if (tr.GetChild(i).childCount == 0) return false;
        return true;
    }

    /// <summary>
    /// Puts <paramref name="partObject"/> at the mount point of its part's slot, replacing what the point
    /// held, and recomputes the stats. The object is moved, not copied. Returns false (and logs) when the
    /// object carries no tank part or the tank has no such point.
    /// </summary>
    public bool MountPart(SceneObject partObject)
    {
        ArgumentNullException.ThrowIfNull(partObject);
        var part = partObject.GetComponentInChildren<TankParts>(true);
        if (part == null)
        {
            Log.Error($"Tank: '{partObject.name}' carries no tank part");
            return false;
        }
        var point = GetMountPoint(TypeOf(part));
        if (point == null)
        {
            Log.Error($"Tank '{name}' has no mount point for {TypeOf(part)}");
            return false;
        }
        ClearPoint(point);
        partObject.transform.SetParent(point, false);
        partObject.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (!partObject.activeSelf) partObject.SetActive(true);
        AddStats();
        return true;
    }

    /// <summary>Removes (and destroys) whatever the slot's mount point holds, then recomputes the stats.</summary>
    public void RemovePart(TankPartType type)
    {
        var point = GetMountPoint(type);
        if (point == null) return;
        ClearPoint(point);
        AddStats();
    }

    private static void ClearPoint(Transform point)
    {
        // Detached first: destruction waits for the end of the frame, and the stats must not count it.
        for (int i = point.childCount - 1; i >= 0; i--)
        {
            var child = point.GetChild(i).sceneObject;
            child.transform.SetParent(null, false);
            Destroy(child);
        }
    }

    // A kind's slot is fixed even before the part has woken.
    private static TankPartType TypeOf(TankParts p) => p switch
    {
        WheelPart => TankPartType.baseWheelsPart,
        ArmorPart => TankPartType.armorPart,
        CanonPart => TankPartType.headCanonPart,
        _ => p.tankPartType,
    };

    /// <summary>True when some part in the list of the last <see cref="AddStats"/> has that type.</summary>
    public bool ContainPart(TankPartType type)
    {
        foreach (var p in t)
            if (p != null && TypeOf(p) == type) return true;
        return false;
    }

    /// <summary>How many of the three part types the tank holds (0 to 3), from the last <see cref="AddStats"/>.</summary>
    public int PartsAssembled()
    {
        int n = 0;
        if (ContainPart(TankPartType.baseWheelsPart)) n++;
        if (ContainPart(TankPartType.armorPart)) n++;
        if (ContainPart(TankPartType.headCanonPart)) n++;
        return n;
    }

    /// <summary>Recomputes the part list and the summed stats (each part: base + (level − 1) × (0.5, 10, 0.2)) and shows them.</summary>
    public void AddStats()
    {
        attackStat = speedStat = healthStat = 0f;
        t.Clear();
        var scan = _scan ??= new List<TankParts>();
        scan.Clear();
        sceneObject.GetComponentsInChildren(false, scan);
        t.AddRange(scan);
        foreach (var p in t)
        {
            int n = p.GetLevel();
            attackStat += p.stats.X + (n - 1) * 0.5f;
            healthStat += p.stats.Y + (n - 1) * 10f;
            speedStat += p.stats.Z + (n - 1) * 0.2f;
        }
        statBar?.SetStats(attackStat, healthStat, speedStat);
    }

    /// <summary>Sets the three stats to 0.</summary>
    public void ZeroStats() => attackStat = speedStat = healthStat = 0f;

    // ---- level ----

    /// <summary>Switches every part on, in subtree order (the door has opened).</summary>
    public void Activate()
    {
        foreach (var p in GetComponentsInChildren<TankParts>())
            p.ActivatePart();
    }

    /// <summary>Stops the tank and switches every part off (the level is over).</summary>
    public void DeActivate()
    {
        canMove = false;
        foreach (var p in GetComponentsInChildren<TankParts>())
            p.DeActivatePart();
    }

    /// <summary>Back to an empty, stopped, not aiming tank before a level.</summary>
    public void Reset()
    {
        canMove = false;
        hpBar?.Reset();
        attackStat = speedStat = healthStat = 0f;
        statBar?.ZeroSliders();
        circleChecker?.Reset();
        TankLinks.SetPartsCounter(game, "0");
        canAim = false;
        speed = 3f;
    }

    // ---- per frame ----

    protected override void Update()
    {
        float dt = sceneObject.world?.deltaTime ?? 0f;
        var p = player;
        if (canMove && p != null)
        {
            var pt = p.transform;
            pt.position += pt.forward * (speed * dt);
        }
        if (hpBar != null)
        {
            bool show = TankLinks.OnTank(p);
            if (hpBar.sceneObject.activeSelf != show) hpBar.sceneObject.SetActive(show);
        }
        if (canAim)
        {
            if (_cdRefresh <= 0f)
            {
                target = targetManager?.GetTarget();
                _cdRefresh = refreshRate;
            }
            _cdRefresh -= dt;
        }
    }

    protected override void LateUpdate() => AimCanon();

    /// <summary>
    /// Turns the cannon toward the target about the vertical axis only, by at most
    /// <see cref="rotationSpeed"/> × frame time degrees. While the player rides, the target is re-chosen first.
    /// </summary>
    public void AimCanon()
    {
        if (TankLinks.OnTank(player) && targetManager != null) target = targetManager.GetTarget();
        if (target == null || target.destroyed || _canon == null || _canon.destroyed) return;

        var c = _canon.position;
        var tp = target.position;
        var d = new Vector3(tp.X - c.X, 0f, tp.Z - c.Z);
        if (d.LengthSquared() < 1e-12f) return;
        var look = Rotations.LookRotation(d, Vector3.UnitY);

        float step = rotationSpeed * (sceneObject.world?.deltaTime ?? 0f);
        var r = _canon.rotation;
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(r, look)), 1f);
        float angle = dot > 1f - 1e-6f ? 0f : 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
        _canon.rotation = angle == 0f ? look : Rotations.SlerpUnclamped(r, look, MathF.Min(1f, step / angle));
    }
}
