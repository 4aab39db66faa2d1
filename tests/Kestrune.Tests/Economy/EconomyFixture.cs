using Kestrune.Engine;

namespace Kestrune.Tests.Economy;

using CurrencyType = CurrencyManager.CurrencyType;

/// <summary>
/// A currency store with a Wood icon on a fresh world and memory store, and helpers to add displays,
/// grant buttons and the coin manager. Nothing has started until <see cref="Step"/>.
/// </summary>
internal sealed class EconomyFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public static readonly Sprite WoodIcon = new("Wood");

    public readonly KitWorld kit;
    public CurrencyManager? store;

    public EconomyFixture(bool withStore = true, Action<KitWorld>? beforeStore = null)
    {
        kit = new KitWorld();
        beforeStore?.Invoke(kit);
        if (withStore) store = Store("CurrencyManager");
    }

    public static CurrencyManager Store(string name)
    {
        var o = new SceneObject(name);
        var item = o.AddComponent<CurrencyItem>();
        item.currencyType = CurrencyType.Wood;
        item.iconCurrency = WoodIcon;
        return o.AddComponent<CurrencyManager>();
    }

    public CurrencyManager Manager => store ?? throw new InvalidOperationException("no store in this fixture");

    public (CurrencyDisplay display, Text plain, StyledText styled) Display(CurrencyType type, string? shown = null)
    {
        var o = new SceneObject("Display" + type);
        o.SetActive(false);
        var d = o.AddComponent<CurrencyDisplay>();
        d.currencyType = type;
        var plain = new SceneObject("Plain", o.transform).AddComponent<Text>();
        var styled = new SceneObject("Styled", o.transform).AddComponent<StyledText>();
        if (shown != null) styled.text = shown;
        d.textDisplay = plain;
        d.styledDisplay = styled;
        d.currencyIcon = new SceneObject("Icon", o.transform).AddComponent<Image>();
        o.SetActive(true);
        return (d, plain, styled);
    }

    /// <summary>A grant button of the given kind (T may script the ad answers), shown.</summary>
    public static T Button<T>(CurrencyButton.ObtainableBy mode, int value, CurrencyType needed = CurrencyType.None, int price = 0) where T : CurrencyButton, new()
    {
        var o = new SceneObject("Grant");
        o.SetActive(false);
        o.AddComponent<Button>();
        var b = o.AddComponent<T>();
        b.obtainableBy = mode;
        b.typeEarned = CurrencyType.Wood;
        b.value = value;
        b.typeNeeded = needed;
        b.priceCurrency = price;
        b.textValue = new SceneObject("tValue", o.transform).AddComponent<Text>();
        b.rewardedIcon = new SceneObject("iRewarded", o.transform).AddComponent<Image>();
        b.currencyIcon = new SceneObject("iPrice", o.transform).AddComponent<Image>();
        b.priceText = new SceneObject("tPrice", o.transform).AddComponent<Text>();
        o.SetActive(true);
        return b;
    }

    public static CoinManager Coins(StyledText? text = null)
    {
        var c = new SceneObject("CoinManager").AddComponent<CoinManager>();
        c.tCoins = text;
        return c;
    }

    public void Step(int frames = 1) => kit.Step(frames, Dt);

    /// <summary>Steps whole frames covering <paramref name="seconds"/>, plus one.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt) + 1);

    public void Dispose() => kit.Dispose();
}

/// <summary>A grant button whose ads answer as scripted: held until <see cref="Close"/> is called.</summary>
internal sealed class ScriptedAdButton : CurrencyButton
{
    public Action? pendingInterstitial;
    public Action<bool>? pendingRewarded;
    public int requests;

    protected override void RequestInterstitial(Action onDone)
    {
        requests++;
        pendingInterstitial = onDone;
    }

    protected override void RequestRewarded(Action<bool> onResult)
    {
        requests++;
        pendingRewarded = onResult;
    }

    /// <summary>The ad closes: the interstitial completes, or the rewarded ad reports <paramref name="watched"/>.</summary>
    public void Close(bool watched = true)
    {
        var i = pendingInterstitial;
        var r = pendingRewarded;
        pendingInterstitial = null;
        pendingRewarded = null;
        i?.Invoke();
        r?.Invoke(watched);
    }
}
