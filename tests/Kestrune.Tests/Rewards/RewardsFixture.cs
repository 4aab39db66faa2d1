using Kestrune.Engine;
using Kestrune.Plinth;
using Kestrune.Tests.Menus;

namespace Kestrune.Tests.Rewards;

/// <summary>
/// The game core with a coin manager and a kit whose rewarded ads come from a
/// <see cref="ScriptedAdNetwork"/> (loaded on demand, closed by the test), at a fixed calendar time
/// the test can move.
/// </summary>
internal sealed class RewardsFixture : IDisposable
{
    public readonly KitWorld kit;
    public readonly ScriptedAdNetwork ads = new();
    public readonly Game game;
    public readonly CoinManager coins;
    public DateTimeOffset now = new(2026, 5, 14, 12, 0, 0, TimeSpan.Zero);
    private readonly IDisposable _clock;

    public RewardsFixture(int level = 1)
    {
        kit = new KitWorld();
        _clock = Clock.Use(() => now);
        if (level != 1) ADataManager.SetInt(DataManager.LEVEL, level);
        AdMediation.factory = _ => ads;
        var config = new KRConfig { AndroidInterstitial = "inter", AndroidRewarded = "rewarded", UseBanners = false };
        _ = KRBootstrapper.ExecuteKRManager(KitWorld.RootTemplate(config)) ?? throw new InvalidOperationException("no kit root");
        game = kit.BuildGame();
        coins = new SceneObject("Coins").AddComponent<CoinManager>();
        kit.Step(2);
    }

    /// <summary>Answers the pending rewarded request: watched to the end, skipped, or none ready at all.</summary>
    public void PrepareAd(bool ready) => ads.rewardedLoaded = ready;

    public static Button Button(Transform parent, string name) => new SceneObject(name, parent).AddComponent<Button>();

    public static void Press(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.sceneObject.activeInHierarchy, button.name + " is not shown");
        Assert.True(button.interactable, button.name + " is not clickable");
        button.onClick.Invoke();
    }

    /// <summary>A wheel with the given sector weights, built hidden and then shown, as the scene does it.</summary>
    public LuckySpin Wheel(params int[] weights)
    {
        var o = new SceneObject("LuckySpin");
        o.SetActive(false);
        var spin = o.AddComponent<LuckySpin>();
        spin.rewards = weights;
        spin.bClose = Button(o.transform, "bClose");
        spin.bSpin = Button(o.transform, "bSpin");
        spin.bReward = Button(o.transform, "bReward");
        spin.tReward = new SceneObject("tReward", o.transform).AddComponent<Text>();
        spin.spin = new SceneObject("Wheel", o.transform).transform;
        o.SetActive(true);
        return spin;
    }

    public void Dispose()
    {
        _clock.Dispose();
        AdMediation.Reset();
        kit.Dispose();
    }
}
