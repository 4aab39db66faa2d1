namespace Kestrune;

/// <summary>The on-foot character (and, once aboard, the tank's driver). Registers itself.</summary>
public class Player : KRBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        player = this;
    }
}
