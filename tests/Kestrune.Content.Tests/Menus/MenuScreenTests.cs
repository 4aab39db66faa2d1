/*
 * Boots the whole game against an in-memory store and checks its screens as the player meets them:
 * the home menu's layout, the in-game menu before and after the door opens, the lucky wheel's
 * labels, and the way through the win and lose menus. Tests act by invoking button clicks or
 * calling the game directly, then step the world so that the menus can follow. Each test boots its
 * own world and clears it in a finally block, even when an assertion fails.
 */
using System.Numerics;
using Kestrune.Content.Crafting;
using Kestrune.Content.Menus;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Menus;

public class MenuScreenTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The level has to be in the store before GameBoot.Start, which is handed that store. Level 1
    /// is left unwritten, so those tests run on a store with no saved level.
    /// </summary>
    private static (World world, Game game) Boot(int level = 1)
    {
        var world = new World { screenWidth = 450, screenHeight = 975 };
        var store = new MemoryStore();
        if (level != 1) store.SetInt("LEVEL1", level);
        var game = GameBoot.Start(world, store);
        world.Step(Dt);
        world.Step(Dt);
        return (world, game);
    }

    /// <summary>
    /// Leaves out graphics that are inactive, disabled or almost transparent, since these cover
    /// nothing the player can see.
    /// </summary>
    private static IEnumerable<Graphic> Drawn(AMenu menu)
    {
        foreach (var g in menu.sceneObject.GetComponentsInChildren<Graphic>())
            if (g.sceneObject.activeInHierarchy && g.enabled && g.finalColor.a > 0.01f) yield return g;
    }

    [Fact]
    public void The_home_menu_leaves_the_middle_of_the_screen_to_the_crafting_ground_and_its_buttons_are_big()
    {
        var (world, game) = Boot();
        try
        {
            var home = Assert.IsType<MenuHome>(game.menuHome);
            Assert.True(home.sceneObject.activeInHierarchy);
            // On a window 975 pixels high, the band kept free runs from 195 to 682.5 across the
            // full width.
            var band = Rect.MinMaxRect(0f, 975f * 0.2f, 450f, 975f * 0.7f);
            foreach (var g in Drawn(home))
                Assert.False(g.GetScreenRect().Overlaps(band), $"{g.name} under {g.transform.parent?.name} covers the middle at {g.GetScreenRect()}");

            // The level's pill stands top centre, clear of the settings button and the coin balance.
            var level = home.tLevel!.rectTransform.GetScreenRect();
            // The text's own box can be narrower than the shape behind it, so centring and gaps
            // are measured on the parent.
            var pill = home.tLevel.rectTransform.parentRect!.GetScreenRect();
            var settings = home.bSetting!.rectTransform.GetScreenRect();
            var balance = world.FindObjectOfType<CoinManager>()!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.Equal(450f / 2f, pill.center.X, 0.5f);
            Assert.True(pill.xMin - settings.xMax >= 2f && balance.xMin - pill.xMax >= 2f, $"pill {pill}, settings {settings}, balance {balance}");
            Assert.True(level.yMax < 975f * 0.12f, $"the level sits at {level}");
            Assert.Equal("LEVEL 1", home.tLevel.text);

            // At least 180 of the 2688 reference pixels high, on any window.
            var minHeight = 180f * 975f / 2688f - 0.5f;
            // With the half pixel of tolerance, the limit on this window is about 64.8 pixels.
            foreach (var b in new[] { home.bPlay, home.bSetting, home.bSkins, home.bDuel, home.bMission })
                Assert.True(b!.rectTransform.GetScreenRect().height >= minHeight, $"{b.name} is {b.rectTransform.GetScreenRect().height} px high");
        }
        finally
        {
            world.Clear();
        }
    }

    /// <summary>
    /// One ordinary level and one boss level, so the badge is proved absent as well as present.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void The_in_game_menu_shows_the_boss_indicator_on_boss_levels_until_the_door_opens(int level, bool boss)
    {
        var (world, game) = Boot(level);
        try
        {
            var home = Assert.IsType<MenuHome>(game.menuHome);
            Assert.Equal(boss, home.bossBadge!.activeSelf);
            home.bPlay!.onClick.Invoke();
            world.Step(Dt);
            var menu = Assert.IsType<MenuGame>(game.menuGame);
            Assert.Equal(Game.States.Playing, game.state);
            Assert.Equal($"LEVEL {level}", menu.tLevel!.text);
            Assert.Equal(boss, menu.bossindicator!.activeInHierarchy);
            game.fullGameController!.OpenDoor();
            // Four seconds of game time, for the change that follows the opening of the door to
            // finish.
            for (var i = 0; i < 60 * 4; i++) world.Step(Dt);
            // activeSelf asks whether the badge itself was switched off; a hidden parent would not
            // be enough.
            Assert.False(menu.bossindicator.activeSelf);
            Assert.True(menu.progressBar!.activeSelf);
            Assert.Equal("0%", menu.tProgress!.text);
        }
        finally
        {
            world.Clear();
        }
    }

    // A duel never shows the progress bar, which once was what sent the counter and stats away.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_parts_counter_and_the_stats_panel_leave_with_the_tank_and_return_on_the_next_ground(bool duel)
    {
        var (world, game) = Boot();
        try
        {
            var menu = Assert.IsType<MenuGame>(game.menuGame);
            var counter = menu.transform.Find("PartsCounter")!.sceneObject;
            var stats = menu.transform.Find("StatsBar")!.sceneObject;
            // Uses activeInHierarchy, so a part also counts as gone when something above it is
            // hidden. Both parts must agree at each moment.
            void Shown(bool shown, string when)
            {
                Assert.True(shown == counter.activeInHierarchy, $"parts counter {when}");
                Assert.True(shown == stats.activeInHierarchy, $"stats panel {when}");
            }

            ((MenuHome)game.menuHome!).bPlay!.onClick.Invoke();
            world.Step(Dt);
            Shown(true, "on the crafting ground");
            // Duel mode has to be set before the door opens, so that the drive starts as a duel.
            if (duel) game.map!.SetUpDuelMode();
            game.fullGameController!.OpenDoor();
            world.Step(Dt);
            Shown(false, "as the door opens");
            for (var i = 0; i < 60 * 4; i++) world.Step(Dt);
            Shown(false, "while the tank drives");

            // Sets the state directly to get back home, which skips the win and lose screens; the
            // next play click must bring both parts back.
            game.state = Game.States.Home;
            world.Step(Dt);
            ((MenuHome)game.menuHome!).bPlay!.onClick.Invoke();
            world.Step(Dt);
            Shown(true, "on the next crafting ground");
        }
        finally
        {
            world.Clear();
        }
    }

    [Fact]
    public void The_lucky_wheel_labels_read_upright_at_rest_and_turn_with_their_sectors()
    {
        var (world, _) = Boot();
        try
        {
            var spin = world.FindObjectOfType<LuckySpin>(includeInactive: true)!;
            var face = spin.spin!;
            // Turns 0, 3 and 6 stand for 0, 135 and 270 degrees.
            for (var turn = 0; turn < 8; turn += 3)
            {
                face.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 4f);
                for (var i = 0; i < 8; i++)
                {
                    var label = face.Find("Sector" + i)!.sceneObject.GetComponent<RectTransform>()!;
                    // Still on its own sector, wherever the wheel stands.
                    var at = Vector2.Transform(label.anchoredPosition, face.localRotation);
                    // A sector at 0 degrees is expected at 135 when turn is 3; the sum is then
                    // converted to radians.
                    var expected = (Rewards.LuckyWheelContent.SectorAngle(i) + 45f * turn) * MathF.PI / 180f;
                    // Both vectors have length one, so the dot product is the cosine of the angle
                    // between them: above 0.999 means within about 2.6 degrees.
                    Assert.True(Vector2.Dot(Vector2.Normalize(at), new Vector2(MathF.Cos(expected), MathF.Sin(expected))) > 0.999f, $"sector {i} label off its sector at turn {turn}");
                    if (turn != 0) continue;
                    // At rest no label stands upside down, and its coin sits between it and the hub.
                    var up = Vector3.Transform(Vector3.UnitY, label.transform.localRotation);
                    // A label lying on its side has an up.Y of about zero, so the small negative
                    // margin lets it pass despite rounding.
                    Assert.True(up.Y > -1e-3f, $"sector {i} reads upside down ({up})");
                    // Sectors without a Coin child skip this check. The coin's offset is in the
                    // label's own frame, so it is turned before being added, and the sum must lie
                    // nearer the hub than the label does.
                    if (label.transform.Find("Coin")?.sceneObject.GetComponent<RectTransform>() is { } coin)
                        Assert.True((at + Vector2.Transform(coin.anchoredPosition, label.transform.localRotation)).Length() < at.Length(), $"sector {i} coin outside its label");
                }
            }
        }
        finally
        {
            world.Clear();
        }
    }

    [Fact]
    public void The_autoplay_bot_goes_on_through_the_win_and_lose_menus_by_their_buttons()
    {
        var (world, game) = Boot();
        var bot = new CraftingAutoPlayer(game);
        try
        {
            // The bot acts before each step, as a player's input would, and the loop ends once the
            // state is reached. The assertion then tells success from running out of frames: 120
            // are two seconds, 240 are four.
            void Until(Game.States state, int frames)
            {
                for (var i = 0; i < frames && game.state != state; i++)
                {
                    bot.Tick(world, Dt);
                    world.Step(Dt);
                }
                Assert.Equal(state, game.state);
            }

            Until(Game.States.Playing, 120);
            // Win and Lose are called directly, because only the bot's way out of the menus is
            // under test, not its play.
            game.Win();
            var win = Assert.IsType<MenuWin>(game.menuWin);
            Assert.Equal("LEVEL 1 COMPLETE!", win.tTitle!.text);
            Until(Game.States.Home, 240);
            // Winning moves the saved level from 1 to 2; after the loss below it must still be 2.
            Assert.Equal(2, game.dataManager!.GetLevel());

            Until(Game.States.Playing, 120);
            game.Lose();
            Until(Game.States.Home, 240);
            Assert.Equal(2, game.dataManager.GetLevel());
        }
        finally
        {
            world.Clear();
        }
    }
}
