using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>Palette and primitive helpers of the crafting ground.</summary>
public static class CraftingLook
{
    public static readonly Color Floor = Hex("#E9DCC2");
    public static readonly Color FloorTile = Hex("#DCCBA9");
    public static readonly Color Apron = Hex("#79B85A");
    public static readonly Color Wall = Hex("#8A6B4A");
    public static readonly Color WallCap = Hex("#A9855E");
    public static readonly Color Door = Hex("#E35D3A");
    public static readonly Color DoorStripe = Hex("#FFD23F");
    public static readonly Color Dock = Hex("#5B636D");
    public static readonly Color DockStripe = Hex("#FFD23F");
    public static readonly Color Gold = Hex("#FFC93C");
    public static readonly Color LockGrey = Hex("#8D939C");
    public static readonly Color Ink = Hex("#1E1A2E");
    public static readonly Color White = Hex("#F4F6F8");
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.3f);
    public static readonly Color ReadyGreen = new(0.4f, 1f, 0.45f, 0.45f);

    public static Color Hex(string html) => Looks.Hex(html);

    /// <summary>Glow of a displayer kind: green bases, blue armours, orange cannons (translucent).</summary>
    public static Color Glow(DisplayerType type)
    {
        var (inner, _) = Displayer.KindColors(type);
        return new Color(inner.r, inner.g, inner.b, 0.28f);
    }

    /// <summary>One shared material per colour, so that copies batch together.</summary>
    public static Material Mat(Color c, bool unlit = false) => Looks.Mat(c, unlit);

    public static SceneObject Node(Transform parent, string name, Vector3 localPosition) => Looks.Node(parent, name, localPosition);

    /// <summary>A child showing one primitive; casts no blob shadow.</summary>
    public static SceneObject Prim(Transform parent, string name, PrimitiveType kind, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null) =>
        Looks.Prim(parent, name, kind, position, scale, color, rotation, castShadow: false);
}
