using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;
using Camera = Kestrune.Engine.Camera;
using EColor = Kestrune.Engine.Color;
using Image = Kestrune.Engine.Image;
using Rect = Kestrune.Engine.Rect;
using RColor = Raylib_cs.Color;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Draws the world's canvases over the 3D pass. Every image becomes a convex outline in its node's
/// local space (rectangle, rounded rectangle or ellipse), is cut by its fill (horizontal, vertical,
/// radial) and goes through the node's matrix to window pixels, so rotation and scale come for free.
/// Text is laid out per line (alignment, wrapping, auto size) and drawn glyph by glyph. Widgets are
/// made of these two, so buttons, sliders, toggles, drop-downs and the joystick need nothing more;
/// the focused input field gets a blinking caret; widgets under a <see cref="RectMask"/> are cut to it with
/// a scissor rectangle. Buffers are reused: no allocation per frame.
/// </summary>
internal sealed unsafe class CanvasRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly Fonts _fonts;
    private readonly List<Graphic> _drawables = new(256);
    private Vector2[] _poly = new Vector2[160];
    private Vector2[] _clip = new Vector2[160];
    private (int start, int length, float width)[] _lines = new (int, int, float)[32];
    private readonly Dictionary<Text, (string text, Vector2 box, int size)> _autoSizes = new(ReferenceEqualityComparer.Instance);
    // Each text's last text looked at for overflow (a changed text is looked at again), and what was
    // logged, so a text shared by many widgets is reported once.
    private readonly Dictionary<Text, string> _checked = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _reported = new();
    private readonly uint _white;

    public CanvasRenderer(TextureCache textures)
    {
        _textures = textures;
        _fonts = new Fonts();
        _white = Rlgl.GetTextureIdDefault();
    }

    public Fonts fonts => _fonts;

    private int _glyphVersion = -1;
    private string? _glyphLanguage;

    // Characters a drawn text needed that the atlases lack (a typed or stored name): rebuilt before the next frame.
    private bool _glyphsWanted;

    // The atlases hold the current language's characters and those of the texts on screen: a language
    // change, or a text with a character they lack, rebuilds them.
    private void FollowLanguage(World world)
    {
        var i18n = Kestrune.Plinth.KRManager.instance?.i18nManager;
        if (i18n == null || i18n.destroyed) return;
        var lang = i18n.GetLanguage();
        bool switched = i18n.languageVersion != _glyphVersion && lang != _glyphLanguage;
        _glyphVersion = i18n.languageVersion;
        if (!switched && !_glyphsWanted) return;
        // The first atlas also takes what the widgets already hold (a stored name), so it shows at once.
        List<string>? shown = null;
        if (_glyphLanguage == null)
        {
            _drawables.Clear();
            Canvas.CollectAllDrawables(world, _drawables);
            shown = [];
            foreach (var g in _drawables)
                if (g is Text t && t.text.Length > 0) shown.Add(t.text);
            _drawables.Clear();
        }
        bool forText = !switched;
        _glyphLanguage = lang;
        _glyphsWanted = false;
        _fonts.Rebuild(i18n.TextsInUse(), lang, shown);
        if (forText) Log.Info($"Glyph atlas rebuilt for letters a text on screen uses ({_fonts.wantedCount} beyond the language's)");
        // Sizes fitted with the old glyphs no longer hold.
        _autoSizes.Clear();
    }

    public void Draw(World world, int width, int height, Camera? camera)
    {
        FollowLanguage(world);
        var canvases = Canvas.GetCanvases(world);
        if (canvases.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        var focused = EventSystem.current?.focusedField;
        var caretText = focused?.textComponent;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.isRootCanvas) continue;
            _drawables.Clear();
            canvas.CollectDrawables(_drawables);
            if (_drawables.Count == 0) continue;
            // A canvas narrower than the window (the portrait column of a landscape window) shows only
            // inside its column: widgets parked just off its edges must stay hidden.
            var size = canvas.screenSize;
            bool column = size.X < width - 0.5f;
            var columnRect = new Rect(canvas.screenLeft, 0f, size.X, size.Y);
            bool clipping = false;
            Rect current = default;
            foreach (var g in _drawables)
            {
                if (g.destroyed) continue;
                // Widgets under a mask are cut to it (and to the column); the batch is flushed only when the cut changes.
                bool masked = RectMask.ClipOf(g.transform, out var clip);
                if (masked && column) clip = Intersect(clip, columnRect);
                else if (!masked && column) clip = columnRect;
                bool cut = masked || column;
                if (cut != clipping || (cut && clip != current))
                {
                    Rlgl.DrawRenderBatchActive();
                    if (cut) Raylib.BeginScissorMode((int)MathF.Floor(clip.xMin), (int)MathF.Floor(clip.yMin), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
                    else Raylib.EndScissorMode();
                    clipping = cut;
                    current = clip;
                }
                if (g is Image img) DrawImage(img);
                else if (g is Text t) DrawText(t, ReferenceEquals(t, caretText) ? world.unscaledTime : -1f);
            }
            if (clipping)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
            }
        }
        _sizeGroups.EndFrame();
        DrawFocusRing(world);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // The keyboard and pad focus: a white ring with a dark edge around the focused widget, breathing
    // slightly so it reads as a cursor rather than part of the art.
    private static void DrawFocusRing(World world)
    {
        var events = EventSystem.current;
        if (events == null || !events.focusVisible) return;
        var target = events.focused;
        if (target == null) return;
        var r = target.rectTransform.GetScreenRect();
        float pad = 6f + 2f * MathF.Sin(world.unscaledTime * 5f);
        var ring = new Rectangle(r.xMin - pad, r.yMin - pad, r.width + 2f * pad, r.height + 2f * pad);
        float roundness = 0.45f;
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 12, 7f, new RColor(20, 24, 40, 200));
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 12, 4f, new RColor(255, 255, 255, 255));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, MathF.Min(a.xMax, b.xMax)), MathF.Max(y0, MathF.Min(a.yMax, b.yMax)));
    }

    // ---- images ----

    private void DrawImage(Image img)
    {
        var color = img.finalColor;
        if (color.a <= 0.002f) return;
        var rt = img.rectTransform;
        var r = img.GetDrawRect();
        if (r.width <= 0f || r.height <= 0f) return;
        var sprite = img.sprite;
        var shape = sprite?.shape ?? SpriteShape.Rectangle;
        bool textured = sprite?.texture != null;
        if (textured) shape = SpriteShape.Rectangle;

        int n = Outline(shape, r, sprite?.cornerRadius ?? 0f);
        if (img.type == ImageType.Filled) n = ApplyFill(img, r, n);
        if (n < 3) return;

        uint tex = _white;
        Vector4 uvRect = new(0, 0, 1, 1);
        if (textured)
        {
            var t = sprite!.texture!;
            var gpu = _textures.Get(t);
            tex = gpu.Id;
            var sr = sprite.rect;
            uvRect = new Vector4(sr.X / t.width, sr.Y / t.height, sr.Z / t.width, sr.W / t.height);
        }
        var m = rt.localToScreenMatrix;
        var c = ToRaylib(color);
        // Begin() starts a new draw call when the mode changes and drops the texture with it, so the
        // texture is set on both sides of it (before: the quads batch keeps it; after: the new call gets it).
        Rlgl.CheckRenderBatchLimit(n * 3);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var centre = Centroid(n);
        for (int i = 0; i < n; i++)
        {
            var a = _poly[i];
            var b = _poly[(i + 1) % n];
            Vertex(centre, r, uvRect, m);
            Vertex(a, r, uvRect, m);
            Vertex(b, r, uvRect, m);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 local, Rect r, Vector4 uvRect, Matrix3x2 m)
    {
        float u = (local.X - r.xMin) / r.width;
        float v = 1f - (local.Y - r.yMin) / r.height; // texture row 0 is the top of the rect
        Rlgl.TexCoord2f(uvRect.X + u * uvRect.Z, uvRect.Y + v * uvRect.W);
        var s = Vector2.Transform(local, m);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    private Vector2 Centroid(int n)
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < n; i++) sum += _poly[i];
        return sum / n;
    }

    /// <summary>The shape's outline in local space (counter-clockwise, y up) into <see cref="_poly"/>; returns the point count.</summary>
    private int Outline(SpriteShape shape, Rect r, float cornerRadius)
    {
        switch (shape)
        {
            case SpriteShape.Circle:
            {
                const int Segments = 40;
                var c = r.center;
                for (int i = 0; i < Segments; i++)
                {
                    float a = MathF.Tau * i / Segments;
                    _poly[i] = c + new Vector2(MathF.Cos(a) * r.width * 0.5f, MathF.Sin(a) * r.height * 0.5f);
                }
                return Segments;
            }
            case SpriteShape.RoundedRectangle when cornerRadius > 0f:
            {
                const int PerCorner = 7;
                float rad = MathF.Min(cornerRadius, MathF.Min(r.width, r.height) * 0.5f);
                Span<Vector2> centres = [new(r.xMax - rad, r.yMin + rad), new(r.xMax - rad, r.yMax - rad), new(r.xMin + rad, r.yMax - rad), new(r.xMin + rad, r.yMin + rad)];
                int k = 0;
                for (int corner = 0; corner < 4; corner++)
                {
                    float start = -MathF.PI / 2 + corner * MathF.PI / 2;
                    for (int i = 0; i < PerCorner; i++)
                    {
                        float a = start + MathF.PI / 2 * i / (PerCorner - 1);
                        _poly[k++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
                    }
                }
                return k;
            }
            default:
                _poly[0] = new Vector2(r.xMin, r.yMin);
                _poly[1] = new Vector2(r.xMax, r.yMin);
                _poly[2] = new Vector2(r.xMax, r.yMax);
                _poly[3] = new Vector2(r.xMin, r.yMax);
                return 4;
        }
    }

    private int ApplyFill(Image img, Rect r, int n)
    {
        float f = img.fillAmount;
        if (f <= 0f) return 0;
        if (f >= 1f) return n;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
                return img.fillOrigin == FillOrigin.Right
                    ? ClipHalfPlane(n, new Vector2(1, 0), r.xMax - r.width * f)
                    : ClipHalfPlane(n, new Vector2(-1, 0), -(r.xMin + r.width * f));
            case FillMethod.Vertical:
                return img.fillOrigin == FillOrigin.Top
                    ? ClipHalfPlane(n, new Vector2(0, 1), r.yMax - r.height * f)
                    : ClipHalfPlane(n, new Vector2(0, -1), -(r.yMin + r.height * f));
            default:
                return RadialFill(img, r, n, f);
        }
    }

    /// <summary>Keeps the part of the outline where dot(normal, p) ≥ offset (Sutherland–Hodgman, one plane).</summary>
    private int ClipHalfPlane(int n, Vector2 normal, float offset)
    {
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            var a = _poly[i];
            var b = _poly[(i + 1) % n];
            float da = Vector2.Dot(normal, a) - offset, db = Vector2.Dot(normal, b) - offset;
            if (da >= 0) _clip[k++] = a;
            if ((da >= 0) != (db >= 0)) _clip[k++] = a + (b - a) * (da / (da - db));
        }
        (_poly, _clip) = (_clip, _poly);
        return k;
    }

    /// <summary>
    /// Replaces the outline by the centre plus points where rays swept from the fill origin meet it:
    /// drawn as a fan from the centre, a pie of any angle comes out right.
    /// </summary>
    private int RadialFill(Image img, Rect r, int n, float f)
    {
        for (int i = 0; i < n; i++) _clip[i] = _poly[i];
        var c = r.center;
        // Local space is y up, the screen y down: clockwise on screen is decreasing angle here.
        float start = img.fillOrigin switch
        {
            FillOrigin.RadialRight => 0f,
            FillOrigin.RadialTop => MathF.PI / 2,
            FillOrigin.RadialLeft => MathF.PI,
            _ => -MathF.PI / 2,
        };
        float sweep = MathF.Tau * f * (img.fillClockwise ? -1f : 1f);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 36)) + 1);
        int k = 0;
        _poly[k++] = c;
        for (int s = 0; s < steps && k < _poly.Length; s++)
        {
            float a = start + sweep * s / (steps - 1);
            _poly[k++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * RayToOutline(c, new Vector2(MathF.Cos(a), MathF.Sin(a)), n);
        }
        return k;
    }

    private float RayToOutline(Vector2 origin, Vector2 dir, int n)
    {
        float best = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _clip[i] - origin;
            var e = _clip[(i + 1) % n] - _clip[i];
            float den = dir.X * e.Y - dir.Y * e.X;
            if (MathF.Abs(den) < 1e-9f) continue;
            float t = (a.X * e.Y - a.Y * e.X) / den;
            float u = (a.X * dir.Y - a.Y * dir.X) / den;
            if (t > best && u >= -1e-4f && u <= 1f + 1e-4f) best = t;
        }
        return best;
    }

    // ---- text ----

    private void DrawText(Text t, float caretTime)
    {
        var color = t.finalColor;
        string s = t.text;
        bool caret = caretTime >= 0f && (caretTime % 1f) < 0.55f;
        if ((s.Length == 0 && !caret) || color.a <= 0.002f) return;
        var rt = t.rectTransform;
        var r = rt.rect;
        float scale = t.screenScale;
        if (scale <= 0f) return;
        var font = _fonts.Get(t.bold);
        int size = t.autoSize ? _sizeGroups.Size(t.sizeGroup, AutoSize(t, font, r)) : t.fontSize;
        float px = size * scale;
        float lineHeight = px * t.lineSpacing * 1.15f;
        float boxW = r.width * scale;
        float boxH = r.height * scale;
        int lines = Layout(font, s, px, t.wrap ? boxW : float.PositiveInfinity);

        var pivot = rt.screenPivot;
        float rotation = rt.screenRotation;
        bool rotated = MathF.Abs(rotation) > 0.01f;
        // The box in unrotated window pixels relative to the pivot; a rotation turns it about the pivot.
        var origin = rotated ? Vector2.Zero : pivot;
        var topLeft = origin + new Vector2(r.xMin * scale, -r.yMax * scale);
        if (rotated)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0);
            Rlgl.Rotatef(rotation, 0, 0, 1);
        }
        float h = Horizontal(t.alignment), v = VerticalFromTop(t.alignment);
        if (!_checked.TryGetValue(t, out var checkedText) || !ReferenceEquals(checkedText, s))
        {
            if (_checked.Count > 1024) _checked.Clear();
            _checked[t] = s;
            if (_fonts.Want(s)) _glyphsWanted = true;
            if (Overflows(t, lines, px, topLeft.X, boxW, boxH, h, rotated)) ReportOverflow(t, size);
        }
        float textH = lines * lineHeight;
        float y = topLeft.Y + (boxH - textH) * v + (lineHeight - px) * 0.5f;

        var style = t as StyledText;
        var c = ToRaylib(color);
        Vector2 caretAt = new(topLeft.X + boxW * h, y);
        for (int i = 0; i < lines; i++)
        {
            var (start, length, w) = _lines[i];
            var line = s.AsSpan(start, length);
            var at = new Vector2(topLeft.X + (boxW - w) * h, y);
            if (style != null) DrawStyled(style, font, line, at, px, scale, color.a);
            Fonts.DrawLine(font, line, at, px, c);
            caretAt = new Vector2(at.X + w, y);
            y += lineHeight;
        }
        if (caret) Raylib.DrawRectangleV(caretAt + new Vector2(px * 0.05f, 0), new Vector2(MathF.Max(1f, px * 0.07f), px), c);
        if (rotated)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    private static void DrawStyled(StyledText st, Fonts.Face font, ReadOnlySpan<char> line, Vector2 at, float px, float scale, float alpha)
    {
        if (st.shadow)
        {
            var sc = st.shadowColor;
            var off = new Vector2(st.shadowOffset.X, -st.shadowOffset.Y) * scale;
            Fonts.DrawLine(font, line, at + off, px, ToRaylib(sc.WithAlpha(sc.a * alpha)));
        }
        if (st.outlineWidth > 0f)
        {
            float o = MathF.Max(1f, st.outlineWidth * scale);
            var oc = ToRaylib(st.outlineColor.WithAlpha(st.outlineColor.a * alpha));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                Fonts.DrawLine(font, line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, px, oc);
            }
        }
    }

    // Whether the last layout had to cut a word (no space to break at) to keep a line in its width.
    private bool _splitWord;

    /// <summary>Breaks text into lines (at newlines, and at spaces past <paramref name="maxWidth"/>) into <see cref="_lines"/>.</summary>
    private int Layout(Fonts.Face font, string s, float px, float maxWidth)
    {
        _splitWord = false;
        int count = 0;
        int lineStart = 0;
        while (lineStart <= s.Length)
        {
            int nl = s.IndexOf('\n', lineStart);
            int paraEnd = nl < 0 ? s.Length : nl;
            int start = lineStart;
            while (true)
            {
                var rest = s.AsSpan(start, paraEnd - start);
                float w = Fonts.Measure(font, rest, px);
                if (w <= maxWidth || rest.Length <= 1)
                {
                    Add(ref count, start, rest.Length, w);
                    break;
                }
                int cut = FindBreak(font, s, start, paraEnd, px, maxWidth);
                // Scripts written without spaces break between any two signs; a Latin or Cyrillic
                // word cut in two is a last resort.
                if (cut < paraEnd && s[cut] != ' ' && s[cut - 1] != ' ' && !Fonts.IsCjk(s[cut]) && !Fonts.IsCjk(s[cut - 1])) _splitWord = true;
                var piece = s.AsSpan(start, cut - start).TrimEnd(' ');
                Add(ref count, start, piece.Length, Fonts.Measure(font, piece, px));
                start = cut;
                while (start < paraEnd && s[start] == ' ') start++;
                if (start >= paraEnd) break;
            }
            if (nl < 0) break;
            lineStart = nl + 1;
        }
        return count;
    }

    // The last space that keeps the line within the width; a word longer than the line breaks where it must.
    private static int FindBreak(Fonts.Face font, string s, int start, int end, float px, float maxWidth)
    {
        int lastSpace = -1;
        for (int i = start + 1; i <= end; i++)
        {
            if (i < end && s[i] != ' ') continue;
            if (Fonts.Measure(font, s.AsSpan(start, i - start), px) > maxWidth) break;
            lastSpace = i;
        }
        if (lastSpace > start) return lastSpace;
        int k = start + 1;
        while (k < end && Fonts.Measure(font, s.AsSpan(start, k + 1 - start), px) <= maxWidth) k++;
        return k;
    }

    private void Add(ref int count, int start, int length, float width)
    {
        if (count == _lines.Length) Array.Resize(ref _lines, count * 2);
        _lines[count++] = (start, length, width);
    }

    private readonly SizeGroups _sizeGroups = new();

    /// <summary>The largest size between the bounds whose layout fits the rect; remembered until the text or rect changes.</summary>
    private int AutoSize(Text t, Fonts.Face font, Rect r)
    {
        var box = r.size;
        if (_autoSizes.TryGetValue(t, out var cached) && ReferenceEquals(cached.text, t.text) && cached.box == box) return cached.size;
        float maxWidth = t.wrap ? box.X : float.PositiveInfinity;
        int lo = Math.Max(1, Math.Min(t.autoSizeMin, t.autoSizeMax)), hi = Math.Max(t.autoSizeMin, t.autoSizeMax);
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            // A size that only fits by cutting a word in two does not fit: a smaller one keeps it whole.
            if (Fits(t, Layout(font, t.text, mid, maxWidth), mid, box) && !_splitWord) lo = mid;
            else hi = mid - 1;
        }
        _autoSizes[t] = (t.text, box, lo);
        if (_autoSizes.Count > 512) _autoSizes.Clear();
        return lo;
    }

    // Whether the lines just laid out into _lines stand inside the box at that size.
    private bool Fits(Text t, int lines, float size, Vector2 box)
    {
        float widest = 0;
        for (int i = 0; i < lines; i++) widest = MathF.Max(widest, _lines[i].width);
        return lines * size * t.lineSpacing * 1.15f <= box.Y && widest <= box.X;
    }

    // Drawn text that runs past its box's sides or past the panel it is written on (a button's face, a
    // pill), or wrapped lines that run past its bottom: a cut word or a label over its neighbours. One
    // line a little taller than its box still reads.
    private bool Overflows(Text t, int lines, float px, float left, float boxW, float boxH, float h, bool rotated)
    {
        const float slack = 1.02f;
        var panel = rotated ? null : PanelUnder(t.rectTransform);
        var bounds = panel?.GetScreenRect() ?? default;
        float spare = bounds.width * (slack - 1f);
        for (int i = 0; i < lines; i++)
        {
            float w = _lines[i].width;
            if (w > boxW * slack) return true;
            float x = left + (boxW - w) * h;
            if (panel != null && (x < bounds.xMin - spare || x + w > bounds.xMax + spare)) return true;
        }
        return lines > 1 && lines * px * t.lineSpacing * 1.15f > boxH * slack;
    }

    // The painted shape a text sits on: its parent when that is an image, or a parent whose face is an
    // image stretched over it (a pill); null when the text floats free.
    private static RectTransform? PanelUnder(RectTransform text)
    {
        if (text.parentRect is not { } parent) return null;
        if (parent.sceneObject.GetComponent<Image>() is { enabled: true }) return parent;
        foreach (var sibling in parent.transform.children)
        {
            if (sibling.sceneObject.GetComponent<RectTransform>() is { } rt && rt.anchorMin == Vector2.Zero && rt.anchorMax == Vector2.One
                && rt.sceneObject.GetComponent<Image>() is { enabled: true }) return parent;
        }
        return null;
    }

    // Says which text does not fit, once, so a long translation or a big number is found without
    // looking at every screen in every language.
    private void ReportOverflow(Text t, int size)
    {
        if (_reported.Count > 256 || !_reported.Add(t.sceneObject.name + "\n" + t.text)) return;
        var box = t.rectTransform.rect.size;
        var path = t.sceneObject.name;
        var up = t.transform.parent;
        for (int i = 0; i < 3 && up != null; i++, up = up.parent) path = up.sceneObject.name + "/" + path;
        Log.Warning($"Text '{LogText.Outside(t.text)}' in {path} does not fit at size {size} (box {box.X:0} x {box.Y:0})");
    }

    private static float Horizontal(TextAnchor a) => ((int)a % 3) * 0.5f;
    private static float VerticalFromTop(TextAnchor a) => ((int)a / 3) * 0.5f;

    private static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose() => _fonts.Dispose();
}
