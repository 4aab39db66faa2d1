namespace Kestrune;

/// <summary>
/// The tank's three stat sliders at the dock. This is the tank's side of it (the values it is given);
/// the sliders and their animation belong to the upgrades screen.
/// </summary>
public class StatsBar : KRBehaviour
{
    public const float MAX_ATTACK = 10f;
    public const float MAX_HEALTH = 200f;
    public const float MAX_SPEED = 5f;

    public float attack { get; private set; }
    public float health { get; private set; }
    public float speed { get; private set; }

    public virtual void SetStats(float attack, float health, float speed)
    {
        this.attack = attack;
        this.health = health;
        this.speed = speed;
    }

    public virtual void ZeroSliders() => attack = health = speed = 0f;
}
