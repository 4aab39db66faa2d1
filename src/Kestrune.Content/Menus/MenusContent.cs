using Kestrune.Engine;

namespace Kestrune.Content.Menus;

/// <summary>Builds the four main menus on the game's canvas and wires them to the game and the level flow.</summary>
public static class MenusContent
{
    public static void Install(Game game, RectTransform canvas, FullGameController flow, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(flow);
        language ??= MenuStrings.CurrentLanguage();
        var menuGame = GameMenuContent.Build(canvas, flow, language);
        game.menuGame = menuGame;
        game.menuHome = HomeMenuContent.Build(canvas, language);
        game.menuLose = EndMenusContent.BuildLose(canvas, language);
        game.menuWin = EndMenusContent.BuildWin(canvas, language);
    }
}
