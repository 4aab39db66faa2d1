/*
 * Carries colours as four floats and converts them between arithmetic, bytes, HTML text and a
 * readability measure. Channels are stored unclamped, so sums and products may leave 0..1; the
 * range is enforced only where a result needs it, in the byte conversion and the luminance. HTML
 * output goes through the byte conversion, and hex input returns through its inverse, while colour
 * names come from a separate table. Instances are immutable, so every operation returns a new
 * value.
 */
using System.Globalization;
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// An RGBA colour with float channels (normally 0..1). Equality is approximate, as the game expects:
/// two colours are equal when the squared distance of their channels is below 1e-10.
/// </summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float r;
    public readonly float g;
    public readonly float b;
    public readonly float a;

    /// <summary>
    /// Stores the channels as given, without clamping. Alpha defaults to opaque, which the
    /// three-argument entries in the name table rely on.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    /// <summary>
    /// Not pure (1, 1, 0): the name table's "yellow" is, so this property and the parsed name
    /// compare unequal.
    /// </summary>
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1);
    public static Color gray => grey;
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>8-bit channels, clamped.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() =>
        (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Rounds before clamping, with halves going to the even neighbour: 0.5 gives 127.5, then 128.
    /// Values such as 1.2 (306) end at 255 and negative ones at 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Relative luminance of the colour read as sRGB (0 black … 1 white), alpha ignored.</summary>
    public float luminance
    {
        get
        {
            // Undoes the sRGB transfer curve, because the weights below apply to linear light.
            // Near black the curve is a straight line, above it a power.
            static float Linear(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
            // The weights add up to 1, so white gives 1. Clamping first keeps overbright or
            // negative channels from pushing the result out of 0..1.
            return 0.2126f * Linear(Math.Clamp(r, 0f, 1f)) + 0.7152f * Linear(Math.Clamp(g, 0f, 1f)) + 0.0722f * Linear(Math.Clamp(b, 0f, 1f));
        }
    }

    /// <summary>Contrast ratio of two colours, 1 (same) to 21 (black on white); 4.5 is the usual floor for text.</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        float la = a.luminance, lb = b.luminance;
        // Lighter over darker, so argument order does not matter. The 0.05 keeps the divisor above
        // zero: white on black is 1.05 / 0.05 = 21.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(x, y, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates past x or y, and the channels are not clamped afterwards.
    /// </summary>
    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public bool Equals(Color other)
    {
        float dr = r - other.r, dg = g - other.g, db = b - other.b, da = a - other.a;
        // A single channel may differ by just under 1e-5, far less than one 8-bit step (about
        // 0.0039). The relation is not transitive: 0 and 1.6e-5 can both equal 0.8e-5 yet differ
        // from each other.
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    public override bool Equals(object? obj) => obj is Color c && Equals(c);

    // Approximate equality cannot give a consistent hash finer than this.
    public override int GetHashCode() => 0;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.000}, {g:0.000}, {b:0.000}, {a:0.000})");

    /// <summary>"#RRGGBB" / "#RRGGBBAA" (upper case).</summary>
    public string ToHtml(bool withAlpha = false)
    {
        var (R, G, B, A) = ToBytes();
        return withAlpha ? $"#{R:X2}{G:X2}{B:X2}{A:X2}" : $"#{R:X2}{G:X2}{B:X2}";
    }

    /// <summary>
    /// Lookup ignores case. Names do not always match the properties: "green" is half-intensity
    /// here, and full green is "lime".
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = red, ["cyan"] = cyan, ["blue"] = blue, ["darkblue"] = new(0, 0, 160f / 255f),
        ["lightblue"] = new(173f / 255f, 216f / 255f, 230f / 255f), ["purple"] = new(128f / 255f, 0, 128f / 255f),
        ["yellow"] = new(1, 1, 0), ["lime"] = new(0, 1, 0), ["fuchsia"] = new(1, 0, 1), ["white"] = white,
        ["silver"] = new(192f / 255f, 192f / 255f, 192f / 255f), ["grey"] = new(128f / 255f, 128f / 255f, 128f / 255f),
        ["gray"] = new(128f / 255f, 128f / 255f, 128f / 255f), ["black"] = black, ["orange"] = new(1, 165f / 255f, 0),
        ["brown"] = new(165f / 255f, 42f / 255f, 42f / 255f), ["maroon"] = new(128f / 255f, 0, 0),
        ["green"] = new(0, 128f / 255f, 0), ["olive"] = new(128f / 255f, 128f / 255f, 0), ["navy"] = new(0, 0, 128f / 255f),
        ["teal"] = new(0, 128f / 255f, 128f / 255f), ["aqua"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1),
    };

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name. On failure returns false and
    /// <paramref name="color"/> is the failure value <see cref="clear"/> (all channels 0).
    /// </summary>
    public static bool TryParseHtmlString(string? html, out Color color)
    {
        // Set first so that each early failure return leaves the documented value. A missed name
        // lookup overwrites it with the default Color, which is also all zeros.
        color = clear;
        if (string.IsNullOrWhiteSpace(html)) return false;
        var s = html.Trim();
        if (s[0] != '#') return Named.TryGetValue(s, out color);
        var hex = s[1..];
        if (hex.Length is 3 or 4)
        {
            // Doubles each digit of the short form: "F80" becomes "FF8800", and a fourth digit
            // becomes the alpha pair.
            hex = string.Concat(hex.Select(ch => new string(ch, 2)));
        }
        if (hex.Length is not (6 or 8)) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up one byte and an opaque one is appended:
        // 0xFF8800 becomes 0xFF8800FF. Both forms then unpack alike, red from the top byte.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
