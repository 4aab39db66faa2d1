namespace Kestrune.Plinth;

/// <summary>The settings window. Registers with the kit root when created.</summary>
public class SettingManager : BaseManager
{
    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.settingManager = this;
    }
}
