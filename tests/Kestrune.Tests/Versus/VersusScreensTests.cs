/*
 * Follows the way into a duel: the search menu with its opponent slots, the versus screen whose
 * two halves close and open like doors, and the level that is set up behind them. Roster, Menu and
 * Versus build these pieces by code, the two screens inactive, so that their timed sequences start
 * when a test activates them. The world must exist before any of them is built. From then on Run
 * advances it in steps of 0.01 s, and the checks are placed just before and just after the moments
 * at which something should change.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Tests.Levels;

namespace Kestrune.Tests.Versus;

public class VersusScreensTests
{
    private const float Dt = 0.01f;

    /// <summary>
    /// Rounds the frame count, because a float division such as 4.02 / 0.01 may land slightly under
    /// 402 and a plain cast would then lose a frame.
    /// </summary>
    private static void Run(World world, float seconds)
    {
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++) world.Step(Dt);
    }

    /// <summary>
    /// Puts the flags into the scene as sprites named after them. Tests that ignore the return
    /// value still need the call, since the slots draw their opponents' flags from this component.
    /// </summary>
    private static MultiplayerInfo Roster(params string[] flags)
    {
        var info = new SceneObject("MultiplayerInfo").AddComponent<MultiplayerInfo>();
        info._sprites = flags.Select(f => new Sprite(f)).ToArray();
        return info;
    }

    /// <summary>
    /// Builds the menu inactive, so the search cannot begin before the slots are in place. The
    /// slots are merely parented here and not entered in opponentList, which the menu fills itself.
    /// </summary>
    private static (DuelMenu menu, SceneObject indicator) Menu(int slots, VersusMenu? versus = null)
    {
        var o = new SceneObject("DuelMenu");
        o.SetActive(false);
        var menu = o.AddComponent<DuelMenu>();
        menu.versusMenu = versus;
        menu.loadingIndicator = new SceneObject("Loading", o.transform);
        for (var i = 0; i < slots; i++)
        {
            var rt = RectTransform.Create("Slot" + i, o.transform);
            rt.sizeDelta = new Vector2(800f, 200f);
            var slot = rt.sceneObject.AddComponent<OpponentSlot>();
            slot.threshhold = 40f;
            var bar = RectTransform.Create("Bar", rt.transform);
            // The 840 is both the bar's own starting width and the slot's 800 plus its threshold
            // of 40; the growth test expects the bar to end there.
            bar.sizeDelta = new Vector2(840f, 200f);
            slot.characterBg = bar;
            slot.bChallange = RectTransform.Create("bChallange", rt.transform).sceneObject.AddComponent<Button>();
            var multi = new SceneObject("Multi", rt.transform).AddComponent<PlayerMulti>();
            multi._pseudoText = new SceneObject("Pseudo", multi.transform).AddComponent<StyledText>();
            multi._flagImage = new SceneObject("Flag", multi.transform).AddComponent<Image>();
            slot.playerMulti = multi;
        }
        return (menu, menu.loadingIndicator);
    }

    [Fact]
    public void The_roster_holds_375_nicknames_with_exactly_one_doubled_and_the_examples()
    {
        var roster = MultiplayerInfo.PSEUDOS;
        Assert.Equal(375, roster.Length);
        Assert.All(roster, p => Assert.False(string.IsNullOrWhiteSpace(p)));
        // Exactly one name occurs twice, so the 375 entries hold 374 different nicknames. Code
        // that picks from the array must not treat names as unique keys.
        var doubled = roster.GroupBy(p => p).Where(g => g.Count() > 1).ToList();
        Assert.Single(doubled);
        Assert.Equal(2, doubled[0].Count());
        foreach (var example in new[] { "Skull", "Razor", "Onyx", "Whooo", "Hex99", "Bob88", "Emma01", "Xx_Dark_xX", "?????" })
            Assert.Contains(example, roster);
    }

    [Theory]
    [InlineData("DE", "DE")]
    [InlineData("FR", "FR")]
    [InlineData("ZZ", "EN")]
    public void The_player_flag_follows_the_language_else_the_third_flag(string language, string expected)
    {
        using var w = new KitWorld();
        // ZZ matches no flag and falls back to the third entry, EN. The fourth flag is there to
        // tell third place from last place.
        var roster = Roster("FR", "DE", "EN", "ES");
        Assert.Equal(expected, roster.GetPlayerFlag(language)!.name);
    }

    [Fact]
    public void The_duel_menu_searches_for_4_s_then_the_slots_appear_one_every_ninth_of_a_second_each_with_a_drawn_opponent()
    {
        using var w = new KitWorld();
        Roster("FR", "DE", "EN");
        var (menu, indicator) = Menu(6);
        menu.sceneObject.SetActive(true);
        var appeared = new float[6];
        // NaN marks a slot not yet seen, so the loop below records the first frame in which it is
        // active and leaves later frames out.
        Array.Fill(appeared, float.NaN);
        var t = 0f;
        for (var frame = 0; frame < 500; frame++)
        {
            w.world.Step(Dt);
            t += Dt;
            if (t < 3.95f) Assert.True(indicator.activeSelf);
            for (var i = 0; i < 6; i++)
                if (float.IsNaN(appeared[i]) && menu.opponentList[i].sceneObject.activeSelf) appeared[i] = t;
        }
        Assert.False(indicator.activeSelf);
        Assert.Equal(6, menu.opponentList.Count);
        for (var i = 0; i < 6; i++)
        {
            // Slot i is due at 4 + i / 9 seconds, for example 4.33 s for slot 3 and 4.56 s for the
            // last, well inside the 500 frames, or 5 s. The margin lets a slot show up to about
            // two frames late.
            Assert.InRange(appeared[i], 4f + i / 9f - 0.005f, 4f + i / 9f + 0.025f);
            var info = menu.opponentList[i]._playerMultiInfo!;
            Assert.Contains(info.pseudo, MultiplayerInfo.PSEUDOS);
            Assert.NotNull(info.flag);
            // What the slot displays must be the very opponent it holds, because that record is
            // what a challenge passes on.
            Assert.Equal(info.pseudo, menu.opponentList[i].playerMulti!._pseudoText!.text);
            Assert.Same(info.flag, menu.opponentList[i].playerMulti!._flagImage!.sprite);
        }
    }

    [Fact]
    public void Closing_during_the_search_cancels_it_and_showing_again_starts_over()
    {
        using var w = new KitWorld();
        Roster("FR", "DE", "EN");
        var (menu, indicator) = Menu(3);
        menu.sceneObject.SetActive(true);
        Run(w.world, 3f);
        // Closes 1 s before the search would end. The 2 s that follow carry the clock past that
        // moment while the menu is hidden.
        menu.CloseMenu();
        Assert.False(menu.sceneObject.activeSelf);
        Run(w.world, 2f);
        menu.sceneObject.SetActive(true);
        // At 3.5 s after reopening the search must still be running; one that had kept its first 3
        // s would be over by now.
        Run(w.world, 3.5f);
        Assert.True(indicator.activeSelf);
        Assert.All(menu.opponentList, s => Assert.False(s.sceneObject.activeSelf));
        // Reaches 4.5 s after reopening, past the third slot's moment at 4 + 2 / 9, or about 4.22
        // s.
        Run(w.world, 1f);
        Assert.All(menu.opponentList, s => Assert.True(s.sceneObject.activeSelf));
    }

    [Fact]
    public void A_slot_grows_its_bar_over_1_s_then_pops_its_challenge_button()
    {
        using var w = new KitWorld();
        Roster("FR", "DE", "EN");
        var (menu, _) = Menu(1);
        menu.sceneObject.SetActive(true);
        // Stops just after the first slot appears at 4 s, while its bar is still narrow and its
        // button has no size.
        Run(w.world, 4.02f);
        var slot = menu.opponentList[0];
        Assert.True(slot.characterBg!.sizeDelta.X < 60f);
        Assert.Equal(Vector3.Zero, slot.bChallange!.transform.localScale);
        // The growth changes the width alone; the height keeps its 200 throughout.
        Assert.Equal(200f, slot.characterBg.sizeDelta.Y);
        // About 0.62 s into a growth of 1 s towards 840, which puts the width near the middle of
        // the allowed range.
        Run(w.world, 0.6f);
        Assert.InRange(slot.characterBg.sizeDelta.X, 400f, 600f);
        Run(w.world, 0.5f);
        Assert.Equal(840f, slot.characterBg.sizeDelta.X, 1f);
        // The button pops after the bar is full, so it gets its own 0.3 s before its scale is
        // checked.
        Run(w.world, 0.3f);
        Assert.Equal(1f, slot.bChallange.transform.localScale.X, 0.01f);
    }

    /// <summary>
    /// Builds the screen inactive, with the halves and the four markers under the same parent, so
    /// the local heights of markers and halves compare directly. Blue moves between 3000 when open
    /// and 700 when closed, and red mirrors it below zero.
    /// </summary>
    private static VersusMenu Versus()
    {
        var o = new SceneObject("Versus");
        o.SetActive(false);
        var v = o.AddComponent<VersusMenu>();
        v.tOpponentPseudo = new SceneObject("tOpp", o.transform).AddComponent<StyledText>();
        v.iOpponentFlag = new SceneObject("iOpp", o.transform).AddComponent<Image>();
        v.tPlayerPseudo = new SceneObject("tYou", o.transform).AddComponent<StyledText>();
        v.iPlayerFlag = new SceneObject("iYou", o.transform).AddComponent<Image>();
        v.separator = new SceneObject("Sep", o.transform).transform;
        v.blueSide = new SceneObject("Blue", o.transform).transform;
        v.redSide = new SceneObject("Red", o.transform).transform;
        Transform Marker(string n, float y)
        {
            var m = new SceneObject(n, o.transform).transform;
            m.localPosition = new Vector3(0f, y, 0f);
            return m;
        }
        v.blueOpen = Marker("BlueOpen", 3000f);
        v.blueClosed = Marker("BlueClosed", 700f);
        v.redOpen = Marker("RedOpen", -3000f);
        v.redClosed = Marker("RedClosed", -700f);
        return v;
    }

    [Fact]
    public void Challenging_closes_the_doors_sets_the_duel_up_with_the_chosen_opponent_then_opens_them_and_hides()
    {
        using var f = new LevelFixture();
        f.resources.mapLast = LevelFixture.MapTemplate("Arena");
        var map = f.Home();
        Roster("FR", "DE", "EN");
        var flow = f.game.fullGameController!;
        // A single candidate makes the choice of opponent tank certain.
        flow.allAiTanks = [LevelFixture.Opponent("Rival")];
        var versus = Versus();
        var (menu, _) = Menu(2, versus);
        var home = new SceneObject("Home").AddComponent<MenuHome>();
        home.duelMenu = menu.sceneObject;
        f.game.menuHome = home;
        // Stands for something left over from earlier play, to show that the duel set-up clears
        // the trash holder.
        var trashed = new SceneObject("Shot", f.game.trash);

        menu.sceneObject.SetActive(true);
        // The second slot appears at about 4.11 s, so by 4.3 s it already has an opponent to
        // challenge.
        Run(f.world, 4.3f);
        var slot = menu.opponentList[1];
        var chosen = slot._playerMultiInfo!;
        slot.Challenge();

        Assert.True(versus.sceneObject.activeSelf);
        Assert.Equal(chosen.pseudo, versus.tOpponentPseudo!.text);
        // This fixture loads no string tables, so a text shows its key and its values.
        Assert.Equal("YOU", versus.tPlayerPseudo!.text);
        Assert.Equal("EN", versus.iPlayerFlag!.sprite!.name);
        // After 0.9 s the doors are still closing and nothing behind them may change yet. The next
        // 0.15 s passes the 1 s mark, where they are shut and the level is swapped out of sight.
        Run(f.world, 0.9f);
        Assert.False(map.isDuelMap);
        Assert.True(menu.sceneObject.activeSelf);
        Run(f.world, 0.15f);
        Assert.True(map.isDuelMap);
        Assert.False(menu.sceneObject.activeSelf);
        // Behind the doors the level starts: they open on the duel, not on Home.
        Assert.Equal(Game.States.Playing, f.game.state);
        Assert.Equal(700f, versus.blueSide!.localPosition.Y, 1f);
        Assert.Equal(50f, f.targeting.range);
        Assert.Empty(map.allEnemies);
        var ai = flow.currentAi!;
        Assert.NotNull(ai);
        Assert.Equal(chosen.pseudo, ai.tOpponentPseudo!.text);
        Assert.Same(chosen.flag, ai.iOpponentFlag!.sprite);
        // The opponent lives in the same holder that the set-up empties. The leftover shot must go
        // while the new tank survives, so the emptying has to leave out the tank, or the duel
        // would start without an opponent.
        Assert.Same(f.game.trash, ai.transform.parent);
        f.Step();
        Assert.True(trashed.destroyed);
        Assert.False(ai.destroyed);

        Run(f.world, 1.5f);
        // The separator grows in while the doors are shut, and the screen must still be visible at
        // this point.
        Assert.True(versus.separator!.localScale.X > 0.4f);
        Assert.True(versus.sceneObject.activeSelf);
        Run(f.world, 1.6f);
        // Once the doors are open the screen puts itself away with its halves back at the open
        // markers, ready for the next duel.
        Assert.False(versus.sceneObject.activeSelf);
        Assert.Equal(3000f, versus.blueSide.localPosition.Y, 1f);
        Assert.Equal(-3000f, versus.redSide!.localPosition.Y, 1f);
        Assert.Equal(0f, versus.separator.localScale.X);
        Assert.False(versus.blueSide.sceneObject.activeSelf);
        Assert.Same(versus, flow.versusMenu);
        // The opponent's name outlives the screen's sequence, so it can still be asked for during
        // the duel.
        Assert.Equal(chosen.pseudo, versus.GetOpponentPseudo());
        Assert.Equal(Game.States.Playing, f.game.state);
        Assert.True(map.isDuelMap);
    }

    [Fact]
    public void The_versus_screen_restarts_from_open_and_hidden_when_shown_again_mid_sequence()
    {
        using var w = new KitWorld();
        var versus = Versus();
        versus.sceneObject.SetActive(true);
        versus.ZeroVersusMenu();
        // A null flag is accepted: the name is set and the flag image is disabled, so no empty
        // picture shows.
        versus.SetOpponentInfo("Onyx", null);
        versus.CloseVersusDoors();
        Run(w.world, 0.5f);
        // Called halfway through the closing of 1 s. The reset must take effect at once, with the
        // halves open and hidden before another step runs.
        versus.ZeroVersusMenu();
        Assert.Equal(3000f, versus.blueSide!.localPosition.Y, 0.01f);
        Assert.False(versus.redSide!.sceneObject.activeSelf);
        Run(w.world, 1f);
        // The stopped sequence does not come back to move the halves.
        Assert.Equal(3000f, versus.blueSide.localPosition.Y, 0.01f);
        // The reset concerns positions and visibility; the opponent set before it is kept.
        Assert.Equal("Onyx", versus.GetOpponentPseudo());
        Assert.False(versus.iOpponentFlag!.enabled);
    }
}
