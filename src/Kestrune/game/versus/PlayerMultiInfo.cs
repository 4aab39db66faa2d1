using Kestrune.Engine;

namespace Kestrune;

/// <summary>One opponent identity: a country flag and a nickname.</summary>
public class PlayerMultiInfo
{
    public Sprite? flag;
    public string pseudo = "";
}
