/*
 * Drives the menus by keyboard alone, in one run through a booted game: Escape opens and closes
 * the quit question, Enter starts a level, Escape returns home, and Tab with Space confirms
 * quitting.
 */
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Menus;

public class KeyboardMenuTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The key goes down and up before the step, so it is no longer held when the frame runs and
    /// the press itself has to count.
    /// </summary>
    private static void Tap(World world, Key key)
    {
        world.input.SetKey(key, true);
        world.input.SetKey(key, false);
        world.Step(Dt);
    }

    /// <summary>
    /// Tests the condition before each step and stops as soon as it holds; 600 frames are ten
    /// seconds of game time.
    /// </summary>
    private static void Until(World world, Func<bool> done, int frames = 600)
    {
        for (int i = 0; i < frames && !done(); i++) world.Step(Dt);
        Assert.True(done(), "never happened");
    }

    [Fact]
    public void Enter_plays_escape_goes_back_from_the_level_and_on_the_home_screen_asks_whether_to_quit()
    {
        var world = new World { screenWidth = 450, screenHeight = 975 };
        var game = GameBoot.Start(world, new MemoryStore());
        try
        {
            world.Step(Dt);
            world.Step(Dt);
            var home = Assert.IsType<MenuHome>(game.menuHome);
            var quit = home.quitPopUp!;

            Tap(world, Key.Escape);
            Assert.True(quit.sceneObject.activeInHierarchy);
            // Only the pop-up's buttons are in reach, the play button under the veil is not.
            Assert.Equal([quit.bQuit!, quit.bStay!], EventSystem.current!.ReachableWidgets());
            Tap(world, Key.Escape); // Escape again stays
            Assert.False(quit.sceneObject.activeInHierarchy);
            Assert.Equal(Game.States.Home, game.state);

            Tap(world, Key.Enter);
            Until(world, () => game.state == Game.States.Playing);
            Tap(world, Key.Escape);
            Until(world, () => game.state == Game.States.Home);
            // Leaving a level by Escape must not carry through into a quit.
            Assert.False(world.quitRequested);

            Tap(world, Key.Escape);
            Tap(world, Key.Tab); // from stay round to quit
            Assert.Same(quit.bQuit, EventSystem.current!.focused);
            Tap(world, Key.Space);
            Assert.True(world.quitRequested);
        }
        finally
        {
            world.Clear();
        }
    }
}
