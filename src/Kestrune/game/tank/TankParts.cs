using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// Base of every tank part: its slot, its identity (the key of its stored upgrade level) and its
/// level-1 stats (x attack, y health, z speed).
/// </summary>
public class TankParts : KRBehaviour
{
    public const int MAX_LEVEL = 5;

    public TankPartType tankPartType;

    /// <summary>The part's identity; its upgrade level is stored under this label + "lvl".</summary>
    public string label = "";

    /// <summary>Stats at level 1: x attack, y health, z speed.</summary>
    public Vector3 stats;

    /// <summary>Name shown to the player.</summary>
    public string displayName = "";

    /// <summary>Accent colour of the part's icon.</summary>
    public Color iconColor = Color.white;

    /// <summary>The slot this kind of part always occupies, whatever the template says.</summary>
    protected virtual TankPartType kind => tankPartType;

    protected override void Awake()
    {
        base.Awake();
        // Set at creation too, so a part counted before its first frame already reports its slot.
        tankPartType = kind;
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(label))
        {
            var source = TankLinks.DisplayerLabel(this);
            if (source != null) label = source;
        }
        tankPartType = kind;
    }

    /// <summary>Switches the part on for a level.</summary>
    public virtual void ActivatePart()
    {
    }

    /// <summary>Switches the part off at the end of a level.</summary>
    public virtual void DeActivatePart()
    {
    }

    /// <summary>The stored upgrade level of <paramref name="partLabel"/>, 1 to 5 (1 when never upgraded).</summary>
    public static int GetPartLevel(string partLabel)
    {
        // The same stored value the data manager reads; clamped so a hand-edited save cannot index past the tables.
        int n = ADataManager.GetInt((partLabel ?? "") + "lvl", 1);
        return Math.Clamp(n, 1, MAX_LEVEL);
    }

    /// <summary>This part's stored upgrade level.</summary>
    public int GetLevel() => GetPartLevel(label);
}
