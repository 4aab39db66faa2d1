using Kestrune.Engine;

namespace Kestrune.Content.Menus;

/// <summary>Builds the four main menus on the game's canvas and wires them to the game and the level flow.</summary>
public static class MenusContent
{
    public static void Install(Game game, RectTransform canvas, FullGameController flow)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(flow);
        var menuGame = GameMenuContent.Build(canvas, flow);
        game.menuGame = menuGame;
        game.menuHome = HomeMenuContent.Build(canvas);
        game.menuLose = EndMenusContent.BuildLose(canvas);
        game.menuWin = EndMenusContent.BuildWin(canvas);
    }
}
