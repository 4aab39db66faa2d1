using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// The coin balance: earned in levels and menus, spent on parts, upgrades and skins. Cached in
/// <see cref="playerCoins"/> and written through to the store on every change; shown by
/// <see cref="tCoins"/>, which counts to each new balance.
/// </summary>
/// <remarks>The crafting-ground buy, upgrade and add-coins buttons of this manager live in another part of the class.</remarks>
public partial class CoinManager : KRBehaviour
{
    /// <summary>The cached balance; read it freely, change it only through <see cref="AddCoins"/> and <see cref="PayCoins"/>.</summary>
    public int playerCoins;

    /// <summary>Shows the balance as a plain number.</summary>
    public StyledText? tCoins;

    /// <summary>Pulsed when the balance grows (the coin icon of the display); optional.</summary>
    public Transform? coinIcon;

    /// <summary>Seconds the shown number takes to count to a new balance; 0 shows it at once.</summary>
    public float timeAnimCounter = 0.4f;

    [NotCopied] private int _shown;
    [NotCopied] private int _target;
    [NotCopied] private bool _hasShown;
    [NotCopied] private Tween? _count;
    [NotCopied] private Action<int>? _writeShown;
    [NotCopied] private Func<int>? _readShown;
    [NotCopied] private Action? _finishCount;
    // Real time of the last number a count wrote.
    [NotCopied] private float _countWritten = float.NegativeInfinity;

    protected override void Awake()
    {
        base.Awake();
        DataManager.BringStoredValuesIntoRange();
        playerCoins = ADataManager.GetInt(DataManager.PLAYERCOINS, 0);
    }

    /// <summary>Adds <paramref name="amount"/> and stores the new balance (a negative amount is not refused).</summary>
    public void AddCoins(int amount)
    {
        // Saturates instead of wrapping round to a negative balance.
        var before = playerCoins;
        playerCoins = (int)Math.Clamp((long)playerCoins + amount, int.MinValue, int.MaxValue);
        ADataManager.SetInt(DataManager.PLAYERCOINS, playerCoins);
        if (playerCoins > before && game != null) game.tally.coinsEarned += playerCoins - before;
    }

    /// <summary>Takes <paramref name="price"/> when the balance covers it; otherwise does nothing.</summary>
    public void PayCoins(int price)
    {
        if (price < 0)
        {
            Log.Error($"CoinManager: refused to pay a negative price ({price})");
            return;
        }
        if (playerCoins < price) return;
        playerCoins -= price;
        ADataManager.SetInt(DataManager.PLAYERCOINS, playerCoins);
    }

    public bool CanBuy(int price) => playerCoins >= price;

    protected override void Update() => RefreshCoinsText();

    // Polled each frame, as cheap as an integer compare: every change of the balance, from anywhere,
    // starts a count from the number on screen; nothing is written while the balance stands still.
    private void RefreshCoinsText()
    {
        var text = tCoins;
        if (text == null || text.destroyed) return;
        var coins = playerCoins;
        if (!_hasShown)
        {
            _hasShown = true;
            _target = coins;
            Show(coins);
            return;
        }
        if (coins == _target)
        {
            // A count stopped from outside would otherwise leave a stale number on screen.
            if (_shown != coins && (_count == null || !_count.IsActive())) Show(coins);
            return;
        }
        var grew = coins > _target;
        _target = coins;
        _count?.Kill();
        _count = null;
        if (timeAnimCounter <= 0f)
        {
            Show(coins);
        }
        else
        {
            _readShown ??= () => _shown;
            _writeShown ??= Count;
            _finishCount ??= () => Show(_target);
            _count = Tweens.To(_readShown, _writeShown, coins, timeAnimCounter).SetEase(Ease.OutQuad).SetUpdate(true).SetTarget(text)
                .OnComplete(_finishCount);
        }
        if (grew && coinIcon != null && !coinIcon.destroyed)
        {
            Tweens.Kill(coinIcon, true);
            coinIcon.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.3f, 6);
        }
    }

    // While counting, a new number at most every CurrencyCounter.COUNT_STEP (each one is a new string);
    // the end of the count writes the balance itself.
    private void Count(int value)
    {
        var now = World.Current?.unscaledTime ?? 0f;
        if (now - _countWritten < CurrencyCounter.COUNT_STEP) return;
        _countWritten = now;
        Show(value);
    }

    private void Show(int value)
    {
        if (_shown == value && tCoins!.text.Length > 0) return;
        _shown = value;
        tCoins!.text = CurrencyCounter.Plain(value);
    }
}
