namespace Kestrune.Plinth;

/// <summary>Draws and keeps the player's A/B sample. Registers with the kit root when created.</summary>
public class ABTestingManager : BaseManager
{
    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.abTestingManager = this;
    }
}
