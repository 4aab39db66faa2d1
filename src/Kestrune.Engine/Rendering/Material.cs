using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// How a surface is drawn: a colour (alpha below 1 draws it blended), an optional main texture with
/// offset and scale (scrolling treads animate the offset), and an unlit flag for surfaces that ignore
/// the light (glows, markers). Materials are shared assets: a renderer's <c>sharedMaterial</c> is the
/// asset itself, its <c>material</c> a private copy made on first read (see <see cref="MeshRenderer"/>).
/// </summary>
[SharedAsset]
public sealed class Material
{
    // The renderer that made this material as its private copy; null for assets.
    internal MeshRenderer? _owner;

    public Material(string name = "Material")
    {
        this.name = name;
    }

    public Material(Color color, string name = "Material") : this(name)
    {
        this.color = color;
    }

    /// <summary>A copy of every setting of <paramref name="other"/>; the copy belongs to no renderer.</summary>
    public Material(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        color = other.color;
        mainTexture = other.mainTexture;
        mainTextureOffset = other.mainTextureOffset;
        mainTextureScale = other.mainTextureScale;
        unlit = other.unlit;
        emissionColor = other.emissionColor;
    }

    public string name { get; set; }

    /// <summary>The surface colour; alpha below 1 makes the material transparent.</summary>
    public Color color { get; set; } = Color.white;

    public Texture2D? mainTexture { get; set; }

    /// <summary>Texture coordinate offset, in texture repeats.</summary>
    public Vector2 mainTextureOffset { get; set; }

    /// <summary>Texture coordinate scale (tiling).</summary>
    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn at full colour, without light or shade.</summary>
    public bool unlit { get; set; }

    /// <summary>Light the surface gives off by itself, added to its lit colour (black: none).</summary>
    public Color emissionColor { get; set; } = Color.black;

    /// <summary>Drawn blended, after opaque surfaces.</summary>
    public bool isTransparent => color.a < 0.999f;

    public override string ToString() => name;
}
