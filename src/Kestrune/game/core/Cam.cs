namespace Kestrune;

/// <summary>The game camera. Registers itself.</summary>
public class Cam : KRBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        cam = this;
    }
}
