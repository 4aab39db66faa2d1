using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// Runs one level from the crafting ground to the moment the tank drives out: resets the ground for
/// every level, shows when the tank is ready, plays the door sequence once the player has boarded,
/// and answers whether a gift boost is active.
/// </summary>
/// <remarks>
/// Permissions over a level: on foot after the reset the player may move but not steer a tank; from
/// the door starting to open until the player is through, nothing moves; after that the player drives.
/// </remarks>
public class FullGameController : KRBehaviour
{
    public const float DOOR_DOWN_Y = -10f;
    public const float DOOR_DURATION = 1.5f;
    public const float DRIVE_OUT_DISTANCE = 15f;
    public const float DRIVE_OUT_DURATION = 1f;
    public const float TUTO_DURATION = 3f;

    public AiTank? currentAi;

    /// <summary>Templates of the duel opponents' tanks; one is drawn for each duel.</summary>
    public List<SceneObject> allAiTanks = [];
    public InteractionSlider? interactionSlider;
    public int lvlToStartGift = 3;
    public Transform? door;
    public bool canControlTank;
    public Transform? displayersParent;
    public DockManager2? dockManager;
    public SceneObject? tankReadyVfx;
    public bool playerCanMove;
    public Transform? playerStartPos;
    public Transform? playerTankSafeWater;
    public Text? tNumParts;

    /// <summary>The versus screen: source of the duel opponent's name and flag.</summary>
    public VersusMenu? versusMenu;

    /// <summary>The waypoint picker the opponent tank roams by.</summary>
    public PosGenerator? posGenerator;

    /// <summary>The character skins: the saved look is applied through it when the level flow starts.</summary>
    public SkinManager? skinManager;

    private Vector3 _initDoorPos;

    [NotCopied] private List<Displayer>? _displayers;

    /// <summary>How many level resets ran.</summary>
    public int resetCount { get; private set; }

    /// <summary>True from the door starting to open until the tank is through and driving.</summary>
    public bool doorSequenceRunning { get; private set; }

    public Vector3 initDoorPos => _initDoorPos;

    /// <summary>Raised when the door starts to open: the moment a level's timed part begins.</summary>
    public event Action? onDoorOpening;

    /// <summary>The in-game menu, whose joystick, boss indicator, hint and progress bar the level drives.</summary>
    private MenuGame? menu => game?.menuGame as MenuGame;

    protected override void Start()
    {
        if (door != null && _initDoorPos == Vector3.Zero) _initDoorPos = door.position;
        if (skinManager != null && !skinManager.destroyed) skinManager.ApplySavedLook();
        if (interactionSlider != null)
        {
            interactionSlider.sceneObject.SetActive(true);
            interactionSlider.ResetSlider();
        }
    }

    protected override void Update()
    {
        if (tankReadyVfx == null) return;
        var p = player;
        var show = dockManager != null && dockManager.CheckTankFinished() && (p == null || !p.onTank);
        if (tankReadyVfx.activeSelf != show) tankReadyVfx.SetActive(show);
    }

    /// <summary>The level reset, in its fixed order.</summary>
    public virtual void Reset()
    {
        resetCount++;
        StopDoorSequence();
        playerCanMove = true;
        ResetDoorPos();
        canControlTank = false;

        ResetAllDisplayers();
        dockManager?.Reset();

        var p = player;
        if (p != null)
        {
            // A level left in the middle of a jump or the door sequence must not finish it later.
            p.playerController?.Reset();
            p.ResetOnFoot(GetPlayerInitPos());
        }

        var hud = menu;
        if (hud != null)
        {
            hud.progressBar?.SetActive(false);
            if (hud.joystick != null && hud.joystick.enabled)
            {
                // Disabling the stick releases a held touch.
                hud.joystick.enabled = false;
                hud.joystick.enabled = true;
            }
        }

        cam?.SetCamFollow();
        cam?.FrameCraftingGround(true);
        if (p?.playerController != null) p.playerController.RUN_SPEED = OnGiftBoost("Speed") ? 15f : 9f;
    }

    public void ResetAllDisplayers()
    {
        if (displayersParent == null || displayersParent.destroyed) return;
        _displayers ??= new List<Displayer>();
        _displayers.Clear();
        displayersParent.sceneObject.GetComponentsInChildren(true, _displayers);
        foreach (var d in _displayers) d.Reset();
    }

    public void ResetDoorPos()
    {
        if (door == null || door.destroyed) return;
        if (_initDoorPos != Vector3.Zero) door.position = _initDoorPos;
        else _initDoorPos = door.position;
    }

    public void ResetPart(Transform part) => part.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

    /// <summary>True on the three levels from <see cref="lvlToStartGift"/>, or when the gift is owned.</summary>
    public bool OnGiftBoost(string label)
    {
        var dm = dataManager;
        var level = dm?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
        if (level >= lvlToStartGift && level < lvlToStartGift + 3) return true;
        return dm != null && dm.GetGiftStatus(label) == 1;
    }

    public void ActivateTank()
    {
        var tank = dockManager?.theTank;
        if (tank != null && !tank.destroyed) tank.Activate();
        game?.map?.ActivateEnemies();
    }

    public void SetTankPartsNumberDisplay()
    {
        if (tNumParts == null) return;
        var tank = dockManager?.theTank;
        tNumParts.text = (tank != null ? tank.PartsAssembled() : 0).ToString(CultureInfo.InvariantCulture);
    }

    public Vector3 GetPlayerInitPos() => playerStartPos != null && !playerStartPos.destroyed ? playerStartPos.position : Vector3.Zero;

    /// <summary>The door sequence: the door sinks, the tank rolls through, the door rises and the level begins.</summary>
    public void OpenDoor()
    {
        onDoorOpening?.Invoke();
        playerCanMove = false;
        doorSequenceRunning = true;
        cam?.FrameCraftingGround(false);
        if (door == null || door.destroyed)
        {
            DoorOpened();
            return;
        }
        door.MoveY(DOOR_DOWN_Y, DOOR_DURATION).SetEase(Ease.InBack).OnComplete(DoorOpened);
    }

    private void DoorOpened()
    {
        var p = player;
        menu?.bossindicator?.SetActive(false);
        if (p == null)
        {
            DroveThrough();
            return;
        }
        var forward = door != null && !door.destroyed ? door.forward : Vector3.UnitZ;
        p.transform.MoveTo(p.transform.position + forward * DRIVE_OUT_DISTANCE, DRIVE_OUT_DURATION).SetEase(Ease.Linear).OnComplete(DroveThrough);
    }

    private void DroveThrough()
    {
        doorSequenceRunning = false;
        canControlTank = true;
        var tank = dockManager?.theTank;
        if (tank != null) tank.canAim = true;
        if (door != null && !door.destroyed) door.MoveTo(_initDoorPos, DOOR_DURATION).SetEase(Ease.InBack);
        ActivateTank();
        var duel = game?.map != null && game.map.isDuelMap;
        if (duel)
        {
            if (currentAi != null && !currentAi.destroyed) currentAi.Activate();
            else Log.Info("Well i think there is a problem !");
        }
        playerCanMove = true;
        var hud = menu;
        if (hud == null) return;
        // The hint teaches the first level only; shown again later it was noise over the play.
        var firstLevel = (dataManager?.GetLevel() ?? DataManager.DEFAULT_LEVEL) <= DataManager.DEFAULT_LEVEL;
        if (firstLevel && !duel) hud.tuto?.SetActive(true);
        if (!duel) hud.progressBar?.SetActive(true);
        hud.ResetProgressBar();
        InvokeCallback(TUTO_DURATION, HideTuto);
    }

    private void HideTuto() => menu?.tuto?.SetActive(false);

    private void StopDoorSequence()
    {
        doorSequenceRunning = false;
        if (door != null && !door.destroyed) door.KillTweens();
        StopAllCoroutines();
        HideTuto();
    }
}
