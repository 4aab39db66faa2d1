using Kestrune.Engine;

namespace Kestrune.Content.Versus;

/// <summary>
/// The country flags, painted pixel by pixel into small textures. Each sprite is named after the
/// language code the player's language setting uses, so the player's own flag can be found by name.
/// </summary>
public static class FlagPainter
{
    public const int Width = 36, Height = 24;

    /// <summary>The language codes of the flags, in scene order. The third one is the player's fallback.</summary>
    public static readonly IReadOnlyList<string> Codes = ["FR", "DE", "EN", "ES", "IT", "NL", "SV", "JA", "PL", "RU", "PT", "DA"];

    private static readonly Color Red = Looks.Hex("#D62828"), White = Looks.Hex("#FFFFFF"), Blue = Looks.Hex("#1D4ED8"),
        Black = Looks.Hex("#1F1F1F"), Gold = Looks.Hex("#FFC93C"), Green = Looks.Hex("#2E9E48"), SkyBlue = Looks.Hex("#2F6FD8");

    /// <summary>All flags, in <see cref="Codes"/> order.</summary>
    public static Sprite[] All()
    {
        var sprites = new Sprite[Codes.Count];
        for (var i = 0; i < Codes.Count; i++) sprites[i] = Paint(Codes[i]);
        return sprites;
    }

    /// <summary>The flag for <paramref name="code"/> (a plain white one for an unknown code).</summary>
    public static Sprite Paint(string code)
    {
        var tex = new Texture2D(Width, Height, "Flag" + code) { smooth = false, repeat = false };
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                tex.SetPixel(x, y, Pixel(code, x, y));
        tex.Apply();
        return new Sprite(code, tex) { shape = SpriteShape.RoundedRectangle, cornerRadius = 6f };
    }

    // y counts from the top, as the flag is read.
    private static Color Pixel(string code, int x, int y)
    {
        float u = (x + 0.5f) / Width, v = (y + 0.5f) / Height;
        return code switch
        {
            "FR" => Vertical(u, Blue, White, Red),
            "IT" => Vertical(u, Green, White, Red),
            "DE" => Horizontal(v, Black, Red, Gold),
            "NL" => Horizontal(v, Red, White, Blue),
            "RU" => Horizontal(v, White, Blue, Red),
            "PL" => v < 0.5f ? White : Red,
            "ES" => v < 0.25f || v >= 0.75f ? Red : Gold,
            "EN" => MathF.Abs(u - 0.5f) < 0.09f || MathF.Abs(v - 0.5f) < 0.13f ? Red : White,
            "SV" => Nordic(u, v, SkyBlue, Gold),
            "DA" => Nordic(u, v, Red, White),
            "JA" => Disc(u, v) ? Red : White,
            "PT" => Disc2(u, v) ? Gold : u < 0.4f ? Green : Red,
            _ => White,
        };
    }

    private static Color Vertical(float u, Color a, Color b, Color c) => u < 1f / 3f ? a : u < 2f / 3f ? b : c;

    private static Color Horizontal(float v, Color a, Color b, Color c) => v < 1f / 3f ? a : v < 2f / 3f ? b : c;

    private static Color Nordic(float u, float v, Color field, Color cross) =>
        MathF.Abs(u - 0.37f) < 0.08f || MathF.Abs(v - 0.5f) < 0.11f ? cross : field;

    // A disc of radius 0.3 of the height at the centre (widths scaled to the 3:2 flag).
    private static bool Disc(float u, float v)
    {
        float dx = (u - 0.5f) * 1.5f, dy = v - 0.5f;
        return dx * dx + dy * dy < 0.09f;
    }

    private static bool Disc2(float u, float v)
    {
        float dx = (u - 0.4f) * 1.5f, dy = v - 0.5f;
        return dx * dx + dy * dy < 0.04f;
    }
}
