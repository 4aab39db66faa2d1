/*
 * Checks the gift pop-up with its free boost levels, and the mission menu with its claimable
 * slots. Each test starts a RewardsFixture, builds its screen hidden through PopUp or Menu, and
 * shows it once the references are wired. It then steps frames, presses buttons and reads back
 * texts, coins and stored flags. Hiding and showing a screen again is how the tests make it pick
 * up changed progress or levels.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Rewards;

public class GiftTests
{
    /// <summary>
    /// The object is deactivated before the component is added and is returned still hidden, so the
    /// caller activates it only when every reference is in place.
    /// </summary>
    private static GiftPopUp PopUp()
    {
        var o = new SceneObject("GiftPopUp");
        o.SetActive(false);
        var g = o.AddComponent<GiftPopUp>();
        g.bClose = RewardsFixture.Button(o.transform, "bClose");
        g.bGetFree = RewardsFixture.Button(o.transform, "bGetFree");
        g.bSpeed = RewardsFixture.Button(o.transform, "bSpeed");
        g.bDouble = RewardsFixture.Button(o.transform, "bDouble");
        g.bSkin = RewardsFixture.Button(o.transform, "bSkin");
        g.tTitle = new SceneObject("tTitle", o.transform).AddComponent<StyledText>();
        g.tInstructions = new SceneObject("tInstructions", o.transform).AddComponent<StyledText>();
        g.tbSpeed = new SceneObject("tbSpeed", g.bSpeed.transform).AddComponent<StyledText>();
        g.tbDouble = new SceneObject("tbDouble", g.bDouble.transform).AddComponent<StyledText>();
        g.tbSkin = new SceneObject("tbSkin", g.bSkin.transform).AddComponent<StyledText>();
        // The order counts: the fade test expects element 0 to be opaque while element 2 is still
        // faint.
        g.elements = [.. Enumerable.Range(0, 3).Select(i => new SceneObject("Part" + i, o.transform).AddComponent<CanvasGroup>())];
        return g;
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(40, false)]
    public void Boosts_are_free_for_three_levels_from_the_start_level(int level, bool active)
    {
        // The free levels are 3, 4 and 5. Level 2 is one too early and level 6 the first one
        // after, so the cases sit on both edges.
        using var f = new RewardsFixture(level);
        var flow = f.game.fullGameController!;
        foreach (var gift in GiftPopUp.GIFTS) Assert.Equal(active, flow.OnGiftBoost(gift));
    }

    [Fact]
    public void The_free_period_announcement_fades_in_then_shows_its_button()
    {
        using var f = new RewardsFixture(3);
        var g = PopUp();
        g.sceneObject.SetActive(true);
        f.kit.Step();

        Assert.False(g.showingRewards);
        Assert.False(g.bSpeed!.sceneObject.activeSelf);
        Assert.Equal(Vector3.Zero, g.bGetFree!.transform.localScale);
        Assert.All(g.elements, e => Assert.True(e.alpha < 0.1f));
        // After 61 steps the first part is fully opaque and the third still under half, which
        // proves that the parts fade one after another and not together.
        f.kit.Step(60);
        Assert.Equal(1f, g.elements[0].alpha, 3);
        Assert.True(g.elements[2].alpha < 0.5f);
        // With 131 steps behind it the button has grown from zero to full scale. Press looks only
        // at active and interactable, so the scale needs its own check.
        f.kit.Step(70);
        Assert.Equal(1f, g.bGetFree.transform.localScale.X, 3);

        RewardsFixture.Press(g.bGetFree);
        Assert.False(g.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void After_the_period_a_boost_is_kept_for_good_whatever_the_ad_reports(bool adReady, bool watched)
    {
        // Level 6 is the first level past the free period, so the pop-up opens on its offers
        // instead of the announcement.
        using var f = new RewardsFixture(6);
        var flow = f.game.fullGameController!;
        var g = PopUp();
        g.sceneObject.SetActive(true);
        f.kit.Step();
        Assert.True(g.showingRewards);
        // This fixture loads no string tables, so a text shows its key and its values.
        Assert.Equal("GIFT_EXPIRED", g.tTitle!.text);
        Assert.Equal("GIFT_BUY_NOW", g.tInstructions!.text);
        Assert.False(g.bGetFree!.sceneObject.activeSelf);
        Assert.Equal(GiftPopUp.GET, g.tbDouble!.text);
        Assert.False(flow.OnGiftBoost("Double"));

        f.PrepareAd(adReady);
        // Taken before the press, because the check below only asks that the count has grown.
        var resets = flow.resetCount;
        RewardsFixture.Press(g.bDouble);
        // Without a ready ad nothing is on screen and Close would throw, so it runs only in the
        // cases where an ad was shown.
        if (adReady) f.ads.Close(watched);

        Assert.True(flow.OnGiftBoost("Double"));
        // Claiming one boost must not hand out the others: Speed stays off and its button stays
        // clickable.
        Assert.False(flow.OnGiftBoost("Speed"));
        Assert.Equal(GiftPopUp.OWNED, g.tbDouble.text);
        Assert.False(g.bDouble!.interactable);
        Assert.True(g.bSpeed!.interactable);
        Assert.True(flow.resetCount > resets);

        // Kept across later levels and a fresh pop-up.
        ADataManager.SetInt(DataManager.LEVEL, 20);
        Assert.True(flow.OnGiftBoost("Double"));
        g.sceneObject.SetActive(false);
        // The level goes back to 6 while the pop-up is hidden, so that showing it opens the offers
        // again and the label has to come from the stored ownership.
        ADataManager.SetInt(DataManager.LEVEL, 6);
        g.sceneObject.SetActive(true);
        Assert.Equal(GiftPopUp.OWNED, g.tbDouble.text);
    }
}

public class MissionTests
{
    /// <summary>
    /// Builds a hidden menu with one slot per definition, added in the order given. That order
    /// matters, since a claim is stored under the counter name followed by the slot's position, as
    /// in counter + "0" for the first slot.
    /// </summary>
    private static (MenuMission menu, MissionSlot[] slots) Menu(params (string label, int target, int gold)[] defs)
    {
        var o = new SceneObject("MenuMission");
        o.SetActive(false);
        var menu = o.AddComponent<MenuMission>();
        menu.bClose = RewardsFixture.Button(o.transform, "bClose");
        var list = new SceneObject("List", o.transform);
        var claimPos = new SceneObject("ClaimPos", o.transform).transform;
        // The two anchors lie at x = 1 and x = -1, so the marker's x alone tells whether a slot is
        // claimable or still waiting.
        claimPos.position = new Vector3(1f, 0f, 0f);
        var waitPos = new SceneObject("WaitPos", o.transform).transform;
        waitPos.position = new Vector3(-1f, 0f, 0f);
        foreach (var (label, target, gold) in defs)
        {
            var s = new SceneObject("Slot", list.transform).AddComponent<MissionSlot>();
            s.label = label;
            s.amountToComplete = target;
            s.goldAmount = gold;
            s.bClaim = RewardsFixture.Button(s.transform, "bClaim");
            s.tAmout = new SceneObject("tAmout", s.transform).AddComponent<StyledText>();
            s.tSlider = new SceneObject("tSlider", s.transform).AddComponent<StyledText>();
            s.slider = new SceneObject("Slider", s.transform).AddComponent<Slider>();
            s.getGm = new SceneObject("Marker", s.transform);
            s.rewardClaimPos = claimPos;
            s.rewardtoClaimPos = waitPos;
            menu.allMission.Add(s);
        }
        return (menu, menu.allMission.ToArray());
    }

    [Theory]
    [InlineData(MissionSlot.OPPONENT_DEFEATED)]
    [InlineData(MissionSlot.BOSSES_DEFEATED)]
    [InlineData(MissionSlot.BUBBLE_KILLS)]
    [InlineData(MissionSlot.TANK_PARTS)]
    public void A_slot_follows_its_counter_and_pays_once_when_claimed(string counter)
    {
        using var f = new RewardsFixture();
        var data = f.game.dataManager!;
        var (menu, slots) = Menu((counter, 5, 250));
        var slot = slots[0];
        for (var i = 0; i < 2; i++) data.AddMissionProgress(counter);
        // Progress on an unrelated counter must leave the slot alone. Two steps of five therefore
        // still read "2 / 5", with the slider at 2 / 5 = 0.4.
        data.AddMissionProgress("SomethingElse");
        menu.sceneObject.SetActive(true);
        f.kit.Step();

        Assert.Equal("250", slot.tAmout!.text);
        Assert.Equal("2 / 5", slot.tSlider!.text);
        Assert.Equal(0.4f, slot.slider!.value, 4);
        Assert.False(slot.bClaim!.sceneObject.activeSelf);
        Assert.Equal(-1f, slot.getGm!.transform.position.X, 4);

        // The counter now stands at 2 + 5 = 7, past the target of 5, so the text and the slider
        // must stop at "5 / 5" and 1.
        for (var i = 0; i < 5; i++) data.AddMissionProgress(counter);
        menu.sceneObject.SetActive(false);
        menu.sceneObject.SetActive(true);
        Assert.Equal("5 / 5", slot.tSlider.text);
        Assert.Equal(1f, slot.slider.value);
        Assert.Equal(1f, slot.getGm.transform.position.X, 4);

        var claim = slot.bClaim;
        RewardsFixture.Press(claim);
        // The second click goes straight to the event, because the claimed slot is already hidden
        // and Press would fail on it. The balance must stay at 250.
        claim.onClick.Invoke();
        Assert.Equal(250, f.coins.playerCoins);
        Assert.False(slot.sceneObject.activeSelf);
        Assert.Equal(1, data.GetMissionClaimedStatus(counter + "0"));

        // Reopening the menu must neither bring the claimed slot back nor pay it again.
        menu.sceneObject.SetActive(false);
        menu.sceneObject.SetActive(true);
        f.kit.Step();
        Assert.False(slot.sceneObject.activeSelf);
        Assert.Equal(250, f.coins.playerCoins);
    }

    [Fact]
    public void Slots_on_one_counter_claim_apart_by_their_position()
    {
        using var f = new RewardsFixture();
        var data = f.game.dataManager!;
        var (menu, slots) = Menu((MissionSlot.BUBBLE_KILLS, 3, 100), (MissionSlot.BUBBLE_KILLS, 10, 900));
        // Four kills pass the first target of 3 but not the second of 10, so only the first slot
        // can be claimed.
        for (var i = 0; i < 4; i++) data.AddMissionProgress(MissionSlot.BUBBLE_KILLS);
        menu.sceneObject.SetActive(true);
        f.kit.Step();

        Assert.False(slots[1].bClaim!.sceneObject.activeSelf);
        RewardsFixture.Press(slots[0].bClaim);
        // Both slots share a counter, so a claim stored by counter name alone would hide this one
        // too. It must stay, with its 4 kills unspent.
        Assert.True(slots[1].sceneObject.activeSelf);
        Assert.Equal("4 / 10", slots[1].tSlider!.text);
        Assert.Equal(100, f.coins.playerCoins);

        RewardsFixture.Press(menu.bClose);
        Assert.False(menu.sceneObject.activeSelf);
    }
}
