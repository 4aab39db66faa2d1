using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// The computer-driven opponent of a duel, labelled with the nickname and flag chosen on the versus
/// screen. Once activated it wanders between the level flow's waypoints, keeps its cannon on the
/// player and fires through its cannon part; its death wins the duel.
/// </summary>
public class AiTank : KRBehaviour
{
    public const float TURN_DURATION = 1f;
    public const float FLAME_DAMAGE = 0.035f;
    public const string FLAME_TAG = "Flame";
    public const float EXPLOSION_SIZE = 4f;

    /// <summary>Travel speed between waypoints, in units per second.</summary>
    public float speed = 4f;

    /// <summary>Current health; the template value is the starting health.</summary>
    public float health = 20f;

    protected float _baseHealth;

    public HpBar? hpBar;
    public Transform? targetPos;
    public StyledText? tOpponentPseudo;
    public Image? iOpponentFlag;

    /// <summary>The cannon follows the target only while true.</summary>
    public bool canAim;

    /// <summary>The cannon's turning speed, in degrees per second.</summary>
    public float rotationSpeed = 90f;

    public Transform? canon;
    public Transform? target;

    [NotCopied] private bool _dead;
    [NotCopied] private bool _baseSet;
    [NotCopied] private Action? _legDone;
    [NotCopied] private readonly List<TankParts> _parts = [];

    public float baseHealth => _baseHealth;

    /// <summary>True once <see cref="Die"/> ran.</summary>
    public bool isDead => _dead;

    protected override void Start() => SetBaseHealth();

    protected override void Update()
    {
        var input = sceneObject.world?.input;
        if (input == null) return;
        // Debug keys of the desktop build.
        if (input.GetKeyDown(Key.Digit0)) GoToNextWaypoint();
        if (input.GetKeyDown(Key.Digit1)) Activate();
    }

    protected override void LateUpdate() => AimCanon();

    /// <summary>Shows the opponent's nickname and flag on its name tag.</summary>
    public void SetOpponentInfo(string pseudo, Sprite? flag)
    {
        if (tOpponentPseudo != null) I18nElement.Bind(tOpponentPseudo, "", pseudo ?? "");
        if (iOpponentFlag != null)
        {
            iOpponentFlag.sprite = flag;
            iOpponentFlag.enabled = flag != null;
        }
    }

    /// <summary>Starts the duel: aim at the player, switch the parts on (the cannon starts firing), set off.</summary>
    public void Activate()
    {
        if (_dead) return;
        canAim = true;
        target = player?.transform;
        foreach (var part in Parts()) part.ActivatePart();
        if (hpBar != null && !hpBar.destroyed) hpBar.sceneObject.SetActive(true);
        GoToNextWaypoint();
    }

    /// <summary>Stops aiming and switches the parts off.</summary>
    public void DeActivate()
    {
        canAim = false;
        foreach (var part in Parts()) part.DeActivatePart();
    }

    /// <summary>Turns to face <paramref name="targetPos"/> over 1 s while driving straight there at <see cref="speed"/>; then on to the next.</summary>
    public void MoveTo(Transform? targetPos)
    {
        var t = transform;
        t.KillTweens();
        if (targetPos == null || targetPos.destroyed || _dead) return;
        var to = targetPos.position;
        t.LookAtTween(to, TURN_DURATION, Vector3.UnitY).SetEase(Ease.Linear);
        var duration = speed > 0f ? Vector3.Distance(t.position, to) / speed : 0f;
        t.MoveTo(to, duration).SetEase(Ease.Linear).OnComplete(_legDone ??= GoToNextWaypoint);
    }

    private void GoToNextWaypoint()
    {
        if (_dead) return;
        var waypoints = VersusLinks.Waypoints(game);
        if (waypoints == null)
        {
            Log.Error("AiTank: no waypoints to wander between.");
            return;
        }
        targetPos = waypoints.GetRandomPos(targetPos);
        MoveTo(targetPos);
    }

    /// <summary>Turns the cannon about the vertical axis toward the target, at most one frame's worth.</summary>
    public void AimCanon()
    {
        if (!canAim || target == null || target.destroyed || canon == null) return;
        var from = canon.position;
        var to = target.position;
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var wanted = Rotations.LookRotation(flat, Vector3.UnitY);
        canon.rotation = Rotations.RotateTowards(canon.rotation, wanted, rotationSpeed * Time.deltaTime);
    }

    /// <summary>Loses <paramref name="damage"/> health; the bar shows what is left, or the tank dies at 0 or below.</summary>
    public void TakeDamage(float damage)
    {
        if (_dead) return;
        // Hit before its first frame: the starting health is still the template's.
        SetBaseHealth();
        health -= damage;
        if (health > 0f)
        {
            if (hpBar != null && !hpBar.destroyed)
            {
                if (!hpBar.sceneObject.activeSelf) hpBar.sceneObject.SetActive(true);
                hpBar.UpdateBar(_baseHealth, health);
            }
            return;
        }
        Die();
    }

    /// <summary>Once: stops, explodes, hides, switches the player's tank off, counts the defeat and wins the duel.</summary>
    public void Die()
    {
        if (_dead) return;
        _dead = true;
        DeActivate();
        transform.KillTweens();
        var at = transform.position;
        game?.vfxManager?.GetNPlayVfx("Explosion", at, Rotations.Euler(-90f, 0f, 0f), EXPLOSION_SIZE);
        var sounds = krManager?.soundManager;
        if (sounds != null && !sounds.destroyed)
        {
            var pitch = (sceneObject.world?.random ?? World.Current?.random)?.Range(0.8f, 1.2f) ?? 1f;
            sounds.PlayEffect("PowerMeteorExplosion", 0.25f, pitch, "", 0.03f);
        }
        sceneObject.SetActive(false);
        var theirs = player?.dockManager?.theTank;
        if (theirs != null && !theirs.destroyed) theirs.DeActivate();
        dataManager?.AddMissionProgress("OpponentDefeated");
        if (game != null) game.tally.kills++;
        game?.Win(Game.LevelEnd.Opponent);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other != null && other.CompareTag(FLAME_TAG)) TakeDamage(FLAME_DAMAGE);
    }

    private void SetBaseHealth()
    {
        if (_baseSet) return;
        _baseSet = true;
        _baseHealth = health;
    }

    private List<TankParts> Parts()
    {
        _parts.Clear();
        sceneObject.GetComponentsInChildren(true, _parts);
        return _parts;
    }
}
