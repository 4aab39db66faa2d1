/*
 * Boots the game at several window sizes and checks that the buttons of the home, level, lose and
 * win screens stay on the canvas and apart from each other. One world is taken through the four
 * screens in turn, with steps run before each check so that a screen change has had time to play
 * out. Check does the geometry, on rectangles that Shrunk has first made a pixel smaller on each
 * side.
 */
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Menus;

public class WindowShapeTests
{
    private const float Dt = 1f / 60f;

    /// <summary>The desktop window's widest interface (the app shows a wider window's as a centred column).</summary>
    private const float ColumnAspect = 9f / 16f;

    [Theory]
    [InlineData(390, 975)]  // 0.4
    [InlineData(450, 975)]  // the default window
    [InlineData(600, 600)]  // 1.0
    [InlineData(900, 600)]  // 1.5
    [InlineData(1600, 800)] // 2.0
    public void No_screen_has_overlapping_buttons_or_buttons_off_its_canvas_at_any_window_shape(int width, int height)
    {
        // The cap of 9/16 is 0.5625, so the 0.4 and 0.46 windows stay under it and the other three
        // exceed it.
        var world = new World { screenWidth = width, screenHeight = height, canvasMaxAspect = ColumnAspect };
        var game = GameBoot.Start(world, new MemoryStore());
        try
        {
            Steps(world, 2);
            Check(game.menuHome!, "home");
            Assert.IsType<MenuHome>(game.menuHome).bPlay!.onClick.Invoke();
            Steps(world, 30);
            Assert.Equal(Game.States.Playing, game.state);
            Check(game.menuGame!, "level");
            game.Lose();
            Steps(world, 60);
            Check(game.menuLose!, "lose");
            game.Win();
            Steps(world, 60);
            Check(game.menuWin!, "win");
        }
        finally
        {
            world.Clear();
        }
    }

    private static void Steps(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(Dt);
    }

    // Every shown button of the menu, whether or not another one covers it.
    private static void Check(AMenu menu, string screen)
    {
        var widgets = menu.sceneObject.GetComponentsInChildren<Button>().Where(b => b.isActiveAndEnabled).ToArray();
        // An empty list would pass both loops unnoticed, and the next line needs a first button.
        Assert.NotEmpty(widgets);
        var canvas = widgets[0].rectTransform.rootCanvas!;
        // A centred column does not start at the window's left edge, so the canvas's own left
        // offset is part of the bounds.
        var bounds = new Rect(canvas.screenLeft, 0f, canvas.screenSize.X, canvas.screenSize.Y);
        for (int i = 0; i < widgets.Length; i++)
        {
            var a = Shrunk(widgets[i].rectTransform.GetScreenRect());
            Assert.True(a.xMin >= bounds.xMin && a.xMax <= bounds.xMax && a.yMin >= bounds.yMin && a.yMax <= bounds.yMax,
                $"{screen}: {widgets[i].name} at {a} is off the canvas {bounds}");
            // Starting at i + 1 tests each pair once and never a button against itself.
            for (int j = i + 1; j < widgets.Length; j++)
            {
                var b = Shrunk(widgets[j].rectTransform.GetScreenRect());
                Assert.False(a.Overlaps(b), $"{screen}: {widgets[i].name} {a} overlaps {widgets[j].name} {b}");
            }
        }
    }

    // A pixel of slack each side: touching edges are not an overlap.
    private static Rect Shrunk(Rect r) => new(r.x + 1f, r.y + 1f, r.width - 2f, r.height - 2f);
}
