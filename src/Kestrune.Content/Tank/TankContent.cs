using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Tanks;

/// <summary>One tank part the content offers: where its template is registered and what it is.</summary>
/// <param name="path">Resource path of the part template.</param>
/// <param name="label">Stored identity (unlock status, upgrade level under label + "lvl").</param>
/// <param name="displayName">Name shown to the player (a string-table key).</param>
/// <param name="type">Slot on the tank.</param>
/// <param name="stats">Level-1 stats: x attack, y health, z speed.</param>
/// <param name="suggestedPrice">Coin price of unlocking at a displayer (0: a starting part).</param>
public sealed record TankPartInfo(string path, string label, string displayName, TankPartType type, Vector3 stats, int suggestedPrice)
{
    /// <summary>The displayer kind that offers this part.</summary>
    public DisplayerType displayerType => (DisplayerType)(int)type;

    /// <summary>True for the parts every player starts with.</summary>
    public bool startPart => suggestedPrice == 0;
}

/// <summary>
/// The tank template and every tank part template, registered as resources. Parts face +Z with their
/// origin at their mount point; the tank's first three children are its base, armour and cannon mount
/// points, in that order.
/// </summary>
public static class TankContent
{
    public const string TankPath = "Tank/Tank";

    private static readonly TankPartInfo[] AllParts =
    [
        .. BaseParts.Infos,
        .. ArmorParts.Infos,
        .. CannonParts.Infos,
    ];

    /// <summary>Every part the content offers: bases, then armours, then cannon heads.</summary>
    public static IReadOnlyList<TankPartInfo> Parts => AllParts;

    /// <summary>The parts of one slot, in catalogue order.</summary>
    public static TankPartInfo[] PartsOf(TankPartType type) => Array.FindAll(AllParts, p => p.type == type);

    /// <summary>The part with that label, or null.</summary>
    public static TankPartInfo? Find(string label) => Array.Find(AllParts, p => p.label == label);

    /// <summary>Registers the tank and every part template. Safe to call again.</summary>
    public static void Register()
    {
        Resources.Register(TankPath, TankTemplate.Build);
        BaseParts.Register();
        ArmorParts.Register();
        CannonParts.Register();
    }

    /// <summary>Loads a registered part template (an inactive object tree), or null.</summary>
    public static SceneObject? LoadPart(string path) => Resources.Load<SceneObject>(path);
}
