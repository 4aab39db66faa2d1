using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Effects;

/// <summary>
/// A tiny anti-aliased rasteriser for icons drawn in code: shapes are signed distance functions in
/// pixel units (negative inside), composited over the texture with alpha blending.
/// </summary>
internal sealed class IconPainter
{
    private readonly Texture2D _t;

    public IconPainter(int size, string name)
    {
        _t = new Texture2D(size, size, name);
    }

    public int size => _t.width;

    // Pixels are visited in square blocks of this side.
    private const int Block = 8;

    // A distance changes by no more than the point moves, so a block whose centre lies farther from
    // the edge than this (its corners' reach plus the soft pixel) is wholly outside or wholly inside.
    private const float BlockReach = Block * 0.70710678f + 1f;

    /// <summary>
    /// Fills where <paramref name="sdf"/> is negative, with a one-pixel soft edge. The shape must be a
    /// distance (changing no faster than the point moves), as every shape here is: blocks far from
    /// its edge are skipped or filled whole from one sample at their centre, with the same pixels.
    /// </summary>
    public IconPainter Fill(Func<Vector2, float> sdf, Color color)
    {
        for (var by = 0; by < _t.height; by += Block)
        {
            var y1 = Math.Min(by + Block, _t.height);
            for (var bx = 0; bx < _t.width; bx += Block)
            {
                var x1 = Math.Min(bx + Block, _t.width);
                var centre = sdf(new Vector2((bx + x1) * 0.5f, (by + y1) * 0.5f));
                if (centre > BlockReach) continue;
                var solid = centre < -BlockReach;
                for (var y = by; y < y1; y++)
                {
                    for (var x = bx; x < x1; x++)
                    {
                        var coverage = solid ? 1f : Math.Clamp(0.5f - sdf(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                        if (coverage <= 0f) continue;
                        Blend(x, y, color.WithAlpha(color.a * coverage));
                    }
                }
            }
        }
        return this;
    }

    /// <summary>Fills with an alpha that falls off smoothly from the centre (particles).</summary>
    public IconPainter Glow(float radius, Color color, float hardness = 0f)
    {
        var c = new Vector2(_t.width * 0.5f, _t.height * 0.5f);
        for (var y = 0; y < _t.height; y++)
        {
            for (var x = 0; x < _t.width; x++)
            {
                var r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / radius;
                if (r >= 1f) continue;
                var a = r <= hardness ? 1f : 1f - (r - hardness) / (1f - hardness);
                a = a * a * (3f - 2f * a);
                Blend(x, y, color.WithAlpha(color.a * a));
            }
        }
        return this;
    }

    public Texture2D Done()
    {
        _t.Apply();
        return _t;
    }

    private void Blend(int x, int y, Color src)
    {
        var dst = _t.GetPixel(x, y);
        var a = src.a + dst.a * (1f - src.a);
        if (a <= 0f) return;
        var r = (src.r * src.a + dst.r * dst.a * (1f - src.a)) / a;
        var g = (src.g * src.a + dst.g * dst.a * (1f - src.a)) / a;
        var b = (src.b * src.a + dst.b * dst.a * (1f - src.a)) / a;
        _t.SetPixel(x, y, new Color(r, g, b, a));
    }

    // ---- shapes (pixel units, y down) ----

    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Func<Vector2, float> Ring(Vector2 c, float r, float halfWidth) => p => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    public static Func<Vector2, float> Box(Vector2 c, Vector2 half, float radius = 0f) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float halfWidth) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    };

    /// <summary>A convex or star polygon (even-odd inside test, distance to the nearest edge).</summary>
    public static Func<Vector2, float> Polygon(Vector2[] v) => p =>
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, (w - e * h).Length());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    };

    public static Vector2[] Star(Vector2 c, float outer, float inner, int points = 5, float turn = 0f)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = -MathF.PI / 2f + turn + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));
}
