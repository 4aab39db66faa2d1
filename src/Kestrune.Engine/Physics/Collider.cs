namespace Kestrune.Engine;

/// <summary>Base of every collision volume.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts and never blocks.</summary>
    public bool isTrigger;
}
