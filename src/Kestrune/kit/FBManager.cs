namespace Kestrune.Plinth;

/// <summary>Starts the social SDK (off on the desktop). Registers with the kit root when created.</summary>
public class FBManager : BaseManager
{
    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.fbManager = this;
    }
}
