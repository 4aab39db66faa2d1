namespace Kestrune;

/// <summary>
/// The boss that summons minion waves. It never walks and never turns; its waves come with the
/// formations, so for now it only stands its ground and takes hits like any enemy.
/// </summary>
public class Boss : Enemy
{
    /// <summary>Seconds between attacks.</summary>
    public float attackRate = 4f;

    /// <summary>Countdown to the next attack.</summary>
    public float cdAttack = 2f;

    /// <summary>Animation trigger names, one per formation index.</summary>
    public string[] attackTriggers = [];

    protected float _baseHealth;

    public float baseHealth => _baseHealth;

    protected override void Start()
    {
        base.Start();
        _baseHealth = health;
    }

    // Bosses of this kind stay put and never turn toward the player.
    protected override void Update()
    {
    }
}
