namespace Kestrune;

/// <summary>
/// A boss's minion: an ordinary walker that starts itself at creation with its own health, and pays
/// the smaller coin reward when it dies.
/// </summary>
public class MiniBossAI : Enemy
{
    /// <summary>The minion's health, whatever the enemy's says.</summary>
    public float minibossHealth = 1f;

    protected override void Start()
    {
        base.Start();
        _isMiniBossAi = true;
        health = minibossHealth;
        ActivateAi();
        // Nobody else sets it walking: the map only configures the enemies it lists.
        ConfigAnimator();
    }

    protected override void Update() => base.Update();
}
