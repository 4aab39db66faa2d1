namespace Kestrune;

// The member names are part of lookup keys built elsewhere ("beam_" + part type, "int_"/"ext_"/"getfx_"
// + displayer type, displayer type + "Sprite"), so they must not be renamed.

/// <summary>The three slots of a tank.</summary>
public enum TankPartType
{
    baseWheelsPart = 0,
    armorPart = 1,
    headCanonPart = 2,
}

/// <summary>Which kind of part a displayer offers.</summary>
public enum DisplayerType
{
    WheelsDisplayer = 0,
    ArmorDisplayer = 1,
    HeadDisplayer = 2,
}

/// <summary>How a base moves; decides which motion components its activation switches on.</summary>
public enum BaseType
{
    wheels = 0,
    caterpillar = 1,
    hedgehog = 2,
    drone = 3,
    spider = 4,
    hedgeDrone = 5,
    caterSpider = 6,
}
