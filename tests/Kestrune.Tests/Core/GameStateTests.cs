/*
 * Drives Game through its states and checks what each transition causes: the menu shown, the map
 * and trash objects, the kit's records and the stored level. Tests assign game.state or call Win
 * and Lose, then read the effects straight away, stepping frames only where something has to start
 * or be destroyed. A new Game stays in None until its first frame enters Home, which is why setup
 * always includes a step. The data manager is reached through the registry that KRBehaviourProbe
 * exposes.
 */
using Kestrune.Plinth;

namespace Kestrune.Tests.Core;

public class GameStateTests
{
    /// <summary>
    /// Joins the names of all active menus, so two menus open at once would give
    /// "MenuHome,MenuGame" and fail a comparison with a single name.
    /// </summary>
    private static string Shown(Game g)
    {
        var shown = new[] { g.menuHome!, g.menuGame!, g.menuLose!, g.menuWin! }.Where(m => m.sceneObject.activeSelf).Select(m => m.name);
        return string.Join(",", shown);
    }

    /// <summary>
    /// Starts the kit before building the game, then steps one frame so the game is in Home. The
    /// caller owns the returned world; a tuple element cannot be declared with using, so each test
    /// assigns it to a using variable.
    /// </summary>
    private static (KitWorld w, Game game, KRManager kit) Started()
    {
        var w = new KitWorld();
        var kit = w.StartKit();
        var game = w.BuildGame();
        w.Step();
        return (w, game, kit);
    }

    [Fact]
    public void Creation_registers_logs_and_the_first_frame_enters_home_with_a_fresh_level()
    {
        using var w = new KitWorld();
        var game = w.BuildGame();
        Assert.Equal(1, w.log.Count("EV: game"));
        Assert.Same(game, KRBehaviourProbe.Registry().game);
        Assert.Equal(Game.States.None, game.state);

        w.Step();
        Assert.Equal(Game.States.Home, game.state);
        Assert.Equal("MenuHome", Shown(game));
        Assert.NotNull(game.map);
        Assert.Same(game.transform, game.map!.transform.parent);
        Assert.Equal("Trash", game.trash!.name);
        // Entering Home accounts for this one reset. Later tests count up from it.
        Assert.Equal(1, game.fullGameController!.resetCount);
    }

    /// <summary>
    /// Win is accepted from Playing and from Lose, while Lose is accepted only from Playing. A
    /// refused call keeps both state and menu: "win:Home:MenuHome" calls Win in Home and expects to
    /// stay there.
    /// </summary>
    [Theory]
    // Each step: a call ("play", "home", "win", "lose") and the state and menu expected after it.
    [InlineData("play:Playing:MenuGame", "lose:Lose:MenuLose", "win:Win:MenuWin", "home:Home:MenuHome")]
    [InlineData("play:Playing:MenuGame", "win:Win:MenuWin", "lose:Win:MenuWin", "win:Win:MenuWin")]
    [InlineData("win:Home:MenuHome", "lose:Home:MenuHome", "play:Playing:MenuGame", "home:Home:MenuHome")]
    [InlineData("play:Playing:MenuGame", "lose:Lose:MenuLose", "lose:Lose:MenuLose", "home:Home:MenuHome")]
    public void Transitions_follow_the_rules(params string[] steps)
    {
        var (w, game, _) = Started();
        using var _w = w;
        foreach (var step in steps)
        {
            var parts = step.Split(':');
            switch (parts[0])
            {
                case "play": game.state = Game.States.Playing; break;
                case "home": game.state = Game.States.Home; break;
                case "win": game.Win(); break;
                case "lose": game.Lose(); break;
            }
            // No frame is stepped between the call and the check, so state and menu must change
            // within the call itself.
            Assert.Equal(Enum.Parse<Game.States>(parts[1]), game.state);
            Assert.Equal(parts[2], Shown(game));
        }
    }

    [Fact]
    public void Playing_and_the_results_tell_the_kit_and_a_win_advances_the_level_once()
    {
        var (w, game, kit) = Started();
        using var _w = w;
        var data = KRBehaviourProbe.Registry().dataManager!;
        game.state = Game.States.Playing;
        Assert.True(kit.HasGameStarted);
        Assert.Equal(1, kit.currentLevel);
        Assert.Equal(1, kit.dataManager!.GetPlayerGameCount());

        game.Lose();
        Assert.False(kit.HasGameStarted);
        Assert.Equal("LOSE", kit.analyticsManager!.games[^1].status);
        Assert.Equal(1, data.GetLevel());

        game.Win(); // the skip button: a loss turned into a win
        Assert.Equal(2, data.GetLevel());
        // Neither a second Win nor assigning the Win state again may advance the level, which
        // stays at 2.
        game.Win();
        game.state = Game.States.Win;
        Assert.Equal(2, data.GetLevel());

        game.state = Game.States.Home;
        game.state = Game.States.Playing;
        // The kit takes over the level when play starts: it held 1 during the first round and
        // reads 2 only now.
        Assert.Equal(2, kit.currentLevel);
        game.Win();
        Assert.Equal(3, data.GetLevel());
        Assert.Equal("WIN", kit.analyticsManager.games[^1].status);
    }

    [Fact]
    public void Setting_the_same_state_again_changes_nothing()
    {
        var (w, game, _) = Started();
        using var _w = w;
        var seen = new List<Game.States>();
        // Subscribed after setup, so the first entry into Home is not in the list.
        game.onStateChanged += seen.Add;
        var map = game.map;
        var trash = game.trash;

        game.state = Game.States.Home;
        Assert.Empty(seen);
        Assert.Same(map, game.map);
        Assert.Same(trash, game.trash);
        Assert.Equal(1, game.fullGameController!.resetCount);

        // Two assignments of Playing must raise one event. Only the later return to Home replaces
        // the trash object and raises resetCount from 1 to 2.
        game.state = Game.States.Playing;
        game.state = Game.States.Playing;
        game.Lose();
        game.state = Game.States.Home;
        Assert.Equal([Game.States.Playing, Game.States.Lose, Game.States.Home], seen);
        Assert.NotSame(trash, game.trash);
        Assert.Equal(2, game.fullGameController.resetCount);
    }

    [Fact]
    public void Home_destroys_what_the_level_spawned_and_its_map()
    {
        var (w, game, _) = Started();
        using var _w = w;
        var oldMap = game.map!;
        var spawned = new Engine.SceneObject("bullet", game.trash);
        // A soft clear destroys the children but keeps the container, whereas entering Home
        // replaces the container and the map. Both outcomes are checked after a step, once
        // destruction has taken effect.
        game.SoftClearTrash();
        w.Step();
        Assert.True(spawned.destroyed);
        Assert.False(game.trash!.destroyed);

        var oldTrash = game.trash;
        game.state = Game.States.Playing;
        game.state = Game.States.Home;
        w.Step();
        Assert.True(oldTrash.destroyed);
        Assert.True(oldMap.destroyed);
        Assert.False(game.map!.destroyed);
    }

    /// <summary>
    /// Level 1 sends the custom event once and level 2 does not. Level 4 is a boss map, so winning
    /// it moves the boss index from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1, 0)]
    [InlineData(2, false, 0, 0)]
    [InlineData(4, true, 0, 1)]
    public void A_win_reports_the_first_level_and_advances_the_boss_rotation_on_boss_maps(int level, bool boss, int customEvents, int bossIndex)
    {
        using var w = new KitWorld();
        // The level must be stored before the first step, because entering Home then builds the
        // map for it.
        Plinth.ADataManager.SetInt(DataManager.LEVEL, level);
        var kit = w.StartKit();
        var game = w.BuildGame();
        w.Step(2); // the map starts the frame after Home builds it
        Assert.Equal(boss, game.map!.isBossMap);
        game.state = Game.States.Playing;
        game.Win();
        // When the event was never sent, TryGetValue leaves count at 0, so the rows expecting 0
        // need no entry in the dictionary.
        kit.analyticsManager!.events.TryGetValue("custom_event_6", out var count);
        Assert.Equal(customEvents, count);
        Assert.Equal(bossIndex, KRBehaviourProbe.Registry().dataManager!.GetBossIndex());
    }
}
