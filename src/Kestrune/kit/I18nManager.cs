namespace Kestrune.Plinth;

/// <summary>Interface languages. Registers with the kit root when created.</summary>
public class I18nManager : BaseManager
{
    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.i18nManager = this;
    }
}
