namespace Kestrune;

/// <summary>Marks an object as a kill box; nothing reads its damage.</summary>
public class KillBox : KRBehaviour
{
    public int damage;
}
