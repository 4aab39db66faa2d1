/*
 * Wires a coin menu, its three pop-ups, a zone timer and a stats bar onto a CraftingFixture, so
 * tests can buy and upgrade without real ads. The constructor stores the starting balance, fills
 * in an inactive menu and switches it on last, then hooks the manager, timer and stats bar into
 * the ground's player, flow and tank. Tests then add displayers, start play with StandAt or
 * through ground, and advance time with Step. The scripted pop-ups replace only the ad request:
 * each keeps the callback in a PendingAd until Close runs it.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Tests.Crafting;

namespace Kestrune.Tests.Upgrades;

/// <summary>
/// The crafting ground of <see cref="CraftingFixture"/> with the coin menu: a coin manager whose three
/// sliding groups wait at x = 700 and come to x = 0, the buy, add-coins and upgrade pop-ups with ads
/// that answer when the test says so, a zone timer, and displayers with a zone and stars.
/// </summary>
internal sealed class UpgradeFixture : IDisposable
{
    public const float OffX = 700f;
    public const float OnX = 0f;

    /// <summary>
    /// Owns the world and its store; disposing this fixture disposes the ground, so nothing built
    /// here should be used afterwards.
    /// </summary>
    public readonly CraftingFixture ground;
    public readonly CoinManager coins;
    public readonly ScriptedBuy buy;
    public readonly ScriptedAddCoins addCoins;
    public readonly ScriptedUpgrade upgrade;
    public readonly InteractionSlider slider;
    public readonly StatsBar stats;

    public UpgradeFixture(int startCoins = 0)
    {
        ground = new CraftingFixture();
        // The balance goes into the store before the coin manager exists, so the manager can pick
        // it up when it starts. Zero writes nothing.
        if (startCoins != 0) Kestrune.Plinth.ADataManager.SetInt(DataManager.PLAYERCOINS, startCoins);

        var menu = new SceneObject("CoinMenu");
        // The menu stays inactive while its references are filled in, so the coin manager does not
        // come alive with half of them missing. Anything it needs at start must be assigned before
        // it is switched on further down.
        menu.SetActive(false);
        coins = menu.AddComponent<CoinManager>();
        coins.onScreenPos = new SceneObject("On", menu.transform).transform;
        coins.offScreenPos = new SceneObject("Off", menu.transform).transform;
        // Only X is set apart from the on-screen marker, which stays at the origin; that gives the
        // 700 and 0 of OffX and OnX.
        coins.offScreenPos.position = new Vector3(OffX, 0f, 0f);
        // Every group gets its own height, so a slide that also moved a button vertically would
        // show up in the tests.
        coins.bUpgrade = GroupButton(menu, "Upgrade", 300f);
        coins.bBuy = GroupButton(menu, "Buy", 200f);
        coins.bCoins = GroupButton(menu, "Coins", 100f);
        // Placed straight under the menu rather than in a group, so it does not slide with the
        // other three.
        coins.bAddCoins = new SceneObject("bAddCoins", menu.transform).AddComponent<Button>();

        buy = PopUp<ScriptedBuy>("PopUpBuy");
        buy.bBuy = new SceneObject("bBuy", buy.sceneObject.transform).AddComponent<Button>();
        buy.bClose = new SceneObject("bClose", buy.sceneObject.transform).AddComponent<Button>();
        buy.tPrice = new SceneObject("tPrice", buy.sceneObject.transform).AddComponent<StyledText>();
        buy.iHolder = new SceneObject("iHolder", buy.sceneObject.transform).AddComponent<Image>();

        addCoins = PopUp<ScriptedAddCoins>("PopUpAddCoins");
        addCoins.bonusCoinsAmount = 500;
        addCoins.bCollect = new SceneObject("bCollect", addCoins.sceneObject.transform).AddComponent<Button>();
        addCoins.bClose = new SceneObject("bClose", addCoins.sceneObject.transform).AddComponent<Button>();
        addCoins.tBonusCoinsAmount = new SceneObject("tBonus", addCoins.sceneObject.transform).AddComponent<StyledText>();

        upgrade = PopUp<ScriptedUpgrade>("PopUpUpgrade");
        var u = upgrade.sceneObject.transform;
        upgrade.price = 300;
        upgrade.bClose = new SceneObject("bClose", u).AddComponent<Button>();
        upgrade.bUpgradeWithMoney = new SceneObject("bMoney", u).AddComponent<Button>();
        upgrade.bUpgradeWithReward = new SceneObject("bReward", u).AddComponent<Button>();
        upgrade.tUpgradePrice = new SceneObject("tPrice", u).AddComponent<StyledText>();
        upgrade.fullLevelText = new SceneObject("Full", u);
        upgrade.statHolderWheels = new SceneObject("StatWheels", u);
        upgrade.statHolderArmor = new SceneObject("StatArmor", u);
        upgrade.statHolderCanon = new SceneObject("StatCanon", u);
        var row = new SceneObject("Stars", u);
        upgrade.starSetter = row.AddComponent<StarsSetter>();
        // One star for each level, stored in level order: index 0 is the first star.
        upgrade.starSetter.stars = new SceneObject[DataManager.MAX_PART_LEVEL];
        for (var i = 0; i < DataManager.MAX_PART_LEVEL; i++)
        {
            var star = new SceneObject("Star" + i, row.transform);
            star.AddComponent<Image>();
            upgrade.starSetter.stars[i] = star;
        }

        coins.buyPopUp = buy.sceneObject;
        coins.addCoinsPopUp = addCoins.sceneObject;
        coins.upgradePopUp = upgrade.sceneObject;
        // Last step of the menu: by now the manager has its buttons, positions and all three
        // pop-ups.
        menu.SetActive(true);
        ground.player.coinManager = coins;

        var timer = new SceneObject("InteractionSlider");
        slider = timer.AddComponent<InteractionSlider>();
        slider.frameHolder = timer.transform;
        slider.frame = new SceneObject("Frame", timer.transform).AddComponent<Image>();
        // Links the timer to the coin menu it serves; the flow gets the timer in the next line.
        slider.displayerMenu = coins;
        ground.flow.interactionSlider = slider;

        stats = new SceneObject("Stats").AddComponent<StatsBar>();
        // A slider cuts values at its maximum. The attack slider goes up to 2 so that a stat above
        // its nominal maximum can still be read in full.
        stats.sAttack = Slider("sAttack", 2f);
        stats.sHealth = Slider("sHealth", 1f);
        stats.sSpeed = Slider("sSpeed", 1f);
        ground.tank.statBar = stats;
    }

    private static T PopUp<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<T>();
        return c;
    }

    /// <summary>
    /// The button is a child of a positioned group, and it is the group that slides. Code that
    /// needs the position therefore looks at the button's parent.
    /// </summary>
    private static Button GroupButton(SceneObject menu, string name, float y)
    {
        var group = new SceneObject(name + "Group", menu.transform);
        group.transform.position = new Vector3(0f, y, 5f);
        return new SceneObject("b" + name, group.transform).AddComponent<Button>();
    }

    private static Slider Slider(string name, float max)
    {
        var s = new SceneObject(name).AddComponent<Slider>();
        s.maxValue = max;
        return s;
    }

    /// <summary>
    /// A displayer with a zone of radius 1.5 and five stars. Locked ones are not starting parts, so
    /// the store decides; <paramref name="price"/> is its unlock price.
    /// </summary>
    public Displayer AddDisplayer(string label, Vector3 position, bool locked = false, int price = 500, DisplayerType type = DisplayerType.ArmorDisplayer)
    {
        // A part counts as a starting part unless locked is asked for; a starting part would be
        // owned regardless of the store.
        var d = ground.AddDisplayer<ArmorPart>(position, label, startPart: !locked);
        d.displayerType = type;
        d.price = price;
        // The player recognises the zone by this tag, and the collider has to be a trigger so that
        // it reports entry without blocking the way.
        var zone = new SceneObject("Zone", d.transform) { tag = Player.DISPLAYER_ZONE_TAG };
        var volume = zone.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 1.5f;
        var stars = new SceneObject("Stars", d.transform);
        // The stars must exist before FromChildren is called, since it collects them from the
        // holder's children.
        for (var i = 0; i < DataManager.MAX_PART_LEVEL; i++) new SceneObject("Star" + i, stars.transform);
        d.starHolder = stars;
        d.starSetter = StarsSetter.FromChildren(stars);
        return d;
    }

    /// <summary>Starts the level and puts the player in <paramref name="d"/>'s zone without waiting for the timer.</summary>
    public void StandAt(Displayer d)
    {
        ground.Play();
        // Only the reference is set and the player is not moved, so no zone is entered and the
        // menu does not open by itself.
        ground.player.currentDisplayer = d;
    }

    /// <summary>
    /// Reads the group's X through the button's parent; a missing button or parent fails the test
    /// with an exception.
    /// </summary>
    public static float X(Button? b) => b!.transform.parent!.position.X;

    public void Step(int frames = 1) => ground.Step(frames);

    /// <summary>
    /// Rounds up to whole frames, so at least the requested time passes.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / CraftingFixture.Dt));

    public int Coins => coins.playerCoins;

    public void Dispose() => ground.Dispose();
}

/// <summary>Holds an ad request until the test closes it.</summary>
internal sealed class PendingAd
{
    /// <summary>
    /// At most one request of each kind is held; a newer one replaces the callback still waiting.
    /// </summary>
    public Action? interstitial;
    public Action<bool>? rewarded;
    /// <summary>
    /// Counts requests over the whole test; closing an ad does not set it back.
    /// </summary>
    public int requests;

    public void Close(bool watched = true)
    {
        // Both callbacks are copied and cleared before either runs. A callback that asks for
        // another ad can then file it without having it wiped, and a second Close finds nothing to
        // run. The watched flag reaches only the rewarded callback.
        var i = interstitial;
        var r = rewarded;
        interstitial = null;
        rewarded = null;
        i?.Invoke();
        r?.Invoke(watched);
    }
}

/// <summary>
/// Keeps the purchase waiting: the pop-up's callback is stored instead of run, so a test can change
/// the balance between the press and the payment.
/// </summary>
internal sealed class ScriptedBuy : PopUpBuy
{
    public readonly PendingAd ad = new();

    protected override void RequestInterstitial(Action onDone)
    {
        ad.requests++;
        ad.interstitial = onDone;
    }
}

internal sealed class ScriptedAddCoins : PopUpAddCoins
{
    public readonly PendingAd ad = new();

    /// <summary>
    /// The stored callback takes the outcome, which the test chooses through the argument of Close.
    /// </summary>
    protected override void RequestRewarded(Action<bool> onResult)
    {
        ad.requests++;
        ad.rewarded = onResult;
    }
}

/// <summary>
/// Both kinds of ad share one PendingAd, so requests is their sum, and Close runs whichever
/// callback is waiting.
/// </summary>
internal sealed class ScriptedUpgrade : PopUpUpgrade
{
    public readonly PendingAd ad = new();

    protected override void RequestInterstitial(Action onDone)
    {
        ad.requests++;
        ad.interstitial = onDone;
    }

    protected override void RequestRewarded(Action<bool> onResult)
    {
        ad.requests++;
        ad.rewarded = onResult;
    }
}
