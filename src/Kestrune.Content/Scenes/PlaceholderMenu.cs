using Kestrune.Engine;

namespace Kestrune.Content.Scenes;

/// <summary>What a placeholder menu button does to the game.</summary>
public enum MenuAction
{
    Play,
    Home,
    Win,
    Lose,
}

/// <summary>
/// A stand-in full-screen menu: its state's name, the saved level, and one button per transition
/// the state allows. Buttons are bound once when the menu starts; the texts refresh on every show.
/// </summary>
public sealed class PlaceholderMenu : AMenu
{
    public Text? tTitle;
    public Text? tLevel;
    public Button[] buttons = [];
    public MenuAction[] actions = [];

    protected override void Start()
    {
        for (var i = 0; i < buttons.Length && i < actions.Length; i++)
        {
            var action = actions[i];
            buttons[i].onClick.AddListener(() => Run(action));
        }
    }

    public override void Display()
    {
        base.Display();
        if (tTitle != null) tTitle.text = game?.state.ToString() ?? name;
        if (tLevel != null) tLevel.text = "Saved level " + (dataManager?.GetLevel() ?? DataManager.DEFAULT_LEVEL).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Does what the button for <paramref name="action"/> does (also used by tests and the autoplayer).</summary>
    public void Run(MenuAction action)
    {
        var g = game;
        if (g == null) return;
        switch (action)
        {
            case MenuAction.Play: g.state = Game.States.Playing; break;
            case MenuAction.Home: g.state = Game.States.Home; break;
            case MenuAction.Win: g.Win(); break;
            case MenuAction.Lose: g.Lose(); break;
        }
    }
}
