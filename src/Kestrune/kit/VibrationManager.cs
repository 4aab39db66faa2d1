namespace Kestrune.Plinth;

/// <summary>Haptics. Registers with the kit root when created.</summary>
public class VibrationManager : BaseManager
{
    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.vibrationManager = this;
    }
}
