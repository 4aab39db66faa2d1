using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The computer-driven opponent of a duel, labelled with the nickname and flag chosen on the versus
/// screen. It aims its cannon at the player once activated, takes damage, and its death wins the duel.
/// </summary>
/// <remarks>
/// Wandering between the level's waypoints and firing through its cannon part come with the rest of
/// versus mode; this is what the duel set-up and the tank's bullets need of it.
/// </remarks>
public class AiTank : KRBehaviour
{
    /// <summary>Travel speed between waypoints, in units per second.</summary>
    public float speed = 4f;

    /// <summary>Current health; the template value is the starting health.</summary>
    public float health = 20f;

    protected float _baseHealth;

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

    public float baseHealth => _baseHealth;

    protected override void Start() => _baseHealth = health;

    protected override void LateUpdate() => AimCanon();

    /// <summary>Shows the opponent's nickname and flag on its name tag.</summary>
    public void SetOpponentInfo(string pseudo, Sprite? flag)
    {
        if (tOpponentPseudo != null) tOpponentPseudo.text = pseudo ?? "";
        if (iOpponentFlag != null)
        {
            iOpponentFlag.sprite = flag;
            iOpponentFlag.enabled = flag != null;
        }
    }

    /// <summary>Starts the duel: aim at the player and switch the parts on.</summary>
    public void Activate()
    {
        canAim = true;
        target = player?.transform;
        foreach (var part in GetComponentsInChildren<TankParts>(true)) part.ActivatePart();
    }

    /// <summary>Stops aiming and switches the parts off.</summary>
    public void DeActivate()
    {
        canAim = false;
        foreach (var part in GetComponentsInChildren<TankParts>(true)) part.DeActivatePart();
    }

    /// <summary>Turns the cannon about the vertical axis toward the target, at most one frame's worth.</summary>
    public void AimCanon()
    {
        if (!canAim || target == null || canon == null) return;
        var from = canon.position;
        var to = target.position;
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var wanted = Rotations.LookRotation(flat, Vector3.UnitY);
        canon.rotation = Rotations.RotateTowards(canon.rotation, wanted, rotationSpeed * Time.deltaTime);
    }

    public void TakeDamage(float damage)
    {
        if (_dead) return;
        health -= damage;
        if (health <= 0f) Die();
    }

    /// <summary>Once: stops, hides, counts the defeat and wins the duel for the player.</summary>
    public void Die()
    {
        if (_dead) return;
        _dead = true;
        DeActivate();
        sceneObject.SetActive(false);
        dataManager?.AddMissionProgress("OpponentDefeated");
        game?.Win();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Flame")) TakeDamage(0.035f);
    }
}
