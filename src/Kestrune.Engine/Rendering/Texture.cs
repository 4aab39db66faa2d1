namespace Kestrune.Engine;

/// <summary>
/// An image held in memory as RGBA pixels (row 0 at the top). Textures are shared assets; the desktop
/// renderer uploads each one once, and again when <see cref="version"/> changes.
/// </summary>
[SharedAsset]
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color[width * height];
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }

    /// <summary>Row-major pixels, row 0 at the top.</summary>
    public Color[] pixels { get; }

    /// <summary>Whether samples repeat past the edges (scrolling treads) or clamp.</summary>
    public bool repeat { get; set; } = true;

    /// <summary>Smooth (bilinear) or blocky (point) sampling.</summary>
    public bool smooth { get; set; } = true;

    public int version { get; private set; }

    public Color GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        pixels[y * width + x] = c;
    }

    /// <summary>Call after changing pixels so that renderers upload them again.</summary>
    public void Apply() => version++;
}

/// <summary>A named region of a texture drawn by images; null texture means a plain filled shape.</summary>
[SharedAsset]
public sealed class Sprite
{
    public Sprite(string name, Texture2D? texture = null)
    {
        this.name = name;
        this.texture = texture;
        if (texture != null) rect = new System.Numerics.Vector4(0, 0, texture.width, texture.height);
    }

    public string name { get; set; }
    public Texture2D? texture { get; }

    /// <summary>Region of the texture in pixels: x, y, width, height.</summary>
    public System.Numerics.Vector4 rect { get; set; }

    /// <summary>Corner radius in reference-canvas pixels for untextured sprites (rounded buttons).</summary>
    public float cornerRadius { get; set; }

    /// <summary>Untextured shape kind for sprites drawn in code.</summary>
    public SpriteShape shape { get; set; } = SpriteShape.Rectangle;

    public override string ToString() => name;
}

public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Textured,
}
