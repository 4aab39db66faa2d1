using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// The settings window: created once, hidden, when the kit starts, and shown by the home menu.
/// </summary>
public class SettingManager : BaseManager
{
    /// <summary>The resource the kit's own window is built from when the template is not set directly.</summary>
    public const string DEFAULT_TEMPLATE_NAME = "KRSettingsWindow";

    /// <summary>The kit's own window template.</summary>
    public SceneObject? defaultSettingsWindowTemplate;

    /// <summary>The created window.</summary>
    public SettingsWindow? settingsWindow;

    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.settingManager = this;
        var template = ChooseTemplate(root?.krConfig);
        if (template == null)
        {
            // A game may ship without the kit's window (its home menu then has its own settings).
            Log.Warning("[Plinth] SettingManager has no settings window template.");
            return;
        }
        var copy = Instantiate(template, transform);
        settingsWindow = copy.GetComponent<SettingsWindow>();
        if (settingsWindow == null)
        {
            Log.Error($"[Plinth] The settings window template '{template.name}' has no SettingsWindow.");
            SceneObject.Destroy(copy);
            return;
        }
        settingsWindow.Init();
    }

    private SceneObject? ChooseTemplate(KRConfig? config)
    {
        if (config is { overrideSettingsWindow: true } && !string.IsNullOrEmpty(config.newSettingsWindowTemplate))
        {
            var custom = Resources.Load<SceneObject>(config.newSettingsWindowTemplate);
            if (custom != null) return custom;
            Log.Error($"[Plinth] The settings window template '{config.newSettingsWindowTemplate}' does not exist; the kit's own is used.");
        }
        return defaultSettingsWindowTemplate ?? Resources.Load<SceneObject>(DEFAULT_TEMPLATE_NAME);
    }

    /// <summary>Shows the window on its main page.</summary>
    public void Show()
    {
        if (settingsWindow == null || settingsWindow.destroyed) return;
        settingsWindow.Show();
    }
}
