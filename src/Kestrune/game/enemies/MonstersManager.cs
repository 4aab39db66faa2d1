using Kestrune.Engine;

namespace Kestrune;

/// <summary>A monster of the catalogue: a template with its colour and size.</summary>
[Serializable]
public sealed class Monster
{
    public int index;
    public SceneObject? monster;
    public Color color = Color.white;
    public float targetScale = 1f;
}

/// <summary>A catalogue of monsters by index; nothing in the game reads it yet.</summary>
public class MonstersManager : KRBehaviour
{
    public List<Monster> monsters = [];

    /// <summary>The first monster whose <see cref="Monster.index"/> is <paramref name="index"/>, or null.</summary>
    public Monster? GetMonster(int index)
    {
        foreach (var m in monsters)
            if (m != null && m.index == index) return m;
        return null;
    }
}
