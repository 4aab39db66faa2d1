/*
 * Boots the whole game through GameBoot.Start on a World and a key-value store, then plays it by
 * stepping frames and pressing menu buttons. The first test follows one session through a win and
 * a loss on a memory store; the second boots twice on one folder to show what reaches the disk.
 * The last one boots nothing and reads the configuration alone. Log capture opens before each
 * boot, because the start-up lines are counted.
 */
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Boot;

public class GameBootTests
{
    private const string Initialize = "[Plinth] KRManager : Initialize !";

    // A menu binds its buttons when it starts, the frame after it is first shown, so each press
    // comes a frame after the previous one, as it does in the window. The first interstitial request
    // of a run never shows an ad and the pacing interval holds the next ones back, so every press here
    // acts at once.
    private static void Press(World world, AMenu? menu, string button)
    {
        world.Step(1f / 60f);
        Assert.NotNull(menu);
        Assert.True(menu.sceneObject.activeInHierarchy, $"{menu.name} is not shown");
        // The search goes by object name at any depth; a missing object or one without a Button
        // both end as null and fail the next assertion.
        var b = menu.sceneObject.transform.FindDeep(button)?.sceneObject.GetComponent<Button>();
        Assert.NotNull(b);
        b.onClick.Invoke();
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
        var home = Assert.IsType<MenuHome>(game.menuHome);
        Assert.Equal("LEVEL 1", home.tLevel!.text);
        // Kept from before the win, so that the map can later be seen destroyed and not merely
        // replaced.
        var firstMap = game.map!;

        Press(world, game.menuHome, "bPlay");
        Assert.Equal(Game.States.Playing, game.state);
        game.Win(); // as the finish line does
        Assert.Equal("LEVEL 1 COMPLETE!", Assert.IsType<MenuWin>(game.menuWin).tTitle!.text);
        Press(world, game.menuWin, "bNext");
        world.Step(1f / 60f);
        Assert.Equal(Game.States.Home, game.state);
        Assert.Equal(2, store.GetInt("LEVEL1"));
        Assert.True(firstMap.destroyed);
        Assert.Equal("Map1", game.map!.name.Replace("(Clone)", "", StringComparison.Ordinal));

        Press(world, game.menuHome, "bPlay");
        game.Lose(); // as the tank's health running out does
        Press(world, game.menuLose, "bRetry");
        Assert.Equal(Game.States.Home, game.state);
        // The loss leaves the level at 2, while the games counter below reaches 2 because the won
        // and the lost game both count.
        Assert.Equal(2, store.GetInt("LEVEL1"));
        Assert.Equal(2, store.GetInt("KR_PLAYER_GAME_COUNT1"));
        world.Clear();
    }

    [Fact]
    public void Two_runs_on_one_data_folder_count_two_launches_in_the_save_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrune-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each run gets a fresh World and FileStore, so the folder is the one thing carried
            // over, and the run number doubles as the expected launch count.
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
            // A store opened anew has to read the files, so this proves the count was written and
            // not just held in memory.
            var reopened = new FileStore(dir);
            Assert.Equal(2, reopened.GetInt("KR_PLAYER_LAUNCH_COUNT1"));
            Assert.True(reopened.HasKey("TIMESTAMP1"));
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left in the temp directory.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_configuration_has_every_field()
    {
        // Nothing is booted here, so the resources Create reads from must be registered by hand
        // first.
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
