using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Something the guidance arrows point at: a displayer of one part type, or (<see cref="isUnique"/>)
/// the dock or the finished tank. Each target makes its own arrow on the player and decides every
/// frame whether it shows.
/// </summary>
public class DirectionalArrowTarget : KRBehaviour
{
    public const float MIN_RAISE = 0.1f;
    public const float MAX_RAISE = 0.2f;
    public const float FADE_DURATION = 0.25f;

    public TankPartType tankPartType;
    public bool isCollected;
    public Color color = Color.white;
    public DirectionalArrow? directionalArrow;
    public SceneObject? directionalArrowGm;
    public bool needIcon;
    public Sprite? icon;
    public bool isUnique;

    /// <summary>A unique target shows while a part is carried (the dock).</summary>
    public bool showWhenCarrying = true;

    /// <summary>A unique target shows while nothing is carried and the tank is complete (the tank).</summary>
    public bool showWhenComplete = true;

    [NotCopied] private DirectionalArrowsHolder? _holder;
    [NotCopied] private Displayer? _displayer;
    [NotCopied] private bool _displayerLooked;

    /// <summary>The displayer this target stands on, if any; a locked one is never pointed at.</summary>
    public Displayer? displayer
    {
        get
        {
            if (!_displayerLooked)
            {
                _displayer = GetComponentInParent<Displayer>(true);
                _displayerLooked = true;
            }
            return _displayer != null && !_displayer.destroyed ? _displayer : null;
        }
    }

    protected override void Start() => CreateDirectionalArrow();

    protected override void Update() => CheckDisplayStatus();

    public void CreateDirectionalArrow()
    {
        var holder = player?.directionalArrowsHolder;
        if (holder == null || holder.destroyed || directionalArrowGm == null)
        {
            Log.Error($"DirectionalArrowTarget '{name}': no arrows holder on the player or no arrow template.");
            return;
        }
        var random = World.Current?.random;
        var r = random != null ? random.Range(MIN_RAISE, MAX_RAISE) : (MIN_RAISE + MAX_RAISE) * 0.5f;
        var copy = Instantiate(directionalArrowGm, holder.transform.position + Vector3.UnitY * r, Quaternion.Identity, holder.transform);
        copy.SetActive(true);
        var arrow = copy.GetComponent<DirectionalArrow>();
        if (arrow == null)
        {
            Log.Error($"DirectionalArrowTarget '{name}': the arrow template has no DirectionalArrow.");
            Destroy(copy);
            return;
        }
        arrow.SetColor(color);
        arrow.directionalArrowTarget = this;
        directionalArrow = arrow;
        arrow.SetIcon(needIcon ? icon : null);
        _holder = holder;
        holder.Register(this);
    }

    /// <summary>Shows or hides the arrow by the rules of <see cref="ShouldShow"/>.</summary>
    public void CheckDisplayStatus()
    {
        var arrow = directionalArrow;
        if (arrow == null || arrow.destroyed) return;
        var show = ShouldShow();
        if (arrow.sceneObject.activeSelf != show) arrow.sceneObject.SetActive(show);
    }

    /// <summary>
    /// Nothing shows on (or while jumping onto) the tank. The dock target shows while a part is carried,
    /// the tank target while nothing is and the tank is complete. A part target shows while the bag is
    /// empty and the tank lacks its type, and only for the nearest unlocked displayer of that type, so
    /// the player gets one clear arrow per missing part.
    /// </summary>
    public bool ShouldShow()
    {
        var p = player;
        if (p == null || p.onTank || p.isBoarding) return false;
        var dock = p.dockManager;
        var carrying = p.CheckBagFull();
        if (isUnique)
        {
            if (carrying) return showWhenCarrying;
            return showWhenComplete && dock != null && dock.CheckTankFinished();
        }
        if (carrying) return false;
        var tank = dock != null ? dock.theTank : null;
        if (tank != null && !tank.destroyed && tank.ContainPart(tankPartType)) return false;
        // The tank's part list follows a mounting a moment later; the mount point already holds it.
        if (dock != null && CraftingUtil.LiveChildCount(dock.PointFor(tankPartType)) > 0) return false;
        if (!IsAvailable()) return false;
        return _holder == null || _holder.IsNearest(this);
    }

    /// <summary>A part target counts while it is in the scene and its displayer, if any, is unlocked.</summary>
    public bool IsAvailable()
    {
        if (destroyed || !sceneObject.activeInHierarchy) return false;
        var d = displayer;
        return d == null || !d.isLocked;
    }

    public void CollectTarget()
    {
        isCollected = true;
        directionalArrow?.KillArrow();
    }

    protected override void OnDestroy()
    {
        _holder?.Unregister(this);
        if (directionalArrow != null && !directionalArrow.destroyed) Destroy(directionalArrow.sceneObject);
        base.OnDestroy();
    }
}
