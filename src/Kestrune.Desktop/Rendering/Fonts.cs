using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Numerics;
using System.Text;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The UI's TrueType faces: DejaVu Sans and its bold (Latin, Cyrillic and the menus' symbols), and for
/// Japanese, Korean and Chinese the Noto Sans CJK faces. Each atlas holds only the characters the
/// current language's texts use (plus Latin-1 and the symbols), so it is rebuilt when the language
/// changes. Drawing and measuring go glyph by glyph, picking the face per character, and allocate nothing.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const string CjkRegularPath = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    public const string CjkBoldPath = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";

    // Rasterised once at this size and scaled with bilinear filtering.
    private const int AtlasSize = 64;

    // The CJK face spends more of its height on ascent and descent than DejaVu, so at one pixel size its
    // glyphs come out a fifth smaller: they are drawn larger and raised to sit on the same baseline.
    private const float CjkScale = 1.2f;
    private const float CjkRaise = 0.13f;

    /// <summary>A face for one weight: the main font and, when the texts need it, the CJK one.</summary>
    public readonly struct Face(Font main, Font cjk, bool hasCjk)
    {
        public readonly Font main = main;
        public readonly Font cjk = cjk;
        public readonly bool hasCjk = hasCjk;

    }

    private Font _regular, _bold, _cjkRegular, _cjkBold;
    // What the atlases hold, and the characters wanted beyond the language's texts (a typed or stored
    // name, an opponent's): those stay in through language changes, since the names stay on screen.
    private readonly HashSet<int> _held = [];
    private readonly SortedSet<int> _wanted = [];
    private bool _built, _ownRegular, _ownBold, _ownCjkRegular, _ownCjkBold;
    private static bool _warnedCjk;

    /// <summary>
    /// No atlas yet: the first <see cref="Rebuild"/> (the current language's texts, before the first
    /// frame) builds them, or the first <see cref="Get"/> builds the base set. Rasterising and
    /// mipmapping an atlas is a good part of start-up, so it is done once, for the texts shown.
    /// </summary>
    public Fonts()
    {
    }

    public bool isTrueType => _ownRegular;

    /// <summary>Whether the current atlases hold CJK glyphs.</summary>
    public bool hasCjk => _ownCjkRegular;

    public Face Get(bool bold)
    {
        if (!_built) Build([], "EN");
        return bold
            ? new Face(_bold, _ownCjkBold ? _cjkBold : _cjkRegular, _ownCjkRegular)
            : new Face(_regular, _cjkRegular, _ownCjkRegular);
    }

    /// <summary>
    /// Drops the atlases and builds them again for <paramref name="texts"/> (the language's), the
    /// characters wanted so far and those of <paramref name="shown"/> (texts on screen now).
    /// </summary>
    public void Rebuild(IEnumerable<string> texts, string language, IEnumerable<string>? shown = null)
    {
        Unload();
        Build(texts, language, shown);
    }

    // Each face is rasterised, packed and mipmapped on the CPU, then uploaded. Worker threads cut
    // 10 ms off the first frame but kept 3 MB more resident (their malloc arenas), so it runs here.
    private void Build(IEnumerable<string> texts, string language, IEnumerable<string>? shown = null)
    {
        _built = true;
        var (main, cjk) = Codepoints(texts, _wanted);
        _held.Clear();
        _held.UnionWith(main);
        _held.UnionWith(cjk);
        if (shown != null)
        {
            bool more = false;
            foreach (var text in shown) more |= Want(text);
            if (more)
            {
                (main, cjk) = Codepoints(texts, _wanted);
                _held.UnionWith(main);
                _held.UnionWith(cjk);
            }
        }
        var regular = RasteriseFile(RegularPath, main);
        var bold = RasteriseFile(BoldPath, main);
        Raster cjkRegular = default, cjkBold = default;
        bool cjkFound = cjk.Length > 0 && File.Exists(CjkRegularPath);
        if (cjkFound)
        {
            var region = CjkRegion(language);
            cjkRegular = RasteriseCollection(CjkRegularPath, region, cjk);
            cjkBold = RasteriseCollection(CjkBoldPath, region, cjk);
        }
        (_regular, _ownRegular) = Upload(regular, Raylib.GetFontDefault());
        (_bold, _ownBold) = Upload(bold, Raylib.GetFontDefault());
        if (!_ownBold && _ownRegular) _bold = _regular;
        if (!_ownRegular) Log.Warning($"Font {RegularPath} not found: text uses Raylib's built-in font");
        _ownCjkRegular = _ownCjkBold = false;
        if (cjk.Length == 0) return;
        if (!cjkFound)
        {
            if (!_warnedCjk) Log.Warning($"Font {CjkRegularPath} not found (Debian: fonts-noto-cjk): Japanese, Korean and Chinese cannot be drawn, and those languages are listed by their English names");
            _warnedCjk = true;
            return;
        }
        (_cjkRegular, _ownCjkRegular) = Upload(cjkRegular, default);
        (_cjkBold, _ownCjkBold) = Upload(cjkBold, default);
    }

    /// <summary>
    /// Notes the characters of <paramref name="text"/> that the atlases lack, for the next
    /// <see cref="Rebuild"/>; true when there are any. A letter of a script block that names use (Latin
    /// Extended-A for Polish, Turkish, Czech…, Greek, Cyrillic) brings its whole block, so typing a name
    /// rebuilds once rather than at every new letter; other characters come one by one.
    /// </summary>
    public bool Want(ReadOnlySpan<char> text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp < 32 || _held.Contains(cp) || _wanted.Contains(cp)) continue;
            var (from, to) = BlockOf(cp);
            for (int c = from; c <= to; c++) _wanted.Add(c);
            added = true;
        }
        return added;
    }

    /// <summary>How many characters beyond the language's texts the atlases take.</summary>
    public int wantedCount => _wanted.Count;

    /// <summary>Whether the atlases hold a character (or it has been asked for already).</summary>
    public bool Holds(int cp) => _held.Contains(cp) || _wanted.Contains(cp);

    // The block a character is loaded with: small alphabets whole, anything else alone.
    internal static (int from, int to) BlockOf(int cp) => cp switch
    {
        >= 0x100 and <= 0x17F => (0x100, 0x17F),
        >= 0x370 and <= 0x3FF => (0x370, 0x3FF),
        >= 0x400 and <= 0x45F => (0x400, 0x45F),
        _ => (cp, cp),
    };

    /// <summary>Whether a character can be drawn with the fonts on this machine (the CJK face may be missing).</summary>
    public static bool CanDraw(int cp) => !IsCjk(cp) || CjkAvailable.Value;

    private static readonly Lazy<bool> CjkAvailable = new(() => File.Exists(CjkRegularPath));

    /// <summary>Hangul, kana, CJK ideographs and punctuation, and full-width forms: drawn with the CJK face.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    // Raylib's spacing around each glyph in the atlas, as its own loader uses.
    private const int GlyphPadding = 4;

    /// <summary>A face's glyphs and atlas image with its mipmaps, waiting for the upload.</summary>
    private readonly struct Raster(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count)
    {
        public readonly GlyphInfo* glyphs = glyphs;
        public readonly Rectangle* recs = recs;
        public readonly Raylib_cs.Image atlas = atlas;
        public readonly int count = count;
    }

    private static Raster Rasterise(byte* data, int length, int[] codepoints)
    {
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, length, AtlasSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
            // The smaller levels are made here too: the CPU renderer's first mipmap generation on the
            // GPU side compiles a blit shader, which alone held the first frame for 100 ms.
            Raylib.ImageMipmaps(&atlas);
            // Drawing reads the atlas only: the glyphs' own bitmaps go now rather than with the font.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Raster(glyphs, recs, atlas, codepoints.Length);
        }
    }

    private static Raster RasteriseFile(string path, int[] codepoints)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return default;
        }
        fixed (byte* data = bytes) return Rasterise(data, bytes.Length, codepoints);
    }

    // On the window's thread: the atlas and its mipmaps become a texture and the glyphs a font.
    private static (Font, bool) Upload(Raster r, Font fallback)
    {
        if (r.glyphs == null) return (fallback, false);
        var f = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = r.count,
            GlyphPadding = GlyphPadding,
            Glyphs = r.glyphs,
            Recs = r.recs,
            Texture = Raylib.LoadTextureFromImage(r.atlas),
        };
        Raylib.UnloadImage(r.atlas);
        if (!Raylib.IsFontValid(f))
        {
            Raylib.UnloadFont(f);
            return (fallback, false);
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return (f, true);
    }

    // The collection's faces differ by region (the shapes of shared ideographs); the language picks one.
    private static string CjkRegion(string language) => language switch
    {
        "KO" => "KR",
        "ZH" => "SC",
        _ => "JP",
    };

    // The collection is mapped copy-on-write rather than read: the font reader touches only the tables
    // and the glyphs it rasterises, so the 20 MB file costs a few pages of memory, and nothing is kept
    // once the atlas is made (a language change maps it again).
    private static Raster RasteriseCollection(string path, string region, int[] codepoints)
    {
        try
        {
            using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
            using var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.CopyOnWrite);
            long length = new FileInfo(path).Length;
            if (length > int.MaxValue) return default;
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            try
            {
                var data = start + view.PointerOffset;
                if (!CutOutFace(new Span<byte>(data, (int)length), region)) return default;
                return Rasterise(data, (int)length, codepoints);
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }
        }
        catch (IOException)
        {
            return default;
        }
    }

    /// <summary>
    /// One face of a font collection (".ttc") as a single font file: a copy with the face's table
    /// directory at the front (see <see cref="CutOutFace"/>), or null when the collection has no usable face.
    /// </summary>
    internal static byte[]? ExtractFace(byte[] ttc, string region)
    {
        var copy = (byte[])ttc.Clone();
        return CutOutFace(copy, region) ? copy : null;
    }

    /// <summary>
    /// Turns a font collection into one of its faces in place: the face's table directory is copied to
    /// the front of the file, where the font reader looks; its tables keep their offsets. A single font
    /// is left as it is. False when no face fits.
    /// </summary>
    internal static bool CutOutFace(Span<byte> ttc, string region)
    {
        if (ttc.Length < 12 || !ttc[..4].SequenceEqual("ttcf"u8)) return true;
        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc[8..]);
        int chosen = -1;
        for (int i = 0; i < count && 12 + 4 * i + 4 <= ttc.Length; i++)
        {
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc[(12 + 4 * i)..]);
            var family = FamilyName(ttc, offset);
            if (family == null) continue;
            if (chosen < 0) chosen = offset;
            if (family.EndsWith(" " + region, StringComparison.Ordinal) && !family.Contains("Mono", StringComparison.Ordinal))
            {
                chosen = offset;
                break;
            }
        }
        if (chosen < 0) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttc[(chosen + 4)..]);
        int directory = 12 + 16 * tables;
        // The directory must not overwrite table data at the front of the file.
        for (int t = 0; t < tables; t++)
        {
            int tableOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc[(chosen + 12 + 16 * t + 8)..]);
            if (tableOffset < directory) return false;
        }
        // Overlapping ranges copy as if through a buffer.
        ttc.Slice(chosen, directory).CopyTo(ttc);
        return true;
    }

    // The face's family name (name id 1, Windows Unicode) from its "name" table, or null.
    internal static string? FamilyName(ReadOnlySpan<byte> data, int face)
    {
        if (face + 12 > data.Length) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(face + 4)..]);
        for (int t = 0; t < tables; t++)
        {
            int rec = face + 12 + 16 * t;
            if (rec + 16 > data.Length) return null;
            if (!data.Slice(rec, 4).SequenceEqual("name"u8)) continue;
            int table = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]);
            int n = BinaryPrimitives.ReadUInt16BigEndian(data[(table + 2)..]);
            int strings = table + BinaryPrimitives.ReadUInt16BigEndian(data[(table + 4)..]);
            for (int i = 0; i < n; i++)
            {
                int r = table + 6 + 12 * i;
                int platform = BinaryPrimitives.ReadUInt16BigEndian(data[r..]);
                int nameId = BinaryPrimitives.ReadUInt16BigEndian(data[(r + 6)..]);
                if (platform != 3 || nameId != 1) continue;
                int length = BinaryPrimitives.ReadUInt16BigEndian(data[(r + 8)..]);
                int at = strings + BinaryPrimitives.ReadUInt16BigEndian(data[(r + 10)..]);
                return Encoding.BigEndianUnicode.GetString(data.Slice(at, length));
            }
            return null;
        }
        return null;
    }

    /// <summary>The base characters plus those of <paramref name="texts"/>, split into the main face's and the CJK face's.</summary>
    internal static (int[] main, int[] cjk) Codepoints(IEnumerable<string> texts, IEnumerable<int>? extra = null)
    {
        var main = new SortedSet<int>();
        for (int c = 32; c < 127; c++) main.Add(c);
        // Latin-1 for names typed in any western language; the other scripts' letters (Latin
        // Extended-A of Polish and Turkish, Cyrillic) come with the texts of the language that uses
        // them, which keeps a Latin atlas at half the size (1024 x 1024 rather than 2048 x 1024).
        for (int c = 0xA0; c <= 0xFF; c++) main.Add(c);
        foreach (var c in (int[])[
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2194, 0x21BB, 0x2212, 0x221E, 0x2605, 0x2606,
            0x2610, 0x2611, 0x2612, 0x2639, 0x263A, 0x2660, 0x2663, 0x2665, 0x2666, 0x266A,
            0x2713, 0x2714, 0x2715, 0x2716, 0x2717, 0x2718, 0x2764, 0x25B2, 0x25B6, 0x25BC,
            0x25C0, 0x25CF, 0x25CB, 0x25A0, 0x25A1, 0x00D7, 0x2B50, 0x2039, 0x203A, 0x202F,
        ]) main.Add(c);
        var cjk = new SortedSet<int>();
        if (extra != null)
            foreach (var c in extra)
                (IsCjk(c) ? cjk : main).Add(c);
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value < 32) continue;
                (IsCjk(rune.Value) ? cjk : main).Add(rune.Value);
            }
        return ([.. main], [.. cjk]);
    }

    /// <summary>Width in pixels of <paramref name="text"/> at a pixel size.</summary>
    public static float Measure(Face face, ReadOnlySpan<char> text, float size)
    {
        float spacing = SpacingFor(size);
        float w = 0;
        int glyphs = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            bool cjk = face.hasCjk && IsCjk(cp);
            var font = cjk ? face.cjk : face.main;
            float px = cjk ? size * CjkScale : size;
            w += Advance(font, cp) * (px / font.BaseSize);
            glyphs++;
        }
        return glyphs == 0 ? 0 : w + spacing * (glyphs - 1);
    }

    /// <summary>Draws one line starting at a top-left point.</summary>
    public static void DrawLine(Face face, ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        float spacing = SpacingFor(size);
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            bool cjk = face.hasCjk && IsCjk(cp);
            var font = cjk ? face.cjk : face.main;
            float px = cjk ? size * CjkScale : size;
            float y = cjk ? topLeft.Y - size * CjkRaise : topLeft.Y;
            if (cp != ' ' && cp != '\t' && cp != 0xA0 && cp != 0x202F) Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), px, color);
            x += Advance(font, cp) * (px / font.BaseSize) + spacing;
        }
    }

    public static float SpacingFor(float size) => size * 0.02f;

    private static float Advance(Font font, int cp)
    {
        // No-break spaces (number separators) may come without an advance of their own: as wide as a space.
        if (cp is 0xA0 or 0x202F) cp = ' ';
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

    private void Unload()
    {
        if (_ownRegular) Raylib.UnloadFont(_regular);
        if (_ownBold && _bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
        if (_ownCjkRegular) Raylib.UnloadFont(_cjkRegular);
        if (_ownCjkBold) Raylib.UnloadFont(_cjkBold);
        _ownRegular = _ownBold = _ownCjkRegular = _ownCjkBold = false;
    }

    public void Dispose() => Unload();
}
