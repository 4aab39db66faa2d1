namespace Kestrune.Plinth;

/// <summary>Sound effects and music. Registers with the kit root when created.</summary>
public class SoundManager : BaseManager
{
    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.soundManager = this;
    }
}
