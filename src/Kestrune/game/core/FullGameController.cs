namespace Kestrune;

/// <summary>The level flow controller of the crafting ground; reset on every entry to Home.</summary>
public class FullGameController : KRBehaviour
{
    public int resetCount { get; private set; }

    public virtual void Reset() => resetCount++;
}
