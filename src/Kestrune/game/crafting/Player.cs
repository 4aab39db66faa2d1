using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// The one character the user controls: a small figure on the crafting ground that carries one part at
/// a time to the dock, then, once boarded, the driver that carries the tank as a child, so the tank's
/// position, heading, contacts and health are the player's.
/// </summary>
public class Player : KRBehaviour
{
    public const string DISPLAYER_ZONE_TAG = "DisplayerZone";

    /// <summary>The ridden tank's hull-sized contact volume, which only bosses hurt through.</summary>
    public const string HULL_TAG = "TankHull";
    public const float ENTER_DISTANCE = 5f;

    [NotCopied] private Rigidbody? _rb;
    [NotCopied] private Animator? _animator;

    /// <summary>Holds the carried part as its only child.</summary>
    public Transform? bag;
    public DockManager2? dockManager;
    public bool onTank;
    public PlayerController? playerController;
    public Displayer? currentDisplayer;
    private Displayer? _oldDisplyer;

    /// <summary>The coin balance; parts that pay or earn reach it through the player.</summary>
    public CoinManager? coinManager;

    /// <summary>The on-foot figure, hidden while on the tank.</summary>
    public SceneObject? humanForm;

    /// <summary>The figure's look: the renderers the skins dress.</summary>
    public CharacterSkin? characterSkin;

    /// <summary>Where the tank is attached when boarded.</summary>
    public Transform? tankForm;

    /// <summary>The solid volume of the ridden tank, shown only while on the tank.</summary>
    public SceneObject? tankSolid;

    /// <summary>The node the guidance arrows live under.</summary>
    public DirectionalArrowsHolder? directionalArrowsHolder;

    public bool isAlive = true;
    public float health = 100f;
    private float _baseHealth;

    [NotCopied] private bool _boarding;

    // Every collider of the player's body (its own volume, the carried part, the tank once boarded)
    // reports its own pair, so one trigger can be entered several times at once: only the first
    // overlap counts as touching it, and only the last one leaving as leaving it.
    // Created on first use: copies are made without running constructors.
    [NotCopied] private Dictionary<Collider, int>? _touching;

    public Rigidbody? rb => _rb != null && !_rb.destroyed ? _rb : (_rb = GetComponent<Rigidbody>());
    public Animator? animator => _animator != null && !_animator.destroyed ? _animator : (_animator = GetComponentInChildren<Animator>(true));
    public float baseHealth => _baseHealth;
    public bool isBoarding => _boarding;

    private FullGameController? flow => game?.fullGameController;
    private MenuGame? hud => game?.menuGame as MenuGame;
    private Tank? tank => dockManager != null ? dockManager.theTank : null;

    protected override void Awake()
    {
        base.Awake();
        player = this;
        _rb = GetComponent<Rigidbody>();
        _animator = GetComponentInChildren<Animator>(true);
        playerController ??= GetComponent<PlayerController>();
        _baseHealth = health;
    }

    protected override void Update()
    {
        var h = hud;
        if (h == null) return;
        var show = CheckDistanceToEnter() && dockManager != null && dockManager.CheckTankFinished() && !onTank;
        if (h.bEnterTank != null) ActivateTankButton(show, h.bEnterTank);
        if (h.driveTankText != null && h.driveTankText.activeSelf != show) h.driveTankText.SetActive(show);
    }

    public bool CheckBagFull() => CraftingUtil.LiveChildCount(bag) >= 1;

    /// <summary>The carried part, or null.</summary>
    public TankParts? CarriedPart()
    {
        if (bag == null || bag.destroyed) return null;
        for (var i = bag.childCount - 1; i >= 0; i--)
        {
            var child = bag.GetChild(i).sceneObject;
            if (child.destroyed) continue;
            var part = child.GetComponentInChildren<TankParts>(true);
            if (part != null) return part;
        }
        return null;
    }

    public bool CheckDistanceToEnter() =>
        dockManager != null && !dockManager.destroyed && Vector3.Distance(transform.position, dockManager.transform.position) <= ENTER_DISTANCE;

    /// <summary>Shows the enter-tank button pulsing, or hides it; nothing when it already is so.</summary>
    public void ActivateTankButton(bool state, Button b)
    {
        if (b == null || b.destroyed || state == b.sceneObject.activeSelf) return;
        if (state)
        {
            b.transform.localScale = new Vector3(1.5f);
            b.sceneObject.SetActive(true);
            b.transform.ScaleTo(1.7f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        else
        {
            b.transform.KillTweens();
            b.sceneObject.SetActive(false);
        }
    }

    /// <summary>Boards the finished tank: the figure jumps in, then the door sequence starts.</summary>
    public void EnterTank()
    {
        var t = tank;
        if (onTank || _boarding || t == null || t.destroyed) return;
        _boarding = true;
        var h = hud;
        if (h?.bEnterTank != null) h.bEnterTank.interactable = false;
        Release();

        transform.rotation = Quaternion.Identity;
        if (humanForm == null || humanForm.destroyed)
        {
            Boarded();
            return;
        }
        humanForm.transform.JumpTo(t.transform.position, 5f, 1, 1f).SetEase(Ease.InQuint).OnComplete(Boarded);
    }

    private void Boarded()
    {
        _boarding = false;
        var t = tank;
        if (t == null || t.destroyed || dockManager == null) return;
        CraftingFx.PlaySound(this, "Jump", 1f, 0.8f, 1.2f);
        transform.position = dockManager.transform.position;
        humanForm?.SetActive(false);
        SetTankSolid(true);
        onTank = true;
        var form = tankForm != null && !tankForm.destroyed ? tankForm : transform;
        t.transform.SetParent(form, true);
        if (form.childCount > 0) form.GetChild(0).ResetLocalTransform();
        flow?.OpenDoor();
    }

    /// <summary>Ends a boarding jump in flight (the level is being reset).</summary>
    public void CancelBoarding()
    {
        _boarding = false;
        if (humanForm != null && !humanForm.destroyed) humanForm.transform.KillTweens();
    }

    public void TakeDamage(float damage)
    {
        if (!isAlive) return;
        Log.Info("Player is taking daamage ! ");
        health -= damage;
        AfterDamage();
    }

    /// <summary>A hit from an enemy in contact: 0.5 health, only when that enemy may deal damage.</summary>
    public void TakeDamage(Enemy en)
    {
        if (!isAlive || en == null || !en.canGiveDamage) return;
        health -= 0.5f;
        AfterDamage();
    }

    private void AfterDamage()
    {
        var t = tank;
        t?.hpBar?.UpdateBar(_baseHealth, health);
        if (health > 0f) return;
        t?.DeActivate();
        isAlive = false;
        game?.Lose(Game.LevelEnd.Health);
    }

    public void ResetRb()
    {
        var body = rb;
        if (body == null) return;
        body.isKinematic = false;
        body.velocity = Vector3.Zero;
    }

    public void SoftClearPoint(Transform point) => CraftingUtil.DiscardChildren(point);

    public void Move(float angle, Vector2 input) => playerController?.Move(angle, input.X, input.Y);

    public void Release() => playerController?.Release();

    /// <summary>The level reset put the player back on foot at <paramref name="start"/>.</summary>
    public void ResetOnFoot(Vector3 start)
    {
        CancelBoarding();
        if (humanForm != null && !humanForm.destroyed)
        {
            humanForm.SetActive(true);
            humanForm.transform.ResetLocalTransform();
        }
        transform.KillTweens();
        transform.SetPositionAndRotation(start, Quaternion.Identity);
        if (rb != null) rb.velocity = Vector3.Zero;
        SetTankSolid(false);
        onTank = false;
        health = 100f;
        isAlive = true;
    }

    private void SetTankSolid(bool on)
    {
        if (tankSolid != null && !tankSolid.destroyed) tankSolid.SetActive(on);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.destroyed) return;
        _touching ??= new Dictionary<Collider, int>();
        _touching.TryGetValue(other, out var n);
        _touching[other] = n + 1;
        if (n == 0) Touch(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == null || _touching == null) return;
        if (!_touching.TryGetValue(other, out var n)) return;
        if (n > 1)
        {
            _touching[other] = n - 1;
            return;
        }
        _touching.Remove(other);
        if (!other.destroyed) Leave(other);
    }

    private void Touch(Collider other)
    {
        var displayer = other.GetComponent<Displayer>();
        if (displayer != null)
        {
            if (CheckBagFull()) CraftingUtil.DiscardChildren(bag);
            if (onTank) return;
            TakePart(displayer);
        }

        if (other.CompareTag("End"))
        {
            tank?.DeActivate();
            var finish = other.GetComponentInParent<IFinishConfetti>(true);
            finish?.ActivateConfetti();
            game?.Win(Game.LevelEnd.Finish);
        }

        if (other.CompareTag("Water"))
        {
            var f = flow;
            var safe = f == null ? null : onTank ? f.playerTankSafeWater : f.playerStartPos;
            if (safe != null && !safe.destroyed)
            {
                transform.position = safe.position + Vector3.UnitY;
                if (rb != null) rb.velocity = Vector3.Zero;
            }
        }

        if (other.CompareTag(DISPLAYER_ZONE_TAG))
        {
            var owner = other.GetComponentInParent<Displayer>(true);
            currentDisplayer = owner;
            _oldDisplyer = owner;
            flow?.interactionSlider?.LoadSlider();
        }
    }

    private void Leave(Collider other)
    {
        if (!other.CompareTag(DISPLAYER_ZONE_TAG)) return;
        var owner = other.GetComponentInParent<Displayer>(true);
        if (owner == null || owner != _oldDisplyer) return;
        currentDisplayer = null;
        flow?.interactionSlider?.ResetSlider();
    }

    private void TakePart(Displayer displayer)
    {
        if (bag == null || bag.destroyed) return;
        var part = displayer.DisplayedPart();
        if (part == null) return;
        var copy = Instantiate(part.sceneObject, bag.position, bag.rotation, bag);
        copy.SetActive(true);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localRotation = Rotations.Euler(-90f, 0f, 0f);
        copy.transform.localScale = new Vector3(1.5f);
        displayer.PlayTakeFx();
        CraftingFx.PlaySound(this, "TakePart", 1f, 0.8f, 1.2f);
    }
}
