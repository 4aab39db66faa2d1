namespace Kestrune;

/// <summary>The kind of a character-skin item; <see cref="All"/> is the filter that shows every kind.</summary>
public enum SlotType
{
    HairSlot = 0,
    FaceSlot = 1,
    AccessorySlot = 2,
    BodySlot = 3,
    LegsSlot = 4,
    All = 5,
}
