namespace Kestrune;

/// <summary>The named catalogue of effect templates, sprites and colours.</summary>
public class VfxManager : KRBehaviour
{
    public Dictionary[] vfx = [];
    public SpriteDictionary[] sprites = [];
    public ColorDictionary[] colors = [];
}
