using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The boss with projectile and summon attacks. It stands still and turns to face the player; its
/// attacks come later, so for now it only faces the tank and takes hits like any enemy.
/// </summary>
public class Boss2 : Enemy
{
    public bool forceAttack;
    public int forceAttackIndex;

    /// <summary>The boss's colour; every boss's splash colour is read from here.</summary>
    public Color color = Color.white;

    /// <summary>The minion summoned by the summon attacks.</summary>
    public SceneObject? miniAI;

    public float attackRate = 3f;
    public float cdAttack = 2f;

    /// <summary>The projectile fired by the shooting attacks.</summary>
    public SceneObject? projectile;

    public Transform? mainFirePoint;
    public Transform[] miniAiSpawnPoints = [];
    public Transform[] starFirePoints = [];
    public Transform[] circleFormation = [];

    protected float _baseHealth;

    public float baseHealth => _baseHealth;

    protected override void Start()
    {
        base.Start();
        _baseHealth = health;
    }
}
