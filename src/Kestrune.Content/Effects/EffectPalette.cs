using Kestrune.Engine;

namespace Kestrune.Content.Effects;

/// <summary>
/// The colours with meaning: green for bases, blue for armours, orange for cannons, grey for locked,
/// gold for coins, red for danger. Displayers use an inner and an outer shade of their type's colour.
/// </summary>
public static class EffectPalette
{
    public static readonly Color BaseGreen = new(0.36f, 0.82f, 0.3f);
    public static readonly Color BaseGreenDark = new(0.16f, 0.55f, 0.2f);
    public static readonly Color ArmorBlue = new(0.3f, 0.62f, 1f);
    public static readonly Color ArmorBlueDark = new(0.12f, 0.36f, 0.85f);
    public static readonly Color CannonOrange = new(1f, 0.6f, 0.15f);
    public static readonly Color CannonOrangeDark = new(0.88f, 0.36f, 0.08f);
    public static readonly Color LockedGrey = new(0.68f, 0.69f, 0.72f);
    public static readonly Color LockedGreyDark = new(0.42f, 0.43f, 0.47f);
    public static readonly Color Gold = new(1f, 0.8f, 0.12f);
    public static readonly Color GoldDark = new(0.8f, 0.5f, 0.05f);
    public static readonly Color GoldLight = new(1f, 0.95f, 0.55f);
    public static readonly Color Danger = new(0.92f, 0.16f, 0.14f);
    public static readonly Color Ink = new(0.16f, 0.1f, 0.05f);
    public static readonly Color Steel = new(0.62f, 0.66f, 0.72f);

    /// <summary>The light shade of a displayer type (by its name), or grey.</summary>
    public static Color ForDisplayer(string displayerType) => displayerType switch
    {
        "WheelsDisplayer" => BaseGreen,
        "ArmorDisplayer" => ArmorBlue,
        "HeadDisplayer" => CannonOrange,
        _ => LockedGrey,
    };

    public static Color ForDisplayerDark(string displayerType) => displayerType switch
    {
        "WheelsDisplayer" => BaseGreenDark,
        "ArmorDisplayer" => ArmorBlueDark,
        "HeadDisplayer" => CannonOrangeDark,
        _ => LockedGreyDark,
    };

    /// <summary>The colour of a tank part type (by its name), or grey.</summary>
    public static Color ForPart(string partType) => partType switch
    {
        "baseWheelsPart" => BaseGreen,
        "armorPart" => ArmorBlue,
        "headCanonPart" => CannonOrange,
        _ => LockedGrey,
    };

    /// <summary>The named colours of the catalogue: "int_"/"ext_" + each displayer type, and the locked pair.</summary>
    public static ColorDictionary[] NamedColors()
    {
        var list = new List<ColorDictionary>();
        foreach (var type in Enum.GetNames<DisplayerType>())
        {
            list.Add(new ColorDictionary { name = "int_" + type, color = ForDisplayer(type) });
            list.Add(new ColorDictionary { name = "ext_" + type, color = ForDisplayerDark(type) });
        }
        list.Add(new ColorDictionary { name = "int_Locked", color = LockedGrey });
        list.Add(new ColorDictionary { name = "ext_Locked", color = LockedGreyDark });
        list.Add(new ColorDictionary { name = "Coin", color = Gold });
        list.Add(new ColorDictionary { name = "Danger", color = Danger });
        return [.. list];
    }
}
