using System.Globalization;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// The lucky wheel: one free spin a day and up to six more for rewarded ads. A spin turns the wheel
/// ten times backwards and stops on a sector drawn by weight; most sectors pay coins.
/// </summary>
/// <remarks>
/// Set the scene fields on an inactive object before it is first shown: the set-up runs when the
/// component is created. The day is checked again whenever the menu shows and before each request,
/// so a session running past midnight still gets the new day's spins.
/// </remarks>
public class LuckySpin : KRBehaviour
{
    public static string SPIN_LEFT = "SPIN_LEFT";
    public const string DATES = "DATES";
    public const string SPIN = "SPIN";
    public const int AD_SPINS_PER_DAY = 6;
    public const int SECTOR_DEGREES = 45;
    public const float SPIN_DURATION = 3f;

    /// <summary>Coins paid by each sector; 0 pays nothing.</summary>
    public static readonly int[] SECTOR_COINS = [200, 0, 300, 0, 3000, 1000, 500, 0];

    public Button? bClose;
    public Button? bSpin;
    public Button? bReward;
    public Transform? spin;
    public Text? tReward;

    /// <summary>The weight of each sector, index = sector.</summary>
    public int[] rewards = [];

    /// <summary>The draw pool: sector i entered as many times as its weight.</summary>
    public List<int> _rewardsChance = [];

    /// <summary>Raised when a turn ends, with the sector it stopped on (after the reward is paid).</summary>
    public event Action<int>? onSpinEnded;

    [NotCopied] private float _angle;
    [NotCopied] private Func<float>? _readAngle;
    [NotCopied] private Action<float>? _writeAngle;
    [NotCopied] private Tween? _turn;

    /// <summary>The sector of the running or last turn; -1 before the first.</summary>
    public int lastSector { get; private set; } = -1;

    /// <summary>True while the wheel turns.</summary>
    public bool spinning => _turn != null && _turn.IsActive();

    /// <summary>The wheel's turn about its z axis, in degrees, as the running spin set it.</summary>
    public float wheelAngle => _angle;

    protected override void Awake()
    {
        base.Awake();
        bClose?.onClick.AddListener(Hide);
        RefreshDay();
        bSpin?.onClick.AddListener(CheckSpin);
        bReward?.onClick.AddListener(CheckSpin);
        _rewardsChance.Clear();
        for (var i = 0; i < rewards.Length; i++)
        {
            for (var n = 0; n < rewards[i]; n++) _rewardsChance.Add(i);
        }
        if (_rewardsChance.Count == 0) Log.Error("LuckySpin: every sector weight is 0, the wheel cannot be spun");
    }

    protected override void OnEnable()
    {
        RefreshDay();
        if (!spinning) SetButtons(true);
    }

    public void Hide() => sceneObject.SetActive(false);

    /// <summary>The local calendar date, from the kit's clock.</summary>
    public static DateTime Today() => Clock.UtcNow.ToLocalTime().Date;

    /// <summary>Starts a new day's spins when the stored day is not today (or is not a date at all).</summary>
    public void RefreshDay()
    {
        var today = Today();
        var stored = ADataManager.GetString(DATES, "");
        if (stored.Length == 0 || !DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) || day.Date != today)
        {
            ADataManager.SetInt(SPIN_LEFT, AD_SPINS_PER_DAY);
            ADataManager.SetString(DATES, Stamp(today));
            ADataManager.SetBool(SPIN, true);
        }
        ShowSpinsLeft();
    }

    /// <summary>The spin request: the free spin first, then one for a watched rewarded ad while any are left.</summary>
    public void CheckSpin()
    {
        if (spinning) return;
        if (_rewardsChance.Count == 0)
        {
            Log.Error("LuckySpin: no sector can be drawn; the spin is not used up");
            return;
        }
        RefreshDay();
        if (ADataManager.GetBool(SPIN, false))
        {
            ADataManager.SetBool(SPIN, false);
            Spin();
            return;
        }
        if (ADataManager.GetInt(SPIN_LEFT, 0) <= 0) return;
        MenuGates.Rewarded(krManager, OnAdSpin);
    }

    private void OnAdSpin(bool success)
    {
        if (!success || destroyed || spinning) return;
        var left = ADataManager.GetInt(SPIN_LEFT, 0);
        if (left <= 0) return;
        ADataManager.SetInt(SPIN_LEFT, left - 1);
        ShowSpinsLeft();
        Spin();
    }

    /// <summary>Draws a sector and turns the wheel to it; pays the sector when the turn ends.</summary>
    public void Spin()
    {
        if (_rewardsChance.Count == 0) return;
        SetButtons(false);
        var world = sceneObject.world ?? World.Current;
        var sector = _rewardsChance[(world?.random ?? new GameRandom(0)).Range(0, _rewardsChance.Count)];
        lastSector = sector;
        if (spin == null || spin.destroyed)
        {
            EndSpin();
            return;
        }
        spin.KillTweens();
        _turn?.Kill();
        SetAngle(0f);
        _readAngle ??= () => _angle;
        _writeAngle ??= SetAngle;
        _turn = Tweens.To(_readAngle, _writeAngle, SECTOR_DEGREES * sector - 3600f, SPIN_DURATION)
            .SetEase(Ease.OutQuart).SetTarget(spin).OnComplete(EndSpin);
    }

    private void SetAngle(float degrees)
    {
        _angle = degrees;
        if (spin != null && !spin.destroyed) spin.localRotation = Rotations.Euler(0f, 0f, degrees);
    }

    private void EndSpin()
    {
        _turn = null;
        SetButtons(true);
        GiveSectorReward(lastSector);
        onSpinEnded?.Invoke(lastSector);
    }

    private void GiveSectorReward(int sector)
    {
        var coins = sector >= 0 && sector < SECTOR_COINS.Length ? SECTOR_COINS[sector] : 0;
        if (coins > 0) RewardCoins.Add(this, coins);
        else Log.Info("Got Reward " + sector.ToString(CultureInfo.InvariantCulture));
    }

    private void SetButtons(bool clickable)
    {
        if (bSpin != null) bSpin.interactable = clickable;
        if (bReward != null) bReward.interactable = clickable;
    }

    private void ShowSpinsLeft()
    {
        if (tReward != null) tReward.text = ADataManager.GetInt(SPIN_LEFT, 0).ToString(CultureInfo.InvariantCulture) + "/" + AD_SPINS_PER_DAY.ToString(CultureInfo.InvariantCulture);
    }

    private static string Stamp(DateTime day) => day.ToString(CultureInfo.InvariantCulture);
}
