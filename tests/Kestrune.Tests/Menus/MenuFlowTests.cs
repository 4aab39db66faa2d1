/*
 * Plays through the real menus by pressing their buttons and closing scripted ads, then reads the
 * game state, the stored level and what is on screen. `MenuFixture.Ready` uses up the first
 * interstitial request, so a later press shows an ad and its action waits for `Close`; tests that
 * skip it see the press act at once. `Reach` brings the game to a state through play, and so a win
 * reached that way has already stored the next level. `HideAllMenusLeaves` checks all four menus
 * together.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Menus;

public class MenuFlowTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the cases name a button and it is looked up here
    /// once the fixture exists. An unknown name throws, so a typing error can't pass as a missing
    /// button.
    /// </summary>
    private static Button? ButtonOf(MenuFixture f, string name) => name switch
    {
        "bPlay" => f.home.bPlay,
        "bBack" => f.inGame.bBack,
        "bNext" => f.win.bNext,
        "bRetry" => f.lose.bRetry,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [InlineData(Game.States.Home, "bPlay", Game.States.Playing)]
    [InlineData(Game.States.Playing, "bBack", Game.States.Home)]
    [InlineData(Game.States.Win, "bNext", Game.States.Home)]
    [InlineData(Game.States.Lose, "bRetry", Game.States.Home)]
    public void Each_button_acts_when_its_interstitial_closes_and_not_before(Game.States from, string button, Game.States to)
    {
        using var f = new MenuFixture().Ready();
        f.Reach(from);
        // Read after `Reach`, not before: for the win case the level has already gone from 1 to 2
        // by now, and pressing next must leave it at 2.
        var levelBefore = f.game.dataManager!.GetLevel();

        MenuFixture.Press(ButtonOf(f, button));
        Assert.Equal("INTER", f.ads.showing);
        // Five frames with the ad still open show that the action waits for the close and not for
        // time to pass.
        f.kit.Step(5);
        Assert.Equal(from, f.game.state);

        f.ads.Close();
        Assert.Equal(to, f.game.state);
        Assert.True(f.game.HideAllMenusLeaves(to));
        // Retry replays the same level; next plays the one the win stored.
        Assert.Equal(levelBefore, f.game.dataManager!.GetLevel());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void Without_an_ad_to_show_play_starts_at_once_and_reports_the_first_level(int level, int reported)
    {
        // The run's first interstitial request never shows an ad.
        using var f = new MenuFixture(level);
        // Steps the same two frames as `Ready` but leaves the first interstitial request unspent,
        // so the press below is the one that gets no ad.
        f.kit.Step(2);
        MenuFixture.Press(f.home.bPlay);
        Assert.Null(f.ads.showing);
        Assert.Equal(Game.States.Playing, f.game.state);
        // The count is 0 when the event was never sent, so level 2 proves that no report is made
        // and level 1 that exactly one is.
        Assert.Equal(reported, f.CustomEvent(4));
    }

    /// <summary>
    /// There is no case with `watched` true and no ad ready, because that value is only used when
    /// an ad is closed.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Skip_wins_the_lost_level_whatever_the_rewarded_ad_reports(bool adReady, bool watched)
    {
        using var f = new MenuFixture().Ready();
        f.Reach(Game.States.Lose);
        // Set before the press, since the press decides between showing an ad and winning
        // directly. Without a loaded ad the win must come with no `Close` at all.
        f.ads.rewardedLoaded = adReady;

        MenuFixture.Press(f.lose.bSkip);
        if (adReady)
        {
            Assert.Equal("REWARDED", f.ads.showing);
            Assert.Equal(Game.States.Lose, f.game.state);
            // Passes on whether the ad was watched to the end; both answers must lead to the same
            // win and the same stored level, 2.
            f.ads.Close(watched);
        }

        Assert.Equal(Game.States.Win, f.game.state);
        Assert.Equal(2, f.game.dataManager!.GetLevel());
    }

    [Theory]
    [InlineData(Game.States.Win, 2)]
    [InlineData(Game.States.Lose, 1)]
    public void A_level_end_is_a_save_moment_with_the_new_level_already_stored(Game.States end, int storedLevel)
    {
        using var f = new MenuFixture().Ready();
        var saves = new List<int>();
        // The handler records the level at the moment of saving. If the save came before the win
        // stored its level, the list would hold 1 and not 2, which a check made afterwards could
        // not reveal.
        f.game.dataManager!.onSave += () => saves.Add(f.game.dataManager.GetLevel());
        f.Reach(Game.States.Playing);
        Assert.Empty(saves);

        // Called directly, with no frame stepped before the check, so the save has to happen
        // inside the call. Comparing the whole list also rules out a second save.
        if (end == Game.States.Win) f.game.Win();
        else f.game.Lose();

        Assert.Equal([storedLevel], saves);
    }

    [Theory]
    // Gifts are free on levels 3 to 5; the pop-up opens when they start (3) and when they run out (6).
    [InlineData(1, false, false)]
    [InlineData(3, true, true)]
    [InlineData(4, false, true)]
    [InlineData(6, true, false)]
    public void The_menus_show_the_level_the_gift_pop_up_and_the_double_coins_badge(int level, bool giftPopUp, bool doubleCoins)
    {
        using var f = new MenuFixture(level);
        // Created switched off and assigned before the first step, so that an open pop-up can only
        // be the work of the home menu as it starts.
        var gift = new SceneObject("GiftPopUp", f.game.transform);
        gift.SetActive(false);
        f.home.giftPopUp = gift;
        f.inGame.levelKey = "LEVEL_IN_GAME";
        f.kit.Step();

        Assert.Equal($"LEVEL {level}", f.home.tLevel!.text);
        Assert.Equal(giftPopUp, gift.activeSelf);
        f.Reach(Game.States.Playing);
        // No tables in this fixture: a text shows its key with its number.
        Assert.Equal($"LEVEL_IN_GAME {level}", f.inGame.tLevel!.text);
        Assert.Equal(doubleCoins, f.inGame.bonusCoins!.activeSelf);
        // The fixture creates the tutorial object switched on, so this shows that the menu hides
        // it at each tested level, the first included.
        Assert.False(f.inGame.tuto!.activeSelf);
    }

    [Fact]
    public void The_win_panel_slides_in_from_the_side_to_its_place_every_time_it_shows()
    {
        using var f = new MenuFixture().Ready();
        // The resting place, (0, 60) in the fixture, is noted before the menu is first shown,
        // because showing it moves the panel away.
        var home = f.win.panel!.anchoredPosition;
        // The title must name the level just completed, 1, although the store already holds 2 by
        // now.
        f.Reach(Game.States.Win);
        // This fixture loads no string tables, so a text shows its key and its values.
        Assert.Equal("LEVEL_COMPLETE 1", f.win.tTitle!.text);
        var start = f.win.panel.anchoredPosition;
        Assert.True(start.X < home.X - 1000f && start.Y == home.Y, $"the panel starts at {start}");

        f.kit.Step(10);
        var mid = f.win.panel.anchoredPosition;
        // The upper limit lies 200 past the resting place, so the slide may overshoot before it
        // settles; the lower one only asks that it has moved. The height must not change at all.
        Assert.InRange(mid.X, start.X + 1f, home.X + 200f);
        Assert.Equal(home.Y, mid.Y);

        // Leaving in the middle of the slide must not move the panel's place for the next win.
        f.game.state = Game.States.Home;
        // Leaving puts the panel back at once. Otherwise the next win would take the half-way
        // position for the resting place and stop there.
        Assert.Equal(home, f.win.panel.anchoredPosition);
        f.Reach(Game.States.Win);
        // Turns the duration into frames at 60 a second and adds five to cover the truncation and
        // the first frame; a slide of 0.5 s would give 35.
        f.kit.Step((int)(f.win.slideDuration * 60f) + 5);
        Assert.True(Vector2.Distance(home, f.win.panel.anchoredPosition) < 0.01f, $"the panel rests at {f.win.panel.anchoredPosition}");
    }

    [Fact]
    public void A_door_shows_only_with_its_panel_and_skins_swaps_the_home_buttons_for_its_panel()
    {
        using var f = new MenuFixture();
        var home = f.home;
        // Each button gets a row of its own because the menu shows or hides a door through the
        // button's parent. Placed straight under the home menu, a closed door would take the whole
        // menu with it.
        Button Door(string name)
        {
            var row = new SceneObject("Row" + name, home.transform);
            return new SceneObject("b" + name, row.transform).AddComponent<Button>();
        }
        home.bSkins = Door("Skins");
        home.bDuel = Door("Duel");
        home.bMission = Door("Mission");
        home.skinsMenu = new SceneObject("SkinsMenu", f.game.transform);
        home.skinsMenu.SetActive(false);
        home.duelMenu = new SceneObject("DuelMenu", f.game.transform);
        home.duelMenu.SetActive(false);
        // Called only after the doors and panels are assigned, since the home menu decides which
        // rows to show in the frames stepped here. Missions have a button but no panel, so that
        // row must be hidden.
        f.Ready();

        Assert.True(home.bSkins.transform.parent!.sceneObject.activeSelf);
        Assert.True(home.bDuel.transform.parent!.sceneObject.activeSelf);
        Assert.False(home.bMission.transform.parent!.sceneObject.activeSelf);
        Assert.True(home.sceneObject.activeSelf);

        MenuFixture.Press(home.bSkins);
        // The duel door goes at once; the rest waits for the ad.
        Assert.False(home.bDuel.transform.parent!.sceneObject.activeSelf);
        Assert.False(home.skinsMenu.activeSelf);
        f.ads.Close();
        Assert.True(home.skinsMenu.activeSelf);
        Assert.False(home.bSkins.transform.parent!.sceneObject.activeSelf);
        Assert.False(home.bPlay!.sceneObject.activeSelf);
        // Opening skins swaps what is shown within Home; it isn't a game state of its own.
        Assert.Equal(Game.States.Home, f.game.state);
    }
}

/// <summary>
/// Lets a test ask in one call that the right menu is on and the other three are off.
/// </summary>
internal static class MenuAsserts
{
    /// <summary>Exactly the menu of <paramref name="state"/> is shown.</summary>
    public static bool HideAllMenusLeaves(this Game game, Game.States state)
    {
        // A state without a menu gives null here, and the check then passes only if all four menus
        // are hidden.
        var expected = state switch
        {
            Game.States.Home => game.menuHome,
            Game.States.Playing => game.menuGame,
            Game.States.Lose => game.menuLose,
            Game.States.Win => game.menuWin,
            _ => null,
        };
        // Each menu's flag must equal whether it is the expected one, so a missing menu fails the
        // check just as an extra one does. All four must be assigned, or the loop throws on the
        // null.
        foreach (var m in new[] { game.menuHome, game.menuGame, game.menuLose, game.menuWin })
            if (m!.sceneObject.activeSelf != (m == expected)) return false;
        return true;
    }
}
