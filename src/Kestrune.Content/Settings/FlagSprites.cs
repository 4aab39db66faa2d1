using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Settings;

/// <summary>
/// The language flags, painted into small textures so the repository carries no images. Each is
/// registered as the sprite "Sprites/I18n/" + code; a code without a painting gets a neutral card.
/// </summary>
public static class FlagSprites
{
    public const int Width = 96;
    public const int Height = 64;

    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color FrBlue = new(0.0f, 0.2f, 0.6f, 1f);
    private static readonly Color FrRed = new(0.93f, 0.16f, 0.22f, 1f);
    private static readonly Color UkBlue = new(0.0f, 0.14f, 0.49f, 1f);
    private static readonly Color UkRed = new(0.81f, 0.07f, 0.15f, 1f);
    private static readonly Color EsRed = new(0.78f, 0.04f, 0.12f, 1f);
    private static readonly Color EsYellow = new(1f, 0.77f, 0f, 1f);
    private static readonly Color DeBlack = new(0.08f, 0.08f, 0.08f, 1f);
    private static readonly Color DeRed = new(0.87f, 0f, 0f, 1f);
    private static readonly Color DeGold = new(1f, 0.81f, 0f, 1f);
    private static readonly Color PtGreen = new(0f, 0.4f, 0f, 1f);
    private static readonly Color PtRed = new(1f, 0f, 0f, 1f);
    private static readonly Color PtYellow = new(1f, 0.86f, 0.1f, 1f);
    private static readonly Color ItGreen = new(0f, 0.57f, 0.27f, 1f);
    private static readonly Color ItRed = new(0.81f, 0.17f, 0.22f, 1f);
    private static readonly Color RuBlue = new(0f, 0.22f, 0.65f, 1f);
    private static readonly Color RuRed = new(0.84f, 0.17f, 0.12f, 1f);
    private static readonly Color PlRed = new(0.86f, 0.08f, 0.24f, 1f);
    private static readonly Color TrRed = new(0.89f, 0.04f, 0.09f, 1f);
    private static readonly Color JaRed = new(0.74f, 0f, 0.18f, 1f);
    private static readonly Color KoRed = new(0.8f, 0.18f, 0.2f, 1f);
    private static readonly Color KoBlue = new(0f, 0.28f, 0.63f, 1f);
    private static readonly Color KoBlack = new(0.08f, 0.08f, 0.08f, 1f);
    private static readonly Color ZhRed = new(0.93f, 0.11f, 0.14f, 1f);
    private static readonly Color ZhYellow = new(1f, 0.87f, 0f, 1f);
    private static readonly Color Neutral = new(0.62f, 0.64f, 0.7f, 1f);

    /// <summary>The languages with a painted flag.</summary>
    public static readonly string[] Codes = ["EN", "FR", "ES", "DE", "PT", "IT", "RU", "PL", "TR", "JA", "KO", "ZH"];

    /// <summary>Registers the flag of every code given (default: every painted one).</summary>
    public static void Register(IEnumerable<string>? codes = null)
    {
        foreach (var code in codes ?? Codes)
        {
            var c = code;
            Resources.Register(I18nResourcesManager.SPRITE_FOLDER + c, () => Build(c));
        }
    }

    /// <summary>The flag of <paramref name="code"/>, painted now.</summary>
    public static Sprite Build(string code)
    {
        var tex = new Texture2D(Width, Height, "Flag" + code);
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            tex.SetPixel(x, y, Pixel(code, x + 0.5f, y + 0.5f));
        tex.Apply();
        return new Sprite("Flag" + code, tex) { shape = SpriteShape.RoundedRectangle, cornerRadius = 10f };
    }

    // (x, y) in pixels from the top left.
    private static Color Pixel(string code, float x, float y)
    {
        float u = x / Width, v = y / Height;
        switch (code)
        {
            case "FR": return u < 1f / 3f ? FrBlue : u < 2f / 3f ? White : FrRed;
            case "IT": return u < 1f / 3f ? ItGreen : u < 2f / 3f ? White : ItRed;
            case "DE": return v < 1f / 3f ? DeBlack : v < 2f / 3f ? DeRed : DeGold;
            case "ES": return v < 0.25f || v >= 0.75f ? EsRed : EsYellow;
            case "PT":
            {
                // The green hoist, the red fly, and a golden disc on the seam.
                float dx = x - Width * 0.4f, dy = y - Height * 0.5f, r = Height * 0.26f;
                float d2 = dx * dx + dy * dy;
                if (d2 < r * r) return d2 < (r * 0.62f) * (r * 0.62f) ? PtRed : PtYellow;
                return u < 0.4f ? PtGreen : PtRed;
            }
            case "EN": return Union(x, y);
            case "RU": return v < 1f / 3f ? White : v < 2f / 3f ? RuBlue : RuRed;
            case "PL": return v < 0.5f ? White : PlRed;
            case "TR":
            {
                // A white crescent (a disc less a smaller one shifted to the fly) and a star beside it.
                if (InDisc(x, y, Width * 0.38f, Height * 0.5f, Height * 0.25f) && !InDisc(x, y, Width * 0.42f, Height * 0.5f, Height * 0.2f)) return White;
                return InStar(x, y, Width * 0.58f, Height * 0.5f, Height * 0.12f, -90f) ? White : TrRed;
            }
            case "JA": return InDisc(x, y, Width * 0.5f, Height * 0.5f, Height * 0.3f) ? JaRed : White;
            case "KO": return Taegeuk(x, y);
            case "ZH":
            {
                // The large star in the canton and four small ones in an arc around it.
                if (InStar(x, y, Width * 0.17f, Height * 0.27f, Height * 0.15f, -90f)) return ZhYellow;
                ReadOnlySpan<float> sx = [0.33f, 0.4f, 0.4f, 0.33f], sy = [0.1f, 0.2f, 0.35f, 0.45f];
                for (var i = 0; i < 4; i++)
                    if (InStar(x, y, Width * sx[i], Height * sy[i], Height * 0.05f, -70f + i * 25f)) return ZhYellow;
                return ZhRed;
            }
            default: return Neutral;
        }
    }

    private static bool InDisc(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r;

    // A five-pointed star of outer radius r, its first point at rotation degrees (−90 points up).
    private static bool InStar(float x, float y, float cx, float cy, float r, float rotation)
    {
        float dx = x - cx, dy = y - cy;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > r) return false;
        // Fold the angle into one point's wedge and compare with the edge from the tip to the inner corner.
        float a = MathF.Atan2(dy, dx) - rotation * MathF.PI / 180f;
        const float wedge = MathF.PI * 2f / 5f;
        a = ((a % wedge) + wedge) % wedge;
        if (a > wedge / 2f) a = wedge - a;
        float inner = r * 0.382f;
        // The edge from the tip (r, 0) to the inner corner (inner, wedge/2), in polar form.
        var tip = new System.Numerics.Vector2(r, 0f);
        var corner = new System.Numerics.Vector2(inner * MathF.Cos(wedge / 2f), inner * MathF.Sin(wedge / 2f));
        var p = new System.Numerics.Vector2(d * MathF.Cos(a), d * MathF.Sin(a));
        var edge = corner - tip;
        var toP = p - tip;
        return edge.X * toP.Y - edge.Y * toP.X >= 0f;
    }

    // White field, a red-over-blue yin-yang disc and four black bars at the corners.
    private static Color Taegeuk(float x, float y)
    {
        float cx = Width * 0.5f, cy = Height * 0.5f, r = Height * 0.25f;
        if (InDisc(x, y, cx, cy, r))
        {
            // The S-shaped divide: the upper half is red, bulged by two half-size discs.
            if (InDisc(x, y, cx - r * 0.5f, cy, r * 0.5f)) return KoRed;
            if (InDisc(x, y, cx + r * 0.5f, cy, r * 0.5f)) return KoBlue;
            return y < cy ? KoRed : KoBlue;
        }
        // Bars along the diagonals, a short stack in each corner.
        float u = MathF.Abs(x - cx) / (Width * 0.5f), v = MathF.Abs(y - cy) / (Height * 0.5f);
        if (u > 0.52f && u < 0.8f && v > 0.45f && v < 0.85f)
        {
            float t = (u - 0.52f) / 0.28f;
            int band = (int)(t * 5f);
            if (band % 2 == 0) return KoBlack;
        }
        return White;
    }

    // Blue field, white saltire with a thin red one, white cross with a red one on top.
    private static Color Union(float x, float y)
    {
        float cx = Width * 0.5f, cy = Height * 0.5f;
        float ax = MathF.Abs(x - cx), ay = MathF.Abs(y - cy);
        if (ax < Width * 0.06f || ay < Height * 0.1f) return UkRed;
        if (ax < Width * 0.1f || ay < Height * 0.17f) return White;
        // Distance to the two diagonals, in pixels.
        float len = MathF.Sqrt(Width * Width + Height * Height);
        float d1 = MathF.Abs(Height * x - Width * y) / len;
        float d2 = MathF.Abs(Height * x + Width * y - Width * Height) / len;
        float d = MathF.Min(d1, d2);
        if (d < Height * 0.05f) return UkRed;
        if (d < Height * 0.11f) return White;
        return UkBlue;
    }
}
