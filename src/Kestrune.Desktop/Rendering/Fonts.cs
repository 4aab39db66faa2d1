using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The UI's TrueType faces (DejaVu Sans and its bold when installed, else Raylib's built-in font),
/// loaded with Latin-1 and the symbols the menus use, and glyph-by-glyph text drawing and measuring
/// that allocates nothing.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    // Rasterised once at this size and scaled with bilinear filtering.
    private const int AtlasSize = 64;

    private readonly Font _regular;
    private readonly Font _bold;
    private readonly bool _ownRegular, _ownBold;

    public Fonts()
    {
        var codepoints = Codepoints();
        (_regular, _ownRegular) = Load(RegularPath, codepoints);
        (_bold, _ownBold) = Load(BoldPath, codepoints);
        if (!_ownBold && _ownRegular) _bold = _regular;
        if (!_ownRegular) Log.Warning($"Font {RegularPath} not found: text uses Raylib's built-in font");
    }

    public bool isTrueType => _ownRegular;

    public Font Get(bool bold) => bold ? _bold : _regular;

    private static (Font, bool) Load(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return (Raylib.GetFontDefault(), false);
        var f = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(f)) return (Raylib.GetFontDefault(), false);
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return (f, true);
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c); // Latin-1 and Latin Extended-A
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2194, 0x21BB, 0x2212, 0x221E, 0x2605, 0x2606,
            0x2610, 0x2611, 0x2612, 0x2639, 0x263A, 0x2660, 0x2663, 0x2665, 0x2666, 0x266A,
            0x2713, 0x2714, 0x2715, 0x2716, 0x2717, 0x2718, 0x2764, 0x25B2, 0x25B6, 0x25BC,
            0x25C0, 0x25CF, 0x25CB, 0x25A0, 0x25A1, 0x00D7, 0x2B50, 0x2039, 0x203A,
        ]);
        return [.. list];
    }

    /// <summary>Width in pixels of <paramref name="text"/>[start..end) at a pixel size.</summary>
    public static float Measure(Font font, ReadOnlySpan<char> text, float size)
    {
        float scale = size / font.BaseSize;
        float spacing = SpacingFor(size);
        float w = 0;
        int glyphs = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            w += Advance(font, cp) * scale;
            glyphs++;
        }
        return glyphs == 0 ? 0 : w + spacing * (glyphs - 1);
    }

    /// <summary>Draws one line starting at a top-left point.</summary>
    public static void DrawLine(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        float scale = size / font.BaseSize;
        float spacing = SpacingFor(size);
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, topLeft.Y), size, color);
            x += Advance(font, cp) * scale + spacing;
        }
    }

    public static float SpacingFor(float size) => size * 0.02f;

    private static float Advance(Font font, int cp)
    {
        int index = Raylib.GetGlyphIndex(font, cp);
        var g = font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
    }

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    public void Dispose()
    {
        if (_ownRegular) Raylib.UnloadFont(_regular);
        if (_ownBold && _bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
    }
}
