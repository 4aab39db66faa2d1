using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A breakable coin box (tagged "CoinBox"). Bullets and a held flame wear its health down, shown on its
/// bar; at 0 it bursts into coins, pays them (doubled by the "Double" gift) with a floating number, and
/// is deactivated.
/// </summary>
public class CoinBox : KRBehaviour
{
    /// <summary>Health a flame takes per physics step of contact.</summary>
    public const float FLAME_DAMAGE = 0.035f;

    public const string BURST_VFX = "CoinExplosion";
    public const string BURST_SOUND = "Coins";
    public const float BURST_SIZE = 6f;
    public const float FLOATING_SIZE = 1f;
    public const int FLOATING_ALTITUDE = 5;

    /// <summary>Coins paid when the box bursts.</summary>
    public int bonusCoinsAmount = 10;

    public float health = 3f;

    /// <summary>The box's health bar; hidden while the box is untouched.</summary>
    public HpBar? hpBar;

    /// <summary><see cref="health"/> at creation: the bar's full value.</summary>
    protected float _baseHealth;

    [NotCopied] private bool _burst;
    [NotCopied] private float _flameStep = float.NaN;

    public float baseHealth => _baseHealth;

    /// <summary>True once the box has burst.</summary>
    public bool isBurst => _burst;

    protected override void Awake()
    {
        base.Awake();
        _baseHealth = health;
        if (hpBar != null && !hpBar.destroyed) hpBar.FullReset();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other == null || _burst || !other.CompareTag("Flame")) return;
        // A flame made of several volumes still burns once per physics step.
        var now = Time.fixedTime;
        if (_flameStep == now) return;
        _flameStep = now;
        TakeDamage(FLAME_DAMAGE);
    }

    /// <summary>Takes <paramref name="dmg"/> health; at 0 or below the box bursts, otherwise its bar follows.</summary>
    public void TakeDamage(float dmg)
    {
        if (_burst) return;
        if (!float.IsFinite(dmg))
        {
            Log.Error($"CoinBox '{name}': ignored non-finite damage {dmg}");
            return;
        }
        health -= dmg;
        if (health <= 0f)
        {
            Explode();
            return;
        }
        var bar = hpBar;
        if (bar == null || bar.destroyed) return;
        if (!bar.sceneObject.activeSelf) bar.sceneObject.SetActive(true);
        bar.UpdateBarWithFollow(_baseHealth, health);
    }

    /// <summary>
    /// The burst, once: coins fly out with a jingle, the amount rises above the box and is paid, and the
    /// box is deactivated.
    /// </summary>
    public void Explode()
    {
        if (_burst) return;
        _burst = true;
        LevelObjectLinks.Vfx(this, BURST_VFX, transform.position, Quaternion.Identity, BURST_SIZE);
        LevelObjectLinks.PlaySound(this, BURST_SOUND, 1f, 0.8f, 1.2f);
        var amount = CoinsPaid();
        LevelObjectLinks.FloatingCoins(this, amount, FLOATING_SIZE, FLOATING_ALTITUDE);
        LevelObjectLinks.AddCoins(player, amount);
        sceneObject.SetActive(false);
    }

    /// <summary>What bursting pays now: <see cref="bonusCoinsAmount"/>, doubled while the "Double" gift is on.</summary>
    public int CoinsPaid() => LevelObjectLinks.GiftActive(this, "Double") ? bonusCoinsAmount * 2 : bonusCoinsAmount;
}
