using Kestrune.Content.Scenes;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Boot;

public class GameBootTests
{
    private const string Initialize = "[Plinth] KRManager : Initialize !";

    // A menu binds its buttons when it starts, the frame after it is first shown, so each press
    // comes a frame after the previous one, as it does in the window.
    private static void Press(World world, AMenu? menu, string label)
    {
        world.Step(1f / 60f);
        var m = Assert.IsType<PlaceholderMenu>(menu);
        Assert.True(m.sceneObject.activeInHierarchy, $"{m.name} is not shown");
        var button = m.buttons.Single(b => b.name == "b" + label);
        button.onClick.Invoke();
    }

    [Fact]
    public void The_window_loop_goes_home_playing_win_home_and_the_saved_level_advances()
    {
        using var log = Log.Capture();
        var world = new World();
        var store = new MemoryStore();
        var game = GameBoot.Start(world, store);
        world.Step(1f / 60f);

        Assert.Equal(1, log.Count(Initialize));
        Assert.Equal(1, log.Count("EV: game"));
        Assert.True(KRBehaviour.IsInit());
        Assert.Equal(Game.States.Home, game.state);
        var home = Assert.IsType<PlaceholderMenu>(game.menuHome);
        Assert.Equal(("Home", "Saved level 1"), (home.tTitle!.text, home.tLevel!.text));
        var firstMap = game.map!;

        Press(world, game.menuHome, "Play");
        Assert.Equal(Game.States.Playing, game.state);
        Press(world, game.menuGame, "Win");
        Assert.Equal("Saved level 2", ((PlaceholderMenu)game.menuWin!).tLevel!.text);
        Press(world, game.menuWin, "Next");
        world.Step(1f / 60f);
        Assert.Equal(Game.States.Home, game.state);
        Assert.Equal(2, store.GetInt("LEVEL1"));
        Assert.True(firstMap.destroyed);
        Assert.Equal("Map1", game.map!.name.Replace("(Clone)", "", StringComparison.Ordinal));

        Press(world, game.menuHome, "Play");
        Press(world, game.menuGame, "Lose");
        Press(world, game.menuLose, "Skip");
        Assert.Equal(Game.States.Win, game.state);
        Assert.Equal(3, store.GetInt("LEVEL1"));
        Assert.Equal(2, store.GetInt("KR_PLAYER_GAME_COUNT1"));
        world.Clear();
    }

    [Fact]
    public void Two_runs_on_one_data_folder_count_two_launches_in_the_save_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrune-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var run = 1; run <= 2; run++)
            {
                using var log = Log.Capture();
                var world = new World();
                var store = new FileStore(dir);
                GameBoot.Start(world, store);
                for (var i = 0; i < 5; i++) world.Step(1f / 60f);
                GameBoot.Quit(world);
                Assert.Equal(1, log.Count(Initialize));
                Assert.Equal(run, store.GetInt("KR_PLAYER_LAUNCH_COUNT1"));
                world.Clear();
            }
            var reopened = new FileStore(dir);
            Assert.Equal(2, reopened.GetInt("KR_PLAYER_LAUNCH_COUNT1"));
            Assert.True(reopened.HasKey("TIMESTAMP1"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_configuration_has_every_field()
    {
        GameBoot.RegisterResources();
        using var log = Log.Capture();
        var config = KRConfig.Create();
        Assert.Empty(log.Lines);
        Assert.Equal("kestrune-desktop", config.gameKrId);
        Assert.True(config.SoundEffect && config.SoundMusic && config.Vibration);
        Assert.NotEmpty(config.ABSamples);
        Assert.False(string.IsNullOrEmpty(config.AndroidInterstitial));
    }
}
