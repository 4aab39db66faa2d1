using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Maps;

/// <summary>
/// One shared material per look (colour, unlit, texture and tiling), so that every map and every copy of a
/// kind draws with the same few materials and the renderer can batch them. Tint one object through its
/// renderer's <c>material</c> (a private copy), never through these.
/// </summary>
public static class MaterialCache
{
    private readonly record struct Key(byte r, byte g, byte b, byte a, bool unlit, Texture2D? texture, Vector2 scale);

    private static readonly object Gate = new();
    private static readonly Dictionary<Key, Material> Materials = [];

    public static Material Get(Color color, bool unlit = false) => Get(color, unlit, null, Vector2.One);

    public static Material Get(Color color, bool unlit, Texture2D? texture, Vector2 textureScale)
    {
        var (r, g, b, a) = color.ToBytes();
        var key = new Key(r, g, b, a, unlit, texture, textureScale);
        lock (Gate)
        {
            if (Materials.TryGetValue(key, out var m)) return m;
            var name = color.ToHtml(a < 255) + (unlit ? " unlit" : "") + (texture != null ? " " + texture.name + " x" + textureScale.X.ToString("0.##", CultureInfo.InvariantCulture) : "");
            m = new Material(Color.FromBytes(r, g, b, a), name) { unlit = unlit, mainTexture = texture, mainTextureScale = textureScale };
            Materials[key] = m;
            return m;
        }
    }

    /// <summary>How many distinct materials exist (for tests and the debug panel).</summary>
    public static int count
    {
        get { lock (Gate) return Materials.Count; }
    }
}
