using Kestrune.Engine;

namespace Kestrune;

/// <summary>The costume of an enemy.</summary>
public enum AiSkin
{
    Normal = 0,
    Alien = 1,
    Army = 2,
    CowBoy = 3,
    Morion = 4,
    Pharaoh = 5,
    Feather = 6,
    Great = 7,
    Pirate = 8,
    Racer = 9,
    Gladiator = 10,
    Samurai = 11,
    Scary = 12,
    Viking = 13,
}

/// <summary>An enemy's costume and colour: shows the costume object of <see cref="aiskin"/> when it starts.</summary>
public class EnemySkin : KRBehaviour
{
    public AiSkin aiskin;

    /// <summary>The costume objects, indexed by <see cref="AiSkin"/> value.</summary>
    public SceneObject?[] aiSkinGm = [];

    public bool useCustomColor;
    public Color color = Color.white;

    public SkinnedMeshRenderer? skmr;

    /// <summary>Carried with the skin; nothing reads it.</summary>
    public int monsterIndex;

    /// <summary>Carried with the skin; nothing reads it.</summary>
    public AnimationRig? monsterAnimator;

    /// <summary>The costume object worn, or null (none for <see cref="AiSkin.Normal"/> or a missing entry).</summary>
    public SceneObject? costume
    {
        get
        {
            var i = (int)aiskin;
            return i >= 0 && i < aiSkinGm.Length ? aiSkinGm[i] : null;
        }
    }

    protected override void Start()
    {
        costume?.SetActive(true);
        skmr = GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (useCustomColor && skmr != null)
        {
            GetComponent<Enemy>()?.RecalculateColor(color);
            skmr.material.color = color;
        }
    }

    /// <summary>At death: a worn costume (anything but <see cref="AiSkin.Normal"/>) flies off.</summary>
    public void DropProp()
    {
        if (aiskin == AiSkin.Normal) return;
        var worn = costume;
        if (worn == null || worn.destroyed) return;
        if (worn.GetComponent<Prop>() == null) worn.AddComponent<Prop>();
    }
}
